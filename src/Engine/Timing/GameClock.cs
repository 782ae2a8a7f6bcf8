namespace VoxelVolley.Engine;

/// <summary>The frame clock of one runtime. Hosts advance it once per frame; game code reads it through <see cref="Time"/>.</summary>
public sealed class GameClock
{
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start-up.</summary>
    public float TimeSinceStart { get; private set; }

    public double TimeSinceStartAsDouble { get; private set; }

    public float UnscaledTime { get; private set; }

    public double UnscaledTimeAsDouble { get; private set; }

    /// <summary>Real seconds since start-up, not touched by the time scale.</summary>
    public double RealtimeSinceStartup { get; private set; }

    public int FrameCount { get; private set; }

    private float _timeScale = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>The longest step one frame may take, so a stall (a debugger, a slow disk) does not jump the game.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames per second the host aims for; -1 means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public IWallClock WallClock { get; set; } = SystemWallClock.Instance;

    /// <summary>Starts a new frame that took <paramref name="realSeconds"/> of real time.</summary>
    public void Advance(double realSeconds)
    {
        if (realSeconds < 0 || double.IsNaN(realSeconds)) realSeconds = 0;
        RealtimeSinceStartup += realSeconds;
        var unscaled = (float)Math.Min(realSeconds, MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        UnscaledTimeAsDouble += unscaled;
        UnscaledTime = (float)UnscaledTimeAsDouble;
        DeltaTime = unscaled * _timeScale;
        TimeSinceStartAsDouble += DeltaTime;
        TimeSinceStart = (float)TimeSinceStartAsDouble;
        FrameCount++;
    }
}
