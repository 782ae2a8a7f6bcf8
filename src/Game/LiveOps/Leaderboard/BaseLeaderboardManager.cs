using System.Collections;
using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.LiveOps.Kit;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>
/// A leaderboard played on the device against seeded bots. Each cycle keeps one seed in the save, from which every
/// bot (name, avatar, frame, tier, play times, own seed) is made again on each load; bot scores are worked out from
/// their seeds and the clock whenever they are needed and never stored, so the standings look the same on every
/// load and keep moving while the game is closed. The record is Idle (no cycle), Running (a current cycle) or
/// Awaiting results (a finished cycle for the results panel); <see cref="Refresh"/> moves it between them.
/// </summary>
public abstract partial class BaseLeaderboardManager<T> : SingletonBehaviour<T>, ILeaderboardManager
    where T : BaseLeaderboardManager<T>
{
    private bool _subscribed;
    private Routine? _timer;

    /// <summary>The home screen's side button that opens the panel.</summary>
    public Button? showLeaderboardButton { get; set; }

    /// <summary>The badge on the side button: the player's rank has moved since the panel was last seen.</summary>
    public GameObject? playerRankChangedNotification { get; set; }

    /// <summary>The names bots draw from; null while the leaderboard is off.</summary>
    public BotNameGeneratorSo? botNameGenerator { get; protected set; }

    /// <summary>The bots of a cycle, group by group; empty while the leaderboard is off.</summary>
    public BotConfiguration[] botConfiguration { get; protected set; } = [];

    /// <summary>The labels that count down to the cycle's end.</summary>
    public List<Text> timeTexts { get; } = new();

    public BaseLeaderboardPanelController? Leaderboard { get; set; }

    public LeaderboardResultsController? ResultsPanel { get; set; }

    public LeaderboardTutorialController? Tutorial { get; set; }

    public LeaderboardInfoController? Info { get; set; }

    /// <summary>Its content was read and checked; a leaderboard without is off for the whole run and pays nothing.</summary>
    public bool IsEnabled { get; private set; }

    /// <summary>The leaderboard runs for the player now (its content is sound and its level rule holds).</summary>
    public bool IsActive => IsEnabled && IsActiveForPlayer;

    /// <summary>A cycle runs and takes the player's score: what the level-end screens check before they show it.</summary>
    public bool IsTakingScores => IsActive && CurrentCycle is not null;

    public CycleData? CurrentCycle
    {
        get => Data.CurrentCycle;
        private set => Data.CurrentCycle = value;
    }

    public CycleData? PendingFinishedCycle
    {
        get => Data.PendingFinishedCycle;
        private set => Data.PendingFinishedCycle = value;
    }

    public virtual string RemainingTimeText => timeTexts.Count > 0 ? timeTexts[0].Value : string.Empty;

    public abstract LeaderboardRewardGroup[] Rewards { get; }

    public abstract LeaderboardSaveData Data { get; }

    public abstract LeaderboardTexts Texts { get; }

    /// <summary>The clock every cycle of the leaderboards runs on.</summary>
    protected static DateTime Now => LiveOpsClock.Shared.Now;

    /// <summary>The leaderboard's own rule of when it runs (levels, round mode).</summary>
    protected abstract bool IsActiveForPlayer { get; }

    /// <summary>The home-screen kinds of the leaderboard's tutorial and results.</summary>
    protected abstract MetaScreenType TutorialScreen { get; }

    protected abstract MetaScreenType ResultsScreen { get; }

    /// <summary>The side button's place in the home screen's left column.</summary>
    protected virtual int MenuOrder => 1;

    /// <summary>Where a won level's score icons fly: this leaderboard's side button.</summary>
    protected abstract ParticleTargetPos ScoreTarget { get; }

    /// <summary>True when <paramref name="rank"/> has at least one reward in the table.</summary>
    public virtual bool HasRewardAtRank(int rank) => rank >= 0 && rank < Rewards.Length && Rewards[rank].Rewards.Length > 0;

    /// <summary>The rewards of <paramref name="rank"/>; none past the table.</summary>
    public LeaderboardReward[] RewardsAtRank(int rank) => HasRewardAtRank(rank) ? Rewards[rank].Rewards : [];

    /// <summary>Recomputes the running cycle's scores, opens the panel and updates the badge; only while a cycle runs.</summary>
    public virtual void ShowLeaderboard()
    {
        if (CurrentCycle is not { } cycle) return;
        CalculateBotScores(cycle);
        if (Leaderboard is null) Log.Error($"{GetType().Name} has no leaderboard panel to show.", this);
        else Leaderboard.Show();
        RefreshBadge();
    }

    /// <summary>Adds <paramref name="score"/> to the player's score of the running cycle; nothing for 0 or with no cycle.</summary>
    public void IncreasePlayerScore(int score)
    {
        if (score == 0 || CurrentCycle is not { } cycle) return;
        cycle.PlayerScore = (int)Math.Clamp((long)cycle.PlayerScore + score, int.MinValue, int.MaxValue);
    }

    /// <summary>Developer hook: ends the running cycle now.</summary>
    public void ForceEndCurrentCycleNow()
    {
        if (CurrentCycle is not { } cycle) return;
        cycle.EndTime = Now;
        Refresh();
    }

    /// <summary>The results panel has closed: the finished cycle is done with, and the next one may start.</summary>
    public virtual void OnResultsPanelHidden()
    {
        PendingFinishedCycle = null;
        Refresh();
    }

    /// <summary>
    /// Runs the cycle state machine once. A leaderboard whose content was refused shows nothing and leaves its
    /// saved record as it is, to be picked up by a release whose content is sound.
    /// </summary>
    public void Refresh()
    {
        if (!IsEnabled)
        {
            showLeaderboardButton?.GameObject.SetActive(false);
            return;
        }

        if (IsActive)
        {
            if (CurrentCycle is { } running && Now >= running.EndTime) OnCurrentCycleEnded();
            if (CurrentCycle is null && PendingFinishedCycle is null) CurrentCycle = GenerateNewData();
            if (CurrentCycle is { } current) CalculateBotScores(current);
            if (Tutorial is { ShouldShow: true } tutorial) tutorial.Show();
            RefreshBadge();
        }
        else if (CurrentCycle is not null)
        {
            OnCurrentCycleEnded();
        }

        if (PendingFinishedCycle is { } pending && ResultsPanel is { IsShownOrRequested: false } results)
        {
            CalculateBotScores(pending);
            results.Show(pending);
        }

        showLeaderboardButton?.GameObject.SetActive(CurrentCycle is not null);
    }

    public abstract Sprite? GetScoreIcon(CycleData? cycle);

    /// <summary>The start of the cycle that holds <paramref name="now"/>.</summary>
    public abstract DateTime GetCycleStartTime(DateTime now);

    /// <summary>The end of the cycle that started at <paramref name="start"/>.</summary>
    public abstract DateTime GetCycleEndTime(DateTime start);

    /// <summary>
    /// Sets every bot's score of <paramref name="cycle"/> for now, each from its own seed: the whole days since the
    /// start and the share of the running day that the bot's play times have passed. Once the cycle has ended the
    /// scores stand as they were at its end, which for a cycle ended early is a moment inside its last day.
    /// </summary>
    public void CalculateBotScores(CycleData cycle)
    {
        ArgumentNullException.ThrowIfNull(cycle);
        var now = Now;
        var at = now < cycle.EndTime ? now : cycle.EndTime;
        var startDay = cycle.StartTime.GetAbsoluteDay();
        float wholeDays = at.GetAbsoluteDay() - startDay;
        var partDay = now < cycle.EndTime || at.TimeOfDay > TimeSpan.Zero;
        var saved = GameRandom.SaveState();
        try
        {
            foreach (var bot in cycle.Bots)
            {
                GameRandom.InitState(bot.Seed);
                var elapsedDays = wholeDays;
                if (partDay) elapsedDays += TimeOfDayExtensions.ElapsedPercentageToday(bot.PlayTimes, at);
                bot.Score = 0;
                CalculateBotScore(bot, elapsedDays);
            }
        }
        finally
        {
            GameRandom.RestoreState(saved);
        }
    }

    /// <summary>Makes the bots of <paramref name="cycle"/> from its seed and sets its end; a null cycle is skipped.</summary>
    public void PostProcessLoadedData(CycleData? cycle)
    {
        if (cycle is null) return;
        var saved = GameRandom.SaveState();
        try
        {
            GameRandom.InitState(cycle.Seed);
            cycle.Bots = IsEnabled ? GenerateBots() : [];
        }
        finally
        {
            GameRandom.RestoreState(saved);
        }

        cycle.EndTime = GetCycleEndTime(cycle.StartTime);
    }

    /// <summary>Ends the running cycle: kept for its results when the player scored or ranks with a reward, else dropped.</summary>
    protected virtual void OnCurrentCycleEnded()
    {
        Leaderboard?.Hide();
        if (CurrentCycle is not { } cycle) return;
        CalculateBotScores(cycle);
        if (cycle.PlayerScore > 0 || HasRewardAtRank(cycle.PlayerRank)) PendingFinishedCycle = cycle;
        CurrentCycle = null;
    }

    /// <summary>Adds the bot's score for <paramref name="elapsedDays"/> of its cycle; its seed has just been applied.</summary>
    protected abstract void CalculateBotScore(BotData bot, float elapsedDays);

    /// <summary>A score carried over from an older release's files, once; otherwise 0.</summary>
    protected abstract int GetPlayerScoreToMigrate();

    /// <summary>
    /// The player's score in <paramref name="file"/> when an older release left <paramref name="flag"/> set, which is
    /// then deleted at once; 0 without the flag.
    /// </summary>
    protected static int MigrateLegacyScore(string flag, string file)
    {
        if (!SaveManager.GetBool(flag, false)) return 0;
        SaveManager.DeleteKey(flag, saveChanges: true);
        return LeaderboardPlayerScoreMigration.ReadFromFile(file);
    }

    /// <summary>Reads and checks the leaderboard's content; false keeps the leaderboard off.</summary>
    protected abstract bool LoadContent();

    /// <summary>A new cycle starting at the boundary before now, with a fresh seed.</summary>
    protected CycleData GenerateNewData()
    {
        var cycle = new CycleData
        {
            StartTime = GetCycleStartTime(Now),
            PlayerScore = GetPlayerScoreToMigrate(),
            LastPlayerRank = -1,
            Seed = NewSeed(),
        };
        PostProcessLoadedData(cycle);
        return cycle;
    }

    /// <summary>Logs that the leaderboard's tier table has no entry for <paramref name="tier"/>.</summary>
    protected void LogMissingTier(TierType tier) => Log.Error(string.Format(CultureInfo.InvariantCulture, "Can't find {0} tier: {1}", GetType().Name, tier), this);

    /// <summary>The day's share of a draw, rounded half to even, in single precision.</summary>
    protected static int RoundHalfToEven(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>
    /// Takes checked content: the names must be able to name every bot; otherwise one line says why and the
    /// leaderboard stays off.
    /// </summary>
    protected bool Accept(BotNameGeneratorSo? names, BotConfiguration[] bots, string contentName)
    {
        if (names is null) return false;
        var total = bots.Sum(group => group.Count);
        if (!names.CanName(total, out var problem))
        {
            Log.Error($"content/{LiveOpsContent.Folder}/{contentName}.json is refused ({problem}); its feature stays off.", this);
            return false;
        }

        botNameGenerator = names;
        botConfiguration = bots;
        return true;
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        IsEnabled = LoadContent();
        PostProcessLoadedData(CurrentCycle);
        PostProcessLoadedData(PendingFinishedCycle);
        Leaderboard?.Initialize(this);
        ResultsPanel?.Initialize(this, ResultsScreen);
        Tutorial?.Initialize(this, TutorialScreen);
        Info?.Initialize(this);
    }

    protected override void Start()
    {
        if (!ReferenceEquals(Instance, this)) return;
        Refresh();
        _timer = StartRoutine(CountDown());
        showLeaderboardButton?.OnClick.AddListener(ShowLeaderboard);
        _subscribed = true;
        if (CloudSaveManager.Instance is { } saves) saves.OnDataOverwritten += OnDataOverwritten;
        EventManager.OnMainCanvasChangeHalfway += OnMainCanvasChangeHalfway;
        if (showLeaderboardButton?.Transform is RectTransform button)
        {
            EventManager.OnMenuItemNeedToPositioning.Raise(button, MenuItemEdge.Left, MenuOrder);
            SceneManager.FindObjectOfType<UIParticleAnimController>()?.SetTarget(ScoreTarget, button);
        }
    }

    protected override void OnDestroy()
    {
        StopRoutine(_timer);
        if (!_subscribed) return;
        _subscribed = false;
        if (CloudSaveManager.Instance is { } saves) saves.OnDataOverwritten -= OnDataOverwritten;
        EventManager.OnMainCanvasChangeHalfway -= OnMainCanvasChangeHalfway;
    }

    private void OnDataOverwritten()
    {
        PostProcessLoadedData(CurrentCycle);
        PostProcessLoadedData(PendingFinishedCycle);
        Refresh();
    }

    private void OnMainCanvasChangeHalfway(MainCanvasType type, bool animated)
    {
        if (type == MainCanvasType.PreGame) Refresh();
    }

    private IEnumerator CountDown()
    {
        while (true)
        {
            yield return BetterWaitForSeconds.WaitRealtime(1f);
            if (CurrentCycle is not { } cycle || !IsActive) continue;
            var remaining = cycle.EndTime - Now;
            if (remaining <= TimeSpan.Zero)
            {
                remaining = TimeSpan.Zero;
                Refresh();
            }

            if (UIManager.Instance?.CurrentMainCanvas is { Type: MainCanvasType.PreGame }) WriteTimeTexts(remaining);
        }
    }

    /// <summary>Writes the countdown text of <paramref name="remaining"/> into every time label.</summary>
    protected void WriteTimeTexts(TimeSpan remaining)
    {
        var text = remaining.GetTimeText();
        foreach (var label in timeTexts) label.Value = text;
    }

    private void RefreshBadge() => playerRankChangedNotification?.SetActive(Leaderboard?.HasPlayerRankChangedSinceLastShow == true);

    private BotData[] GenerateBots()
    {
        var generator = botNameGenerator!;
        var total = botConfiguration.Sum(group => group.Count);
        var male = GameRandom.Range(0, total / 4);
        var female = GameRandom.Range(0, total / 4);
        var names = new List<string>(total);
        names.AddRange(generator.maleNames.ToArray().Shuffle().Take(male + 2));
        names.AddRange(generator.femaleNames.ToArray().Shuffle().Take(female + 2));
        for (var i = total - male - female - 4; i > 0; i--) names.Add(Nickname(generator));
        names.Shuffle();

        var avatars = AvatarArt.Avatars;
        var frames = AvatarArt.Frames;
        var bots = new BotData[names.Count];
        for (var i = 0; i < bots.Length; i++)
        {
            bots[i] = new BotData
            {
                Name = names[i],
                Avatar = avatars[GameRandom.Range(0, avatars.Count)],
                AvatarBackground = frames[GameRandom.Range(0, frames.Count)],
                Seed = NewSeed(),
            };
        }

        var next = 0;
        foreach (var group in botConfiguration)
        {
            for (var i = 0; i < group.Count && next < bots.Length; i++, next++)
            {
                bots[next].Tier = group.Tier;
                bots[next].PlayTimes = group.PlayTimes;
            }
        }

        return bots;
    }

    private static string Nickname(BotNameGeneratorSo generator)
    {
        var format = generator.nicknameFormats.PickRandom();
        var name = new System.Text.StringBuilder();
        foreach (var part in format.Parts)
        {
            if (part == NicknameFormat.NickToken) name.Append(generator.nicknames.PickRandom());
            else if (part == NicknameFormat.NumberToken) name.Append((GameRandom.Value < 0.5f ? GameRandom.Range(1, 100) : GameRandom.Range(100, 1000)).ToString(CultureInfo.InvariantCulture));
            else name.Append(part);
        }

        return name.ToString();
    }

    private static int NewSeed() => GameRandom.Value < 0.5f ? GameRandom.Range(0, int.MaxValue) : GameRandom.Range(int.MinValue, -1);
}
