namespace VoxelVolley.Platform.Haptics;

/// <summary>
/// The desktop's haptics: a desktop cannot vibrate, so this only records which presets were asked for, in order,
/// for tests and the developer tools to read.
/// </summary>
public sealed class RecordingHapticsService : IHapticsService
{
    /// <summary>At most this many of the latest presets are kept; older ones still count in <see cref="Count"/>.</summary>
    public const int HistoryLimit = 1024;

    private readonly Lock _gate = new();
    private readonly Queue<HapticPreset> _history = new();
    private readonly int[] _counts = new int[Enum.GetValues<HapticPreset>().Length];

    /// <summary>The latest presets played, oldest first.</summary>
    public IReadOnlyList<HapticPreset> Played
    {
        get
        {
            lock (_gate) return _history.ToArray();
        }
    }

    /// <summary>All presets played since the start or the last <see cref="Clear"/>.</summary>
    public int TotalCount
    {
        get
        {
            lock (_gate) return _counts.Sum();
        }
    }

    public void Play(HapticPreset preset)
    {
        if (!Enum.IsDefined(preset)) throw new ArgumentOutOfRangeException(nameof(preset), preset, "Unknown haptic preset.");
        lock (_gate)
        {
            _counts[(int)preset]++;
            _history.Enqueue(preset);
            if (_history.Count > HistoryLimit) _history.Dequeue();
        }
    }

    /// <summary>How often <paramref name="preset"/> was played.</summary>
    public int Count(HapticPreset preset)
    {
        lock (_gate) return _counts[(int)preset];
    }

    public void Clear()
    {
        lock (_gate)
        {
            _history.Clear();
            Array.Clear(_counts);
        }
    }
}
