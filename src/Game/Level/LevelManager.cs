using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.LiveOps.Leaderboard;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Platform.Catalog;

namespace VoxelVolley.Game.Level;

/// <summary>
/// Loads, advances and retries levels, a scene manager. It decides which level record is played for the player's
/// progress: the shipped catalogue, round mode past its end, the remote override and A/B layers, the nightmare
/// list, difficulty adjustment by attempt count and the custom round level. It owns the level in play: it loads
/// it in a fixed order, takes a life, starts it, advances the level or round after a win, credits a win the app
/// could not credit before it was closed, keeps the record of the attempt in play and releases records far from
/// the current position. The catalogue side (which record plays where, loading and
/// releasing records, the remote layers) is its <see cref="LevelCatalogue"/>.
/// </summary>
public sealed class LevelManager : SingletonBehaviour<LevelManager>
{
    /// <summary>Positions on either side of the current one whose records stay loaded.</summary>
    public const int LevelRangeToKeepInMemory = 3;

    /// <summary>Set when a win has been shown and cleared once it has been credited, so a closed app can finish it.</summary>
    public static readonly SavedBool IsLevelSuccessFromPreviousSession = new("IsLevelSuccessFromPreviousSession", false);

    /// <summary>The round number at which the player last entered round mode.</summary>
    public static readonly SavedLong RoundModeEntryRound = new("RoundModeEntryRound", 0);

    /// <summary>Seconds between a level's load and its start events.</summary>
    public const float LevelStartDelay = 1.0f;

    private readonly LevelCatalogue _catalogue;
    private bool _wasInRoundMode;
    private LevelAttemptInfo? _currentAttempt;
    private RemoteConfigManager? _flagSource;
    private CloudSaveManager? _saveSource;
    private bool _listensToCanvasChanges;

    /// <summary>The catalogue key of the custom round level's record.</summary>
    public const string CustomRoundLevelKey = "custom-round-level";

    /// <summary>The save's 1-based level number.</summary>
    public static ObservableLong LevelNumber => CloudSaveData.Instance.LevelNumber;

    /// <summary>The save's round number; negative while round mode is left, keeping the rounds played.</summary>
    public static ObservableLong RoundNumber => CloudSaveData.Instance.RoundNumber;

    /// <summary>The save's round-mode flag.</summary>
    public static bool IsInRoundMode
    {
        get => CloudSaveData.Instance.IsInRoundMode;
        set => CloudSaveData.Instance.IsInRoundMode = value;
    }

    /// <summary>The 0-based catalogue position in play: level number − 1, or level number + round number − 2 in round mode.</summary>
    public static int CurrentLevelIndex
    {
        get
        {
            var index = IsInRoundMode ? LevelNumber.Value + RoundNumber.Value - 2 : LevelNumber.Value - 1;
            return (int)Math.Clamp(index, -1, int.MaxValue);
        }
    }

    /// <summary>Round mode is on and the custom round level is switched on remotely.</summary>
    public static bool IsYarrowLeagueMetaActive => IsInRoundMode && RemoteConfigManager.Instance is { } config && config.IsCustomRoundLevelActivated.Value;

    /// <summary>The level side's start-up has finished.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>"Round {0}" with the round number in round mode, else "Level {0}" with the level number.</summary>
    public static string CurrentLevelLabel => IsInRoundMode
        ? string.Format(CultureInfo.InvariantCulture, "Round {0}", RoundNumber.Value)
        : string.Format(CultureInfo.InvariantCulture, "Level {0}", LevelNumber.Value);

    /// <summary>The shipped catalogue, from the settings holder.</summary>
    public SoLevelsData? LevelsData => _catalogue.LevelsData;

    /// <summary>The level record in play, or about to be played.</summary>
    public SoLevelData? CurrentLevel { get; set; }

    /// <summary>References whose records are loaded, each once.</summary>
    public IReadOnlyList<SoLevelDataAssetReference> LoadedLevelAssetReferences => _catalogue.LoadedLevelAssetReferences;

    /// <summary>Catalogue positions whose levels round mode cycles through, ascending.</summary>
    public IReadOnlyList<int> LoopableLevelIndices => _catalogue.LoopableLevelIndices;

