using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.Kit;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>
/// The daily crown tournament of the middle game: from level 22 until round mode, one cycle per calendar day.
/// Every won level while it runs lengthens the player's crown streak, which sets the crowns of the win; a retried
/// or abandoned level, an app killed inside a level and the cycle's end reset it. Bots play a drawn number of
/// levels a day, each won by chance, under the same streak multipliers. Each cycle has a look: "Crown Tournament"
/// or the pirate "Deduva Ridu" on the remote pirate weekdays, unless the developer override picks one.
/// </summary>
public sealed partial class MidGameLeaderboardManager : BaseLeaderboardManager<MidGameLeaderboardManager>
{
    /// <summary>The preference flag older releases set while their tournament ran, and the file they kept it in.</summary>
    public const string LegacyFlag = "CrownPhaseWasActive";
    public const string LegacyFile = "currentCrown.json";

    /// <summary>The saved theme override: 0 automatic, 1 crown, 2 pirate.</summary>
    public static readonly SavedInt ThemeOverride = new("CrownThemeOverride", 0);

    private static readonly RuntimeLocal<GameAction> s_onThemeChanged = new(static () => new());

    private MidGameLeaderboardSo? _content;
    private bool _listening;
    private RemoteConfigManager? _flags;

    /// <summary>Raised whenever the theme may have changed: flags refreshed, a cycle ended, the override changed.</summary>
    public static GameAction OnThemeChanged { get => s_onThemeChanged.Value; set => EventManager.Keep(s_onThemeChanged, value); }

    /// <summary>Crowns of a won level by the streak length it reaches; entry 0 is what a lost level scores for a bot.</summary>
    public int[] winStreakScoreMultipliers => _content?.winStreakScoreMultipliers ?? [];

    public BotTier[] botTiers => _content?.botTiers ?? [];

    public MidGameThemeSo? themeSo => _content?.themeSo;

    public override LeaderboardRewardGroup[] Rewards =>
        (RemoteConfigManager.Instance?.IsAlternateCrownTournamentRewardEnabled.Value == true ? _content?.alternateRewardsSo : _content?.rewardsSo)?.Rewards ?? [];

    public override LeaderboardSaveData Data => CloudSaveData.Instance.MidGameLeaderboard;

    public override LeaderboardTexts Texts => TextsOf(CurrentTheme);

    /// <summary>The theme of the running cycle, else of the pending finished one, else of now.</summary>
    public MidGameTheme CurrentTheme => GetTheme(Data.CurrentCycle ?? Data.PendingFinishedCycle);

    protected override bool IsActiveForPlayer => !LevelManager.IsInRoundMode && LevelManager.LevelNumber.Value >= ZelvConstants.ContentUnfolding.FirstMidGameLeaderboardLevel;

    protected override MetaScreenType TutorialScreen => MetaScreenType.MidGameLeaderboardTutorial;

    protected override ParticleTargetPos ScoreTarget => ParticleTargetPos.LeaderboardCrownButtonPos;

    protected override MetaScreenType ResultsScreen => MetaScreenType.MidGameLeaderboardResult;

    /// <summary>The override when set; otherwise pirate on the remote pirate days (the weekday of the cycle's start, or of now).</summary>
    public static MidGameTheme GetTheme(CycleData? cycle)
    {
        if (ThemeOverride.Value is 1 or 2) return (MidGameTheme)(ThemeOverride.Value - 1);
        var day = (cycle?.StartTime ?? Now).DayOfWeek;
        return RemoteConfigManager.Instance?.MidGameLeaderboardConfig.IsPirateDay(day) == true ? MidGameTheme.Pirate : MidGameTheme.Crown;
    }

    /// <summary>Developer hook: automatic, crown, pirate, automatic again; kept at once.</summary>
    public static void CycleThemeOverride()
    {
        ThemeOverride.Value = (ThemeOverride.Value + 1) % 3;
        ThemeOverride.SaveChanges();
        OnThemeChanged.Raise();
    }

