using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// Tweens: a callback chained only when given, a step applied on a condition, the duration read out, and UI input
/// blocked for the length of an animation.
/// </summary>
public static class TweenExtensions
{
    /// <summary>Chains <paramref name="callback"/> at the sequence's current end, when one is given.</summary>
    public static Sequence ChainCallbackIfNotNull(this Sequence sequence, Action? callback) =>
        callback is null ? sequence : sequence.AppendCallback(callback);

    /// <summary>Calls <paramref name="callback"/> with the tween at once when <paramref name="condition"/> holds.</summary>
    public static T Conditional<T>(this T tween, bool condition, Action<T> callback)
        where T : Tween
    {
        if (condition) callback(tween);
        return tween;
    }

    /// <summary>Stores the tween's duration (with its loops unless told otherwise) and returns the tween.</summary>
    public static T Duration<T>(this T tween, out float duration, bool includeLoops = true)
        where T : Tween
    {
        duration = tween.Duration(includeLoops);
        return tween;
    }

    // UI input blocking for the length of an animation; released as the game scopes are (see GameExtensions).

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
