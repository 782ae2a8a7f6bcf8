using System.Numerics;

namespace VoxelVolley.Game.Level;

/// <summary>
/// One level as authored: the voxel layers and special objects of the turning object, the queue of blasters
/// and tools in columns, the dock count, the object's placement, the difficulty, the difficulty-adjustment
/// replacements and an optional solution. The catalogue owns loaded records; nothing changes one after load.
/// Sent with the level-loaded event.
/// </summary>
public class SoLevelData
{
    /// <summary>The asset name (its catalogue key); shown with the level's version on support reports.</summary>
    public string name = string.Empty;

    /// <summary>Set on a replacement level: the level it replaces.</summary>
    public SoLevelData? BaseLevel;

    /// <summary>Revision of the level, reported with level analytics.</summary>
    public int Version;

    public string contentHash = string.Empty;

    /// <summary>The name of the level's icon picture, shown by the objective display; empty when it has none.</summary>
    public string Icon = string.Empty;

    public int dockCount;

    public Vector3 rootPosition;

    public Vector3 rootLocalEulerAngles;

    public Vector3 voxelizedObjectCenterPosition;

    public Vector3 voxelizedObjectShadowPosition;

    /// <summary>Authored scale; the board multiplies it by the object scale constant.</summary>
    public float voxelizedObjectScale = 1f;

    private LevelDifficulty _difficulty;

    /// <summary>Replacement levels by attempt count, in ascending attempt count.</summary>
    public DifficultyAdjustment[] DifficultyAdjustments = Array.Empty<DifficultyAdjustment>();

    /// <summary>The authored loop flag; the game reads the catalogue reference's flag instead.</summary>
    public bool shouldLoop;

    public bool shouldOfferMeteorShower;

    public LayerData[] LayerData = Array.Empty<LayerData>();

    public LargeVoxelData[] LargeVoxelData = Array.Empty<LargeVoxelData>();

    public DoubleLargeVoxelData[] DoubleLargeVoxelData = Array.Empty<DoubleLargeVoxelData>();

    public IceWrapperData[] IceWrapperData = Array.Empty<IceWrapperData>();

    public GiftWrapperData[] GiftWrapperData = Array.Empty<GiftWrapperData>();

    public PlaypenData[] PlaypenData = Array.Empty<PlaypenData>();

    public ShrinkingCoverData[] ShrinkingCoverData = Array.Empty<ShrinkingCoverData>();

    public BombData[] BombData = Array.Empty<BombData>();

    public ColorBoxData[] ColorBoxData = Array.Empty<ColorBoxData>();

    public ShieldData[] ShieldData = Array.Empty<ShieldData>();

    public FlyingPiggyData[] FlyingPiggyData = Array.Empty<FlyingPiggyData>();

    public HiddenChestData[] HiddenChestData = Array.Empty<HiddenChestData>();

    /// <summary>The queue: column by column, each front row first. Kept in the stored columns when written.</summary>
    public BlasterData[][]? BlasterData;

    /// <summary>The column to tap at each step, for the solution guide; may be absent.</summary>
    public int[]? SolutionColumns;

    private PlaceableColumn[]? _serializedPlaceableColumn;

    /// <summary>The level this one replaces, or itself: every same-level comparison compares root levels.</summary>
    public SoLevelData RootLevel => BaseLevel ?? this;

    /// <summary>
    /// <see cref="LevelDifficulty.Nightmare"/> only while this is the level in play and the remote nightmare list
    /// names its position; otherwise the stored difficulty, with a stored nightmare read as very hard.
    /// </summary>
    public LevelDifficulty Difficulty
    {
        get
        {
            if (LevelManager.Instance is { } manager && ReferenceEquals(manager.CurrentLevel, this) && manager.IsCurrentLevelNightmare)
            {
                return LevelDifficulty.Nightmare;
            }

            return _difficulty == LevelDifficulty.Nightmare ? LevelDifficulty.VeryHard : _difficulty;
        }

        set => _difficulty = value;
    }

    /// <summary>The difficulty as stored, for storage and checks.</summary>
    internal LevelDifficulty StoredDifficulty
    {
        get => _difficulty;
        set => _difficulty = value;
    }

    /// <summary>The stored form of the queue, as the storage callbacks leave it.</summary>
    internal PlaceableColumn[]? SerializedPlaceableColumn
    {
        get => _serializedPlaceableColumn;
        set => _serializedPlaceableColumn = value;
    }

    /// <summary>Any column holds a machete (inner blasters of generators do not count); the last dock is then ivy-locked.</summary>
    public bool HasIvyLock()
    {
        if (BlasterData is null) return false;
        foreach (var column in BlasterData)
        {
            if (column is null) continue;
            foreach (var placeable in column)
            {
                if (placeable is { Type: BlasterType.Machete }) return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Fills the content of this record (hash, layers, special objects, queue, links, solution) from a JSON
    /// level text and returns it. Placement, docks, difficulty, adjustments and loop flags keep their values.
    /// The text is read in full first: when it fails, the record is left exactly as it was.
    /// </summary>
    public SoLevelData ParseJson(string text)
    {
        var parsed = LevelJsonParser.Parse(text);
        contentHash = parsed.contentHash;
        LayerData = parsed.LayerData;
        LargeVoxelData = parsed.LargeVoxelData;
        DoubleLargeVoxelData = parsed.DoubleLargeVoxelData;
        IceWrapperData = parsed.IceWrapperData;
        GiftWrapperData = parsed.GiftWrapperData;
        PlaypenData = parsed.PlaypenData;
        ShrinkingCoverData = parsed.ShrinkingCoverData;
        BombData = parsed.BombData;
        ColorBoxData = parsed.ColorBoxData;
        ShieldData = parsed.ShieldData;
        FlyingPiggyData = parsed.FlyingPiggyData;
        HiddenChestData = parsed.HiddenChestData;
        BlasterData = parsed.BlasterData;
        SolutionColumns = parsed.SolutionColumns;
        return this;
    }

    /// <summary>Storage callback before the record is written: the queue goes into its stored columns.</summary>
    public void OnBeforeSerialize()
    {
        if (BlasterData is null) return;
        _serializedPlaceableColumn = new PlaceableColumn[BlasterData.Length];
        for (var i = 0; i < BlasterData.Length; i++) _serializedPlaceableColumn[i] = new PlaceableColumn(BlasterData[i]);
    }

    /// <summary>Storage callback after the record is read: the stored columns become the queue (shared, not copied).</summary>
    public void OnAfterDeserialize()
    {
        if (_serializedPlaceableColumn is null) return;
        BlasterData = new BlasterData[_serializedPlaceableColumn.Length][];
        for (var i = 0; i < _serializedPlaceableColumn.Length; i++) BlasterData[i] = _serializedPlaceableColumn[i].Placeables;
    }

    public override string ToString() => string.IsNullOrEmpty(name) ? "(unnamed level)" : name;

    /// <summary>A replacement level played from the given attempt on.</summary>
    public readonly record struct DifficultyAdjustment(int AttemptCount, SoLevelData? Level);

    /// <summary>One queue column in stored form.</summary>
    public readonly record struct PlaceableColumn(BlasterData[] Placeables);
}
