using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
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
/// the current position. Records loaded through the catalogue are listed in
/// <see cref="LoadedLevelAssetReferences"/> until they are released.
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

    private readonly List<int> _loopableLevelIndices = new(1024);
    private readonly List<SoLevelDataAssetReference> _loadedLevelAssetReferences = new(10);
    private readonly RemoteLevelCatalog _levelOverridesCatalog = new();
    private readonly RemoteLevelCatalog _levelABTestsCatalog = new();
    private bool _wasInRoundMode;
    private bool _reportedNoLoopableLevel;
    private LevelAttemptInfo? _currentAttempt;
    private RemoteConfigManager? _flagSource;
    private CloudSaveManager? _saveSource;
    private bool _listensToCanvasChanges;

    /// <summary>The remote override layer's asset (its key is listed by the remote catalogue).</summary>
    public AdvancedAssetReference<SoLevelOverridesData> levelOverridesData = new(RemoteConfigManager.LevelOverridesFlag);

    /// <summary>The remote A/B layer's asset.</summary>
    public AdvancedAssetReference<SoLevelABTestsData> levelABTestsData = new(RemoteConfigManager.LevelABTestsFlag);

    /// <summary>The catalogue key of the custom round level's record.</summary>
    public const string CustomRoundLevelKey = "custom-round-level";

    /// <summary>The level played at the round where round mode was entered, when the custom round level is on.</summary>
    public SoLevelDataAssetReference customRoundLevel = new(CustomRoundLevelKey);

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
    public SoLevelsData? LevelsData { get; private set; }

    /// <summary>The level record in play, or about to be played.</summary>
    public SoLevelData? CurrentLevel { get; set; }

    /// <summary>References whose records are loaded, each once.</summary>
    public IReadOnlyList<SoLevelDataAssetReference> LoadedLevelAssetReferences => _loadedLevelAssetReferences;

    /// <summary>Catalogue positions whose levels round mode cycles through, ascending.</summary>
    public IReadOnlyList<int> LoopableLevelIndices => _loopableLevelIndices;

    public RemoteLevelCatalog LevelOverridesCatalog => _levelOverridesCatalog;

    public RemoteLevelCatalog LevelABTestsCatalog => _levelABTestsCatalog;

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

    private int LevelCount => LevelsData?.Levels.Length ?? 0;

    protected override void Awake()
    {
        base.Awake();
        // The save exists before any manager is made; a restart inside round mode is not an entry into it.
        _wasInRoundMode = IsInRoundMode;
        RefreshLevelsData();
    }

    /// <summary>Takes the settings holder's catalogue when it is a new one and lists its loopable positions.</summary>
    public void RefreshLevelsData()
    {
        var holderData = SoHolder.Instance?.LevelsData;
        if (ReferenceEquals(LevelsData, holderData)) return;
        LevelsData = holderData;
        _loopableLevelIndices.Clear();
        _reportedNoLoopableLevel = false;
        if (holderData is null) return;
        for (var i = 0; i < holderData.Levels.Length; i++)
        {
            if (holderData.Levels[i].SupportsLoop) _loopableLevelIndices.Add(i);
        }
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

    /// <summary>The position itself inside the catalogue; past its end, the loopable level that round mode reaches; −1 when there is none.</summary>
    public int GetLoopedLevelIndex(int index)
    {
        var count = LevelCount;
        if (index < count) return index;
        if (_loopableLevelIndices.Count == 0)
        {
            if (!_reportedNoLoopableLevel) Log.Error($"[LevelManager] The level catalogue has no loopable level; position {index} past its end has no level.");
            _reportedNoLoopableLevel = true;
            return -1;
        }

        return _loopableLevelIndices[(int)((index - (long)count) % _loopableLevelIndices.Count)];
    }

    /// <summary>The custom round level is on and the position is the round at which round mode was entered.</summary>
    public bool IsCustomRoundLevelIndex(int index) =>
        IsYarrowLeagueMetaActive && RoundModeEntryRound.Value > 0 && index == RoundModeEntryRound.Value + LevelCount - 1;

    /// <summary>The reference to play at a position: custom round level, then override, then A/B, then the catalogue.</summary>
    public SoLevelDataAssetReference? GetLevelDataAssetReference(int index, bool includeRemoteLevels)
    {
        if (index < 0) return null;
        RefreshLevelsData();
        if (IsCustomRoundLevelIndex(index)) return customRoundLevel;
        var key = GetLoopedLevelIndex(index);
        if (key < 0 || LevelsData is null) return null;
        if (includeRemoteLevels)
        {
            if (levelOverridesData.Asset is { } overrides && overrides.OverrideMap.TryGetValue(key, out var replaced)) return replaced;
            if (levelABTestsData.Asset is { } abTests && abTests.TryGetLevel(key, out var alternative)) return alternative;
        }

        return LevelsData.Levels[key];
    }

    /// <summary>Bookkeeping after a load, and the difficulty adjustment of the position in play by attempt count.</summary>
    public SoLevelData? OnLevelDataAssetReferenceLoaded(int index, SoLevelDataAssetReference reference, SoLevelData? level)
    {
        if (level is null)
        {
            reference.ReleaseAsset();
            _loadedLevelAssetReferences.Remove(reference);
            return null;
        }

        _loadedLevelAssetReferences.AddUnique(reference);
        if (level.DifficultyAdjustments.Length > 0 && index == CurrentLevelIndex)
        {
            var attempt = CloudSaveData.Instance.LevelAttemptCount;
            for (var i = level.DifficultyAdjustments.Length - 1; i >= 0; i--)
            {
                var adjustment = level.DifficultyAdjustments[i];
                if (adjustment.AttemptCount <= attempt && adjustment.Level is not null) return adjustment.Level;
            }
        }

        return level;
    }

    /// <summary>The record for a position, loaded at once; a remote record that fails falls back to the shipped one.</summary>
    public SoLevelData? GetLevelData(int index, bool includeRemoteLevels)
    {
        var reference = GetLevelDataAssetReference(index, includeRemoteLevels);
        if (reference is null) return null;
        var level = OnLevelDataAssetReferenceLoaded(index, reference, reference.LoadAsset());
        return level is null && HasShippedFallback(index, includeRemoteLevels, reference) ? GetLevelData(index, false) : level;
    }

    /// <summary>The same as <see cref="GetLevelData"/> without blocking.</summary>
    public async Task<SoLevelData?> LoadLevelDataAsync(int index, bool includeRemoteLevels)
    {
        var reference = GetLevelDataAssetReference(index, includeRemoteLevels);
        if (reference is null) return null;
        var level = OnLevelDataAssetReferenceLoaded(index, reference, await reference.LoadAssetAsync());
        return level is null && HasShippedFallback(index, includeRemoteLevels, reference) ? await LoadLevelDataAsync(index, false) : level;
    }

    /// <summary>A remote record failed and the shipped one is another reference; when the shipped one failed, loading it again would fail again.</summary>
    private bool HasShippedFallback(int index, bool includeRemoteLevels, SoLevelDataAssetReference failed) =>
        includeRemoteLevels && !ReferenceEquals(GetLevelDataAssetReference(index, false), failed);

    /// <summary>
    /// The start-up of the level side, awaited by the loader before the game scene is shown: a win shown before
    /// the app closed is credited, round mode is refreshed, the remote level layers start loading (and reload at
    /// every flag refresh), a server save applied later refreshes round mode, and the current level's record is
    /// loaded. Its subscriptions are made once for the run.
    /// </summary>
    public async Task InitializeAsync()
    {
        CreditWinFromPreviousSession();
        EnsureLevelCatalogue();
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
        var variant = level is not null && levelABTestsData.Asset is { } abTests
            && (levelOverridesData.Asset is not { } overrides || !overrides.OverrideMap.ContainsKey(key))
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

    /// <summary>
    /// Releases the records loaded for positions more than <see cref="LevelRangeToKeepInMemory"/> away from the
    /// current one (with or without remote layers), keeping the record of the level in play.
    /// </summary>
    public void UnloadUnusedLevelData()
    {
        using var _ = HashSetPool<SoLevelDataAssetReference>.Get(out var kept);
        var current = CurrentLevelIndex;
        for (var index = Math.Max(0, current - LevelRangeToKeepInMemory); index <= current + LevelRangeToKeepInMemory; index++)
        {
            if (GetLevelDataAssetReference(index, true) is { } remote) kept.Add(remote);
            if (GetLevelDataAssetReference(index, false) is { } shipped) kept.Add(shipped);
        }

        var inPlay = CurrentLevel?.RootLevel;
        for (var i = _loadedLevelAssetReferences.Count - 1; i >= 0; i--)
        {
            var reference = _loadedLevelAssetReferences[i];
            if (kept.Remove(reference)) continue;
            if (inPlay is not null && ReferenceEquals(reference.Asset, inPlay)) continue;
            reference.ReleaseAsset();
            _loadedLevelAssetReferences.RemoveAt(i);
        }
    }

    /// <summary>Hands the settings holder the shipped level list from the asset catalogue when it holds none yet.</summary>
    private static void EnsureLevelCatalogue()
    {
        var holder = SoHolder.Instance;
        if (holder is null || holder.LevelsData is not null) return;
        var handle = AssetCatalog.Current.LoadAssetAsync(SoLevelsData.AssetKey);
        if (handle.WaitForCompletion() is SoLevelsData list) holder.Configure(list, holder.BoosterSo, holder.MechanicSo);
        else Log.Error($"[LevelManager] The level list \"{SoLevelsData.AssetKey}\" could not be loaded: {handle.OperationException?.Message ?? "it is not a level list"}.");
    }

    /// <summary><see cref="CurrentLevel"/> becomes the record chosen for the current position, remote layers included.</summary>
    public void RefreshCurrentLevel() => CurrentLevel = GetLevelData(CurrentLevelIndex, true);

    /// <summary>Gives a loaded record back to the catalogue and forgets it.</summary>
    public void ReleaseLevelData(SoLevelDataAssetReference reference)
    {
        reference.ReleaseAsset();
        _loadedLevelAssetReferences.Remove(reference);
    }

    /// <summary>Reloads both remote layers from their flags, without waiting.</summary>
    public void OnSatoriFlagsRefreshed()
    {
        LoadLevelOverridesAsync().Forget();
        LoadLevelABTestsAsync().Forget();
    }

    public Task LoadLevelOverridesAsync() => LoadRemoteLevelsAsync(_levelOverridesCatalog, RemoteConfigManager.LevelOverridesFlag, levelOverridesData);

    public Task LoadLevelABTestsAsync() => LoadRemoteLevelsAsync(_levelABTestsCatalog, RemoteConfigManager.LevelABTestsFlag, levelABTestsData);

    /// <summary>
    /// Developer view of the current position's variants: "A" (and "B", "C"… for A/B alternatives), each followed
    /// by its difficulty adjustments ("B3"); the active one is the record in play.
    /// </summary>
    public void GetCurrentLevelVariantInfo(out List<string> allVariants, out int activeVariant)
    {
        allVariants = new List<string>(3);
        activeVariant = 0;
        var key = GetLoopedLevelIndex(CurrentLevelIndex);
        if (key < 0 || LevelsData is null) return;
        if (levelOverridesData.Asset is { } overrides && overrides.OverrideMap.TryGetValue(key, out var replaced))
        {
            ListVariant(replaced, "A", allVariants, ref activeVariant);
            return;
        }

        ListVariant(LevelsData.Levels[key], "A", allVariants, ref activeVariant);
        if (levelABTestsData.Asset is { } abTests && abTests.EntryMap.TryGetValue(key, out var entry))
        {
            for (var i = 0; i < entry.Levels.Length; i++) ListVariant(entry.Levels[i], ((char)('A' + i + 1)).ToString(), allVariants, ref activeVariant);
        }
    }

    /// <summary>Developer switch: the A/B variant of the current position and the attempt the next retry plays.</summary>
    public void ChangeCurrentLevelVariant(int activeABVariant, int activeDDAAttemptCount)
    {
        levelABTestsData.Asset?.OverrideLevelVariant(GetLoopedLevelIndex(CurrentLevelIndex), activeABVariant);
        CloudSaveData.Instance.LevelAttemptCount = activeDDAAttemptCount - 1;
    }

    private void ListVariant(SoLevelDataAssetReference reference, string letter, List<string> variants, ref int active)
    {
        var level = reference.LoadAsset();
        if (level is null)
        {
            reference.ReleaseAsset();
            return;
        }

        _loadedLevelAssetReferences.AddUnique(reference);
        if (ReferenceEquals(level, CurrentLevel)) active = variants.Count;
        variants.Add(letter);
        foreach (var adjustment in level.DifficultyAdjustments)
        {
            if (adjustment.Level is not null && ReferenceEquals(adjustment.Level, CurrentLevel)) active = variants.Count;
            variants.Add(letter + adjustment.AttemptCount.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Brings one remote layer in line with its flag. A catalogue or asset that fails is reported once through the
    /// asset catalogue's failure filter and leaves the layer off (or as it was) until the next flag refresh. While
    /// a load for the same address is under way, a second call waits for it instead of starting another.
    /// </summary>
    private Task LoadRemoteLevelsAsync<T>(RemoteLevelCatalog catalog, string flagName, AdvancedAssetReference<T> reference)
        where T : class
    {
        var url = RemoteConfigManager.Instance?.GetSatoriFlag<string?>(flagName, null);
        if (string.Equals(url, catalog.URL, StringComparison.Ordinal) && catalog.Loading is { IsCompleted: false } running) return running;
        var loading = LoadRemoteLevelsAsync(catalog, flagName, reference, url);
        catalog.Loading = loading;
        return loading;
    }

    private static async Task LoadRemoteLevelsAsync<T>(RemoteLevelCatalog catalog, string flagName, AdvancedAssetReference<T> reference, string? url)
        where T : class
    {
        if (string.Equals(url, catalog.URL, StringComparison.Ordinal))
        {
            if (catalog.ResourceLocator is not null && reference.Asset is null && reference.IsDone)
            {
                reference.ReleaseAsset();
                await reference.LoadAssetAsync();
            }

            return;
        }

        var system = AssetCatalog.Current;
        catalog.URL = url;
        reference.ReleaseAsset();
        if (catalog.ResourceLocator is { } previous) system.RemoveContentCatalog(previous);
        catalog.ResourceLocator = null;
        if (string.IsNullOrWhiteSpace(url)) return;

        var slash = url.LastIndexOf('/');
        system.SetPathProperty(flagName, slash > 0 ? url[..slash] : url);
        IResourceLocator locator;
        try
        {
            locator = await system.LoadContentCatalogAsync(url);
        }
        catch (Exception e) when (e is RemoteProviderException or CatalogFormatException or IOException or UriFormatException)
        {
            if (string.Equals(catalog.URL, url, StringComparison.Ordinal)) catalog.URL = null;
            system.ReportFailure(new CatalogFormatException($"The {flagName} catalogue {url} was not loaded, the shipped levels stay: {e.Message}", e));
            return;
        }

        if (!string.Equals(catalog.URL, url, StringComparison.Ordinal))
        {
            system.RemoveContentCatalog(locator);
            return;
        }

        catalog.ResourceLocator = locator;
        await reference.LoadAssetAsync();
    }

    /// <summary>One remote layer: the URL its flag named last and the catalogue loaded from it.</summary>
    public sealed class RemoteLevelCatalog
    {
        public string? URL { get; set; }

        public IResourceLocator? ResourceLocator { get; set; }

        /// <summary>The last load started for the layer.</summary>
        internal Task? Loading { get; set; }
    }
}
