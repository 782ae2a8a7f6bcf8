using System.Diagnostics;
using System.Globalization;
using VoxelVolley.Engine.Desktop;

namespace VoxelVolley.Desktop;

/// <summary>
/// Frame times and the bytes the main thread allocated in each frame, measured between frame boundaries that the
/// caller marks on the main thread, and their summary: median, 90th and 99th percentile and maximum; with the
/// frames' stages (when the caller gives them) the stages and counts of the median frame and each stage's median;
/// and the process's memory at the end.
/// </summary>
public sealed class FrameStatistics
{
    private readonly List<double> _milliseconds;
    private readonly List<long> _allocated;
    private readonly List<FrameStages> _stages;
    private long _lastTimestamp;
    private long _lastAllocated;
    private bool _started;

    /// <param name="expectedFrames">Room kept for this many frames, so that the bookkeeping of a run of known
    /// length allocates nothing while it measures (a longer run still counts every frame).</param>
    public FrameStatistics(int expectedFrames = 0)
    {
        _milliseconds = new List<double>(Math.Max(0, expectedFrames));
        _allocated = new List<long>(Math.Max(0, expectedFrames));
        _stages = new List<FrameStages>(Math.Max(0, expectedFrames));
    }

    public int Frames => _milliseconds.Count;

    /// <summary>When set, marks are ignored until this first holds at a mark; from then on every frame counts.</summary>
    public Func<bool>? StartWhen { get; init; }

    /// <summary>Marks the end of a frame (or, the first time, the start of the first), with the stages of the frame that ended.</summary>
    public void Mark(FrameStages? stages = null)
    {
        if (!_started && StartWhen is { } start && !start()) return;
        var now = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        if (_started) Add(Stopwatch.GetElapsedTime(_lastTimestamp, now).TotalMilliseconds, allocated - _lastAllocated, stages);

        _started = true;
        _lastTimestamp = now;
        _lastAllocated = allocated;
    }

    /// <summary>Adds one frame: how long it took, how many bytes the main thread allocated in it and, if known, its stages.</summary>
    public void Add(double milliseconds, long allocatedBytes, FrameStages? stages = null)
    {
        _milliseconds.Add(milliseconds);
        _allocated.Add(allocatedBytes);
        // Stages count only while every frame has them, so that the n-th stage is the n-th frame's.
        if (stages is { } known && _stages.Count == _milliseconds.Count - 1) _stages.Add(known);
    }

    /// <summary>The median frame time: the middle one, or the mean of the two middle ones.</summary>
    public double Median() => Median(_milliseconds);

    /// <summary>The median of the bytes allocated per frame.</summary>
    public double MedianAllocated() => Median(_allocated.Select(bytes => (double)bytes));

    /// <summary>The frame time that <paramref name="percent"/> % of the frames do not exceed (nearest rank).</summary>
    public double Percentile(double percent)
    {
        var sorted = Sorted(_milliseconds);
        if (sorted.Length == 0) return 0;
        var rank = (int)Math.Ceiling(percent / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank, 1, sorted.Length) - 1];
    }

    /// <summary>Whether every frame came with its stages.</summary>
    public bool HasStages => _stages.Count > 0 && _stages.Count == _milliseconds.Count;

    /// <summary>The frame whose time is the median (the lower middle one of an even count), by index; -1 with no frames.</summary>
    public int MedianFrame()
    {
        if (Frames == 0) return -1;
        var order = Enumerable.Range(0, Frames).OrderBy(i => _milliseconds[i]).ThenBy(i => i).ToArray();
        return order[(Frames - 1) / 2];
    }

    /// <summary>The stages of frame <paramref name="index"/>.</summary>
    public FrameStages StagesOf(int index) => _stages[index];

    /// <summary>Each stage's and count's median over the frames, apart from one another.</summary>
    public FrameStages StageMedians() => new(
        Median(_stages.Select(s => s.Update)), Median(_stages.Select(s => s.Scene)), Median(_stages.Select(s => s.Ui)), Median(_stages.Select(s => s.End)),
        (int)Median(_stages.Select(s => (double)s.DrawCalls)), (int)Median(_stages.Select(s => (double)s.UiDrawCalls)),
        (int)Median(_stages.Select(s => (double)s.Triangles)), (int)Median(_stages.Select(s => (double)s.Glyphs)));

    /// <summary>The lines the executable prints: frame times, main-thread allocations, the stages when known, memory.</summary>
    public string Report()
    {
        if (Frames == 0) return "No frames ran.";
        var slowest = IndexOfMax(_milliseconds);
        var hungriest = IndexOfMax(_allocated);
        var total = _allocated.Sum();
        var lines = new List<string>
        {
            Invariant($"Frame times over {Frames} frames, no frame cap: median {Median():0.00} ms, 90th percentile {Percentile(90):0.00} ms, 99th percentile {Percentile(99):0.00} ms, maximum {_milliseconds[slowest]:0.00} ms (frame {slowest + 1})."),
            Invariant($"Allocated on the main thread (GC.GetAllocatedBytesForCurrentThread): {(double)total / Frames:#,0} bytes per frame on average, {total:#,0} in all; most in one frame {_allocated[hungriest]:#,0} bytes (frame {hungriest + 1}). Median {MedianAllocated():#,0} bytes a frame."),
        };
        if (HasStages)
        {
            var median = MedianFrame();
            lines.Add(Invariant($"Stages of the median frame (frame {median + 1}, {_milliseconds[median]:0.00} ms): {Describe(_stages[median])}."));
            lines.Add(Invariant($"Stage medians: {Describe(StageMedians())}."));
        }

        lines.Add(MemoryReport());
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>One line of the process's memory: peak and current resident set, the collector's heap.</summary>
    public static string MemoryReport()
    {
        var (peak, resident) = ResidentSet();
        var info = GC.GetGCMemoryInfo();
        return Invariant($"Memory: peak resident {Megabytes(peak)} MB, resident now {Megabytes(resident)} MB; managed heap {Megabytes(GC.GetTotalMemory(false))} MB live, {Megabytes(info.TotalCommittedBytes)} MB committed.");
    }

    private static string Describe(FrameStages s) => Invariant(
        $"update {s.Update:0.00} ms, 3D {s.Scene:0.00} ms, UI {s.Ui:0.00} ms, end of frame {s.End:0.00} ms; {s.DrawCalls + s.UiDrawCalls:#,0} draw calls (3D {s.DrawCalls:#,0}, UI {s.UiDrawCalls:#,0}), {s.Triangles:#,0} triangles, {s.Glyphs:#,0} glyphs");

    /// <summary>Peak and current resident set in bytes, from /proc (0 where there is none).</summary>
    private static (long Peak, long Resident) ResidentSet()
    {
        long peak = 0, resident = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kilobytes(line) * 1024;
                else if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) resident = Kilobytes(line) * 1024;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        if (resident == 0)
        {
            using var self = Process.GetCurrentProcess();
            resident = self.WorkingSet64;
            peak = self.PeakWorkingSet64;
        }

        return (peak, resident);
    }

    private static long Kilobytes(string statusLine)
    {
        var digits = new string(statusLine.Where(char.IsAsciiDigit).ToArray());
        return long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : 0;
    }

    private static string Megabytes(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0", CultureInfo.InvariantCulture);

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        var n = sorted.Length;
        if (n == 0) return 0;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    private static double[] Sorted(List<double> values)
    {
        var sorted = values.ToArray();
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
