using Nakama;
using VoxelVolley.Engine;
using VoxelVolley.Game.Analytics;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Platform.Analytics;
using VoxelVolley.Platform.Metagame;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// Game helpers: hold the level pause, the fail-search suspension or the manual-rotation suspension for exactly
/// the length of an animation, the reward factor of a level difficulty, the dock counts, and single-object
/// wrappers over the backend clients (one storage object, one property) that catch nothing.
/// </summary>
/// <remarks>
/// Every form also lets go when the animation is killed before its end (or dies with its linked object), so a
/// stopped animation can never leave the game paused or blocked. A value tween releases through its kill
/// callbacks, which run when it completes (auto-kill is on by default) or is killed; its completion callback is
/// left to the caller. A sequence releases at the point of its timeline where the call was made, so steps chained
/// afterwards play after the release.
/// </remarks>
public static class GameExtensions
{
    private static readonly SatoriLevelUpDifficultyMultiplierFlag DefaultMultipliers = new();

    private static readonly Action<IDisposable> DisposeScope = static scope => scope.Dispose();
    private static readonly Action<Tween> ReleasePause = static tween => LevelStateManager.Instance?.TrySetGamePaused(false, tween);
    private static readonly Action<Tween> ReleaseFailSearch = static tween => LevelStateManager.Instance?.TrySetFailSearchAllowed(true, tween);
    private static readonly Action<Tween> ReleaseManualRotation = static tween => CameraManager.Instance?.TrySetManualRotationAllowed(true, tween);

    public static Tweener<TValue> PauseGameDuringAnimation<TValue>(this Tweener<TValue> tween)
        where TValue : struct
    {
        if (!CanHold(tween) || RequireLevelState() is not { } manager) return tween;
        return tween.OnKill<Tweener<TValue>, IDisposable>(manager.PauseGameWithinScope(), DisposeScope);
    }

    public static Sequence PauseGameDuringAnimation(this Sequence sequence)
    {
        if (!CanHold(sequence) || RequireLevelState() is not { } manager) return sequence;
        var lease = ChainRelease(sequence);
        lease.Scope = manager.PauseGameWithinScope();
        return sequence;
    }

    /// <summary>Pauses the level with the tween itself as the owner until the tween is killed.</summary>
    public static T PauseGameDuringAnimation<T>(this T tween)
        where T : Tween
    {
        if (!CanHold(tween) || RequireLevelState() is not { } manager) return tween;
        manager.TrySetGamePaused(true, tween);
        return tween.OnKill<T, Tween>(tween, ReleasePause);
    }

    public static Tweener<TValue> PreventFailSearchDuringAnimation<TValue>(this Tweener<TValue> tween)
        where TValue : struct
    {
        if (!CanHold(tween) || RequireLevelState() is not { } manager) return tween;
        return tween.OnKill<Tweener<TValue>, IDisposable>(manager.PreventFailSearchWithinScope(), DisposeScope);
    }

    public static Sequence PreventFailSearchDuringAnimation(this Sequence sequence)
    {
        if (!CanHold(sequence) || RequireLevelState() is not { } manager) return sequence;
        var lease = ChainRelease(sequence);
        lease.Scope = manager.PreventFailSearchWithinScope();
        return sequence;
    }

    /// <summary>Holds the fail search back with the tween itself as the owner until the tween is killed.</summary>
    public static T PreventFailSearchDuringAnimation<T>(this T tween)
        where T : Tween
    {
        if (!CanHold(tween) || RequireLevelState() is not { } manager) return tween;
        manager.TrySetFailSearchAllowed(false, tween);
        return tween.OnKill<T, Tween>(tween, ReleaseFailSearch);
    }

    public static Tweener<TValue> PreventManualRotationDuringAnimation<TValue>(this Tweener<TValue> tween)
        where TValue : struct
    {
        if (!CanHold(tween) || RequireCamera() is not { } manager) return tween;
        return tween.OnKill<Tweener<TValue>, IDisposable>(manager.PreventManualRotationWithinScope(), DisposeScope);
    }

    public static Sequence PreventManualRotationDuringAnimation(this Sequence sequence)
    {
        if (!CanHold(sequence) || RequireCamera() is not { } manager) return sequence;
        var lease = ChainRelease(sequence);
        lease.Scope = manager.PreventManualRotationWithinScope();
        return sequence;
    }

    /// <summary>Forbids manual rotation with the tween itself as the owner until the tween is killed.</summary>
    public static T PreventManualRotationDuringAnimation<T>(this T tween)
        where T : Tween
    {
        if (!CanHold(tween) || RequireCamera() is not { } manager) return tween;
        manager.TrySetManualRotationAllowed(false, tween);
        return tween.OnKill<T, Tween>(tween, ReleaseManualRotation);
    }

    /// <summary>
    /// The reward factor of a level difficulty from the remote flag, read afresh at each call; any value other than
    /// the three harder ones gets the normal factor.
    /// </summary>
    public static int Multiplier(LevelDifficulty difficulty)
    {
        var flags = RemoteConfigManager.Instance?.LevelUpDifficultyMultiplier;
        if (flags is null)
        {
            Log.Error("No remote configuration is loaded; the difficulty multiplier uses its shipped defaults.");
            flags = DefaultMultipliers;
        }

        return difficulty switch
        {
            LevelDifficulty.Hard => flags.hard,
            LevelDifficulty.VeryHard => flags.superHard,
            LevelDifficulty.Nightmare => flags.nightmare,
            _ => flags.normal,
        };
    }

    // The dock rows are asked about several times a second while a level plays: by index, with no enumerator.

    /// <summary>The docks that can take a placeable now.</summary>
    public static int EmptyDockCount(this IReadOnlyList<BaseDockController> docks)
    {
        ArgumentNullException.ThrowIfNull(docks);
        var count = 0;
        for (var i = 0; i < docks.Count; i++)
        {
            if (docks[i].IsUsable) count++;
        }

        return count;
    }

    /// <summary>The docks that hold a placeable.</summary>
    public static int OccupiedDockCount(this IReadOnlyList<BaseDockController> docks)
    {
        ArgumentNullException.ThrowIfNull(docks);
        var count = 0;
        for (var i = 0; i < docks.Count; i++)
        {
            if (docks[i].DockedPlaceable is not null) count++;
        }

        return count;
    }

    /// <summary>
    /// Chains the release at the sequence's current end and on its kill, before anything is taken, so a sequence
    /// that can no longer be built on fails without leaving a request behind.
    /// </summary>
    internal static ScopeLease ChainRelease(Sequence sequence)
    {
        var lease = new ScopeLease();
        sequence.AppendCallback(lease, ScopeLease.Release);
        sequence.OnKill(lease, ScopeLease.Release);
        return lease;
    }

    /// <summary>A killed tween never runs its kill callbacks again, so a request taken for it would never be given back.</summary>
    internal static bool CanHold(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.IsActive) return true;
        Log.Warning("An animation that was already killed was asked to hold a request; nothing is held.");
        return false;
    }

    private static LevelStateManager? RequireLevelState()
    {
        var manager = LevelStateManager.Instance;
        if (manager is null) Log.Error("No level state is loaded; the animation runs without pausing the level or holding the fail search.");
        return manager;
    }

    private static CameraManager? RequireCamera()
    {
        var manager = CameraManager.Instance;
        if (manager is null) Log.Error("No camera manager is loaded; the animation runs without suspending manual rotation.");
        return manager;
    }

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
