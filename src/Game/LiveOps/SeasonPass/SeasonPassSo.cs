using System.Globalization;
using Newtonsoft.Json;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.LiveOps.Kit;

namespace VoxelVolley.Game.LiveOps.SeasonPass;

/// <summary>
/// The season pass's track (content/liveops/SeasonPassSo.json): the checkpoints in track order, each with a free
/// and a premium reward; the bonus bank filled after the last checkpoint; how each currency's reward is shown;
/// and one season name per month. Checkpoint 0 is the gift, claimable from the first day. A file whose targets,
/// rewards or bank numbers the track cannot run on is refused whole: the pass then stays off.
/// </summary>
public sealed class SeasonPassSo : LiveOpsSettings
{
    public const string FileName = nameof(SeasonPassSo);

    /// <summary>The currencies a reward may pay: those the wallet takes without an animation of its own.</summary>
    private static readonly CurrencyType[] Payable =
    [
        CurrencyType.Coin, CurrencyType.Booster1, CurrencyType.Booster2, CurrencyType.Booster3, CurrencyType.Booster4,
        CurrencyType.Booster5, CurrencyType.Heart,
    ];

    public List<SeasonPassCheckpointData> seasonPassCheckpoints { get; set; } = new();

    public List<SeasonRewardType> seasonRewardTypes { get; set; } = new();

    /// <summary>The most coins the bank holds.</summary>
    public int bonusBankTotalTargetReward { get; set; }

    /// <summary>Coins a completed bank target adds.</summary>
    public int bonusBankSingleTargetReward { get; set; }

    /// <summary>Keys per bank target.</summary>
    public int bonusBankSingleTargetKey { get; set; }

    /// <summary>One name per month, January first.</summary>
    public List<string> seasonNames { get; set; } = new();

    /// <summary>The checkpoint count, N.</summary>
    [JsonIgnore]
    public int CheckpointCount => seasonPassCheckpoints.Count;

    /// <summary>The first reward type of <paramref name="currencyType"/>, or null.</summary>
    public SeasonRewardType? GetRewardType(CurrencyType currencyType) => seasonRewardTypes?.Find(type => type is not null && type.currencyType == currencyType);

    /// <summary>
    /// Gives every reward its asset, its type's icon and its display text: the type's prefix, the amount without
    /// its sign and the suffix (empty parts for a currency without a type).
    /// </summary>
    public void FillRewardIcons()
    {
        foreach (var checkpoint in seasonPassCheckpoints)
        {
            foreach (var reward in checkpoint.freeRewardData.rewards.Concat(checkpoint.paidRewardData.rewards))
            {
                reward.owner = this;
                var type = GetRewardType(reward.currencyType);
                reward.icon = type?.icon ?? string.Empty;
                reward.info = RewardText(type, reward.amount);
            }
        }
    }

    /// <summary>A reward's text: the type's prefix, the amount without its sign as a single-precision number, the suffix.</summary>
    public static string RewardText(SeasonRewardType? type, long amount) =>
        (type?.prefix ?? string.Empty) + ((float)Math.Abs((double)amount)).ToString(CultureInfo.InvariantCulture) + (type?.suffix ?? string.Empty);

    protected internal override void Validate(LiveOpsContentCheck check)
    {
        check.AtLeast(seasonPassCheckpoints?.Count ?? 0, 2, "seasonPassCheckpoints count");
        check.Each(seasonPassCheckpoints, "seasonPassCheckpoints", (checkpoint, path) =>
        {
            check.AtLeast(checkpoint.target, 1, path + ".target");
            Rewards(check, checkpoint.freeRewardData, path + ".freeRewardData");
            Rewards(check, checkpoint.paidRewardData, path + ".paidRewardData");
        });
        check.AtLeast(bonusBankSingleTargetKey, 1, "bonusBankSingleTargetKey");
        check.AtLeast(bonusBankSingleTargetReward, 1, "bonusBankSingleTargetReward");
        check.AtLeast(bonusBankTotalTargetReward, bonusBankSingleTargetReward, "bonusBankTotalTargetReward");
        check.Texts(seasonNames, 12, "seasonNames");
        check.Each(seasonRewardTypes, "seasonRewardTypes", (type, path) => check.That(!string.IsNullOrWhiteSpace(type.icon), path + ".icon is empty"));
        foreach (var currency in (seasonPassCheckpoints ?? []).Where(c => c is not null).SelectMany(c => (c.freeRewardData?.rewards ?? []).Concat(c.paidRewardData?.rewards ?? [])).Where(r => r is not null).Select(r => r.currencyType).Distinct())
        {
            check.That(GetRewardType(currency) is not null, $"seasonRewardTypes has no entry for {currency}");
        }
    }

    private static void Rewards(LiveOpsContentCheck check, SeasonPassRewardData? data, string path)
    {
        if (!check.That(data is not null, path + " is missing")) return;
        check.NotEmpty(data!.rewards, path + ".rewards");
        check.That(data.rewards is not { Count: > 1 } || !string.IsNullOrWhiteSpace(data.chest), path + ".chest names no picture for a chest of several rewards");
        check.Each(data.rewards, path + ".rewards", (reward, at) =>
        {
            check.That(Array.IndexOf(Payable, reward.currencyType) >= 0, $"{at}.currencyType {reward.currencyType} is not a currency the wallet takes");
            // A negative amount of lives is minutes of infinite lives; any other currency pays a positive amount.
            check.That(reward.amount > 0 || (reward.amount < 0 && reward.currencyType == CurrencyType.Heart), string.Create(CultureInfo.InvariantCulture, $"{at}.amount is {reward.amount}"));
        });
    }

    /// <summary>How one currency's reward is shown: its icon (a sprite name) and the text around the amount.</summary>
    public sealed class SeasonRewardType
    {
        public CurrencyType currencyType { get; set; }

        public string icon { get; set; } = string.Empty;

        public string prefix { get; set; } = string.Empty;

        public string suffix { get; set; } = string.Empty;
    }

    /// <summary>One reward of a checkpoint.</summary>
    public sealed class SeasonReward
    {
        /// <summary>The track the reward belongs to.</summary>
        [JsonIgnore]
        public SeasonPassSo? owner { get; set; }

        public CurrencyType currencyType { get; set; }

        /// <summary>The sprite name of the icon, from the reward's type.</summary>
        [JsonIgnore]
        public string icon { get; set; } = string.Empty;

        /// <summary>The amount; for lives a negative amount is that many minutes of infinite lives.</summary>
        public long amount { get; set; }

        /// <summary>The display text, from the reward's type.</summary>
        [JsonIgnore]
        public string info { get; set; } = string.Empty;

        public Sprite? IconSprite => string.IsNullOrEmpty(icon) ? null : SpriteLibrary.Current.Get(icon);
    }
}
