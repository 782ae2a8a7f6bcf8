using Newtonsoft.Json;
using VoxelVolley.Engine;

namespace VoxelVolley.Platform.Connectivity;

/// <summary>
/// Where the connectivity probe looks, read from "connectivity/probe.json" of the content folder: a public https
/// address that answers "204 No Content" to a GET. A file that is missing, unreadable, or names anything but an
/// https address (plain http only to this machine) is logged and leaves the game without a probe: offline.
/// </summary>
public sealed class ConnectivitySettings
{
    public const string FileName = "connectivity/probe.json";

    [JsonProperty("probeAddress", Required = Required.Always)]
    public string ProbeAddress { get; set; } = string.Empty;

    /// <summary>The probe of the content folder's settings, or the offline one when they cannot be used.</summary>
    public static IConnectivityProbe LoadProbe(string contentRoot)
    {
        var path = Path.Combine(contentRoot, FileName);
        try
        {
            var settings = JsonConvert.DeserializeObject<ConnectivitySettings>(File.ReadAllText(path), new JsonSerializerSettings { MissingMemberHandling = MissingMemberHandling.Error });
            if (settings is not null && Uri.TryCreate(settings.ProbeAddress, UriKind.Absolute, out var address) && HttpTransfer.IsSecureOrLoopback(address))
            {
                return new HttpConnectivityProbe(address);
            }

            Log.Error($"The connectivity settings ({path}) name no https address; the game counts as offline.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"The connectivity settings ({path}) could not be read, the game counts as offline: {e.Message.ReplaceLineEndings(" ")}");
        }

        return OfflineConnectivityProbe.Instance;
    }
}
