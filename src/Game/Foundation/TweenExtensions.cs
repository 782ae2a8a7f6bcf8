using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// Tweens: a callback chained only when given, a step applied on a condition, and the duration read out. UI input
/// blocked for the length of an animation is <see cref="App.Shell.UIInputBlockerExtensions"/>.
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
}
