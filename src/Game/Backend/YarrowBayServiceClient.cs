using Newtonsoft.Json;
using VoxelVolley.Platform.Json;
using VoxelVolley.Platform.Metagame;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// The client of the game server's legacy player-data function. Nothing is caught: a failed call, a time-out,
/// a cancellation or an answer that does not read fails the task, and the caller decides.
/// </summary>
public static class YarrowBayServiceClient
{
    public const string GetLegacyPlayerDataRpc = "yarrow_bay_service-get_legacy_player_data";

    public static async Task<GetLegacyPlayerDataResponse> GetLegacyPlayerDataAsync(NakamaSystem nakamaSystem, EmptyRequest request, CancellationToken canceller = default)
    {
        ArgumentNullException.ThrowIfNull(nakamaSystem);
        var session = nakamaSystem.Session ?? throw new InvalidOperationException("The game-server system has not signed in yet.");
        var answer = await nakamaSystem.Client.RpcAsync(session, GetLegacyPlayerDataRpc, SafeJson.Serialize(request), null, canceller);
        return SafeJson.Deserialize<GetLegacyPlayerDataResponse>(answer.Payload ?? string.Empty)
            ?? throw new JsonSerializationException("The legacy player data answered with no object.");
    }
}
