using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;

namespace VoxelVolley.Engine;

/// <summary>
/// The check every content file goes through before its numbers are used: a JSON reader takes NaN and the
/// infinities as numbers, and a number beyond the float's range becomes an infinity once it is stored in one, so
/// a setting, a speed or a position could end up not a number at all.
/// </summary>
public static class JsonNumbers
{
    /// <summary>The first number of the document (in document order) that is not finite or lies beyond the float's range, with its path; null when there is none.</summary>
    public static (string Key, string Value)? FindNotFinite(JToken root)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (var token in root is JContainer container ? container.DescendantsAndSelf() : [root])
        {
            if (token is not JValue { Value: { } value }) continue;
            var finite = value switch
            {
                double number => double.IsFinite(number) && Math.Abs(number) <= float.MaxValue,
                float number => float.IsFinite(number),
                decimal => true,
                BigInteger big => float.IsFinite((float)big),
                _ => true,
            };
            if (!finite) return (string.IsNullOrEmpty(token.Path) ? "the root" : token.Path, Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty);
        }

        return null;
    }

    /// <summary>The one-line refusal of a file for such a number: it names the file, the key and the value.</summary>
    public static string Refusal(string file, (string Key, string Value) number) =>
        $"{file}: \"{number.Key}\" is {number.Value}, not a finite number";
}
