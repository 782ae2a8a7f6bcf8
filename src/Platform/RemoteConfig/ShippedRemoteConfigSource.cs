using VoxelVolley.Platform.LiveOps;

namespace VoxelVolley.Platform.RemoteConfig;

/// <summary>The remote configuration of a game without a remote-config service: the values it ships, read locally.</summary>
public sealed class ShippedRemoteConfigSource : IRemoteConfigSource
{
    public ILiveOpsFlagClient CreateFlagClient(IReadOnlyList<LiveOpsFlag> shippedFlags) => new LocalLiveOpsFlagClient(shippedFlags);

    public IRemoteConfigClient CreateVariableClient(Func<IReadOnlyDictionary<string, string?>> readShippedValues) => new LocalRemoteConfigClient(readShippedValues);
}
