/*
 * Turns the text of a printed benchmark report into typed numbers by matching four fixed
 * sentences. Parse looks for the frame-time sentence first, then the stage, memory and allocation
 * ones, and fills the record only when all four match. The patterns spell out the report's
 * wording, units and punctuation, so a change to that wording must be made here too, or Parse
 * returns null with a reason.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace VoxelVolley.Floor;

/// <summary>The figures of one run (the game's or the floor's), read from the report both print.</summary>
public sealed partial record RunFigures
{
    public required int Frames { get; init; }

    public required double Median { get; init; }

    public required double P99 { get; init; }

    /// <summary>
    /// Median milliseconds of this stage alone, like the three stage figures after it.
    /// </summary>
    public required double Update { get; init; }

    public required double Scene { get; init; }

    public required double Ui { get; init; }

    public required double End { get; init; }

    /// <summary>
    /// The 3D count from inside the brackets, not the total printed before them.
    /// </summary>
    public required int DrawCalls { get; init; }

    public required int UiDrawCalls { get; init; }

    public required int Triangles { get; init; }

    public required int Glyphs { get; init; }

    public required double PeakMegabytes { get; init; }

    public required double MedianBytes { get; init; }

    /// <summary>The figures of a report, or null (with the reason) when it holds no frame times.</summary>
    public static RunFigures? Parse(string report, out string? problem)
    {
        problem = null;
        var frames = FrameLine().Match(report);
        if (!frames.Success)
        {
            problem = "no frame times in the report";
            return null;
        }

        var stages = StageLine().Match(report);
        var memory = MemoryLine().Match(report);
        var bytes = BytesLine().Match(report);
        // A missing sentence of these three rejects the whole report, and the reason does not tell
        // which one it was.
        if (!stages.Success || !memory.Success || !bytes.Success)
        {
            problem = "the report lacks its stage, memory or allocation line";
            return null;
        }

        return new RunFigures
            {
                Frames = Int(frames.Groups["frames"].Value),
                Median = Number(frames.Groups["median"].Value),
                P99 = Number(frames.Groups["p99"].Value),
                Update = Number(stages.Groups["update"].Value),
                Scene = Number(stages.Groups["scene"].Value),
                Ui = Number(stages.Groups["ui"].Value),
                End = Number(stages.Groups["end"].Value),
                DrawCalls = Int(stages.Groups["calls"].Value),
                UiDrawCalls = Int(stages.Groups["ui_calls"].Value),
                Triangles = Int(stages.Groups["triangles"].Value),
                Glyphs = Int(stages.Groups["glyphs"].Value),
                PeakMegabytes = Number(memory.Groups["peak"].Value),
                MedianBytes = Number(bytes.Groups["bytes"].Value),
            };
    }

    /// <summary>
    /// NumberStyles.Float does not accept group separators, so commas go first: "12,345" becomes
    /// 12345 under any system culture.
    /// </summary>
    private static double Number(string text) => double.Parse(text.Replace(",", "", StringComparison.Ordinal), NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>
    /// Goes through Number so that grouped counts parse as well.
    /// </summary>
    private static int Int(string text) => (int)Number(text);

    [GeneratedRegex(@"Frame times over (?<frames>[\d,]+) frames, no frame cap: median (?<median>[\d.]+) ms, 90th percentile [\d.]+ ms, 99th percentile (?<p99>[\d.]+) ms")]
    private static partial Regex FrameLine();

    /// <summary>
    /// "12 draw calls (3D 11, UI 1)" gives calls 11 and ui_calls 1; the 12 must be present but is
    /// not captured.
    /// </summary>
    [GeneratedRegex(@"Stage medians: update (?<update>[\d.]+) ms, 3D (?<scene>[\d.]+) ms, UI (?<ui>[\d.]+) ms, end of frame (?<end>[\d.]+) ms; [\d,]+ draw calls \(3D (?<calls>[\d,]+), UI (?<ui_calls>[\d,]+)\), (?<triangles>[\d,]+) triangles, (?<glyphs>[\d,]+) glyphs")]
    private static partial Regex StageLine();

    [GeneratedRegex(@"Memory: peak resident (?<peak>[\d.]+) MB")]
    private static partial Regex MemoryLine();

    /// <summary>
    /// Takes digits and commas only, so a figure with decimals would not match.
    /// </summary>
    [GeneratedRegex(@"Median (?<bytes>[\d,]+) bytes a frame")]
    private static partial Regex BytesLine();
}
