using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace VoxelVolley.Engine;

/// <summary>
/// Preferences kept in one JSON file. Reads and writes work on memory; <see cref="Save"/> replaces the file
/// atomically (temporary file, flushed to disk, renamed over the old one), so a crash mid-save leaves the
/// previous file intact. A file that cannot be read or understood, for whatever reason, is moved aside and the
/// store starts from defaults, because a settings file must never stop the game from starting.
/// </summary>
/// <remarks>
/// File layout: <c>{ "version": 1, "values": { "key": { "kind": "int" | "float" | "string", "value": ... } } }</c>.
/// Floats are written as invariant round-trip strings so they come back bit for bit (NaN and infinities too).
/// Strings are stored as UTF-8, so an unpaired surrogate (not valid text anyway) comes back as U+FFFD.
/// Meant for the main thread; every member still takes a lock because the host may save on quit from elsewhere.
/// </remarks>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string DefaultFileName = "prefs.json";

    private const int FormatVersion = 1;
    private const string TempSuffix = ".tmp";
    private const string CorruptInfix = ".corrupt-";

    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly PreferenceTable _table = new();

    public FilePreferenceStore(string folder, string fileName = DefaultFileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        FilePath = Path.GetFullPath(Path.Combine(folder, fileName));
        Load();
    }

    public string FilePath { get; }

    private string TempPath => FilePath + TempSuffix;

    /// <summary>
    /// Runs after the temporary file is written and flushed, before it replaces the real file. Tests make it
    /// throw to stand in for a crash at the worst moment.
    /// </summary>
    internal Action? AfterTempFileFlushed { get; set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _table.GetInt(key, defaultValue);
    }

    public void SetInt(string key, int value)
    {
        lock (_gate) _table.Set(key, PreferenceValue.OfInt(value));
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) return _table.GetFloat(key, defaultValue);
    }

    public void SetFloat(string key, float value)
    {
        lock (_gate) _table.Set(key, PreferenceValue.OfFloat(value));
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _table.GetString(key, defaultValue);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate) _table.Set(key, PreferenceValue.OfString(value));
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _table.HasKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (_gate) _table.DeleteKey(key);
    }

    public void DeleteAll()
    {
        lock (_gate) _table.DeleteAll();
    }

    /// <summary>
    /// Writes the values if anything changed since the last successful save. A disk failure is logged and the
    /// changes stay pending, so a later save retries them.
    /// </summary>
    public void Save()
    {
        lock (_gate)
        {
            if (!_table.Changed) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                WriteTempFile();
                AfterTempFileFlushed?.Invoke();
                File.Move(TempPath, FilePath, overwrite: true);
                _table.Changed = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Could not save preferences to '{FilePath}': {e.Message}");
                TryDelete(TempPath);
            }
        }
    }

    private void WriteTempFile()
    {
        using var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None);
        using (var text = new StreamWriter(stream, Utf8, bufferSize: 4096, leaveOpen: true))
        using (var json = new JsonTextWriter(text))
        {
            json.Formatting = Formatting.Indented;
            json.WriteStartObject();
            json.WritePropertyName("version");
            json.WriteValue(FormatVersion);
            json.WritePropertyName("values");
            json.WriteStartObject();
            // Sorted so the file diffs cleanly when a player or tester compares two of them.
            foreach (var (key, value) in _table.Entries.OrderBy(entry => entry.Key, StringComparer.Ordinal))
            {
                json.WritePropertyName(key);
                json.WriteStartObject();
                json.WritePropertyName("kind");
                json.WriteValue(KindName(value.Kind));
                json.WritePropertyName("value");
                switch (value.Kind)
                {
                    case PreferenceKind.Int:
                        json.WriteValue(value.IntValue);
                        break;
                    case PreferenceKind.Float:
                        json.WriteValue(value.FloatValue.ToString("R", CultureInfo.InvariantCulture));
                        break;
                    default:
                        json.WriteValue(value.StringValue);
                        break;
                }

                json.WriteEndObject();
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        stream.Flush(flushToDisk: true);
    }

    private void Load()
    {
        // Only a crash during Save leaves this behind, and the real file is still the last good one.
        TryDelete(TempPath);
        if (!File.Exists(FilePath)) return;

        var problem = TryRead(out var values);
        if (problem is null)
        {
            _table.Load(values);
            return;
        }

        // Kept aside in every case: the next save would otherwise overwrite the player's file with defaults.
        var movedTo = MoveAside();
        var where = movedTo is null ? "it could not be moved aside" : $"moved it to '{movedTo}'";
        Log.Error($"Preferences file '{FilePath}' could not be read ({problem}); {where} and started with defaults.".ReplaceLineEndings(" "));
    }

    /// <returns>Null when the file holds valid preferences, otherwise why it cannot be used.</returns>
    private string? TryRead(out List<KeyValuePair<string, PreferenceValue>> values)
    {
        try
        {
            return TryParse(File.ReadAllText(FilePath, Utf8), out values);
        }
        catch (Exception e)
        {
            // Whatever goes wrong, a settings file must not stop the game from starting.
            values = new List<KeyValuePair<string, PreferenceValue>>();
            return $"{e.GetType().Name}: {e.Message}";
        }
    }

    /// <returns>Null when the text is a valid preferences file, otherwise what is wrong with it.</returns>
    private static string? TryParse(string text, out List<KeyValuePair<string, PreferenceValue>> values)
    {
        values = new List<KeyValuePair<string, PreferenceValue>>();
        if (string.IsNullOrWhiteSpace(text)) return "the file is empty";
        JToken root;
        try
        {
            using var reader = new JsonTextReader(new StringReader(text))
            {
                // Otherwise date-like strings come back as dates and lose their exact text.
                DateParseHandling = DateParseHandling.None,
                FloatParseHandling = FloatParseHandling.Double,
            };
            root = JToken.ReadFrom(reader);
            // Reading on makes the reader reject anything but comments after the top-level value.
            while (reader.Read())
            {
            }
        }
        catch (JsonException e)
        {
            return "invalid JSON: " + e.Message;
        }

        if (root is not JObject top) return $"top level is {Describe(root)}, expected an object";
        if (top["version"] is not JValue { Type: JTokenType.Integer } version) return "missing or non-integer \"version\"";
        if (!Equals(version.Value, (long)FormatVersion)) return $"unsupported version {version.Value}";
        if (top["values"] is not JObject entries) return "missing \"values\" object";

        foreach (var property in entries.Properties())
        {
            if (property.Value is not JObject entry) return $"entry '{property.Name}' is {Describe(property.Value)}, expected an object";
            if (entry["kind"] is not JValue { Type: JTokenType.String, Value: string kind })
                return $"entry '{property.Name}' has no \"kind\"";
            var raw = entry["value"];
            PreferenceValue? parsed = kind switch
            {
                "int" => ParseInt(raw),
                "float" => ParseFloat(raw),
                "string" => raw is JValue { Type: JTokenType.String, Value: string s } ? PreferenceValue.OfString(s) : null,
                _ => null,
            };
            if (parsed is null)
            {
                return kind is "int" or "float" or "string"
                    ? $"entry '{property.Name}' has a \"value\" that is not a valid {kind}"
                    : $"entry '{property.Name}' has unknown kind '{kind}'";
            }

            values.Add(new KeyValuePair<string, PreferenceValue>(property.Name, parsed.Value));
        }

        return null;
    }

    private static PreferenceValue? ParseInt(JToken? raw) =>
        raw is JValue { Type: JTokenType.Integer, Value: long number } && number is >= int.MinValue and <= int.MaxValue
            ? PreferenceValue.OfInt((int)number)
            : null;

    private static PreferenceValue? ParseFloat(JToken? raw)
    {
        switch (raw)
        {
            case JValue { Type: JTokenType.String, Value: string text }
                when float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed):
                return PreferenceValue.OfFloat(parsed);
            // Tolerated so a hand-edited file may write a plain number; a whole number past 64 bits is not one.
            case JValue { Type: JTokenType.Integer, Value: long whole }:
                return PreferenceValue.OfFloat(whole);
            case JValue { Type: JTokenType.Float, Value: double number }:
                return PreferenceValue.OfFloat((float)number);
            default:
                return null;
        }
    }

    private string? MoveAside()
    {
        var stamp = DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var target = FilePath + CorruptInfix + stamp;
        for (var attempt = 2; File.Exists(target); attempt++) target = $"{FilePath}{CorruptInfix}{stamp}-{attempt}";
        try
        {
            File.Move(FilePath, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string KindName(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => "int",
        PreferenceKind.Float => "float",
        _ => "string",
    };

    private static string Describe(JToken? token) => token is null ? "missing" : "a " + token.Type.ToString().ToLowerInvariant();

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Harmless: the next Save overwrites it.
        }
    }
}
