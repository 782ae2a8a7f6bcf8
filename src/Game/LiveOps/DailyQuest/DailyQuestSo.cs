using System.Globalization;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.LiveOps.Kit;

namespace VoxelVolley.Game.LiveOps.DailyQuest;

/// <summary>
/// The daily quests' content (content/liveops/DailyQuestSo.json): the quests of each difficulty, the reward sets
/// a quest's chest may hold, the weekly bar's targets and chests, the difficulties of a day's quests, and how each
/// quest type and reward shows. It is checked whole at load, the day's draw included: content from which some
/// draw could find no quest of a fresh type, or no reward set, for a difficulty refuses the file, so the feature
/// stays off instead of failing half-way through its start.
/// </summary>
public sealed class DailyQuestSo : LiveOpsSettings
{
    public const string FileName = "DailyQuestSo";

    /// <summary>Reward sets the content may hold: the load's check of every draw counts them in one 64-bit mask.</summary>
    public const int MaxRewardSets = 64;

    /// <summary>The currencies a chest may hold: what the wallet credits, and the weekly bar's stars.</summary>
    public static readonly CurrencyType[] Payable =
    [
        CurrencyType.Coin, CurrencyType.Booster1, CurrencyType.Booster2, CurrencyType.Booster3, CurrencyType.Booster4,
        CurrencyType.Booster5, CurrencyType.Heart, CurrencyType.DailyQuestStar,
    ];

    /// <summary>The kinds of daily quest; only the four booster kinds stand for currencies.</summary>
    public enum DailyQuestType
    {
        CompleteLevel = 0,
        Duration = 1,
        PlayOn = 2,
        Booster1 = 3,
        Booster2 = 4,
        Booster3 = 5,
        Booster4 = 6,
        WinStreak = 7,
        Collect = 8,
    }

    public enum DailyQuestDifficultyType
    {
        Easy = 0,
        Medium = 1,
        Hard = 2,
        SuperHard = 3,
    }

    public List<DailyQuestData> dailyQuestData { get; set => field = value ?? []; } = [];

    public List<DailyQuestRewardsData> dailyQuestRewardsData { get; set => field = value ?? []; } = [];

    public List<DailyQuestWeeklyData> dailyQuestWeeklyData { get; set => field = value ?? []; } = [];

    /// <summary>One quest a day per entry, in this order.</summary>
    public List<DailyQuestDifficultyType> dailyQuestDifficulties { get; set => field = value ?? []; } = [];

    public List<DailyQuestTypeData> dailyQuestTypeData { get; set => field = value ?? []; } = [];

    public List<DailyQuestRewardTypeData> dailyQuestRewardTypeData { get; set => field = value ?? []; } = [];

    public DailyQuestTypeData? GetTypeData(DailyQuestType type) => dailyQuestTypeData.FirstOrDefault(data => data?.type == type);

    public DailyQuestRewardTypeData? GetRewardTypeData(CurrencyType type) => dailyQuestRewardTypeData.FirstOrDefault(data => data?.type == type);

    /// <summary>The sum of the weekly targets: the weekly bar's length.</summary>
    public int TotalWeeklyTarget => dailyQuestWeeklyData.Sum(entry => entry.target);

