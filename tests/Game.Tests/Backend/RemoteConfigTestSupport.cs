using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Platform.LiveOps;
using VoxelVolley.Platform.RemoteConfig;

namespace VoxelVolley.Game.Tests.Backend;

internal static class RemoteConfigTestSupport
{
    /// <summary>A manager woken with the shipped defaults, using the given clients from its first frame on, after that frame has run.</summary>
    public static RemoteConfigManager StartManager(HeadlessHost host, ILiveOpsFlagClient? flags = null, IRemoteConfigClient? values = null, bool refreshOnStart = true)
    {
        var manager = new GameObject("remote config").AddComponent<RemoteConfigManager>();
        manager.LiveOpsClient = flags;
        manager.RemoteConfigClient = values;
        manager.RefreshFlagsOnStart = refreshOnStart;
        host.Step();
        return manager;
    }

    public static List<LogEntry> Errors(this List<LogEntry> logged) => logged.Where(e => e.Level >= LogLevel.Error).ToList();

    public static List<LogEntry> Warnings(this List<LogEntry> logged) => logged.Where(e => e.Level >= LogLevel.Warning).ToList();
}
