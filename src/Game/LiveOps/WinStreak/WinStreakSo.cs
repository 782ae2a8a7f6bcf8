using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shop;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.WinStreak;

/// <summary>
/// The win streak's ladder and its two weekday windows. The class holds no stages; the shipped ladder is the
/// settings file content/settings/WinStreakSo.json. A ladder that breaks its promises (levels out of order, a
/// reward the wallet cannot hold, a weekday that is no weekday) is refused whole with one error line: the feature
/// then stays off rather than paying or counting wrongly.
/// </summary>
public sealed class WinStreakSo : SettingsAsset
{
    public DayOfWeek FirstCycleStartDay = DayOfWeek.Tuesday;

    public DayOfWeek FirstCycleEndDay = DayOfWeek.Thursday;

    public DayOfWeek SecondCycleStartDay = DayOfWeek.Friday;

    public DayOfWeek SecondCycleEndDay = DayOfWeek.Monday;

    /// <summary>The stages in ascending <see cref="StageData.Level"/> order.</summary>
    public StageData[] Stages = [];

    /// <summary>The currencies a chest may hold: those the wallet can take without an animation of its own.</summary>
    private static readonly CurrencyType[] Payable =
    [
        CurrencyType.Coin, CurrencyType.Booster1, CurrencyType.Booster2, CurrencyType.Booster3, CurrencyType.Booster4,
        CurrencyType.Booster5, CurrencyType.Heart,
    ];

    /// <summary>The level of the last stage: the highest the streak climbs; 0 without stages.</summary>
    public int LastLevel => Stages.Length == 0 ? 0 : Stages[^1].Level;

    /// <summary>
    /// The number of stages whose level is at most <paramref name="level"/>: the index of the stage in progress,
    /// or the number of stages when all are complete.
    /// </summary>
    public int GetStageIndex(int level)
    {
        for (var i = Stages.Length - 1; i >= 0; i--)
        {
            if (Stages[i].Level <= level) return i + 1;
        }

        return 0;
    }

    /// <summary>The highest checkpoint stage at or below <paramref name="level"/>, or null.</summary>
    public StageData? GetLatestCheckpointStage(int level)
    {
        for (var i = Stages.Length - 1; i >= 0; i--)
        {
            if (Stages[i].IsCheckpoint && Stages[i].Level <= level) return Stages[i];
        }

        return null;
    }

    /// <summary>The first level of stage <paramref name="index"/>: the previous stage's level, 0 for the first.</summary>
    public int FirstLevelOf(int index) => index <= 0 || Stages.Length == 0 ? 0 : Stages[Math.Min(index, Stages.Length) - 1].Level;

    protected override void OnLoaded()
    {
        if (Problem() is not { } problem) return;
        Log.Error($"The win streak's ladder ({ResourceName}) is not used: {problem}.");
        Stages = [];
    }

    private string? Problem()
    {
        foreach (var (name, day) in new[] { ("first window's start", FirstCycleStartDay), ("first window's end", FirstCycleEndDay), ("second window's start", SecondCycleStartDay), ("second window's end", SecondCycleEndDay) })
        {
            if (!Enum.IsDefined(day)) return string.Create(CultureInfo.InvariantCulture, $"the {name} {(int)day} is not a weekday");
        }

        Stages ??= [];
        for (var i = 0; i < Stages.Length; i++)
        {
            var stage = Stages[i];
            if (stage is null) return string.Create(CultureInfo.InvariantCulture, $"stage {i} is empty");
            var below = i == 0 ? 0 : Stages[i - 1].Level;
            if (stage.Level <= below) return string.Create(CultureInfo.InvariantCulture, $"stage {i} ends at level {stage.Level}, not above {below}");
            stage.Rewards ??= [];
            if (stage.Rewards.Length == 0) return string.Create(CultureInfo.InvariantCulture, $"the chest of stage {i} is empty");
            foreach (var reward in stage.Rewards)
            {
                if (reward is null || Array.IndexOf(Payable, reward.type) < 0 || reward.amount <= 0)
                {
                    return string.Create(CultureInfo.InvariantCulture, $"the chest of stage {i} holds {(reward is null ? "nothing" : reward.amount + " " + reward.type)}, which the wallet cannot take");
                }
            }

            if (string.IsNullOrWhiteSpace(stage.ChestOpen) || string.IsNullOrWhiteSpace(stage.ChestClosed)) return string.Create(CultureInfo.InvariantCulture, $"the chest of stage {i} names no picture");
        }

        return null;
    }

    /// <summary>One stage of the ladder: complete at <see cref="Level"/>, its chest paid once per window.</summary>
    public sealed class StageData
    {
        public int Level;

        public bool IsCheckpoint;

        public ShopBundleSO.BundleOfferDetails[] Rewards = [];

        /// <summary>The sprite names of the chest, open and closed.</summary>
        public string ChestOpen = string.Empty;

        public string ChestClosed = string.Empty;
    }
}
