using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Platform.Metagame;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// What one mailbox entry grants, read and checked whole before anything of it is applied: every amount must be
/// a whole number of 0 or more, or the entry grants nothing. Beyond that the game caps what one entry may give and
/// says what it refused: at most <see cref="MaxLivesPerEntry"/> lives, a level jump only to a level of the
/// catalogue, a round jump only to round 1 or later. Unknown reward ids are read and change nothing.
/// </summary>
public sealed class MailboxRewardClaim
{
    /// <summary>The most lives one entry grants.</summary>
    public const int MaxLivesPerEntry = 10;

    public const string CoinsId = "Coins";
    public const string NoAdsId = "NoAds";
    public const string SeasonPassId = "YarrowPass";
    public const string LevelId = "Level";
    public const string RoundId = "Round";
    public const string LivesId = "Lives";
    public const string InfiniteOperator = "infinite";

    private static readonly string[] BoosterIds = ["Magnet", "MagicWand", "Bounce", "Vacuum", "ExtraSlot"];

    private readonly List<Action<CloudSaveData>> _grants = new();

    private MailboxRewardClaim()
    {
    }

    /// <summary>Whether the entry moves the level or round progress (so it may be discarded).</summary>
    public bool IsLevelProgressReward { get; private set; }

    /// <summary>What was refused or capped, one line each; the rest is granted.</summary>
    public List<string> Refusals { get; } = new();

    /// <summary>
    /// The claim of <paramref name="reward"/> in a game whose level catalogue holds <paramref name="levelCount"/>
    /// levels; null (with the reason in <paramref name="problem"/>) when an amount is not a whole number of 0 or
    /// more, so nothing of the entry may be granted.
    /// </summary>
    public static MailboxRewardClaim? Plan(RewardMailboxReward reward, int levelCount, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(reward);
        var claim = new MailboxRewardClaim();
        problem = null;
        foreach (var (id, text) in reward.Currencies ?? new())
        {
            if (!TryAmount(text, out var amount)) return Bad($"the currency '{id}' has the amount '{text}'", out problem);
            claim.PlanCurrency(id, amount, levelCount);
        }

        foreach (var (id, text) in reward.Items ?? new())
        {
            if (!TryAmount(text, out var amount)) return Bad($"the item '{id}' has the amount '{text}'", out problem);
            if (Array.IndexOf(BoosterIds, id) >= 0) claim._grants.Add(data => Booster(data, id).Value = Foundation.ObservableLong.Saturate(Booster(data, id).Value, amount));
        }

        foreach (var (id, count) in reward.Energies ?? new())
        {
            if (count < 0) return Bad($"the energy '{id}' has the amount {count}", out problem);
            if (id != LivesId) continue;
            var lives = Math.Min(count, MaxLivesPerEntry);
            if (count > MaxLivesPerEntry) claim.Refusals.Add($"{count} lives capped to {MaxLivesPerEntry}");
            claim._grants.Add(data => data.Lives.Add(lives));
        }

        foreach (var modifier in reward.EnergyModifiers ?? new())
        {
            if (modifier is null) continue;
            if (!string.Equals(modifier.Operator, InfiniteOperator, StringComparison.OrdinalIgnoreCase))
            {
                Log.Error("Unknown energy modifier type for " + modifier.Id + ": " + modifier.Operator);
                continue;
            }

            if (modifier.DurationSec < 0) return Bad($"the infinite {modifier.Id} lasts {modifier.DurationSec} s", out problem);
            if (modifier.Id == LivesId) claim._grants.Add(data => data.Lives.GrantInfiniteEnergy(modifier.DurationSec));
        }

        return claim;
    }

    /// <summary>Applies the planned grants to <paramref name="data"/>, in the order of the reward: currencies, items, energies, modifiers.</summary>
    public void Apply(CloudSaveData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        foreach (var grant in _grants) grant(data);
    }

    private static MailboxRewardClaim? Bad(string what, out string problem)
    {
        problem = what + ", which is not a whole number of 0 or more";
        return null;
    }

    private static bool TryAmount(string? text, out long amount) =>
        long.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out amount) && amount >= 0;

    private static Foundation.ObservableBooster Booster(CloudSaveData data, string id) => id switch
    {
        "Magnet" => data.Magnet,
        "MagicWand" => data.MagicWand,
        "Bounce" => data.Bounce,
        "Vacuum" => data.Vacuum,
        _ => data.ExtraSlot,
    };

    private void PlanCurrency(string id, long amount, int levelCount)
    {
        switch (id)
        {
            case CoinsId:
                _grants.Add(data => data.Coins.Value = Foundation.ObservableLong.Saturate(data.Coins.Value, amount));
                break;
            case NoAdsId:
                _grants.Add(data => data.IsNoAdsPurchased.Value = true);
                break;
            case SeasonPassId:
                _grants.Add(data => data.IsYarrowPassPurchased.Value = true);
                break;
            case LevelId:
                IsLevelProgressReward = true;
                if (amount < 1 || amount > levelCount)
                {
                    Refusals.Add($"a jump to level {amount}, outside the catalogue's {levelCount} levels");
                    break;
                }

                _grants.Add(data =>
                {
                    data.LevelNumber.Value = amount;
                    data.RoundNumber.Value = 0;
                });
                break;
            case RoundId:
                IsLevelProgressReward = true;
                if (amount < 1 || amount > int.MaxValue || levelCount < 1)
                {
                    Refusals.Add($"a jump to round {amount}");
                    break;
                }

                _grants.Add(data =>
                {
                    data.LevelNumber.Value = levelCount + 1L;
                    data.RoundNumber.Value = amount;
                });
                break;
        }
    }
}
