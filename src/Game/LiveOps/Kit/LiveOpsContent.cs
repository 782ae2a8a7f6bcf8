using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.Kit;

/// <summary>
/// Reads the live-ops features' content from content/liveops/NAME.json, checked whole at load. A file that is
/// missing, unreadable, misspelt or fails its feature's <see cref="LiveOpsSettings.Validate"/> is refused with one
/// error line and gives null: the feature stays off and the rest of the game plays. Each file is read once per
/// runtime.
/// </summary>
public static class LiveOpsContent
{
    /// <summary>The folder below the content root.</summary>
    public const string Folder = "liveops";

    private static readonly JsonSerializerSettings Strict = new()
    {
        MissingMemberHandling = MissingMemberHandling.Error,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        FloatParseHandling = FloatParseHandling.Double,
        DateParseHandling = DateParseHandling.None,
    };

    private static readonly RuntimeLocal<Dictionary<string, LiveOpsSettings?>> s_loaded = new(static () => new(StringComparer.Ordinal));

    /// <summary>The path of <paramref name="name"/> under the current content root.</summary>
    public static string PathOf(string name) => Path.Combine(Resources.ContentRoot, Folder, name + ".json");

    /// <summary>The feature's content, or null (logged once) when the file cannot be used.</summary>
    public static T? Load<T>(string name)
        where T : LiveOpsSettings
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var loaded = s_loaded.Value;
        if (!loaded.TryGetValue(name, out var settings))
        {
            settings = Read<T>(name);
            loaded[name] = settings;
        }

        return settings as T ?? (settings is null ? null : throw new InvalidOperationException($"{Folder}/{name}.json was loaded as a {settings.GetType().Name}, not a {typeof(T).Name}."));
    }

    /// <summary>
    /// Reads <paramref name="json"/> as <typeparamref name="T"/> and checks it; on failure <paramref name="problem"/>
    /// says why in one line (without the file's name) and <paramref name="settings"/> is null.
    /// </summary>
    public static bool TryParse<T>(string json, string name, out T? settings, out string? problem)
        where T : LiveOpsSettings
    {
        ArgumentNullException.ThrowIfNull(json);
        JToken document;
        try
        {
            document = JToken.Parse(json);
        }
        catch (JsonException e)
        {
            settings = null;
            problem = OneLine(e.Message);
            return false;
        }

        return TryRead(document, name, out settings, out problem);
    }

    /// <summary>As <see cref="TryParse{T}"/>, for a document already parsed (which is only read).</summary>
    private static bool TryRead<T>(JToken document, string name, out T? settings, out string? problem)
        where T : LiveOpsSettings
    {
        settings = null;
        try
        {
            if (document is not JObject)
            {
                problem = "the file is not a JSON object";
                return false;
            }

            if (JsonNumbers.FindNotFinite(document) is { } number)
            {
                problem = $"\"{number.Key}\" is {number.Value}, not a finite number";
                return false;
            }

            var parsed = document.ToObject<T>(JsonSerializer.Create(Strict));
            if (parsed is null)
            {
                problem = "the file holds nothing";
                return false;
            }

            parsed.Name = name;
            var check = new LiveOpsContentCheck();
            parsed.Validate(check);
            if (check.HasProblems)
            {
                problem = OneLine(string.Join("; ", check.Problems));
                return false;
            }

            settings = parsed;
            problem = null;
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidCastException or OverflowException or FormatException)
        {
            problem = OneLine(e.Message);
            return false;
        }
    }

    private static T? Read<T>(string name)
        where T : LiveOpsSettings
    {
        var path = PathOf(name);
        var shown = $"content/{Folder}/{name}.json";
        JToken? document;
        string? problem = null;
        try
        {
            document = ContentDocuments.Read(path) ?? throw new FileNotFoundException($"Could not find file '{path}'.", path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{shown} cannot be read ({OneLine(e.Message)}); its feature stays off.");
            return null;
        }
        catch (JsonException e)
        {
            document = null;
            problem = OneLine(e.Message);
        }

        if (document is not null && TryRead<T>(document, name, out var settings, out problem)) return settings;
        Log.Error($"{shown} is refused ({problem}); its feature stays off.");
        return null;
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
