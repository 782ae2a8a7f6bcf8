using System.Text.RegularExpressions;

namespace VoxelVolley.Game.Tests.Architecture;

/// <summary>
/// Which layers of the game a source file names: through using directives (plain, static, aliases, global),
/// fully-qualified names (<c>VoxelVolley.Game.Level.LevelManager</c>) and names relative to the file's own
/// namespace (<c>App.Shell.UIInputBlocker</c> written inside <c>VoxelVolley.Game.Play</c>). Comments and string
/// literals are left out. A relative name counts only when what follows the layer is one of its namespaces or
/// types, so a member that happens to be called <c>Level</c> is not taken for the layer.
/// </summary>
internal sealed partial class ImportScanner
{
    public const string GamePrefix = "VoxelVolley.Game.";

    private readonly HashSet<string> _layers;
    private readonly Dictionary<string, HashSet<string>> _typesByNamespace = new(StringComparer.Ordinal);
    private readonly HashSet<string> _namespaces = new(StringComparer.Ordinal);

    public ImportScanner(IEnumerable<string> layers, IEnumerable<string> sources)
    {
        _layers = new HashSet<string>(layers, StringComparer.Ordinal);
        foreach (var source in sources)
        {
            var code = StripCommentsAndStrings(source);
            if (NamespaceOf(code) is not { } ns) continue;
            _namespaces.Add(ns);
            if (!_typesByNamespace.TryGetValue(ns, out var types)) _typesByNamespace[ns] = types = new(StringComparer.Ordinal);
            foreach (Match type in TypeDeclaration().Matches(code)) types.Add(type.Groups[1].Value);
        }
    }

    /// <summary>The namespace a file declares, or null.</summary>
    public static string? NamespaceOf(string code) => FileNamespace().Match(code) is { Success: true } match ? match.Groups[1].Value : null;

    /// <summary>The layers <paramref name="source"/> names, its own included when it does.</summary>
    public IReadOnlySet<string> LayersNamedBy(string source)
    {
        var code = StripCommentsAndStrings(source);
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (Match match in QualifiedName().Matches(code))
        {
            if (_layers.Contains(match.Groups[1].Value)) named.Add(match.Groups[1].Value);
        }

        foreach (Match match in RelativeName().Matches(code))
        {
            var layer = match.Groups[1].Value;
            if (!_layers.Contains(layer)) continue;
            var full = GamePrefix + layer;
            var next = match.Groups[2].Value;
            if (_namespaces.Contains(full + "." + next) || (_typesByNamespace.TryGetValue(full, out var types) && types.Contains(next))) named.Add(layer);
        }

        return named;
    }

    /// <summary>The code without its comments, and with every string and character literal emptied.</summary>
    public static string StripCommentsAndStrings(string source)
    {
        var code = BlockComment().Replace(source, " ");
        code = VerbatimString().Replace(code, "\"\"");
        code = RegularString().Replace(code, "\"\"");
        code = CharLiteral().Replace(code, "''");
        return LineComment().Replace(code, string.Empty);
    }

    [GeneratedRegex(@"/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex BlockComment();

    [GeneratedRegex(@"//[^\n]*")]
    private static partial Regex LineComment();

    [GeneratedRegex(@"\$?@\$?""(?:[^""]|"""")*""")]
    private static partial Regex VerbatimString();

    [GeneratedRegex(@"\$?""(?:\\.|[^""\\\n])*""")]
    private static partial Regex RegularString();

    [GeneratedRegex(@"'(?:\\.|[^'\\\n])'")]
    private static partial Regex CharLiteral();

    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex FileNamespace();

    [GeneratedRegex(@"\b(?:class|struct|record|enum|interface|delegate\s+[\w<>,\s?\[\]]+?)\s+(\w+)")]
    private static partial Regex TypeDeclaration();

    [GeneratedRegex(@"\bVoxelVolley\.Game\.(\w+)")]
    private static partial Regex QualifiedName();

    [GeneratedRegex(@"(?<![\w.])(\w+)\.(\w+)")]
    private static partial Regex RelativeName();
}
