using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Board;

namespace VoxelVolley.Game.Level;

/// <summary>
/// Game helpers: hold the level pause, the fail-search suspension or the manual-rotation suspension for exactly
/// the length of an animation, and the reward factor of a level difficulty. The dock counts are
/// <see cref="Play.Docks.DockCountExtensions"/>, the wrappers over the backend clients <see cref="BackendClients"/>.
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
        if (!TweenHolds.CanHold(tween) || RequireLevelState() is not { } manager) return tween;
        return tween.OnKill<Tweener<TValue>, IDisposable>(manager.PauseGameWithinScope(), DisposeScope);
    }

    public static Sequence PauseGameDuringAnimation(this Sequence sequence)
    {
        if (!TweenHolds.CanHold(sequence) || RequireLevelState() is not { } manager) return sequence;
        var lease = TweenHolds.ChainRelease(sequence);
        lease.Scope = manager.PauseGameWithinScope();
        return sequence;
    }

    /// <summary>Pauses the level with the tween itself as the owner until the tween is killed.</summary>
    public static T PauseGameDuringAnimation<T>(this T tween)
        where T : Tween
    {
        if (!TweenHolds.CanHold(tween) || RequireLevelState() is not { } manager) return tween;
        manager.TrySetGamePaused(true, tween);
        return tween.OnKill<T, Tween>(tween, ReleasePause);
    }

    public static Tweener<TValue> PreventFailSearchDuringAnimation<TValue>(this Tweener<TValue> tween)
        where TValue : struct
    {
        if (!TweenHolds.CanHold(tween) || RequireLevelState() is not { } manager) return tween;
        return tween.OnKill<Tweener<TValue>, IDisposable>(manager.PreventFailSearchWithinScope(), DisposeScope);
    }

    public static Sequence PreventFailSearchDuringAnimation(this Sequence sequence)
    {
        if (!TweenHolds.CanHold(sequence) || RequireLevelState() is not { } manager) return sequence;
        var lease = TweenHolds.ChainRelease(sequence);
        lease.Scope = manager.PreventFailSearchWithinScope();
        return sequence;
    }

    /// <summary>Holds the fail search back with the tween itself as the owner until the tween is killed.</summary>
    public static T PreventFailSearchDuringAnimation<T>(this T tween)
        where T : Tween
    {
        if (!TweenHolds.CanHold(tween) || RequireLevelState() is not { } manager) return tween;
        manager.TrySetFailSearchAllowed(false, tween);
        return tween.OnKill<T, Tween>(tween, ReleaseFailSearch);
    }

    public static Tweener<TValue> PreventManualRotationDuringAnimation<TValue>(this Tweener<TValue> tween)
        where TValue : struct
    {
        if (!TweenHolds.CanHold(tween) || RequireCamera() is not { } manager) return tween;
        return tween.OnKill<Tweener<TValue>, IDisposable>(manager.PreventManualRotationWithinScope(), DisposeScope);
    }

    public static Sequence PreventManualRotationDuringAnimation(this Sequence sequence)
    {
        if (!TweenHolds.CanHold(sequence) || RequireCamera() is not { } manager) return sequence;
        var lease = TweenHolds.ChainRelease(sequence);
        lease.Scope = manager.PreventManualRotationWithinScope();
        return sequence;
    }

    /// <summary>Forbids manual rotation with the tween itself as the owner until the tween is killed.</summary>
    public static T PreventManualRotationDuringAnimation<T>(this T tween)
        where T : Tween
    {
        if (!TweenHolds.CanHold(tween) || RequireCamera() is not { } manager) return tween;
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
}
