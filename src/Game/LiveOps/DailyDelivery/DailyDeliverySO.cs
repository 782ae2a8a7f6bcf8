using System.Globalization;
using Newtonsoft.Json;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.LiveOps.Kit;

namespace VoxelVolley.Game.LiveOps.DailyDelivery;

/// <summary>
/// The daily delivery's two tables of seven days (odd cycles use one, even cycles the other, so consecutive
/// cycles alternate; the seventh day is the special delivery) and the look of each currency a day can pay
/// (content/liveops/DailyDeliverySO.json). A table that does not hold seven days, or a reward the wallet cannot
/// take, refuses the file whole: the calendar then stays away.
/// </summary>
public sealed class DailyDeliverySO : LiveOpsSettings
{
    public const string FileName = "DailyDeliverySO";

    /// <summary>Days in a cycle, and cards in the popup.</summary>
    public const int DayCountPerCycle = 7;

    /// <summary>The currencies a day may pay: those the wallet credits with a counter roll-up.</summary>
    public static readonly CurrencyType[] Payable =
    [
        CurrencyType.Coin, CurrencyType.Booster1, CurrencyType.Booster2, CurrencyType.Booster3, CurrencyType.Booster4,
        CurrencyType.Booster5, CurrencyType.Heart,
    ];

    public List<DayData> oddCycleDays { get; set => field = value ?? []; } = [];

    public List<DayData> evenCycleDays { get; set => field = value ?? []; } = [];

    public List<RewardTypeData> rewardTypes { get; set => field = value ?? []; } = [];

    /// <summary>The table of a cycle: odd numbers the odd table, the others the even one.</summary>
    public List<DayData> GetCycleDays(int cycleNumber) => cycleNumber % 2 != 0 ? oddCycleDays : evenCycleDays;

    /// <summary>The day is the last of its cycle's table: the special delivery.</summary>
    public bool IsSpecialDay(int cycleNumber, int dayIndex) => dayIndex == GetCycleDays(cycleNumber).Count - 1;

    public RewardTypeData? GetRewardType(CurrencyType currencyType) => rewardTypes.FirstOrDefault(type => type?.currencyType == currencyType);

    /// <summary>
    /// Labels every day ("ODD CYCLE — DAY 1", the last one also "SPECIAL DELIVERY") and makes this asset the
    /// owner of every reward.
    /// </summary>
    public void InitializeCycle()
    {
        Label(oddCycleDays, "ODD");
        Label(evenCycleDays, "EVEN");
    }

    /// <summary>Gives every reward the icon of its currency's reward type and the text prefix + amount + suffix.</summary>
    public void FillRewardIcons()
    {
        foreach (var reward in oddCycleDays.Concat(evenCycleDays).SelectMany(day => day.slots).SelectMany(slot => slot.AuthoredRewards))
        {
            var type = GetRewardType(reward.currencyType);
            reward.icon = type?.icon ?? string.Empty;
            var amount = ((float)Math.Abs(reward.amount)).ToString("G", CultureInfo.InvariantCulture);
            reward.info = (type?.prefix ?? string.Empty) + amount + (type?.suffix ?? string.Empty);
        }
    }

    protected internal override void Validate(LiveOpsContentCheck check)
    {
        foreach (var (days, name) in new[] { (oddCycleDays, nameof(oddCycleDays)), (evenCycleDays, nameof(evenCycleDays)) })
        {
            check.That(days.Count == DayCountPerCycle, string.Create(CultureInfo.InvariantCulture, $"{name}: A cycle must hold exactly {DayCountPerCycle} days, not {days.Count}"));
            check.Each(days, name, (day, path) =>
            {
                check.NotEmpty(day.slots, path + ".slots");
                check.Each(day.slots, path + ".slots", (slot, slotPath) => CheckSlot(check, slot, slotPath));
            });
        }

        check.Each(rewardTypes, nameof(rewardTypes), (type, path) =>
        {
            check.That(Payable.Contains(type.currencyType), $"{path}.currencyType {type.currencyType} is not a currency a day can pay");
            check.SpriteName(type.icon, path + ".icon");
        });
        foreach (var currency in oddCycleDays.Concat(evenCycleDays).Where(day => day is not null).SelectMany(day => day.slots).Where(slot => slot is not null)
                     .SelectMany(slot => slot.GrantedRewards).Where(reward => reward is not null).Select(reward => reward.currencyType).Distinct())
        {
            check.That(GetRewardType(currency) is not null, $"rewardTypes has no entry for {currency}, which a day pays");
        }

        if (!check.HasProblems)
        {
            InitializeCycle();
            FillRewardIcons();
        }
    }