    /// <summary>The words of <paramref name="theme"/>'s look.</summary>
    public LeaderboardTexts TextsOf(MidGameTheme theme) =>
        (theme == MidGameTheme.Pirate ? _content?.pirateTexts : _content?.texts) ?? new LeaderboardTexts();

    public int GetWinStreakScore(int winStreak) =>
        winStreakScoreMultipliers.Length == 0 ? 0 : winStreakScoreMultipliers[Math.Clamp(winStreak, 0, winStreakScoreMultipliers.Length - 1)];

    /// <summary>One more win in the streak; the crowns that streak length earns.</summary>
    public int AdvancePlayerWinStreakAndGetScore()
    {
        var save = CloudSaveData.Instance;
        save.MidGameLeaderboardWinStreak++;
        return GetWinStreakScore(save.MidGameLeaderboardWinStreak);
    }

    /// <summary>A loss now would cost a crown streak: a cycle runs and the streak is above 0.</summary>
    public bool WouldLoseStreakOnFail() => IsTakingScores && CloudSaveData.Instance.MidGameLeaderboardWinStreak > 0;

    public Sprite? GetThemeSprite(MidGameThemeSlot slot) => themeSo?.GetSprite(slot, CurrentTheme);

    public Sprite? GetThemeSprite(MidGameThemeSlot slot, CycleData? cycle) => themeSo?.GetSprite(slot, GetTheme(cycle));

    public override Sprite? GetScoreIcon(CycleData? cycle) => GetThemeSprite(MidGameThemeSlot.Collectible, cycle);

    /// <summary>00:00 of the day of <paramref name="now"/>.</summary>
    public override DateTime GetCycleStartTime(DateTime now) => LiveOpsCalendar.StartOfDay(now);

    public override DateTime GetCycleEndTime(DateTime start) => LiveOpsCalendar.StartOfNextDay(start);

    protected override void OnCurrentCycleEnded()
    {
        base.OnCurrentCycleEnded();
        CloudSaveData.Instance.MidGameLeaderboardWinStreak = 0;
        OnThemeChanged.Raise();
    }

    protected override void CalculateBotScore(BotData bot, float elapsedDays)
    {
        var tier = Array.Find(botTiers, entry => entry.Type == bot.Tier);
        if (tier is null)
        {
            LogMissingTier(bot.Tier);
            return;
        }

        var (x, y) = (tier.DailyLevelCountRange.X, tier.DailyLevelCountRange.Y);
        var levels = RoundHalfToEven((x + GameRandom.Value * (y - x)) * elapsedDays);
        var streak = 0;
        for (var i = 0; i < levels; i++)
        {
            streak = GameRandom.Value < tier.LevelWinChance ? streak + 1 : 0;
            bot.Score += GetWinStreakScore(streak);
        }
    }

    protected override int GetPlayerScoreToMigrate() => MigrateLegacyScore(LegacyFlag, LegacyFile);

    protected override bool LoadContent()
    {
        _content = LiveOpsContent.Load<MidGameLeaderboardSo>(MidGameLeaderboardSo.FileName);
        return _content is not null && Accept(LiveOpsContent.Load<BotNameGeneratorSo>(BotNameGeneratorSo.FileName), _content.botConfiguration, MidGameLeaderboardSo.FileName);
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        if (GameManager.WasLevelInterruptedOnPreviousSession) CloudSaveData.Instance.MidGameLeaderboardWinStreak = 0;
        _listening = true;
        EventManager.CustomZelvEvents.OnLevelFailed += OnLevelFailed;
        _flags = RemoteConfigManager.Instance;
        if (_flags is not null) _flags.OnSatoriFlagsRefreshed += RaiseThemeChanged;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!_listening) return;
        _listening = false;
        EventManager.CustomZelvEvents.OnLevelFailed -= OnLevelFailed;
        if (_flags is not null) _flags.OnSatoriFlagsRefreshed -= RaiseThemeChanged;
    }

    private static void RaiseThemeChanged() => OnThemeChanged.Raise();

    private static void OnLevelFailed(bool isRetry) => CloudSaveData.Instance.MidGameLeaderboardWinStreak = 0;
}
