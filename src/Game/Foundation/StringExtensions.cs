using System.Globalization;

namespace VoxelVolley.Game.Foundation;

/// <summary>Texts compared as a player means "the same text": culture-aware, "en-US" rules, ignoring case and accents.</summary>
public static class StringExtensions
{
    // "en-US" rules, ignoring case and accents: what a player means by "the same text".
    private static readonly CompareInfo caseInsensitiveComparer = CultureInfo.GetCultureInfo("en-US").CompareInfo;
    private const CompareOptions IgnoreCaseOptions = CompareOptions.IgnoreCase | CompareOptions.IgnoreNonSpace;

    public static bool EqualsIgnoreCase(this string source, string value) => caseInsensitiveComparer.Compare(source, value, IgnoreCaseOptions) == 0;

    public static bool StartsWithIgnoreCase(this string source, string value) => caseInsensitiveComparer.IsPrefix(source, value, IgnoreCaseOptions);

    public static bool EndsWithIgnoreCase(this string source, string value) => caseInsensitiveComparer.IsSuffix(source, value, IgnoreCaseOptions);

    public static bool ContainsIgnoreCase(this string source, string value) => caseInsensitiveComparer.IndexOf(source, value, IgnoreCaseOptions) >= 0;
}