    public RemoteLevelCatalog LevelOverridesCatalog => _catalogue.LevelOverridesCatalog;

    public RemoteLevelCatalog LevelABTestsCatalog => _catalogue.LevelABTestsCatalog;

    /// <summary>The current level is played as a nightmare: its looped position is on the remote list (never the custom round level).</summary>
    public bool IsCurrentLevelNightmare
    {
        get
        {
            var index = CurrentLevelIndex;
            if (IsCustomRoundLevelIndex(index)) return false;
            var looped = GetLoopedLevelIndex(index);
            // A list the flag left empty (or absent) names no level.
            return looped >= 0 && RemoteConfigManager.Instance?.NightmareLevelConfig.nightmareLevels is { } nightmares && Array.IndexOf(nightmares, looped + 1) >= 0;
        }
    }

    private int LevelCount => _catalogue.LevelCount;

    public LevelManager() => _catalogue = new LevelCatalogue(this);

    /// <summary>Which record plays at a position, and the loading and releasing of records.</summary>
    public LevelCatalogue Catalogue => _catalogue;

    protected override void Awake()
    {
        base.Awake();
        // The save exists before any manager is made; a restart inside round mode is not an entry into it.
        _wasInRoundMode = IsInRoundMode;
        RefreshLevelsData();
    }

    /// <summary>
    /// Keeps the level number at most one past the catalogue and switches round mode when the level number
    /// crosses the catalogue's end. Without a catalogue nothing changes: clamping against an empty one would
    /// throw the player's progress away.
    /// </summary>
    public void RefreshRoundMode()
    {
        RefreshLevelsData();
        var count = LevelCount;
        if (count == 0)
        {
            Log.Error("[LevelManager] No level catalogue is loaded; round mode and the level number stay as they are.");
            return;
        }

        if (LevelNumber.Value > count) LevelNumber.Value = count + 1;
        var newValue = LevelNumber.Value > count;
        if (newValue == _wasInRoundMode) return;
        _wasInRoundMode = newValue;
        IsInRoundMode = newValue;
        Log.Info("[LevelManager] Round system " + (newValue ? "ACTIVATED" : "DEACTIVATED") + " " + string.Format(
            CultureInfo.InvariantCulture, "(LevelNumber={0}, RoundNumber={1}, levelCount={2})", LevelNumber.Value, RoundNumber.Value, count));
        if (!newValue) return;
        LeaderboardTutorialController.ResetIntroductionPhase(true);
        RoundModeEntryRound.Value = RoundNumber.Value;
    }

    /// <summary>
    /// The start-up of the level side, awaited by the loader before the game scene is shown: a win shown before
    /// the app closed is credited, round mode is refreshed, the remote level layers start loading (and reload at
    /// every flag refresh), a server save applied later refreshes round mode, and the current level's record is
    /// loaded. Its subscriptions are made once for the run.
    /// </summary>
    public async Task InitializeAsync()
    {
        CreditWinFromPreviousSession();
        LevelCatalogue.EnsureLevelCatalogue();
        RefreshLevelsData();
        _wasInRoundMode = IsInRoundMode;
        RefreshRoundMode();

        OnSatoriFlagsRefreshed();
        if (_flagSource is null && RemoteConfigManager.Instance is { } config)
        {
            _flagSource = config;
            config.OnSatoriFlagsRefreshed += OnSatoriFlagsRefreshed;
        }

        if (_saveSource is null && CloudSaveManager.Instance is { } save)
        {
            _saveSource = save;
            save.OnDataOverwritten += RefreshRoundMode;
        }

        await GameTask.NextFrame();
        CurrentLevel = await LoadLevelDataAsync(CurrentLevelIndex, true);
        if (!_listensToCanvasChanges)
        {
            _listensToCanvasChanges = true;
            EventManager.OnMainCanvasChangeHalfway += OnMainCanvasChangeHalfway;
        }

        IsInitialized = true;
    }

