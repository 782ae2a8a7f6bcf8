namespace VoxelVolley.Engine;

/// <summary>Resumes a routine once <see cref="Seconds"/> of real time have passed; the time scale does not touch it.</summary>
public sealed class WaitForSecondsRealtime : CustomYieldInstruction
{
    private double _until;

    public WaitForSecondsRealtime(float seconds)
    {
        Seconds = seconds;
        Reset();
    }

    public float Seconds { get; }

    /// <summary>Restarts the wait from now, so one instance can be yielded again.</summary>
    public WaitForSecondsRealtime Reset()
    {
        _until = Time.RealtimeSinceStartup + Seconds;
        return this;
    }

    public override bool KeepWaiting => Time.RealtimeSinceStartup < _until;
}
