using VoxelVolley.Engine;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Tools.LevelGenerator;

/// <summary>
/// What one generated level is made of: its coloured cells (None for walls), the special targets and blockers
/// it holds (their cells kept apart from the voxels'), its queue's shape, the blaster mechanics its queue uses and
/// the tools set into it. <see cref="QueueJitter"/> is how far, in layers of depth, a blaster may be dealt out of
/// the order in which its colour comes into view: the larger, the more often the front of the queue holds colours
/// that cannot shoot yet. <see cref="OffersMeteorShower"/> lets the player switch the meteor shower on before it.
/// </summary>
internal sealed record LevelRecipe(
    string Key,
    string Shape,
    Dictionary<Vector3Int, ColorType> Cells,
    int DockCount,
    int Columns,
    int[] BulletChunks,
    LevelDifficulty Difficulty,
    bool SupportsLoop,
    int Seed,
    int? EasierFromAttempt = null,
    SoLevelData? Specials = null,
    double QueueJitter = 1.5,
    ToolPlacement[]? Tools = null,
    BlasterMechanics? Mechanics = null,
    bool OffersMeteorShower = false);