    /// <summary>
    /// A win was shown but the app closed before the player moved on: the round, or (announced as an uplift) the
    /// level, moves on now. The next level is then a first attempt, as the claim of the win would have made it.
    /// </summary>
    private static void CreditWinFromPreviousSession()
    {
        if (!IsLevelSuccessFromPreviousSession.Value) return;
        if (IsInRoundMode)
        {
            RoundNumber.Value += 1;
        }
        else
        {
            EventManager.CustomZelvEvents.OnLevelUplifted.Raise();
            LevelNumber.Value += 1;
        }

        CloudSaveData.Instance.LevelAttemptCount = 1;
        IsLevelSuccessFromPreviousSession.Value = false;
        // The moved-on level and the cleared win reach storage together: a later write of the preferences alone
        // would keep the win cleared beside a save still at the won level, and a kill then costs the win.
        CloudSaveManager.Instance?.SaveToLocal();
    }

    /// <summary>The manager lives for the whole run; this only lets go of its subscriptions when the run itself ends.</summary>
    protected override void OnDestroy()
    {
        if (_flagSource is not null) _flagSource.OnSatoriFlagsRefreshed -= OnSatoriFlagsRefreshed;
        if (_saveSource is not null) _saveSource.OnDataOverwritten -= RefreshRoundMode;
        if (_listensToCanvasChanges) EventManager.OnMainCanvasChangeHalfway -= OnMainCanvasChangeHalfway;
        _flagSource = null;
        _saveSource = null;
        _listensToCanvasChanges = false;
    }

    private void OnMainCanvasChangeHalfway(MainCanvasType type, bool playAnimation) => UnloadUnusedLevelData();

    /// <summary><see cref="RefreshCurrentLevel"/>, then plays that record.</summary>
    public void LoadCurrentLevel()
    {
        RefreshCurrentLevel();
        LoadLevel(CurrentLevel);
    }

    /// <summary>
    /// Plays a record: the previous level is cleared, a new attempt opens, the camera, environment, docks, queue,
    /// board object and level state are initialised in that order, <see cref="EventManager.OnLevelLoaded"/> is
    /// raised, a life is taken, and <see cref="LevelStartDelay"/> later the level-start events follow. Without a
    /// record nothing changes: the error is logged and the level in play (if any) stays.
    /// </summary>
    public void LoadLevel(SoLevelData? level)
    {
        if (level is null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[LevelManager] No level record could be loaded for {0} (position {1}); nothing was loaded.", CurrentLevelLabel, CurrentLevelIndex), this);
            return;
        }

        ClearCurrentLevel();
        CurrentLevel = level;
        LevelAttempt.Open();
        _currentAttempt = GetAttemptInfo(level);
        CameraManager.Instance?.Initialize();
        EnvironmentManager.Instance?.Initialize(level);
        DockManager.Instance?.Initialize(level);
        PlaceableManager.Instance?.Initialize(level);
        ObjectManager.Instance?.Initialize(level);
        LevelStateManager.Instance?.Initialize();
        EventManager.OnLevelLoaded.Raise(level);
        HeartManager.Instance?.DecreaseHeart();
        // Not cancelled when the level is left: see LevelAttempt.StartTimerOutlivingLevel.
        LevelAttempt.StartTimerOutlivingLevel(LevelStartDelay, RaiseLevelStarted);
    }

    private static void RaiseLevelStarted()
    {
        EventManager.CustomZelvEvents.OnLevelStarted.Raise();
        EventManager.OnAnyPreBoosterUsed.Raise();
    }

    /// <summary>Tears the level in play down: its end is announced, its attempt closes, then the queue, docks, board object and level state are cleared.</summary>
    public void ClearCurrentLevel()
    {
        EventManager.OnLevelClearing.Raise();
        LevelAttempt.CloseCurrent();
        PlaceableManager.Instance?.ClearPlaceables();
        DockManager.Instance?.ClearDocks();
        ObjectManager.Instance?.ClearObject();
        LevelStateManager.Instance?.ResetGameState();
        _currentAttempt = null;
    }

    /// <summary>At the retry transition's halfway: the attempt is reported as failed and retried, and the level loads again.</summary>
    public void LevelRetried()
    {
        ResetLevelJewels();
        EventManager.CustomZelvEvents.OnLevelFailed.Raise(true);
        LoadCurrentLevel();
    }

