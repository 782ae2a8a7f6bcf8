namespace VoxelVolley.Engine;

/// <summary>
/// A loop body run for every index in parallel. Implemented by a class the caller keeps, so scheduling it each
/// frame allocates nothing. Execute runs on several threads at once: each index must touch only its own data.
/// </summary>
public interface IJobParallelFor
{
    void Execute(int index);
}
