using System.Globalization;
using Newtonsoft.Json;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.LiveOps.Kit;

namespace VoxelVolley.Game.LiveOps.StarChallenge;

/// <summary>
/// One chain of the star challenge: the challenges in the order they are worked, each a star cost and a reward
/// (one reward, or a chest of several), and how each currency's reward is shown.
/// </summary>
public sealed class StarChallengeSO
{
    public List<StarChallenges> starChallenges { get; set; } = new();

    public List<RewardTypeData> rewardTypes { get; set; } = new();

    /// <summary>The first reward type of <paramref name="currencyType"/>, or null.</summary>
    public RewardTypeData? GetRewardType(CurrencyType currencyType) => rewardTypes?.Find(type => type is not null && type.currencyType == currencyType);

    /// <summary>
    /// Gives every reward (the single one and every chest reward of each slot) its type's icon and its text: the
    /// time of infinite lives for a negative amount of lives, otherwise the prefix, the amount and the suffix.
    /// </summary>
    public void FillRewardIcons()
    {
        foreach (var challenge in starChallenges)
        {
            challenge.rewardSlot.SetOwner(this);
            foreach (var reward in challenge.rewardSlot.AuthoredRewards)
            {
                var type = GetRewardType(reward.currencyType);
                reward.icon = type?.icon ?? string.Empty;
                var amount = Math.Abs(reward.amount);
                reward.info = reward.currencyType == CurrencyType.Heart && reward.amount < 0
                    ? GetInfiniteHeartText(amount)
                    : (type?.prefix ?? string.Empty) + amount.ToString(CultureInfo.InvariantCulture) + (type?.suffix ?? string.Empty);
            }
        }
    }

    /// <summary>Minutes as "45M", "2H" or "1H 30M".</summary>
    public static string GetInfiniteHeartText(long minutes)
    {
        if (minutes < 60) return string.Format(CultureInfo.InvariantCulture, "{0}M", minutes);
        if (minutes % 60 == 0) return string.Format(CultureInfo.InvariantCulture, "{0}H", minutes / 60);
        return string.Format(CultureInfo.InvariantCulture, "{0}H {1}M", minutes / 60, minutes % 60);
    }

    /// <summary>Names every problem of the chain at <paramref name="path"/> in <paramref name="check"/>.</summary>
    public void Validate(LiveOpsContentCheck check, string path)
    {
        ArgumentNullException.ThrowIfNull(check);
        check.NotEmpty(starChallenges, path + ".starChallenges");
        check.Each(starChallenges, path + ".starChallenges", (challenge, at) =>
        {
            check.AtLeast(challenge.starCost, 1, at + ".starCost");
            if (!check.That(challenge.rewardSlot is not null, at + ".rewardSlot is missing")) return;
            var slot = challenge.rewardSlot!;
            if (slot.IsChest)
            {
                check.That(!string.IsNullOrWhiteSpace(slot.chestClosedIcon) && !string.IsNullOrWhiteSpace(slot.chestOpenIcon), at + ".rewardSlot names no chest pictures");
            }
            else
            {
                check.That(slot.singleReward is not null, at + ".rewardSlot.singleReward is missing");
            }

            check.Each(slot.GrantedRewards.ToList(), at + ".rewardSlot rewards", (reward, r) =>
            {
                check.That(StarChallengeController.IsPayable(reward.currencyType), $"{r}.currencyType {reward.currencyType} is not a currency the wallet takes");
                check.That(reward.amount > 0 || (reward.amount < 0 && reward.currencyType == CurrencyType.Heart), string.Create(CultureInfo.InvariantCulture, $"{r}.amount is {reward.amount}"));
                check.That(GetRewardType(reward.currencyType) is not null, $"{path}.rewardTypes has no entry for {reward.currencyType}");
            });
        });
    }

    public enum RewardSlotType
    {
        Single = 0,
        Chest = 1,
    }

    /// <summary>One challenge: the stars it costs and what it pays.</summary>
    public sealed class StarChallenges
    {
        public int starCost { get; set; }

        public RewardSlot rewardSlot { get; set; } = new();
    }

    /// <summary>What a challenge pays: one reward, or a chest of rewards with its closed and open pictures.</summary>
    public sealed class RewardSlot
    {
        public RewardSlotType slotType { get; set; }

        public SingleReward? singleReward { get; set; }

        public string chestClosedIcon { get; set; } = string.Empty;

        public string chestOpenIcon { get; set; } = string.Empty;

        public List<SingleReward> chestRewards { get; set; } = new();

        [JsonIgnore]
        public bool IsChest => slotType == RewardSlotType.Chest;

        /// <summary>What the slot pays: the chest's rewards in order, or the single reward alone.</summary>
        [JsonIgnore]
        public IEnumerable<SingleReward> GrantedRewards => IsChest ? chestRewards : singleReward is null ? [] : [singleReward];

        /// <summary>The single reward, then every chest reward, whatever the slot's type.</summary>
        [JsonIgnore]
        public IEnumerable<SingleReward> AuthoredRewards => (singleReward is null ? [] : new[] { singleReward }).Concat(chestRewards);

        public void SetOwner(StarChallengeSO owner)
        {
            foreach (var reward in AuthoredRewards) reward.owner = owner;
        }
    }

    /// <summary>One reward: a currency and an amount (for lives, a negative amount is that many minutes of infinite lives).</summary>
    public sealed class SingleReward
    {
        [JsonIgnore]
        public StarChallengeSO? owner { get; set; }

        public CurrencyType currencyType { get; set; }

        [JsonIgnore]
        public string icon { get; set; } = string.Empty;

        public long amount { get; set; }

        [JsonIgnore]
        public string info { get; set; } = string.Empty;

        [JsonIgnore]
        public Sprite? IconSprite => string.IsNullOrEmpty(icon) ? null : SpriteLibrary.Current.Get(icon);
    }

    /// <summary>How one currency's reward is shown.</summary>
    public sealed class RewardTypeData
    {
        public CurrencyType currencyType { get; set; }

        public string icon { get; set; } = string.Empty;

        public string prefix { get; set; } = string.Empty;

        public string suffix { get; set; } = string.Empty;
    }
}
