using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using VoxelVolley.Game.DevTools;
using Xunit.Abstractions;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Desktop.Tests;

/// <summary>
/// The whole game played headless by the whole-game player in a child process, killed by the operating system
/// (SIGKILL) at a hundred moments drawn at random and started again on the same folder each time, beside the same
/// run left alone: both end at the same level, every level won with its win credited once, and every coin in the
/// save accounted for by what the report says was credited and spent. The two runs need not credit the same
/// amounts: a level a kill interrupts counts as a failed attempt, which can bring an easier version of it (with a
/// smaller win) and ends streaks. The seed is <see cref="Seed"/>, or the number in the environment variable
/// <see cref="SeedVariable"/> to try others.
/// </summary>
[LongRunning(Seconds = 300)]
public sealed class WholeGameKillTests(ITestOutputHelper log)
{
    /// <summary>The kills, and the longest wait after a kill's level is reached before it lands.</summary>
    public const int Kills = 100;

    public static readonly TimeSpan LongestKillDelay = TimeSpan.FromSeconds(3);

    public const string SeedVariable = "VOXELVOLLEY_KILL_SEED";

    private static readonly int Seed = int.TryParse(Environment.GetEnvironmentVariable(SeedVariable), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed) ? seed : 154;

    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(50);

    private static int LastLevel
    {
        get
        {
            using var index = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "levels", "index.json")));
            return index.RootElement.GetProperty("levels").GetArrayLength();
        }
    }

    [Fact]
    [Trait("Category", "Proof")]
    public async Task A_run_killed_at_a_hundred_moments_ends_as_the_run_left_alone()
    {
        var last = LastLevel;
        var watch = Stopwatch.StartNew();
        var reference = Task.Run(() => ChildGame.InFreshDataFolder("whole-game-alone", folder =>
        {
            var (code, output) = ChildGame.Run(RunLimit, Arguments(folder, last));
            return (code, output, Report(folder), ChildGame.SaveField(folder, "Level"), ChildGame.SaveField(folder, "Coins"));
        }));
        var (killedCode, killedOutput, killed, killedLevel, killedCoins, kills) = ChildGame.InFreshDataFolder("whole-game-killed", folder => KilledRun(folder, last));
        var (code, output, alone, level, coins) = await reference;

        log.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Seed {Seed}: levels 1-{last}, {kills} kills, {killed.Sessions} sessions on the report, {watch.Elapsed.TotalSeconds:0} s."));
        Assert.True(code == 0, output);
        Assert.True(killedCode == 0, killedOutput);
        Assert.Equal(Kills, kills);
        var problems = Problems("alone", alone, level, coins, last).Concat(Problems("killed", killed, killedLevel, killedCoins, last)).ToList();
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems.Concat(["The killed run's report:"]).Concat(killed.Lines())));
    }

    /// <summary>What is wrong with a run's end: not at the level after the last, not finished, a level not won or its win credited other than once, a coin unaccounted for.</summary>
    private static IEnumerable<string> Problems(string run, WholeGameReport report, long level, long coins, int last)
    {
        if (level != last + 1) yield return $"{run}: the save is at level {level}, not {last + 1}";
        if (report is not { Finished: true, Stuck: null }) yield return $"{run}: the run did not finish ({report.Stuck ?? "not stuck"})";
        foreach (var mismatch in report.Mismatches) yield return $"{run}: {mismatch}";
        if (coins != report.ExpectedCoins) yield return $"{run}: the save holds {coins} coins, the report accounts for {report.ExpectedCoins}";
        for (var number = 1; number <= last; number++)
        {
            var played = report.Levels.Find(entry => entry.Level == number);
            var wins = played?.Coins.Count(entry => entry.IsWinCredit) ?? 0;
            if (played is not { Outcome: "won" } || wins != 1) yield return $"{run}: level {number} is {played?.Outcome ?? "missing"} with {wins} win credit(s): {played}";
        }
    }

    /// <summary>
    /// The run on <paramref name="folder"/>, killed <see cref="Kills"/> times: each kill waits until the save has
    /// reached its level (levels drawn at random over the catalogue, in order) and then a random moment of up to
    /// <see cref="LongestKillDelay"/>; after the last one the run goes on to its end.
    /// </summary>
    private static (int Code, string Output, WholeGameReport Report, long Level, long Coins, int Kills) KilledRun(string folder, int last)
    {
        var random = new Random(Seed);
        var moments = Enumerable.Range(0, Kills).Select(_ => (Level: random.Next(1, last + 1), Delay: random.NextDouble() * LongestKillDelay.TotalSeconds)).OrderBy(moment => moment.Level).ToList();
        var watch = Stopwatch.StartNew();
        var kills = 0;
        var output = new System.Text.StringBuilder();
        foreach (var (level, delay) in moments)
        {
            using var child = ChildGame.Start(Arguments(folder, last));
            while (!child.HasExited && SavedLevel(folder) < level) Wait(watch);
            var until = Stopwatch.StartNew();
            while (!child.HasExited && until.Elapsed.TotalSeconds < delay) Wait(watch, TimeSpan.FromSeconds(delay) - until.Elapsed);
            if (child.HasExited)
            {
                output.AppendLine(child.Output);
                break;
            }

            child.Kill();
            kills++;
        }

        using var final = ChildGame.Start(Arguments(folder, last));
        var code = final.WaitForExit(RunLimit - watch.Elapsed);
        output.AppendLine(final.Output);
        return (code, output.ToString(), Report(folder), ChildGame.SaveField(folder, "Level"), ChildGame.SaveField(folder, "Coins"), kills);
    }

    /// <summary>A look every 20 ms, or sooner when the moment to kill comes within <paramref name="until"/>.</summary>
    private static void Wait(Stopwatch watch, TimeSpan? until = null)
    {
        if (watch.Elapsed > RunLimit) throw new TimeoutException($"The killed run did not end within {RunLimit.TotalMinutes} minutes.");
        var poll = TimeSpan.FromMilliseconds(20).Ticks;
        Thread.Sleep(TimeSpan.FromTicks(until is { } left ? Math.Clamp(left.Ticks, 0, poll) : poll));
    }

    private static string[] Arguments(string folder, int last) =>
    [
        "--headless", "--autoplay", "--whole-game", "--levels", string.Create(CultureInfo.InvariantCulture, $"1-{last}"), "--data-dir", folder,
        "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--days-per-level", "0.7", "--clock-start", "2026-01-26T08:00",
    ];

    /// <summary>The level the save on disk is at; 0 while there is none (or the file is being replaced).</summary>
    private static long SavedLevel(string folder)
    {
        try
        {
            return ChildGame.SaveText(folder) is null ? 0 : ChildGame.SaveField(folder, "Level");
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidOperationException)
        {
            return 0;
        }
    }

    /// <summary>The report the run keeps beside its save.</summary>
    private static WholeGameReport Report(string folder) =>
        WholeGameReport.FromJson(ChildGame.Preference(folder, WholeGameReport.PreferenceKey)?.GetString())
        ?? throw new Xunit.Sdk.XunitException("The run left no report in " + folder);
}