    private void Label(List<DayData> days, string cycle)
    {
        for (var i = 0; i < days.Count; i++)
        {
            days[i].title = string.Create(CultureInfo.InvariantCulture, $"{cycle} CYCLE   —   DAY {i + 1}") + (i == days.Count - 1 ? "   —   SPECIAL DELIVERY" : string.Empty);
            foreach (var reward in days[i].slots.SelectMany(slot => slot.AuthoredRewards)) reward.owner = this;
        }
    }

    private static void CheckSlot(LiveOpsContentCheck check, RewardSlot slot, string path)
    {
        check.That(Enum.IsDefined(slot.slotType), $"{path}.slotType {(int)slot.slotType} is not Single or Chest");
        if (slot.IsChest)
        {
            check.NotEmpty(slot.chestRewards, path + ".chestRewards");
            check.SpriteName(slot.chestClosedIcon, path + ".chestClosedIcon");
            check.SpriteName(slot.chestOpenIcon, path + ".chestOpenIcon");
            check.Each(slot.chestRewards, path + ".chestRewards", (reward, rewardPath) => CheckReward(check, reward, rewardPath));
        }
        else
        {
            check.That(slot.singleReward is not null, $"{path}.singleReward is missing");
            if (slot.singleReward is { } reward) CheckReward(check, reward, path + ".singleReward");
        }
    }

    private static void CheckReward(LiveOpsContentCheck check, SingleReward reward, string path)
    {
        check.That(Payable.Contains(reward.currencyType), $"{path}.currencyType {reward.currencyType} is not a currency a day can pay");
        // Hearts may be negative: minutes of infinite lives. Everything else adds.
        check.That(reward.currencyType == CurrencyType.Heart ? reward.amount != 0 : reward.amount > 0, string.Create(CultureInfo.InvariantCulture, $"{path}.amount is {reward.amount}, which pays nothing"));
    }

    /// <summary>One day of a table: its reward slots, shown left to right.</summary>
    public sealed class DayData
    {
        public List<RewardSlot> slots { get; set => field = value ?? []; } = [];

        /// <summary>The day's label, written at load ("ODD CYCLE — DAY 3").</summary>
        [JsonIgnore]
        public string title { get; set; } = string.Empty;
    }

    public enum RewardSlotType
    {
        Single = 0,
        Chest = 1,
    }

    /// <summary>One cell of a day: a single reward, or a chest of several.</summary>
    public sealed class RewardSlot
    {
        public RewardSlotType slotType { get; set; }

        public SingleReward? singleReward { get; set; }

        public string chestClosedIcon { get; set => field = value ?? string.Empty; } = string.Empty;

        public string chestOpenIcon { get; set => field = value ?? string.Empty; } = string.Empty;

        public List<SingleReward> chestRewards { get; set => field = value ?? []; } = [];

        public bool IsChest => slotType == RewardSlotType.Chest;

        /// <summary>What the slot pays, in order: the chest's rewards, or the single reward alone.</summary>
        public IReadOnlyList<SingleReward> GrantedRewards => IsChest ? chestRewards : singleReward is { } single ? [single] : [];

        /// <summary>Every reward written for the slot, whatever its type: the single one, then the chest's.</summary>
        public IEnumerable<SingleReward> AuthoredRewards => (singleReward is { } single ? [single] : Enumerable.Empty<SingleReward>()).Concat(chestRewards);
    }

    /// <summary>One reward: a currency and its amount (a negative heart amount is minutes of infinite lives).</summary>
    public sealed class SingleReward
    {
        [JsonIgnore]
        public DailyDeliverySO? owner { get; set; }

        public CurrencyType currencyType { get; set; }

        public long amount { get; set; }

        /// <summary>The sprite name of the reward's icon, from its reward type at load.</summary>
        [JsonIgnore]
        public string icon { get; set => field = value ?? string.Empty; } = string.Empty;

        /// <summary>The reward's text ("x2", "30m"), from its reward type at load.</summary>
        [JsonIgnore]
        public string info { get; set; } = string.Empty;
    }

    /// <summary>How a currency shows: its icon and the text around its amount.</summary>
    public sealed class RewardTypeData
    {
        public CurrencyType currencyType { get; set; }

        public string icon { get; set => field = value ?? string.Empty; } = string.Empty;

        public string prefix { get; set => field = value ?? string.Empty; } = string.Empty;

        public string suffix { get; set => field = value ?? string.Empty; } = string.Empty;
    }
}
