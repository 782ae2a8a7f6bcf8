using System.Globalization;
using VoxelVolley.Platform.LiveOps;

namespace VoxelVolley.Game.Backend;

/// <summary>Reading and writing the value texts of flags and remote variables, the same way everywhere.</summary>
internal static class FlagText
{
    public static bool TryParse<T>(string text, out T value, out string? error)
    {
        try
        {
            value = LiveOpsValueParser.Parse<T>(text);
            error = null;
            return true;
        }
        catch (FormatException e)
        {
            value = default!;
            error = e.Message;
            return false;
        }
    }

    public static string Format(bool value) => value ? "True" : "False";

    public static string Format(IFormattable value) => value.ToString(null, CultureInfo.InvariantCulture);
}
