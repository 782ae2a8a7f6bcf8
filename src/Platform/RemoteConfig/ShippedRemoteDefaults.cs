using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using VoxelVolley.Engine;
using VoxelVolley.Platform.LiveOps;

namespace VoxelVolley.Platform.RemoteConfig;

/// <summary>
/// The defaults file of the remote values the game ships: a JSON object with a "flags" object (live-ops flag name
/// to value; records as JSON objects) and a "remoteConfig" object (remote-configuration key to value). Each value
/// becomes the text the services would send: strings as they are, numbers in the invariant culture, records as
/// compact JSON; a null value stands for "no value".
/// </summary>
public sealed class ShippedRemoteDefaults
{
    public const string FileName = "remote/defaults.json";

    private ShippedRemoteDefaults(IReadOnlyList<LiveOpsFlag> flags, IReadOnlyDictionary<string, string?> remoteConfigValues)
    {
        Flags = flags;
        RemoteConfigValues = remoteConfigValues;
    }

    /// <summary>The live-ops flags in file order.</summary>
    public IReadOnlyList<LiveOpsFlag> Flags { get; }

    public IReadOnlyDictionary<string, string?> RemoteConfigValues { get; }

    /// <summary>No values at all: what a game whose defaults file is unreadable falls back on.</summary>
    public static ShippedRemoteDefaults Empty { get; } = new(Array.Empty<LiveOpsFlag>(), new Dictionary<string, string?>());

    /// <summary>The file under the content folder; an <see cref="IOException"/> or <see cref="FormatException"/> when it cannot be read.</summary>
    public static ShippedRemoteDefaults Load(string contentRoot) => Parse(File.ReadAllText(Path.Combine(contentRoot, FileName)));

    public static ShippedRemoteDefaults Parse(string json)
    {
        JObject root;
        try
        {
            using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None, Culture = CultureInfo.InvariantCulture };
            root = JToken.ReadFrom(reader) as JObject ?? throw new FormatException("The remote defaults are not a JSON object.");
        }
        catch (JsonException e)
        {
            throw new FormatException("The remote defaults are not valid JSON: " + e.Message, e);
        }

        var flags = Section(root, "flags").Properties().Where(IsFinite).Select(p => new LiveOpsFlag(p.Name, ToValueText(p.Value))).ToArray();
        var values = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var property in Section(root, "remoteConfig").Properties().Where(IsFinite)) values[property.Name] = ToValueText(property.Value);
        return new ShippedRemoteDefaults(flags, values);
    }

    /// <summary>An entry holding a number that is not finite is left out, so the built-in value stays, and named in one line.</summary>
    private static bool IsFinite(JProperty entry)
    {
        if (JsonNumbers.FindNotFinite(entry.Value) is not { } number) return true;
        Log.Warning(JsonNumbers.Refusal(FileName, number) + "; the built-in value stays.");
        return false;
    }

    private static JObject Section(JObject root, string name) => root[name] switch
    {
        null => new JObject(),
        JObject section => section,
        _ => throw new FormatException($"The remote defaults' \"{name}\" is not a JSON object."),
    };

    private static string? ToValueText(JToken token) => token.Type switch
    {
        JTokenType.Null => null,
        JTokenType.String => (string?)token,
        _ => token.ToString(Formatting.None),
    };
}
