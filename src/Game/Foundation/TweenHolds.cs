using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// How a tween holds a request (a pause, a block of input) for exactly its own length: the release chained at a
/// sequence's end and on its kill, and the refusal of a tween that is already killed.
/// </summary>
internal static class TweenHolds
{
    /// <summary>
    /// Chains the release at the sequence's current end and on its kill, before anything is taken, so a sequence
    /// that can no longer be built on fails without leaving a request behind.
    /// </summary>
    public static ScopeLease ChainRelease(Sequence sequence)
    {
        var lease = new ScopeLease();
        sequence.AppendCallback(lease, ScopeLease.Release);
        sequence.OnKill(lease, ScopeLease.Release);
        return lease;
    }

    /// <summary>A killed tween never runs its kill callbacks again, so a request taken for it would never be given back.</summary>
    public static bool CanHold(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.IsActive) return true;
        Log.Warning("An animation that was already killed was asked to hold a request; nothing is held.");
        return false;
    }
}
