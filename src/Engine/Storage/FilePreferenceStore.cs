using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace VoxelVolley.Engine;

/// <summary>
/// Preferences kept in one JSON file. Reads and writes work on memory; <see cref="Save"/> replaces the file
/// atomically (temporary file, flushed to disk, renamed over the old one), so a crash mid-save leaves the
/// previous file intact. A damaged file costs only what is damaged: each entry that cannot be read is dropped
/// with one line naming its key, every good entry is kept, and the file as it was is copied into the folder's
/// <see cref="CorruptCopies"/>. Only a file with nothing readable in it (or not a plain file) is moved there
/// whole and the store starts from defaults, because a settings file must never stop the game from starting.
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
    /// <summary>The ending of the temporary file a save writes before it renames it over the real one.</summary>
    public const string TempSuffix = ".tmp";

    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly PreferenceTable _table = new();

    private string? _saveProblem;

    public FilePreferenceStore(string folder, string fileName = DefaultFileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        FilePath = Path.GetFullPath(Path.Combine(folder, fileName));
        Folder = Path.GetDirectoryName(FilePath)!;
        Load();
    }

    public string FilePath { get; }

    /// <summary>The folder of the file, whose <see cref="CorruptCopies"/> keep what could not be read.</summary>
    public string Folder { get; }

    /// <summary>Why the last save could not be written; null while saving works.</summary>
    public string? SaveProblem
    {
        get
        {
            lock (_gate) return _saveProblem;
        }
    }

    /// <summary>
    /// Raised when saving starts to fail (with the reason) and when it works again (with null), not at each failed
    /// save: the game tells the player once and again when the trouble is over.
    /// </summary>
    public event Action<string?>? SaveProblemChanged;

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
    /// Writes the values if anything changed since the last successful save. A disk failure keeps the changes
    /// pending, so a later save retries them; the first failure is logged, and so is the first save that works
    /// after it, but not every failure in between.
    /// </summary>
    public void Save()
    {
        string? changedTo;
        lock (_gate)
        {
            if (!_table.Changed) return;
            var before = _saveProblem;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                WriteTempFile();
                AfterTempFileFlushed?.Invoke();
                File.Move(TempPath, FilePath, overwrite: true);
                _table.Changed = false;
                _saveProblem = null;
                if (before is not null) Log.Info($"Saving preferences to '{FilePath}' works again.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _saveProblem = e.Message.ReplaceLineEndings(" ");
                if (before is null) Log.Error($"Could not save preferences to '{FilePath}': {_saveProblem} The game keeps its progress in memory and tries again at each save.");
                TryDelete(TempPath);
            }

            if (before == _saveProblem || (before is not null && _saveProblem is not null)) return;
            changedTo = _saveProblem;
        }

        SaveProblemChanged?.Invoke(changedTo);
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
        if (!FileKinds.IsRegularFile(FilePath))
        {
            // Reading a pipe would wait for a writer for ever; it is left where it is for its owner to see.
            Log.Error($"Preferences file '{FilePath}' is not a plain file (a pipe, a device or a socket); it was not read and the game started with defaults.");
            return;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences file '{FilePath}' could not be read ({e.Message}); the game started with defaults and will write a new one.".ReplaceLineEndings(" "));
            return;
        }

        var problems = new List<string>();
        var values = Parse(DecodeText(bytes), problems);
        if (values is null)
        {
            // Kept aside in every case: the next save would otherwise overwrite the player's file with defaults.
            var movedTo = CorruptCopies.MoveIn(Folder, FilePath, out var moveProblem);
            var where = movedTo is null ? $"it could not be moved aside ({moveProblem})" : $"moved it to '{movedTo}'";
            Log.Error($"Preferences file '{FilePath}' could not be read ({problems[0]}); {where} and started with defaults.".ReplaceLineEndings(" "));
            return;
        }

        _table.Load(values);
        if (problems.Count == 0) return;
        var copy = CorruptCopies.Write(Folder, Path.GetFileName(FilePath), bytes, out var copyProblem);
        var kept = copy is null ? $"the file as it was could not be copied aside ({copyProblem})" : $"the file as it was is kept at '{copy}'";
        foreach (var problem in problems)
        {
            Log.Error($"Preferences file '{FilePath}': {problem}; every other entry was read, and {kept}.".ReplaceLineEndings(" "));
        }

        // The next save writes the entries that were read, without the damage.
        _table.Changed = true;
    }

    /// <summary>UTF-8 text; a byte sequence that is not UTF-8 becomes U+FFFD, which a key or value may hold.</summary>
    private static string DecodeText(byte[] bytes) => Utf8.GetString(bytes);

    /// <summary>
    /// The entries of a preferences file. Null when nothing of it can be used (no object, no "values", a version
    /// this store does not know), with the reason first in <paramref name="problems"/>; otherwise every readable
    /// entry, with one line in <paramref name="problems"/> for each entry or stretch of text that was not.
    /// </summary>
    private static List<KeyValuePair<string, PreferenceValue>>? Parse(string text, List<string> problems)
    {
        if (string.IsNullOrWhiteSpace(text.Trim('\uFEFF')))
        {
            problems.Add("the file is empty");
            return null;
        }

        var top = JsonMembers.Split(text, problems);
        if (top is null)
        {
            problems.Insert(0, "invalid JSON: the top level is not an object");
            return null;
        }

        var version = Last(top, "version");
        if (version is null || JsonMembers.Parse(version, out _) is not JValue { Type: JTokenType.Integer } number)
        {
            problems.Insert(0, "missing or non-integer \"version\"" + (problems.Count > 0 ? " (" + problems[0] + ")" : string.Empty));
            return null;
        }

        if (!Equals(number.Value, (long)FormatVersion))
        {
            problems.Insert(0, $"unsupported version {number.Value}");
            return null;
        }

        var valuesText = Last(top, "values");
        var entries = valuesText is null ? null : JsonMembers.Split(valuesText, problems);
        if (entries is null)
        {
            problems.Insert(0, "missing \"values\" object" + (problems.Count > 0 ? " (" + problems[0] + ")" : string.Empty));
            return null;
        }

        var values = new List<KeyValuePair<string, PreferenceValue>>();
        foreach (var (key, entryText, _) in entries)
        {
            var entry = JsonMembers.Parse(entryText, out var syntax);
            var value = default(PreferenceValue);
            var problem = entry is null ? "is not valid JSON: " + syntax : ReadEntry(entry, out value);
            if (problem is null) values.Add(new KeyValuePair<string, PreferenceValue>(key, value));
            else problems.Add($"entry '{key}' {problem}; it was dropped");
        }

        return values;
    }

    private static string? Last(List<JsonMembers.Member> members, string name) =>
        members.LastOrDefault(member => member.Name == name) is { Name: not null } found ? found.ValueText : null;

    /// <summary>Null when the entry is a valid value (in <paramref name="value"/>), otherwise what is wrong with it.</summary>
    private static string? ReadEntry(JToken token, out PreferenceValue value)
    {
        value = default;
        if (token is not JObject entry) return $"is {Describe(token)}, expected an object";
        if (entry["kind"] is not JValue { Type: JTokenType.String, Value: string kind }) return "has no \"kind\"";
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
                ? $"has a \"value\" that is not a valid {kind}"
                : $"has unknown kind '{kind}'";
        }

        value = parsed.Value;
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
