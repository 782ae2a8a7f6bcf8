namespace VoxelVolley.Platform.Memory;

/// <summary>A blocking collection of every generation of the whole process: right for a game alone in its process.</summary>
public sealed class ProcessGarbageCollector : IGarbageCollector
{
    public static ProcessGarbageCollector Instance { get; } = new();

    private ProcessGarbageCollector()
    {
    }

    public void Collect() => GC.Collect();
}
