using VoxelVolley.Engine;

namespace VoxelVolley.Game.App;

/// <summary>
/// Where the update prompt may send a player: the hosts whose https pages the "Update" button opens. A download
/// page the live-ops flag names on any other host (or not over https) is refused, so a flag gone wrong can never
/// open a local file or another program. Read from content/settings/AppUpdateSettings.json.
/// </summary>
public sealed class AppUpdateSettings : SettingsAsset
{
    public List<string> allowedHosts = ["voxelvolley.net", "www.voxelvolley.net"];

    protected override void OnLoaded()
    {
        var kept = new List<string>();
        foreach (var host in allowedHosts ?? [])
        {
            var name = host?.Trim().ToLowerInvariant() ?? string.Empty;
            if (Uri.CheckHostName(name) is UriHostNameType.Dns) kept.Add(name);
            else Log.Error($"content/settings/{ResourceName}.json: \"{host}\" is not a host name; the update prompt will not open pages on it.");
        }

        allowedHosts = kept;
    }
}
