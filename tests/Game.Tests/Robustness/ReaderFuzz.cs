using System.Diagnostics;
using System.Globalization;
using System.Runtime.ExceptionServices;
using CsCheck;
using Xunit.Sdk;

namespace VoxelVolley.Game.Tests.Robustness;

/// <summary>
/// Runs a reader's property over a fixed series of generated cases: case i is drawn from seed i of the reader's
/// own series, so every run (CI's too) meets the same inputs, and a failure names the seed that replays it
/// (<c>gen.Sample(property, seed: "...")</c>). The cases run one after another on a thread of their own that is
/// watched: a case still running after <see cref="HangLimit"/> fails the test as a hang. That limit is a safety
/// net for a reader that loops, far above what any case takes, not a measure of speed. A failing case is handed
/// to CsCheck, which searches for a smaller input that fails too and reports it beside the original.
/// <para>
/// Longer runs: <c>VOXELVOLLEY_FUZZ_SCALE=N</c> runs N times as many cases, and <c>VOXELVOLLEY_FUZZ_SEED=S</c>
/// (a whole number) draws another series, for example
/// <c>VOXELVOLLEY_FUZZ_SCALE=30 VOXELVOLLEY_FUZZ_SEED=7 dotnet test tests/Game.Tests --filter FullyQualifiedName~Robustness</c>;
/// add <c>--logger "console;verbosity=detailed"</c> to see each reader's cases and time.
/// </para>
/// </summary>
public static class ReaderFuzz
{
    public const string ScaleVariable = "VOXELVOLLEY_FUZZ_SCALE";
    public const string SeedVariable = "VOXELVOLLEY_FUZZ_SEED";

    /// <summary>How long one case may run before it counts as hung.</summary>
    public static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(30);

    private const uint Stream = 14;
    private const int ShrinkSeconds = 10;

    /// <summary>
    /// Runs <paramref name="cases"/> cases (times the scale) of <paramref name="property"/>, which returns whether
    /// the reader accepted the input and throws when the reader broke its contract. <paramref name="onFuzzThread"/>
    /// makes what the cases share (an engine runtime, say) on the thread they run on, and is disposed after them.
    /// With <paramref name="threads"/> above one, the series is dealt out among that many watched threads (case i
    /// to thread i modulo their number), each making its own shared part; every case is still run once, from its
    /// own seed, and the first failing case of the series is the one reported.
    /// </summary>
    public static FuzzRun Run<T>(string reader, Gen<T> gen, int cases, Func<T, bool> property, Func<IDisposable?>? onFuzzThread = null, int threads = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(threads, 1);
        var total = checked(cases * Scale());
        var series = SeriesStart(reader);
        var accepted = 0;
        var failures = new SortedList<int, ExceptionDispatchInfo>();
        var stop = false;
        var workers = Enumerable.Range(0, threads).Select(first =>
        {
            var watch = new Progress();
            var thread = new Thread(() =>
            {
                try
                {
                    using var shared = onFuzzThread?.Invoke();
                    for (var i = first; i < total && !Volatile.Read(ref stop); i += threads)
                    {
                        var pcg = new PCG(Stream, series + (ulong)i);
                        var seed = pcg.ToString();
                        var input = gen.Generate(pcg, null!, out _);
                        watch.Begin(i, seed, input);
                        bool wasAccepted;
                        try
                        {
                            wasAccepted = property(input);
                        }
                        catch (Exception e)
                        {
                            var shrunk = Shrink(reader, gen, property, watch, i, seed, input, e);
                            lock (failures) failures.Add(i, ExceptionDispatchInfo.Capture(shrunk));
                            Volatile.Write(ref stop, true);
                            return;
                        }

                        if (wasAccepted) Interlocked.Increment(ref accepted);
                    }
                }
                catch (Exception e)
                {
                    lock (failures) failures.TryAdd(-1 - first, ExceptionDispatchInfo.Capture(e));
                    Volatile.Write(ref stop, true);
                }
                finally
                {
                    watch.End();
                }
            })
            {
                IsBackground = true,
                Name = threads == 1 ? "Randomised " + reader : $"Randomised {reader} {first + 1}/{threads}",
            };
            return (Thread: thread, Watch: watch);
        }).ToList();

        var clock = Stopwatch.StartNew();
        foreach (var worker in workers) worker.Thread.Start();
        foreach (var (thread, _) in workers)
        {
            while (!thread.Join(TimeSpan.FromMilliseconds(100)))
            {
                foreach (var other in workers)
                {
                    if (other.Watch.Overdue(HangLimit) is { } hung) throw new XunitException($"{reader}: a case has not finished within {HangLimit.TotalSeconds:0} s. {hung}");
                }
            }
        }

        clock.Stop();
        if (failures.Count > 0) failures.Values[0].Throw();
        return new FuzzRun(reader, total, accepted, total - accepted, clock.Elapsed);
    }

