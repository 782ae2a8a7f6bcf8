using System.Globalization;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// Typed reads and writes over the preference store, and the one place that fixes how each type is stored:
/// bools as the integers 1 or 0, 64-bit integers as decimal text, date-times as
/// <see cref="DateTimeFormat"/> text in the invariant culture. Nothing here flushes unless it says so.
/// </summary>
public static class SaveManager
{
    /// <summary>The stored form of every date-time: local calendar fields, whole seconds, no time zone.</summary>
    public const string DateTimeFormat = "MM/dd/yyyy h:mm:ss tt";

    public static bool GetBool(string key, bool defaultValue = false) => PlayerPrefs.GetInt(key, defaultValue ? 1 : 0) > 0;

    public static void SetBool(string key, bool value) => PlayerPrefs.SetInt(key, value ? 1 : 0);

    public static int GetInt(string key, int defaultValue = 0) => PlayerPrefs.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => PlayerPrefs.SetInt(key, value);

    /// <summary>
    /// Reads a 64-bit integer kept as decimal text. Text that is not a decimal integer in range is logged and
    /// gives the default; the stored text is left alone, so nothing is lost before the owner writes again.
    /// </summary>
    public static long GetLong(string key, long defaultValue = 0)
    {
        var text = PlayerPrefs.GetString(key, defaultValue.ToString(CultureInfo.InvariantCulture));
        if (TryParseLong(text, out var value)) return value;
        // Failing here would fail every start of the game on the same bad text, with no way out for the player.
        Log.Error($"Saved value '{key}' holds '{text}', which is not a 64-bit integer; using {defaultValue.ToString(CultureInfo.InvariantCulture)}.");
        return defaultValue;
    }

    public static void SetLong(string key, long value) => PlayerPrefs.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static float GetFloat(string key, float defaultValue = 0f) => PlayerPrefs.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => PlayerPrefs.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => PlayerPrefs.GetString(key, defaultValue);

    public static void SetString(string key, string value) => PlayerPrefs.SetString(key, value);

    /// <summary>The stored date-time, or <paramref name="defaultValue"/> when the key is missing or its text does not match exactly.</summary>
    public static DateTime GetDateTime(string key, DateTime defaultValue = default)
    {
        if (!PlayerPrefs.HasKey(key)) return defaultValue;
        return TryParseDateTime(PlayerPrefs.GetString(key), out var value) ? value : defaultValue;
    }

    public static void SetDateTime(string key, DateTime value) => PlayerPrefs.SetString(key, FormatDateTime(value));

    public static bool HasKey(string key) => PlayerPrefs.HasKey(key);

    public static void DeleteKey(string key, bool saveChanges = false)
    {
        PlayerPrefs.DeleteKey(key);
        if (saveChanges) PlayerPrefs.Save();
    }

    /// <summary>Flushes the store to storage.</summary>
    public static void Save() => PlayerPrefs.Save();

    public static string FormatDateTime(DateTime value) => value.ToString(DateTimeFormat, CultureInfo.InvariantCulture);

    /// <summary>Parses the stored date-time form exactly: no extra white space, no other layout.</summary>
    public static bool TryParseDateTime(string? text, out DateTime value) =>
        DateTime.TryParseExact(text, DateTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out value);

    private static bool TryParseLong(string text, out long value) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