    /// <summary>At the home transition's halfway: the attempt is reported as abandoned and the level is cleared.</summary>
    public void QuitLevel()
    {
        ResetLevelJewels();
        EventManager.CustomZelvEvents.OnLevelFailed.Raise(false);
        ClearCurrentLevel();
    }

    private static void ResetLevelJewels()
    {
        // Jewel flights still under way land first, so the reset takes their jewels too.
        LevelAttempt.CloseCurrent();
        if (CurrencyManager.Instance is { } currencies) currencies.Jewel.Value = 0;
        CurrencyManager.JewelAmountFromPreviousSession.Value = 0;
    }

    /// <summary>
    /// After a win: the round (in round mode) or the level moves on, unless a server save already moved it; round
    /// mode is refreshed, the win counts as credited, the current record follows and <see cref="EventManager.OnNextLevel"/> is raised.
    /// </summary>
    public void OnLevelCompleted(bool isLevelProgressChangedExternally)
    {
        _currentAttempt = null;
        if (!isLevelProgressChangedExternally)
        {
            if (IsInRoundMode) RoundNumber.Value += 1;
            else LevelNumber.Value += 1;
        }

        RefreshRoundMode();
        CurrencyManager.CoinAmountFromPreviousSession.Value = 0;
        IsLevelSuccessFromPreviousSession.Value = false;
        // As at a start's credit of a win: the new level and the cleared win reach storage together.
        CloudSaveManager.Instance?.SaveToLocal();
        RefreshCurrentLevel();
        EventManager.OnNextLevel.Raise();
    }

    /// <summary>
    /// Developer entry that plays any record: the progress moves to its catalogue position (out of round mode)
    /// when it has one, and the attempt count becomes the one at which difficulty adjustment picks this record.
    /// No screen change starts the board's intro here, so the board takes its authored pose at once.
    /// </summary>
    public void LoadLevelExternally(SoLevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var root = level.RootLevel;
        if (LevelsData is { } catalogue)
        {
            for (var i = 0; i < catalogue.Levels.Length; i++)
            {
                if (!ReferenceEquals(catalogue.Levels[i].Asset, root)) continue;
                LevelNumber.Value = i + 1;
                IsInRoundMode = false;
                break;
            }
        }

        CloudSaveData.Instance.LevelAttemptCount = level.BaseLevel is { } baseLevel ? AdjustmentOf(baseLevel, level)?.AttemptCount ?? 0 : 1;
        LoadLevel(level);
        if (ReferenceEquals(CurrentLevel, level)) ObjectManager.Instance?.OnLevelLoadedExternally();
    }

    /// <summary>The attempt in play; between levels, one made for <see cref="CurrentLevel"/>.</summary>
    public LevelAttemptInfo GetAttemptInfo() => _currentAttempt ?? GetAttemptInfo(CurrentLevel);

    /// <summary>An attempt record for <paramref name="level"/> at the current progress.</summary>
    public LevelAttemptInfo GetAttemptInfo(SoLevelData? level)
    {
        var key = GetLoopedLevelIndex(CurrentLevelIndex);
        // The A/B letter holds only where no override replaces the position.
        var variant = level is not null && _catalogue.levelABTestsData.Asset is { } abTests
            && (_catalogue.levelOverridesData.Asset is not { } overrides || !overrides.OverrideMap.ContainsKey(key))
            ? abTests.GetLevelVariantValue(key, level)
            : string.Empty;

        return new LevelAttemptInfo(
            level,
            RemoteConfigManager.Instance?.LevelVersion.Value ?? 0,
            LevelNumber.Value,
            RoundNumber.Value,
            IsInRoundMode,
            variant,
            GetDifficultyAdjustmentLetter(level));
    }

    /// <summary>
    /// "B" for a base level's first replacement, "C" for its second… ("A" when the record is not among them); for a
    /// base level "A" when it has replacements, else empty.
    /// </summary>
    private static string GetDifficultyAdjustmentLetter(SoLevelData? level)
    {
        if (level is null) return string.Empty;
        if (level.BaseLevel is { } baseLevel)
        {
            var index = Array.FindIndex(baseLevel.DifficultyAdjustments, adjustment => ReferenceEquals(adjustment.Level, level));
            return ((char)('A' + index + 1)).ToString();
        }

        return level.DifficultyAdjustments.Length > 0 ? "A" : string.Empty;
    }