    /// <summary>
    /// The booster quest type that a reward set must not pay as its first reward, for a quest of
    /// <paramref name="questType"/>: a quest asking to use booster 2 never hands out booster 2 as its prize.
    /// </summary>
    public static bool IsExcludedFor(DailyQuestRewardsData rewards, DailyQuestType questType)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        if (rewards.singleRewards.Count == 0) return false;
        var first = rewards.singleRewards[0].type;
        return first is >= CurrencyType.Booster1 and <= CurrencyType.Booster4 && first.ToDailyQuestType() == questType;
    }

    protected internal override void Validate(LiveOpsContentCheck check)
    {
        check.NotEmpty(dailyQuestDifficulties, nameof(dailyQuestDifficulties));
        check.That(dailyQuestDifficulties.All(Enum.IsDefined), "dailyQuestDifficulties holds a value that is no difficulty");
        check.Each(dailyQuestData, nameof(dailyQuestData), (quest, path) =>
        {
            check.That(quest.questIndex == dailyQuestData.IndexOf(quest), string.Create(CultureInfo.InvariantCulture, $"{path}.questIndex is {quest.questIndex}, not its place in the list"));
            check.That(Enum.IsDefined(quest.difficultyType), $"{path}.difficultyType is no difficulty");
            check.That(Enum.IsDefined(quest.questType), $"{path}.questType is no quest type");
            check.AtLeast(quest.target, 1, path + ".target");
            check.That(GetTypeData(quest.questType) is not null, $"dailyQuestTypeData has no entry for {quest.questType}, which {path} uses");
        });
        check.Each(dailyQuestTypeData, nameof(dailyQuestTypeData), (type, path) =>
        {
            check.That(!string.IsNullOrWhiteSpace(type.info), $"{path}.info is blank");
            check.SpriteName(type.icon, path + ".icon");
        });
        check.That(dailyQuestRewardsData.Count <= MaxRewardSets, string.Create(CultureInfo.InvariantCulture, $"dailyQuestRewardsData holds {dailyQuestRewardsData.Count} sets, at most {MaxRewardSets} allowed"));
        check.Each(dailyQuestRewardsData, nameof(dailyQuestRewardsData), (rewards, path) =>
        {
            check.That(Enum.IsDefined(rewards.difficultyType), $"{path}.difficultyType is no difficulty");
            CheckRewards(check, rewards.singleRewards, path + ".singleRewards");
        });
        check.NotEmpty(dailyQuestWeeklyData, nameof(dailyQuestWeeklyData));
        check.Each(dailyQuestWeeklyData, nameof(dailyQuestWeeklyData), (weekly, path) =>
        {
            check.AtLeast(weekly.target, 1, path + ".target");
            CheckRewards(check, weekly.singleRewards, path + ".singleRewards");
            check.That(weekly.singleRewards.All(reward => reward?.type != CurrencyType.DailyQuestStar), $"{path} pays stars, which only quests pay into the weekly bar");
        });
        check.Each(dailyQuestRewardTypeData, nameof(dailyQuestRewardTypeData), (type, path) => check.SpriteName(type.icon, path + ".icon"));
        if (check.HasProblems) return;
        if (DailyQuestDraw.FindImpossibleDraw(this) is { } gap) check.That(false, gap);
    }

    private void CheckRewards(LiveOpsContentCheck check, List<DailyQuestSingleRewardData> rewards, string path)
    {
        check.NotEmpty(rewards, path);
        check.Each(rewards, path, (reward, rewardPath) =>
        {
            check.That(Payable.Contains(reward.type), $"{rewardPath}.type {reward.type} is not a currency a chest can pay");
            check.That(reward.type == CurrencyType.Heart ? reward.amount != 0 : reward.amount > 0, string.Create(CultureInfo.InvariantCulture, $"{rewardPath}.amount is {reward.amount}, which pays nothing"));
            check.That(GetRewardTypeData(reward.type) is not null, $"dailyQuestRewardTypeData has no entry for {reward.type}, which {rewardPath} pays");
        });
    }

    /// <summary>One quest: its place in the list, its difficulty and type, and the count it asks for.</summary>
    public sealed class DailyQuestData
    {
        public int questIndex { get; set; }

        public DailyQuestDifficultyType difficultyType { get; set; }

        public DailyQuestType questType { get; set; }

        public int target { get; set; }
    }

    /// <summary>A reward set a quest of that difficulty may pay.</summary>
    public sealed class DailyQuestRewardsData
    {
        public DailyQuestDifficultyType difficultyType { get; set; }

        public List<DailyQuestSingleRewardData> singleRewards { get; set => field = value ?? []; } = [];
    }

    /// <summary>One chest of the weekly bar: the stars it needs beyond the chest before it, and what it pays.</summary>
    public sealed class DailyQuestWeeklyData
    {
        public int target { get; set; }

        public List<DailyQuestSingleRewardData> singleRewards { get; set => field = value ?? []; } = [];
    }

    /// <summary>How a quest type shows: its text ("Win | levels" puts the target at the bar) and icon.</summary>
    public sealed class DailyQuestTypeData
    {
        public DailyQuestType type { get; set; }

        public string info { get; set => field = value ?? string.Empty; } = string.Empty;

        public string icon { get; set => field = value ?? string.Empty; } = string.Empty;
    }

    /// <summary>How a reward's currency shows: the text around its amount, and its icon.</summary>
    public sealed class DailyQuestRewardTypeData
    {
        public CurrencyType type { get; set; }

        public string prefix { get; set => field = value ?? string.Empty; } = string.Empty;

        public string postfix { get; set => field = value ?? string.Empty; } = string.Empty;

        public string icon { get; set => field = value ?? string.Empty; } = string.Empty;
    }

    /// <summary>One reward: a currency and its amount (a negative heart amount is minutes of infinite lives).</summary>
    public sealed class DailyQuestSingleRewardData
    {
        public CurrencyType type { get; set; }

        public long amount { get; set; }
    }
}
