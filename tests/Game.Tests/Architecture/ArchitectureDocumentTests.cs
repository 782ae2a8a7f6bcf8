/*
 * Reads the architecture document once and tests it against the repository. Text in backticks is
 * taken as a path if it holds a slash, or as a bare file name if it has a known extension; other
 * ticked text is ignored. Missing names are gathered first, so one failure lists them all.
 */
using System.Text.RegularExpressions;

namespace VoxelVolley.Game.Tests.Architecture;

/// <summary>docs/ARCHITECTURE.md stays true: every path it names exists, and the README points to it.</summary>
public partial class ArchitectureDocumentTests
{
    private static readonly string Document = File.ReadAllText(RepositoryPaths.Combine("docs", "ARCHITECTURE.md"));

    [Fact]
    public void Every_path_the_document_names_exists()
    {
        var missing = new List<string>();
        // Lazy, so the tree is walked only once a bare file name turns up. Build output is left
        // out, or a generated copy could satisfy a name.
        var sourceFiles = new Lazy<HashSet<string>>(() => Directory.EnumerateFiles(RepositoryPaths.Root, "*", SearchOption.AllDirectories)
            .Where(path => !path.Contains("/bin/", StringComparison.Ordinal) && !path.Contains("/obj/", StringComparison.Ordinal) && !path.Contains("/.git/", StringComparison.Ordinal))
            .Select(Path.GetFileName)
            .OfType<string>()
            .ToHashSet(StringComparer.Ordinal));
        var named = 0;
        foreach (Match match in Ticked().Matches(Document))
        {
            var text = match.Groups[1].Value;
            // Placeholders such as a name in angle brackets, and commands with spaces, are not
            // paths.
            if (text.Contains('<', StringComparison.Ordinal) || text.Contains(' ', StringComparison.Ordinal)) continue;
            if (text.Contains('/', StringComparison.Ordinal))
            {
                named++;
                var path = RepositoryPaths.Combine(text.Split('/'));
                if (!File.Exists(path) && !Directory.Exists(path)) missing.Add(text);
            }
            else if (FileName().IsMatch(text))
            {
                named++;
                if (!sourceFiles.Value.Contains(text)) missing.Add(text);
            }
        }

        // Without a minimum, a pattern that matched nothing would pass.
        Assert.True(named > 40, $"The document names only {named} paths; is it the map it should be?");
        Assert.True(missing.Count == 0, "Paths docs/ARCHITECTURE.md names that do not exist:\n" + string.Join('\n', missing));
    }

    [Fact]
    public void The_document_has_the_sections_a_newcomer_needs_and_the_readme_links_it()
    {
        string[] sections =
        [
            "## Layers and what each may import", "## Where is X", "## The composition root", "## The level-attempt lifetime",
            "## One tap, hop by hop", "## How to add a feature", "## How to run one scene or one test",
        ];
        Assert.All(sections, section => Assert.Contains(section, Document, StringComparison.Ordinal));
        Assert.Contains("(docs/ARCHITECTURE.md)", File.ReadAllText(RepositoryPaths.Combine("README.md")), StringComparison.Ordinal);
    }

    [GeneratedRegex("`([^`\n]+)`")]
    private static partial Regex Ticked();

    /// <summary>
    /// The second alternative is needed because the first wants at least one character before the
    /// extension's dot, which a bare ".editorconfig" lacks.
    /// </summary>
    [GeneratedRegex(@"^\.?[\w.-]+\.(cs|md|json|csproj|slnx|editorconfig)$|^\.editorconfig$")]
    private static partial Regex FileName();
}
