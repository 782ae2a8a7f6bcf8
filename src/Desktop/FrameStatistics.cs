using System.Diagnostics;
using System.Globalization;

namespace VoxelVolley.Desktop;

/// <summary>
/// Frame times and the bytes the main thread allocated in each frame, measured between frame boundaries that the
/// caller marks on the main thread, and their summary: median, 90th and 99th percentile and maximum.
/// </summary>
public sealed class FrameStatistics
{
    private readonly List<double> _milliseconds;
    private readonly List<long> _allocated;
    private long _lastTimestamp;
    private long _lastAllocated;
    private bool _started;

    /// <param name="expectedFrames">Room kept for this many frames, so that the bookkeeping of a run of known
    /// length allocates nothing while it measures (a longer run still counts every frame).</param>
    public FrameStatistics(int expectedFrames = 0)
    {
        _milliseconds = new List<double>(Math.Max(0, expectedFrames));
        _allocated = new List<long>(Math.Max(0, expectedFrames));
    }

    public int Frames => _milliseconds.Count;

    /// <summary>When set, marks are ignored until this first holds at a mark; from then on every frame counts.</summary>
    public Func<bool>? StartWhen { get; init; }

    /// <summary>Marks the end of a frame (or, the first time, the start of the first).</summary>
    public void Mark()
    {
        if (!_started && StartWhen is { } start && !start()) return;
        var now = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        if (_started) Add(Stopwatch.GetElapsedTime(_lastTimestamp, now).TotalMilliseconds, allocated - _lastAllocated);

        _started = true;
        _lastTimestamp = now;
        _lastAllocated = allocated;
    }

    /// <summary>Adds one frame: how long it took and how many bytes the main thread allocated in it.</summary>
    public void Add(double milliseconds, long allocatedBytes)
    {
        _milliseconds.Add(milliseconds);
        _allocated.Add(allocatedBytes);
    }

    /// <summary>The median frame time: the middle one, or the mean of the two middle ones.</summary>
    public double Median()
    {
        var sorted = Sorted();
        var n = sorted.Length;
        if (n == 0) return 0;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    /// <summary>The frame time that <paramref name="percent"/> % of the frames do not exceed (nearest rank).</summary>
    public double Percentile(double percent)
    {
        var sorted = Sorted();
        if (sorted.Length == 0) return 0;
        var rank = (int)Math.Ceiling(percent / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank, 1, sorted.Length) - 1];
    }

    /// <summary>The two lines the executable prints: frame times, then main-thread allocations.</summary>
    public string Report()
    {
        if (Frames == 0) return "No frames ran.";
        var slowest = IndexOfMax(_milliseconds);
        var hungriest = IndexOfMax(_allocated);
        var total = _allocated.Sum();
        return string.Create(CultureInfo.InvariantCulture, $"""
            Frame times over {Frames} frames, no frame cap: median {Median():0.00} ms, 90th percentile {Percentile(90):0.00} ms, 99th percentile {Percentile(99):0.00} ms, maximum {_milliseconds[slowest]:0.00} ms (frame {slowest + 1}).
            Allocated on the main thread (GC.GetAllocatedBytesForCurrentThread): {(double)total / Frames:#,0} bytes per frame on average, {total:#,0} in all; most in one frame {_allocated[hungriest]:#,0} bytes (frame {hungriest + 1}).
            """);
    }

    private double[] Sorted()
    {
        var sorted = _milliseconds.ToArray();
        Array.Sort(sorted);
        return sorted;
    }

    private static int IndexOfMax<T>(List<T> values)
        where T : IComparable<T>
    {
        var best = 0;
        for (var i = 1; i < values.Count; i++)
        {
            if (values[i].CompareTo(values[best]) > 0) best = i;
        }

        return best;
    }
}
