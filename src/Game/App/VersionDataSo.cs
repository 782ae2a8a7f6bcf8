using System.Reflection;

namespace VoxelVolley.Game.App;

/// <summary>
/// The build's version: the version code a player sees and the build number of the commit it was made from,
/// both read from the game assembly's informational version ("1.2.0+abc123": code "1.2.0", build "abc123").
/// </summary>
public sealed class VersionDataSo
{
    public VersionDataSo(string versionCode, string buildNumber)
    {
        this.versionCode = versionCode;
        this.buildNumber = buildNumber;
    }

    /// <summary>The version of this build.</summary>
    public static VersionDataSo Current { get; } = FromInformationalVersion(
        typeof(VersionDataSo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    public string versionCode { get; }

    public string buildNumber { get; }

    /// <summary>
    /// The version from an informational version text; "0.0.0" and "0" for what it lacks. A full commit id as the
    /// build is cut to its first <see cref="ShortCommitLength"/> characters, as commits are usually named.
    /// </summary>
    public static VersionDataSo FromInformationalVersion(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return new VersionDataSo("0.0.0", "0");
        var plus = text.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0) return new VersionDataSo(text.Trim(), "0");
        var build = text[(plus + 1)..].Trim();
        if (build.Length == 40 && build.All(char.IsAsciiHexDigit)) build = build[..ShortCommitLength];
        return new VersionDataSo(text[..plus].Trim(), build.Length > 0 ? build : "0");
    }

    public const int ShortCommitLength = 7;
}
