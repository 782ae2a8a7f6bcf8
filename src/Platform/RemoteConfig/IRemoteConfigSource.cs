using VoxelVolley.Platform.LiveOps;

namespace VoxelVolley.Platform.RemoteConfig;

/// <summary>
/// Where a game's remote flags and remote variables come from. The game hands over what it ships (the flags of
/// its defaults file, and a reader of that file's variables), so a source without a service of its own can serve
/// those.
/// </summary>
public interface IRemoteConfigSource
{
    /// <summary>The live-ops flag client, given the flags shipped with the game.</summary>
    ILiveOpsFlagClient CreateFlagClient(IReadOnlyList<LiveOpsFlag> shippedFlags);

    /// <summary>The remote-variable client, given a reader of the shipped variables (it throws when the file cannot be read).</summary>
    IRemoteConfigClient CreateVariableClient(Func<IReadOnlyDictionary<string, string?>> readShippedValues);
}
