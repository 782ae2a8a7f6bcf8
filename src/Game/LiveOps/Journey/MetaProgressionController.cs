using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.LiveOps.Journey;

/// <summary>
/// The journey's hold on the home screen: it keeps the player's current city (the last city stage unlocked, unless
/// the save already names one) and announces that city's artwork, or the league's while its meta runs, at start,
/// on every return home from the journey level on, and whenever the current city changes.
/// </summary>
public sealed class MetaProgressionController : SingletonBehaviour<MetaProgressionController>
{
    public const string DataName = nameof(MetaProgressionSo);

    private bool _subscribed;

    public MetaProgressionSo Data { get; set; } = new();

    public static ObservableLong CurrentCityIndex => CloudSaveData.Instance.CurrentCityIndex;

    /// <summary>Sets the current city and announces its artwork.</summary>
    public void CheckInitialize()
    {
        CurrentCity();
        Artwork();
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        Data = Checked(Resources.Load<MetaProgressionSo>(DataName));
    }

    protected override void Start()
    {
        if (_subscribed || !ReferenceEquals(Instance, this)) return;
        _subscribed = true;
        EventManager.OnMainCanvasChangeEnded += OnMainCanvasChangeEnded;
        CurrentCityIndex.OnValueChanged += OnCurrentCityChanged;
        CheckInitialize();
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnMainCanvasChangeEnded -= OnMainCanvasChangeEnded;
        CurrentCityIndex.OnValueChanged -= OnCurrentCityChanged;
    }

    /// <summary>
    /// The stages as given, or none with one error line when they break the journey's promises: the game then
    /// shows no artwork rather than a wrong one. A content folder without stages (a folder of levels under test)
    /// simply has no journey.
    /// </summary>
    public static MetaProgressionSo Checked(MetaProgressionSo data)
    {
        string? problem = null;
        var stages = data.Stages;
        if (stages.Length == 0) return data;
        if (!stages[0].IsCity || stages[0].UnlockLevel > 1) problem = "its first stage must be a city unlocked at level 1 or below";
        for (var i = 1; problem is null && i < stages.Length; i++)
        {
            if (stages[i].UnlockLevel < stages[i - 1].UnlockLevel) problem = $"stage {i} unlocks at level {stages[i].UnlockLevel}, before the stage ahead of it";
        }

        for (var i = 0; problem is null && i < stages.Length; i++)
        {
            if (stages[i].IsCity && string.IsNullOrWhiteSpace(stages[i].CityData.Artwork)) problem = $"the city of stage {i} names no artwork";
        }

        if (problem is null) return data;
        Log.Error($"The journey's stages ({DataName}) are not used: {problem}.");
        return new MetaProgressionSo();
    }

    private bool IsCity(long index) => index >= 0 && index < Data.Stages.Length && Data.Stages[index].IsCity;

    private void CurrentCity()
    {
        if (IsCity(CurrentCityIndex.Value)) return;
        var level = LevelManager.LevelNumber.Value;
        for (var i = 0; i < Data.Stages.Length; i++)
        {
            if (Data.Stages[i].IsCity && Data.Stages[i].UnlockLevel <= level) CurrentCityIndex.Value = i;
        }
    }

    private void Artwork()
    {
        var key = LevelManager.IsYarrowLeagueMetaActive
            ? Data.YarrowLeagueArtwork
            : IsCity(CurrentCityIndex.Value) ? Data.Stages[CurrentCityIndex.Value].CityData.Artwork : null;
        if (string.IsNullOrEmpty(key)) return;
        EventManager.OnArtworkSet.Raise(new AdvancedAssetReference(key));
    }

    private void OnMainCanvasChangeEnded(MainCanvasType type, bool animated)
    {
        if (type == MainCanvasType.PreGame && LevelManager.LevelNumber.Value >= ZelvConstants.ContentUnfolding.FirstMetaProgressLevel) CheckInitialize();
    }

    private void OnCurrentCityChanged(long index) => Artwork();
}
