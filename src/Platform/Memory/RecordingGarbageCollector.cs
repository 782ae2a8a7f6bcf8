namespace VoxelVolley.Platform.Memory;

/// <summary>
/// Counts the collections asked for and makes none: for games that share their process with others (tests side by
/// side), where one game's forced collection would stop every other game's thread while it runs.
/// </summary>
public sealed class RecordingGarbageCollector : IGarbageCollector
{
    private int _count;

    /// <summary>How many collections were asked for.</summary>
    public int Count => Volatile.Read(ref _count);

    public void Collect() => Interlocked.Increment(ref _count);
}
