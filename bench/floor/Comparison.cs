/*
 * Runs the game, optionally an earlier build, and the floor as child processes and turns their
 * printed figures into Markdown tables. Run drives the rounds: Measure starts one process and
 * keeps its raw output, and the game's figures then set the arguments of the two floor runs, so
 * the game has to be measured before them. Completed rounds collect in a list that Section formats
 * once all are done, and WriteInto places the result in the README if one is named. A run without
 * figures ends the whole comparison with exit code 1 and no section.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace VoxelVolley.Floor;

/// <summary>
/// The game beside the floor in one session: for each round and each subject (level 52 in play, level 10 in play,
/// the home page) the game runs once, then the floor twice with the game's median triangles and glyphs (merged
/// into one call, and split into as many calls as the game made), one process after another, so that whatever
/// else the machine does weighs on both alike; an earlier build of the game, when given, runs straight before the
/// game in each round, so "before" and "after" meet the same load. The figures, the load average before and after
/// each run and the game / floor ratios per stage go into a marked section of the benchmarks' README.
/// </summary>
public static class Comparison
{
    /// <summary>
    /// The key selects a subject for --only and starts the names of its raw reports; the arguments
    /// are passed to both builds and printed in the section.
    /// </summary>
    private static readonly Subject[] Subjects =
    [
        new("level-52", "Level 52 in play", ["--scene", "level-play", "--level", "52", "--script", "--stats-in-level"]),
        new("level-10", "Level 10 in play", ["--scene", "level-play", "--level", "10", "--script", "--stats-in-level"]),
        new("home", "The home page", ["--scene", "home", "--frames", "900", "--stats-on-home"]),
    ];

    public static int Run(CompareOptions options)
    {
        var outDir = options.Out ?? Path.Combine(Path.GetTempPath(), "floor-compare-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        Directory.CreateDirectory(outDir);
        // The floor is this same executable, started again with floor arguments.
        var floor = Environment.ProcessPath ?? throw new InvalidOperationException("The floor's own path is unknown.");
        // Filtering keeps the order of the table above, whatever order --only gives. An unknown
        // key is ignored as long as another one matches.
        var subjects = Subjects.Where(s => options.Only is null || options.Only.Contains(s.Key)).ToArray();
        if (subjects.Length == 0) throw new ArgumentException("--only names none of: " + string.Join(", ", Subjects.Select(s => s.Key)));
        var results = new List<Round>();
        for (var round = 1; round <= options.Rounds; round++)
        {
            foreach (var subject in subjects)
            {
                // A new, empty data folder for each game run, so nothing saved in one round or by
                // the earlier build carries over into another.
                var dataDir = Directory.CreateTempSubdirectory("floor-game-").FullName;
                try
                {
                    string[] gameArguments = [.. subject.Arguments, "--stats", "--size", "540x960"];
                    Measured? before = null;
                    if (options.Before is { } beforeGame)
                    {
                        var beforeData = Directory.CreateTempSubdirectory("floor-game-").FullName;
                        try
                        {
                            before = Measure(beforeGame, ["--data-dir", beforeData, .. gameArguments], Path.Combine(outDir, $"{subject.Key}-{round}-before.txt"));
                        }
                        finally
                        {
                            Directory.Delete(beforeData, recursive: true);
                        }

                        // Later code reads the figures of a finished round without null checks, so
                        // a round lacking any of them must never reach the results list. The
                        // return still passes through the finally blocks that delete the data
                        // folders.
                        if (before.Figures is null)
                        {
                            Console.Error.WriteLine($"Round {round}, {subject.Title}: the earlier build gave no figures ({before.Problem}); see {outDir}.");
                            return 1;
                        }
                    }

                    var game = Measure(options.Game, ["--data-dir", dataDir, .. gameArguments], Path.Combine(outDir, $"{subject.Key}-{round}-game.txt"));
                    if (game.Figures is not { } g)
                    {
                        Console.Error.WriteLine($"Round {round}, {subject.Title}: the game gave no figures ({game.Problem}); see {outDir}.");
                        return 1;
                    }

                    // The floor's parser refuses a triangle count below 1, while it accepts 0
                    // glyphs, so only the triangles are raised.
                    var triangles = Math.Max(1, g.Triangles);
                    string[] common = ["--triangles", Number(triangles), "--glyphs", Number(g.Glyphs), "--frames", "600"];
                    var merged = Measure(floor, [.. common, "--merged", "--mesh-triangles", "300"], Path.Combine(outDir, $"{subject.Key}-{round}-floor-merged.txt"));
                    // The mesh size is the game's average triangles per 3D call, which makes the
                    // floor issue about as many calls: 60,000 triangles in 150 calls give meshes
                    // of 400. Zero calls count as one, and 12 is the smallest size the floor's
                    // parser accepts.
                    var split = Measure(floor, [.. common, "--mesh-triangles", Number(Math.Max(12, triangles / Math.Max(1, g.DrawCalls)))], Path.Combine(outDir, $"{subject.Key}-{round}-floor-split.txt"));
                    if (merged.Figures is null || split.Figures is null)
                    {
                        Console.Error.WriteLine($"Round {round}, {subject.Title}: the floor gave no figures; see {outDir}.");
                        return 1;
                    }

                    var result = new Round(round, subject, before, game, merged, split);
                    results.Add(result);
                    Console.WriteLine(result.Summary());
                }
                finally
                {
                    Directory.Delete(dataDir, recursive: true);
                }
            }
        }

        var section = Section(options, results, subjects);
        // The section is kept beside the raw reports even when a README is given, so the figures
        // and their sources stay together.
        File.WriteAllText(Path.Combine(outDir, "section.md"), section);
        if (options.Readme is { } readme) WriteInto(readme, options.Name, section);
        Console.WriteLine(options.Readme is null ? section : $"Wrote the section \"{options.Name}\" of {options.Readme}; raw reports in {outDir}.");
        return 0;
    }

    /// <summary>
    /// Runs one program to its end and returns its figures, or null figures with the problem, along
    /// with the load on either side of the run.
    /// </summary>
    private static Measured Measure(string program, string[] arguments, string reportPath)
    {
        var before = LoadAverage();
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"Could not start {program}.");
        // Standard error is drained in the background while standard output is read to its end.
        // Reading them one after the other could block for good: the child would stall on a full
        // error pipe while this side waits for its output.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(20))) process.Kill(entireProcessTree: true);
        var after = LoadAverage();
        // Written before the figures are parsed, so a run that gives none still leaves its output,
        // errors and exit code to look at.
        File.WriteAllText(reportPath, $"$ {program} {string.Join(' ', arguments)}\nload average before {before}, after {after}; exit {process.ExitCode}\n\n{output}\n--- stderr ---\n{errors.Result}");
        var figures = RunFigures.Parse(output, out var problem);
        return new Measured(figures, problem, before, after);
    }

    /// <summary>
    /// The first field is the one-minute average: "0.42 0.35 0.30 ..." gives "0.42". It stays text
    /// because it is only printed. Where the file does not exist, the exception is an IOException
    /// too, and the tables show "?".
    /// </summary>
    private static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "?";
        }
    }

    private static string Section(CompareOptions options, List<Round> results, Subject[] subjects)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"Measured {DateTime.Now:yyyy-MM-dd HH:mm}, {options.Rounds} alternating rounds, 540 x 960 under Xvfb; times in ms (stage medians over the run's frames), memory the peak resident set. Load average (1 minute) before and after each run in brackets.");
        foreach (var subject in subjects)
        {
            text.AppendLine();
            text.AppendLine(CultureInfo.InvariantCulture, $"{subject.Title} (`{string.Join(' ', subject.Arguments)}`):");
            text.AppendLine();
            text.AppendLine("| Round | Run (load) | Median / p99 | Update | 3D | UI | End of frame | Calls 3D + UI | Triangles | Glyphs | Peak MB | Bytes a frame |");
            text.AppendLine("|---:|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
            // The comparison finds a subject's rounds because both sides come from the same static
            // array; see Subject.
            foreach (var round in results.Where(r => r.Subject == subject))
            {
                if (round.Before is { } before)
                {
                    text.AppendLine(Row(round.Number.ToString(CultureInfo.InvariantCulture), "game, " + options.BeforeLabel, before));
                    text.AppendLine(RatioRow(options.BeforeLabel + " / floor, one call", before.Figures!, round.Merged.Figures!));
                }

                // The round number stands only on the first row of its group, which is the earlier
                // build's row when there is one.
                text.AppendLine(Row(round.Before is null ? round.Number.ToString(CultureInfo.InvariantCulture) : "", "game", round.Game));
                text.AppendLine(Row("", "floor, one call", round.Merged));
                text.AppendLine(Row("", "floor, as many calls", round.Split));
                text.AppendLine(RatioRow("game / floor, one call", round.Game.Figures!, round.Merged.Figures!));
            }
        }

        text.AppendLine();
        text.AppendLine("Game / floor (one call), the median of the rounds (allocation: the game's median bytes a frame):");
        text.AppendLine();
        text.AppendLine("| Subject | Frame median | p99 | 3D | End of frame | Peak memory | Update (ms) | UI (ms) | Bytes a frame |");
        text.AppendLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var subject in subjects)
        {
            var rounds = results.Where(r => r.Subject == subject).ToArray();
            // The earlier build is given for all rounds or for none, so one round that has it
            // means the selector can read it in each.
            if (rounds.Any(r => r.Before is not null)) text.AppendLine(SummaryRow($"{subject.Title}, {options.BeforeLabel}", rounds, r => r.Before!.Figures!));
            text.AppendLine(SummaryRow(subject.Title, rounds, r => r.Game.Figures!));
        }

        return text.ToString();
    }

    /// <summary>
    /// Takes the ratio within each round first and then the median of those, so that a game run is
    /// compared with the floor run made right after it. Game 2, 3, 8 over floor 1, 2, 2 gives
    /// ratios 2, 1.5, 4 and the median 2, not 3 / 2 = 1.5. Update, UI and bytes are the game's own
    /// values. The selector decides which build counts as the game.
    /// </summary>
    private static string SummaryRow(string title, Round[] rounds, Func<Round, RunFigures> game)
    {
        double Mid(Func<Round, double> pick) => MedianOf(rounds.Select(pick));
        return Invariant(
            $"| {title} | {Mid(r => Ratio(game(r).Median, r.Merged.Figures!.Median)):0.00} | {Mid(r => Ratio(game(r).P99, r.Merged.Figures!.P99)):0.00} | {Mid(r => Ratio(game(r).Scene, r.Merged.Figures!.Scene)):0.00} | {Mid(r => Ratio(game(r).End, r.Merged.Figures!.End)):0.00} | {Mid(r => Ratio(game(r).PeakMegabytes, r.Merged.Figures!.PeakMegabytes)):0.00} | {Mid(r => game(r).Update):0.00} | {Mid(r => game(r).Ui):0.00} | {Mid(r => game(r).MedianBytes):#,0} |");
    }

    private static string Row(string round, string run, Measured measured)
    {
        var f = measured.Figures!;
        return Invariant(
            $"| {round} | {run} ({measured.LoadBefore} / {measured.LoadAfter}) | {f.Median:0.00} / {f.P99:0.00} | {f.Update:0.00} | {f.Scene:0.00} | {f.Ui:0.00} | {f.End:0.00} | {f.DrawCalls:#,0} + {f.UiDrawCalls:#,0} | {f.Triangles:#,0} | {f.Glyphs:#,0} | {f.PeakMegabytes:0} | {f.MedianBytes:#,0} |");
    }

    /// <summary>
    /// The empty cells keep the twelve columns of the round table in step; a column added to the
    /// header has to be added here and in Row.
    /// </summary>
    private static string RatioRow(string label, RunFigures game, RunFigures floor) => Invariant(
        $"| | {label} | {Ratio(game.Median, floor.Median):0.00} / {Ratio(game.P99, floor.P99):0.00} | | {Ratio(game.Scene, floor.Scene):0.00} | | {Ratio(game.End, floor.End):0.00} | | | | {Ratio(game.PeakMegabytes, floor.PeakMegabytes):0.00} | |");

    /// <summary>
    /// A floor value of zero gives NaN instead of infinity, and MedianOf then leaves that round
    /// out.
    /// </summary>
    private static double Ratio(double a, double b) => b > 0 ? a / b : double.NaN;

    private static double MedianOf(IEnumerable<double> values)
    {
        // NaN would sort to the front and shift the middle, so it is dropped first: 1.2, NaN, 1.6
        // gives (1.2 + 1.6) / 2 = 1.4. With nothing left the result is NaN.
        var sorted = values.Where(v => !double.IsNaN(v)).Order().ToArray();
        if (sorted.Length == 0) return double.NaN;
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>Puts <paramref name="section"/> between the README's markers of <paramref name="name"/>, adding them at the end when missing.</summary>
    public static void WriteInto(string readme, string name, string section)
    {
        var begin = $"<!-- floor:{name} -->";
        var end = $"<!-- /floor:{name} -->";
        var text = File.ReadAllText(readme);
        var from = text.IndexOf(begin, StringComparison.Ordinal);
        var to = text.IndexOf(end, StringComparison.Ordinal);
        // The block carries both markers itself, so the next run finds and replaces it again.
        var block = begin + "\n" + section.TrimEnd() + "\n" + end;
        // Replaces from the start of the opening marker to the end of the closing one, leaving the
        // text around them as it is. If either marker is missing, or the closing one comes first,
        // the block is appended instead.
        text = from >= 0 && to > from
            ? text[..from] + block + text[(to + end.Length)..]
            : text.TrimEnd() + "\n\n" + block + "\n";
        File.WriteAllText(readme, text);
    }

    /// <summary>
    /// Plain digits without sign or separators, the only form the floor's option parser reads.
    /// </summary>
    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Taking a FormattableString puts off the formatting until the culture is set here; a plain
    /// string would already carry the machine's decimal comma.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Record equality compares the array by reference, so two subjects are equal only if they
    /// share the same argument array, not merely equal contents.
    /// </summary>
    private sealed record Subject(string Key, string Title, string[] Arguments);

    /// <summary>
    /// Figures is null when the output could not be parsed, and Problem then goes into the error
    /// message.
    /// </summary>
    private sealed record Measured(RunFigures? Figures, string? Problem, string LoadBefore, string LoadAfter);

    /// <summary>
    /// Built only after every run of the round has given figures; Before is null when no earlier
    /// build was asked for.
    /// </summary>
    private sealed record Round(int Number, Subject Subject, Measured? Before, Measured Game, Measured Merged, Measured Split)
    {
        public string Summary()
        {
            var g = Game.Figures!;
            var m = Merged.Figures!;
            var before = Before?.Figures is { } b ? Invariant($"earlier build {b.Median:0.00} ms, ") : "";
            // The load range spans the whole round: from before its first run, the earlier build
            // if there is one, to after the split floor run, which is the last.
            return Invariant($"Round {Number}, {Subject.Title}: {before}game {g.Median:0.00} ms ({g.DrawCalls} + {g.UiDrawCalls} calls, {g.Triangles:#,0} triangles), floor {m.Median:0.00} ms, ratio {Ratio(g.Median, m.Median):0.00}; load {(Before ?? Game).LoadBefore} .. {Split.LoadAfter}.");
        }
    }
}
