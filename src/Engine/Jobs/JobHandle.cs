namespace VoxelVolley.Engine;

/// <summary>
/// Refers to one scheduled job. Cheap to copy; <c>default</c> is an already completed job. Use it from the main
/// thread: check <see cref="IsCompleted"/>, and call <see cref="Complete"/> before reading what the job wrote.
/// </summary>
public readonly struct JobHandle
{
    private readonly JobRecord? _record;
    private readonly int _version;

    internal JobHandle(JobRecord record, int version)
    {
        _record = record;
        _version = version;
    }

    public static JobHandle Completed => default;

    public bool IsCompleted => _record is null || _record.IsFinished(_version);

    /// <summary>
    /// Waits for the job (helping with its remaining work meanwhile) and rethrows its failure as the original
    /// exception. Only the first call for a job reports; later calls, on this handle or a copy, return at once.
    /// </summary>
    public void Complete() => _record?.Complete(_version);

    internal void AddDependent(JobRecord dependent) => _record?.AddDependent(_version, dependent);
}
