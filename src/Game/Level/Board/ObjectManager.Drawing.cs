using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level.Board;

public sealed partial class ObjectManager
{
    /// <summary>Cells along each side of one merged piece of the board's drawing.</summary>
    public const int BoardChunkSize = 8;

    /// <summary>The merged drawing of the current board's voxels, or null between levels.</summary>
    public ChunkedBatch? BoardDrawing { get; private set; }

    /// <summary>
    /// Hands the board's one-cell voxels to a chunked batch on the board object, which draws the still ones merged
    /// per colour in chunks and follows every pop, reveal, recolour and flight from the voxels themselves. A voxel
    /// not yet revealed fills its cell until it is destroyed, so the flat faces of revealed voxels that press
    /// against it are left out of the merged meshes. A drawing the board already has is replaced (the benchmarks
    /// measure a whole rebuild this way).
    /// </summary>
    internal void BatchBoardDrawing(GameObject board)
    {
        if (BoardDrawing.IsAlive()) EngineObject.DestroyImmediate(BoardDrawing!);
        var drawing = board.AddComponent<ChunkedBatch>();
        drawing.ChunkSize = BoardChunkSize;
        BoardDrawing = drawing;
        foreach (var targetable in _targetables)
        {
            if (targetable is not VoxelController voxel || voxel.targetableRenderer is not MeshRenderer renderer) continue;
            if (voxel.Transform.Parent != board.Transform) continue;
            drawing.Add(renderer, () => !voxel.IsDestroyed);
        }

        drawing.Refresh();
    }
}