    /// <summary>
    /// Whether <paramref name="read"/> accepts its input: true when it returns, false when it fails with the reader's
    /// own <typeparamref name="TError"/>; any other exception escapes and fails the case.
    /// </summary>
    public static bool Accepts<TError>(Action read)
        where TError : Exception
    {
        try
        {
            read();
            return true;
        }
        catch (TError)
        {
            return false;
        }
    }

    /// <summary>Fails when <paramref name="message"/> spans more than one line by any line break a log viewer honours.</summary>
    public static void AssertOneLine(string message)
    {
        Assert.True(message.ReplaceLineEndings(" ") == message, "Not one line: " + message);
    }

    private static XunitException Shrink<T>(string reader, Gen<T> gen, Func<T, bool> property, Progress watch, int index, string seed, T input, Exception error)
    {
        var report = string.Create(CultureInfo.InvariantCulture, $"{reader}: case {index} (seed \"{seed}\") broke the reader's contract: {error.GetType().Name}: {error.Message}{Environment.NewLine}Input: {input}");
        try
        {
            gen.Sample(
                candidate =>
                {
                    watch.Begin(index, "while shrinking", candidate);
                    property(candidate);
                },
                seed: seed,
                time: ShrinkSeconds,
                threads: 1);
        }
        catch (Exception shrunk)
        {
            return new XunitException(report + Environment.NewLine + "The smallest failing input CsCheck found: " + shrunk.Message, error);
        }

        return new XunitException(report + Environment.NewLine + "(It did not fail again when replayed.)", error);
    }

    private static int Scale()
    {
        var text = Environment.GetEnvironmentVariable(ScaleVariable);
        if (string.IsNullOrWhiteSpace(text)) return 1;
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var scale) && scale >= 1
            ? scale
            : throw new InvalidOperationException($"{ScaleVariable} must be a whole number of at least 1, not '{text}'.");
    }

    /// <summary>The first seed of the reader's series: fixed by its name, moved by <see cref="SeedVariable"/>.</summary>
    private static ulong SeriesStart(string reader)
    {
        // FNV-1a, so the start does not change between runs as string hash codes do.
        var hash = 14695981039346656037UL;
        foreach (var ch in reader) hash = (hash ^ ch) * 1099511628211UL;
        var text = Environment.GetEnvironmentVariable(SeedVariable);
        if (string.IsNullOrWhiteSpace(text)) return hash;
        return ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var moved)
            ? hash ^ (moved * 0x9E3779B97F4A7C15UL)
            : throw new InvalidOperationException($"{SeedVariable} must be a whole number, not '{text}'.");
    }

    /// <summary>Which case runs, since when; read by the watching thread.</summary>
    private sealed class Progress
    {
        private readonly object _gate = new();
        private readonly Stopwatch _sinceBegin = new();
        private string? _current;

        public void Begin(int index, string seed, object? input)
        {
            lock (_gate)
            {
                _current = string.Create(CultureInfo.InvariantCulture, $"Case {index} (seed \"{seed}\"): {input}");
                _sinceBegin.Restart();
            }
        }

        public void End()
        {
            lock (_gate)
            {
                _current = null;
                _sinceBegin.Reset();
            }
        }

        public string? Overdue(TimeSpan limit)
        {
            lock (_gate) return _current is not null && _sinceBegin.Elapsed > limit ? _current : null;
        }
    }
}
