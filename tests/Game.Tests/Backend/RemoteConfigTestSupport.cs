using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Platform.LiveOps;
using VoxelVolley.Platform.RemoteConfig;

namespace VoxelVolley.Game.Tests.Backend;

internal static class RemoteConfigTestSupport
{
    /// <summary>
    /// A started game whose remote configuration uses the given clients from its first frame on; <paramref name="setup"/>
    /// runs on the manager before it wakes (to listen from the very first refresh).
    /// </summary>
    public static GameFixture StartGame(
        ILiveOpsFlagClient? flags = null, IRemoteConfigClient? values = null, bool refreshOnStart = true, Action<RemoteConfigManager>? setup = null, GameBootOptions? options = null)
    {
        options ??= new GameBootOptions();
        options.Configure<RemoteConfigManager>(manager =>
        {
            if (flags is not null) manager.LiveOpsClient = flags;
            if (values is not null) manager.RemoteConfigClient = values;
            manager.RefreshFlagsOnStart = refreshOnStart;
            setup?.Invoke(manager);
        });
        return new GameFixture(options);
    }

    public static RemoteConfigManager Config => RemoteConfigManager.Instance!;

    public static List<LogEntry> Errors(this List<LogEntry> logged) => logged.Where(e => e.Level >= LogLevel.Error).ToList();

    /// <summary>The warnings and worse, but for the notice every new player's save gives as it takes the newest layout.</summary>
    public static List<LogEntry> Warnings(this List<LogEntry> logged) =>
        logged.Where(e => e.Level >= LogLevel.Warning && !e.Message.StartsWith("Migrating cloud data: 0 -> ", StringComparison.Ordinal)).ToList();
}
