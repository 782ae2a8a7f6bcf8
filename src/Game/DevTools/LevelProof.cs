using System.Collections.Concurrent;
using System.Globalization;

namespace VoxelVolley.Game.DevTools;

/// <summary>
/// The game's own proof of its levels: a shipped record is good only when the real game, run headless, wins it
/// by replaying the record's stored solution through the pointer (<see cref="SolutionReplay"/>). Each record is
/// played in a game of its own, so no level's proof depends on another's; the games run side by side.
/// </summary>
public static class LevelProof
{
    /// <summary>The seed of every proof game: a proof is the same on every run.</summary>
    public const int Seed = 1;

    /// <summary>Replays the stored solution of one record in <paramref name="runner"/>'s game.</summary>
    public static LevelRunResult Replay(LevelRunner runner, ShippedLevel level)
    {
        ArgumentNullException.ThrowIfNull(runner);
        return runner.Play(level, static record => SolutionReplay.Start(record));
    }

    /// <summary>The one-line problem for a record that was not won, or null when it was.</summary>
    public static string? Problem(ShippedLevel level, LevelRunResult result)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(result);
        return result.Outcome switch
        {
            LevelRunOutcome.Won => null,
            LevelRunOutcome.NotLoaded => string.Format(CultureInfo.InvariantCulture, "{0}: could not be played: {1}.", level.Label, result.Detail),
            _ => string.Format(CultureInfo.InvariantCulture, "{0}: its stored solution does not win it: {1}.", level.Label, result.Detail),
        };
    }

    /// <summary>
    /// The proof of one record of the content at <paramref name="contentRoot"/> (null: the shipped content) in a
    /// game of its own, started on the calling thread: its problem line (no line breaks), or null when it was won.
    /// A record without a stored solution is a problem of its own.
    /// </summary>
    public static string? Check(string? contentRoot, ShippedLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        using var runner = LevelRunner.Start(contentRoot, Seed);
        runner.Host.Runtime.MakeCurrent();
        var record = level.Resolve();
        var problem = record?.SolutionColumns is { Length: > 0 }
            ? Problem(level, Replay(runner, level))
            : record is null
                ? level.Label + ": could not be played: this game has no such record."
                : level.Label + ": has no stored solution to replay.";
        return problem?.ReplaceLineEndings(" ");
    }

    /// <summary>
    /// Replays every shipped record of the content at <paramref name="contentRoot"/> (null: the shipped content)
    /// that <paramref name="only"/> takes (null: all of them), at most <paramref name="parallelism"/> games at a
    /// time, and answers one problem line per record not won (or without a stored solution), in catalogue order.
    /// <paramref name="levels"/> is the number of records checked. <paramref name="levelDone"/> is told each record
    /// as its play ends, with the count done so far and of all (from the worker threads).
    /// </summary>
    public static List<string> FindProblems(string? contentRoot, int parallelism, out int levels, Action<ShippedLevel, int, int>? levelDone = null, Func<ShippedLevel, bool>? only = null)
    {
        var shipped = ShippedLevel.ListOf(contentRoot).Where(only ?? (static _ => true)).ToList();
        levels = shipped.Count;
        var problems = new ConcurrentDictionary<int, string>();
        var done = 0;
        var total = shipped.Count;
        Parallel.For(0, shipped.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, parallelism) }, i =>
        {
            if (Check(contentRoot, shipped[i]) is { } problem) problems[i] = problem;
            levelDone?.Invoke(shipped[i], Interlocked.Increment(ref done), total);
        });
        return problems.OrderBy(pair => pair.Key).Select(pair => pair.Value).ToList();
    }
}
