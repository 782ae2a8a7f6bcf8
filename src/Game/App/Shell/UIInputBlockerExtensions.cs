using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Shell;

/// <summary>
/// UI input blocked for exactly the length of an animation, released as the level's hold scopes are (see
/// <see cref="Level.GameExtensions"/>): also when the animation is killed before its end.
/// </summary>
public static class UIInputBlockerExtensions
{
    public static Tweener<TValue> BlockInputDuringAnimation<TValue>(this Tweener<TValue> tween)
        where TValue : struct
    {
        if (!TweenHolds.CanHold(tween) || RequireInputBlocker() is not { } blocker) return tween;
        return tween.OnKill<Tweener<TValue>, IDisposable>(blocker.BlockInputWithinScope(), DisposeScope);
    }

    public static Sequence BlockInputDuringAnimation(this Sequence sequence)
    {
        if (!TweenHolds.CanHold(sequence) || RequireInputBlocker() is not { } blocker) return sequence;
        var lease = TweenHolds.ChainRelease(sequence);
        lease.Scope = blocker.BlockInputWithinScope();
        return sequence;
    }

    /// <summary>Blocks UI input with the tween itself as the owner until the tween is killed.</summary>
    public static T BlockInputDuringAnimation<T>(this T tween)
        where T : Tween
    {
        if (!TweenHolds.CanHold(tween) || RequireInputBlocker() is not { } blocker) return tween;
        blocker.TrySetInputAllowed(false, tween);
        return tween.OnKill<T, Tween>(tween, AllowInput);
    }

    private static readonly Action<IDisposable> DisposeScope = static scope => scope.Dispose();

    private static readonly Action<Tween> AllowInput = static tween =>
    {
        if (UIInputBlocker.IsInstantiated) UIInputBlocker.Instance.TrySetInputAllowed(true, tween);
    };

    private static UIInputBlocker? RequireInputBlocker()
    {
        try
        {
            return UIInputBlocker.Instance;
        }
        catch (InvalidOperationException e)
        {
            Log.Error("The UI input blocker is not available (" + e.Message + "); the animation runs without blocking input.");
            return null;
        }
    }
}
