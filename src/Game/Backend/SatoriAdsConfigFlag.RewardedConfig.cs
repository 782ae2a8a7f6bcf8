/*
 * Answers two questions about rewarded ads: from which level each placement is offered, judged by
 * money spent, and whether a daily cap holds at a level. Both pick the matching override with the
 * highest threshold and fall back on the base values.
 */
namespace VoxelVolley.Game.Backend;

public sealed partial class SatoriAdsConfigFlag
{
    /// <summary>Rewarded ads: the daily cap, from which level it applies, and from which level each placement is offered.</summary>
    public sealed class RewardedConfig
    {
        public int dailyCap;

        public int capStartLevel;

        public CapOverride[] capOverrides = Array.Empty<CapOverride>();

        public RewardedEnabledLevels enabledLevels = new();

        public EnabledLevelsPurchaseValueOverride[] purchaseValueOverrides = Array.Empty<EnabledLevelsPurchaseValueOverride>();

        /// <summary>The placements' first levels for a player who has spent this much (USD).</summary>
        public RewardedEnabledLevels GetEnabledLevels(double totalPurchaseValue)
        {
            EnabledLevelsPurchaseValueOverride? best = null;
            foreach (var candidate in purchaseValueOverrides ?? Array.Empty<EnabledLevelsPurchaseValueOverride>())
            {
                // Spending must exceed the threshold: with fromValue 10, a total of 10 does not
                // match but 10.01 does.
                if (candidate?.enabledLevels is null || !(candidate.fromValue < totalPurchaseValue)) continue;
                if (best is null || candidate.fromValue > best.fromValue) best = candidate;
            }

            var levels = enabledLevels ?? new RewardedEnabledLevels();
            return best is null ? levels : levels.OverriddenBy(best.enabledLevels);
        }

        public int GetDailyCap(long level)
        {
            CapOverride? best = null;
            foreach (var candidate in capOverrides ?? Array.Empty<CapOverride>())
            {
                // Here the threshold itself counts: with overrides from 10 and 20, level 10 or 15
                // takes the first, level 20 the second and level 9 dailyCap.
                if (candidate is null || candidate.fromLevel > level) continue;
                if (best is null || candidate.fromLevel > best.fromLevel) best = candidate;
            }

            return best?.cap ?? dailyCap;
        }

        /// <summary>
        /// With capStartLevel 5 the cap first holds at level 6. A negative cap switches it off,
        /// while 0 is still an active cap.
        /// </summary>
        public bool IsCapActive(long level) => level > capStartLevel && GetDailyCap(level) >= 0;
    }
}
