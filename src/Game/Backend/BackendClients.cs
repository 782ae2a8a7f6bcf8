using Nakama;
using VoxelVolley.Engine;
using VoxelVolley.Game.Analytics;
using VoxelVolley.Platform.Analytics;
using VoxelVolley.Platform.Metagame;

namespace VoxelVolley.Game.Backend;

/// <summary>Single-object wrappers over the backend clients (one storage object, one property) that catch nothing.</summary>
public static class BackendClients
{
    /// <summary>The one storage object <paramref name="id"/> names, read with the system's session; null when the server holds none.</summary>
    public static async Task<IApiStorageObject?> ReadStorageObjectAsync(NakamaSystem system, StorageObjectId id, RetryConfiguration? retryConfiguration, CancellationTokenSource? canceller)
    {
        var answer = await system.Client.ReadStorageObjectsAsync(RequireSession(system), new[] { id }, retryConfiguration, canceller?.Token ?? default);
        return answer.Objects.FirstOrDefault();
    }

    /// <summary>Writes one object; its acknowledgement (with the new version), or null when the answer holds none.</summary>
    public static async Task<IApiStorageObjectAck?> WriteStorageObjectAsync(NakamaSystem system, WriteStorageObject write, RetryConfiguration? retryConfiguration, CancellationTokenSource? canceller)
    {
        var answer = await system.Client.WriteStorageObjectsAsync(RequireSession(system), new IApiWriteStorageObject[] { write }, retryConfiguration, canceller?.Token ?? default);
        return answer.Acks.FirstOrDefault();
    }

    public static Task DeleteStorageObjectAsync(NakamaSystem system, StorageObjectId id, RetryConfiguration? retryConfiguration, CancellationTokenSource? canceller) =>
        system.Client.DeleteStorageObjectsAsync(RequireSession(system), new[] { id }, retryConfiguration, canceller?.Token ?? default);

    /// <summary>Sets one custom property of the live-ops identity (no default properties) and asks the service to recompute.</summary>
    public static Task UpdateCustomPropertyAsync(SatoriSystem satori, string key, string value, CancellationTokenSource? canceller = null) =>
        satori.Client.UpdatePropertiesAsync(RequireSession(satori), null, new Dictionary<string, string> { [key] = value }, recompute: true, canceller?.Token ?? default);

    /// <summary>Sets one default property of the live-ops identity (no custom properties) and asks the service to recompute.</summary>
    public static Task UpdateDefaultPropertyAsync(SatoriSystem satori, string key, string value, CancellationTokenSource? canceller = null) =>
        satori.Client.UpdatePropertiesAsync(RequireSession(satori), new Dictionary<string, string> { [key] = value }, null, recompute: true, canceller?.Token ?? default);

    /// <summary>The analytics parameters as the live-ops service takes an event's: name to value, a later name replacing an earlier one.</summary>
    public static Dictionary<string, object> ToSatoriParameters(IReadOnlyList<Parameter> parameters)
    {
        var map = new Dictionary<string, object>(parameters.Count);
        if (ControllerFirebase.ParameterNameGetter is not { } nameOf || ControllerFirebase.ParameterValueGetter is not { } valueOf) return map;
        foreach (var parameter in parameters) map[nameOf(parameter)] = valueOf(parameter);
        return map;
    }

    /// <summary>The value under <paramref name="key"/>; false with the default when there is none or it does not read (logged).</summary>
    public static bool TryRead<T>(IKeyValueStorage storage, string key, out T? value)
    {
        try
        {
            value = storage.Read<T>(key);
            return value is not null;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            value = default;
            return false;
        }
    }

    private static ISession RequireSession(NakamaSystem system) => system.Session ?? throw new InvalidOperationException("The game-server system has not signed in yet.");

    private static Platform.LiveOps.LiveOpsSession RequireSession(SatoriSystem system) => system.Session ?? throw new InvalidOperationException("The live-ops system has not signed in yet.");
}
