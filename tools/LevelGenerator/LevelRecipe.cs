using VoxelVolley.Engine;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Tools.LevelGenerator;

/// <summary>
/// What one generated level is made of: its coloured cells (None for walls), the special targets and blockers
/// it holds (their cells kept apart from the voxels'), its queue's shape and the tools set into the queue.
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
    ToolPlacement[]? Tools = null);
