namespace VoxelVolley.Platform.Memory;

/// <summary>
/// The full garbage collection the game forces when a level opens, so that the memory of the screens it left is
/// given back before play starts rather than in the middle of it.
/// </summary>
public interface IGarbageCollector
{
    void Collect();
}
