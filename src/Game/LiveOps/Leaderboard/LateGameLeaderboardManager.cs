using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.Kit;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>
/// The weekly trophy league of round mode, Monday 00:00 to the next Monday 00:00. A bot wins a draw of its tier's
/// daily range for each whole day of the week so far, and a share of the next draw for the day running.
/// </summary>
public sealed partial class LateGameLeaderboardManager : BaseLeaderboardManager<LateGameLeaderboardManager>
{
    /// <summary>The preference flag older releases set while their league ran, and the file they kept it in.</summary>
    public const string LegacyFlag = "DashPhaseWasActive";
    public const string LegacyFile = "currentLeague.json";

    private LateGameLeaderboardSo? _content;

    public BotTier[] botTiers => _content?.botTiers ?? [];

    public LeaderboardRewardsSo rewardsSo => _content?.rewardsSo ?? new LeaderboardRewardsSo();

    public Sprite? scoreIcon => _content is { } content ? SpriteLibrary.Current.Get(content.scoreIcon) : null;

    public override LeaderboardRewardGroup[] Rewards => rewardsSo.Rewards;

    public override LeaderboardSaveData Data => CloudSaveData.Instance.LateGameLeaderboard;

    public override LeaderboardTexts Texts => _content?.texts ?? new LeaderboardTexts();

    /// <summary>The intro screen's background: the league's own while its custom round levels are on.</summary>
    public Sprite? IntroBackground(bool customRoundLevels) =>
        _content is { } content ? SpriteLibrary.Current.Get(customRoundLevels ? content.yarrowLeagueMetaBackground : content.defaultBackground) : null;

    protected override bool IsActiveForPlayer => LevelManager.IsInRoundMode;

    protected override MetaScreenType TutorialScreen => MetaScreenType.LateGameLeaderboardTutorial;

    protected override ParticleTargetPos ScoreTarget => ParticleTargetPos.LeaderboardLeagueButtonPos;

    protected override MetaScreenType ResultsScreen => MetaScreenType.LateGameLeaderboardResult;

    public override Sprite? GetScoreIcon(CycleData? cycle) => scoreIcon;

    /// <summary>Monday 00:00 of the week of <paramref name="now"/>.</summary>
    public override DateTime GetCycleStartTime(DateTime now) => LiveOpsCalendar.StartOfWeek(now);

    public override DateTime GetCycleEndTime(DateTime start) => LiveOpsCalendar.StartOfNextWeek(start);

    protected override void CalculateBotScore(BotData bot, float elapsedDays)
    {
        var tier = Array.Find(botTiers, entry => entry.Type == bot.Tier);
        if (tier is null)
        {
            LogMissingTier(bot.Tier);
            return;
        }

        while (elapsedDays >= 1f)
        {
            bot.Score += GetScoreInDay(tier, 1f);
            elapsedDays -= 1f;
        }

        if (elapsedDays > 0f) bot.Score += GetScoreInDay(tier, elapsedDays);
    }

    protected override int GetPlayerScoreToMigrate() => MigrateLegacyScore(LegacyFlag, LegacyFile);

    protected override bool LoadContent()
    {
        _content = LiveOpsContent.Load<LateGameLeaderboardSo>(LateGameLeaderboardSo.FileName);
        return _content is not null && Accept(LiveOpsContent.Load<BotNameGeneratorSo>(BotNameGeneratorSo.FileName), _content.botConfiguration, LateGameLeaderboardSo.FileName);
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this) || !IsEnabled) return;
        // An old league the player left before this release: its results are offered once, with the old score.
        if (CurrentCycle is null && PendingFinishedCycle is null && !IsActive && SaveManager.GetBool(LegacyFlag, false)) Data.PendingFinishedCycle = GenerateNewData();
    }

    private static int GetScoreInDay(BotTier tier, float share)
    {
        var r = GameRandom.Value;
        var (x, y) = (tier.DailyScoreRange.X, tier.DailyScoreRange.Y);
        var daily = x + r * (y - x);
        return RoundHalfToEven(daily * share);
    }
}
