using System.Text.RegularExpressions;

namespace VoxelVolley.Game.Tests.Architecture;

/// <summary>
/// The layer order as docs/ARCHITECTURE.md states it: the table after the <c>&lt;!-- layers --&gt;</c> marker, one
/// row per layer (its folder under src/Game) with the layers it may import. The document is the one place the
/// order is written; the layer tests read it from there.
/// </summary>
internal sealed partial class LayerTable
{
    public const string Marker = "<!-- layers -->";

    private LayerTable(IReadOnlyDictionary<string, IReadOnlySet<string>> mayImport) => MayImport = mayImport;

    /// <summary>Each layer and the layers it may import.</summary>
    public IReadOnlyDictionary<string, IReadOnlySet<string>> MayImport { get; }

    public IEnumerable<string> Layers => MayImport.Keys;

    public static LayerTable Read() => Parse(File.ReadAllText(RepositoryPaths.Combine("docs", "ARCHITECTURE.md")));

    /// <summary>Reads the table; a row names its layer in backticks, and its third cell lists backticked layers (or none).</summary>
    public static LayerTable Parse(string markdown)
    {
        var start = markdown.IndexOf(Marker, StringComparison.Ordinal);
        if (start < 0) throw new InvalidOperationException("The architecture document has no " + Marker + " table.");
        var rows = new Dictionary<string, IReadOnlySet<string>>(StringComparer.Ordinal);
        var seenTable = false;
        foreach (var line in markdown[(start + Marker.Length)..].Split('\n'))
        {
            var text = line.Trim();
            if (!text.StartsWith('|'))
            {
                if (seenTable) break;
                continue;
            }

            seenTable = true;
            var cells = text.Trim('|').Split('|').Select(cell => cell.Trim()).ToArray();
            if (cells.Length < 3 || Ticked().Match(cells[0]) is not { Success: true } layer) continue;
            rows[layer.Groups[1].Value] = Ticked().Matches(cells[2]).Select(match => match.Groups[1].Value).ToHashSet(StringComparer.Ordinal);
        }

        if (rows.Count == 0) throw new InvalidOperationException("The " + Marker + " table has no rows.");
        return new LayerTable(rows);
    }

    [GeneratedRegex(@"`(\w+)`")]
    private static partial Regex Ticked();
}