    private static SoLevelData.DifficultyAdjustment? AdjustmentOf(SoLevelData baseLevel, SoLevelData level)
    {
        foreach (var adjustment in baseLevel.DifficultyAdjustments)
        {
            if (ReferenceEquals(adjustment.Level, level)) return adjustment;
        }

        return null;
    }

    /// <summary><see cref="CurrentLevel"/> becomes the record chosen for the current position, remote layers included.</summary>
    public void RefreshCurrentLevel() => CurrentLevel = GetLevelData(CurrentLevelIndex, true);

    /// <summary>Takes the settings holder's catalogue when it is a new one and lists its loopable positions.</summary>
    public void RefreshLevelsData() => _catalogue.RefreshLevelsData();

    /// <summary>The position itself inside the catalogue; past its end, the loopable level round mode reaches; −1 when there is none.</summary>
    public int GetLoopedLevelIndex(int index) => _catalogue.GetLoopedLevelIndex(index);

    /// <summary>The custom round level is on and the position is the round at which round mode was entered.</summary>
    public bool IsCustomRoundLevelIndex(int index) => _catalogue.IsCustomRoundLevelIndex(index);

    /// <summary>The reference to play at a position: custom round level, then override, then A/B, then the catalogue.</summary>
    public SoLevelDataAssetReference? GetLevelDataAssetReference(int index, bool includeRemoteLevels) => _catalogue.GetLevelDataAssetReference(index, includeRemoteLevels);

    /// <summary>Bookkeeping after a load, and the difficulty adjustment of the position in play by attempt count.</summary>
    public SoLevelData? OnLevelDataAssetReferenceLoaded(int index, SoLevelDataAssetReference reference, SoLevelData? level) =>
        _catalogue.OnLevelDataAssetReferenceLoaded(index, reference, level);

    /// <summary>The record for a position, loaded at once; a remote record that fails falls back to the shipped one.</summary>
    public SoLevelData? GetLevelData(int index, bool includeRemoteLevels) => _catalogue.GetLevelData(index, includeRemoteLevels);

    /// <summary>The same as <see cref="GetLevelData"/> without blocking.</summary>
    public Task<SoLevelData?> LoadLevelDataAsync(int index, bool includeRemoteLevels) => _catalogue.LoadLevelDataAsync(index, includeRemoteLevels);

    /// <summary>Releases the records loaded for positions far from the current one, keeping the record in play.</summary>
    public void UnloadUnusedLevelData() => _catalogue.UnloadUnusedLevelData();

    /// <summary>Gives a loaded record back to the catalogue and forgets it.</summary>
    public void ReleaseLevelData(SoLevelDataAssetReference reference) => _catalogue.ReleaseLevelData(reference);

    /// <summary>Reloads both remote layers from their flags, without waiting.</summary>
    public void OnSatoriFlagsRefreshed() => _catalogue.OnSatoriFlagsRefreshed();

    public Task LoadLevelOverridesAsync() => _catalogue.LoadLevelOverridesAsync();

    public Task LoadLevelABTestsAsync() => _catalogue.LoadLevelABTestsAsync();

    /// <summary>Developer view of the current position's variants; the active one is the record in play.</summary>
    public void GetCurrentLevelVariantInfo(out List<string> allVariants, out int activeVariant) => _catalogue.GetCurrentLevelVariantInfo(out allVariants, out activeVariant);

    /// <summary>Developer switch: the A/B variant of the current position and the attempt the next retry plays.</summary>
    public void ChangeCurrentLevelVariant(int activeABVariant, int activeDDAAttemptCount) => _catalogue.ChangeCurrentLevelVariant(activeABVariant, activeDDAAttemptCount);

    /// <summary>One remote layer: the URL its flag named last and the catalogue loaded from it.</summary>
    public sealed class RemoteLevelCatalog
    {
        public string? URL { get; set; }

        public IResourceLocator? ResourceLocator { get; set; }

        /// <summary>The last load started for the layer.</summary>
        internal Task? Loading { get; set; }
    }
}
