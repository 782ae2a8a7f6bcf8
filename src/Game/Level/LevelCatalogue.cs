using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Platform.Catalog;

namespace VoxelVolley.Game.Level;

/// <summary>
/// The catalogue side of the <see cref="LevelManager"/>: which record plays at a position (the shipped list, the
/// loop past its end, the remote override and A/B layers, the custom round level, the difficulty adjustment by
/// attempt count), loading and releasing records, the remote layers kept in line with their flags, and the
/// developer view of a position's variants. Records loaded through it are listed in
/// <see cref="LoadedLevelAssetReferences"/> until they are released.
/// </summary>
public sealed class LevelCatalogue
{
    private readonly LevelManager _manager;
    private readonly List<int> _loopableLevelIndices = new(1024);
    private readonly List<SoLevelDataAssetReference> _loadedLevelAssetReferences = new(10);
    private readonly LevelManager.RemoteLevelCatalog _levelOverridesCatalog = new();
    private readonly LevelManager.RemoteLevelCatalog _levelABTestsCatalog = new();
    private bool _reportedNoLoopableLevel;

    public LevelCatalogue(LevelManager manager) => _manager = manager ?? throw new ArgumentNullException(nameof(manager));

    /// <summary>The shipped level list in use, or none.</summary>
    public SoLevelsData? LevelsData { get; private set; }

    /// <summary>Records loaded through the catalogue and not released yet.</summary>
    public IReadOnlyList<SoLevelDataAssetReference> LoadedLevelAssetReferences => _loadedLevelAssetReferences;

    /// <summary>Positions of the shipped list that round mode plays again.</summary>
    public IReadOnlyList<int> LoopableLevelIndices => _loopableLevelIndices;

    public LevelManager.RemoteLevelCatalog LevelOverridesCatalog => _levelOverridesCatalog;

    public LevelManager.RemoteLevelCatalog LevelABTestsCatalog => _levelABTestsCatalog;

    /// <summary>How many levels the shipped list has (0 without one).</summary>
    public int LevelCount => LevelsData?.Levels.Length ?? 0;

    /// <summary>The remote override layer's asset (its key is listed by the remote catalogue).</summary>
    public AdvancedAssetReference<SoLevelOverridesData> levelOverridesData = new(RemoteConfigManager.LevelOverridesFlag);

    /// <summary>The remote A/B layer's asset.</summary>
    public AdvancedAssetReference<SoLevelABTestsData> levelABTestsData = new(RemoteConfigManager.LevelABTestsFlag);

    /// <summary>The level played at the round where round mode was entered, when the custom round level is on.</summary>
    public SoLevelDataAssetReference customRoundLevel = new(LevelManager.CustomRoundLevelKey);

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
        LevelManager.IsYarrowLeagueMetaActive && LevelManager.RoundModeEntryRound.Value > 0 && index == LevelManager.RoundModeEntryRound.Value + LevelCount - 1;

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
        if (level.DifficultyAdjustments.Length > 0 && index == LevelManager.CurrentLevelIndex)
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
    /// Releases the records loaded for positions more than <see cref="LevelManager.LevelRangeToKeepInMemory"/> away from the
    /// current one (with or without remote layers), keeping the record of the level in play.
    /// </summary>
    public void UnloadUnusedLevelData()
    {
        using var _ = HashSetPool<SoLevelDataAssetReference>.Get(out var kept);
        var current = LevelManager.CurrentLevelIndex;
        for (var index = Math.Max(0, current - LevelManager.LevelRangeToKeepInMemory); index <= current + LevelManager.LevelRangeToKeepInMemory; index++)
        {
            if (GetLevelDataAssetReference(index, true) is { } remote) kept.Add(remote);
            if (GetLevelDataAssetReference(index, false) is { } shipped) kept.Add(shipped);
        }

        var inPlay = _manager.CurrentLevel?.RootLevel;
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
    public static void EnsureLevelCatalogue()
    {
        var holder = SoHolder.Instance;
        if (holder is null || holder.LevelsData is not null) return;
        var handle = AssetCatalog.Current.LoadAssetAsync(SoLevelsData.AssetKey);
        if (handle.WaitForCompletion() is SoLevelsData list) holder.Configure(list, holder.BoosterSo, holder.MechanicSo);
        else Log.Error($"[LevelManager] The level list \"{SoLevelsData.AssetKey}\" could not be loaded: {handle.OperationException?.Message ?? "it is not a level list"}.");
    }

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
        var key = GetLoopedLevelIndex(LevelManager.CurrentLevelIndex);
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
        levelABTestsData.Asset?.OverrideLevelVariant(GetLoopedLevelIndex(LevelManager.CurrentLevelIndex), activeABVariant);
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
        if (ReferenceEquals(level, _manager.CurrentLevel)) active = variants.Count;
        variants.Add(letter);
        foreach (var adjustment in level.DifficultyAdjustments)
        {
            if (adjustment.Level is not null && ReferenceEquals(adjustment.Level, _manager.CurrentLevel)) active = variants.Count;
            variants.Add(letter + adjustment.AttemptCount.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Brings one remote layer in line with its flag. A catalogue or asset that fails is reported once through the
    /// asset catalogue's failure filter and leaves the layer off (or as it was) until the next flag refresh. While
    /// a load for the same address is under way, a second call waits for it instead of starting another.
    /// </summary>
    private Task LoadRemoteLevelsAsync<T>(LevelManager.RemoteLevelCatalog catalog, string flagName, AdvancedAssetReference<T> reference)
        where T : class
    {
        var url = RemoteConfigManager.Instance?.GetSatoriFlag<string?>(flagName, null);
        if (string.Equals(url, catalog.URL, StringComparison.Ordinal) && catalog.Loading is { IsCompleted: false } running) return running;
        var loading = LoadRemoteLevelsAsync(catalog, flagName, reference, url);
        catalog.Loading = loading;
        return loading;
    }

    private static async Task LoadRemoteLevelsAsync<T>(LevelManager.RemoteLevelCatalog catalog, string flagName, AdvancedAssetReference<T> reference, string? url)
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
}
