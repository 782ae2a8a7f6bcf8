using VoxelVolley.Engine;

namespace VoxelVolley.Game.Backend;

public sealed partial class SatoriAdsConfigFlag
{
    /// <summary>When interstitials may show: first level, cool-down, spacing, purchase pauses and trigger switches.</summary>
    public sealed class InterstitialConfig
    {
        public const int NoDisabledHours = 0;

        public const int EveryLevelMod = 1;

        public int enabledLevel;

        /// <summary>Cool-down between interstitials, in seconds.</summary>
        public int timerSeconds;

        /// <summary>Spacing: every how many levels (or wins) an interstitial may show.</summary>
        public int mod;

        /// <summary>Count wins instead of level numbers for the spacing.</summary>
        public bool winModEnabled;

        public TimerOverride[] timerOverrides = Array.Empty<TimerOverride>();

        public PurchaseValueOverride[] purchaseValueOverrides = Array.Empty<PurchaseValueOverride>();

        /// <summary>Names of the <see cref="InterstitialTrigger"/> values that may show an interstitial.</summary>
        public string[] triggers = Array.Empty<string>();

        /// <summary>The override with the largest <c>fromLevel</c> not above the level (the first of equals), or null.</summary>
        public TimerOverride? GetTimerOverride(long level)
        {
            TimerOverride? best = null;
            foreach (var candidate in timerOverrides ?? Array.Empty<TimerOverride>())
            {
                if (candidate is null || candidate.fromLevel > level) continue;
                if (best is null || candidate.fromLevel > best.fromLevel) best = candidate;
            }

            return best;
        }

        public int GetTimerSeconds(long level) => GetTimerOverride(level)?.timerSeconds ?? timerSeconds;

        /// <summary>The spacing for the level, never below 1.</summary>
        public int GetMod(long level)
        {
            var levelOverride = GetTimerOverride(level);
            var value = levelOverride is { mod: > 0 } ? levelOverride.mod : mod;
            return Math.Max(EveryLevelMod, value);
        }

        public bool IsAllowedByMod(long level, long progressNumber, int levelWinCount)
        {
            var m = GetMod(level);
            return winModEnabled ? levelWinCount >= m : progressNumber % m == 0;
        }

        public bool IsTriggerEnabled(InterstitialTrigger trigger)
        {
            var name = trigger.ToString();
            foreach (var entry in triggers ?? Array.Empty<string>())
            {
                if (string.Equals(entry, name, StringComparison.OrdinalIgnoreCase)) return true;
            }

            return false;
        }

        /// <summary>Hours of the override with the largest <c>fromValue</c> strictly below the total; 0 without one.</summary>
        public int GetDisabledHours(double totalPurchaseValue)
        {
            PurchaseValueOverride? best = null;
            foreach (var candidate in purchaseValueOverrides ?? Array.Empty<PurchaseValueOverride>())
            {
                if (candidate is null || !(candidate.fromValue < totalPurchaseValue)) continue;
                if (best is null || candidate.fromValue > best.fromValue) best = candidate;
            }

            return best?.disabledHours ?? NoDisabledHours;
        }

        /// <summary>Negative hours switch interstitials off for good; otherwise they stay off for that many hours after the last purchase.</summary>
        public bool IsDisabledByPurchases(double totalPurchaseValue, DateTimeOffset lastPurchaseTime)
        {
            var hours = GetDisabledHours(totalPurchaseValue);
            if (hours < 0) return true;
            return new DateTimeOffset(Time.UtcNow, TimeSpan.Zero) < lastPurchaseTime.AddHours(hours);
        }
    }
}
