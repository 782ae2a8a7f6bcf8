using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;

namespace VoxelVolley.Game.Play.Placeables;

// The steps the tools' strikes share: their named clips, drawing above the board, and a strike as one sequence of
// the level in play.
public abstract partial class BasePlaceableController
{
    /// <summary>
    /// A tool's state change: a state other than the current one becomes current and <paramref name="clip"/> plays,
    /// cross-faded over <paramref name="blendDuration"/> when <paramref name="smooth"/>, else at once; no clip plays
    /// nothing. The current state again changes nothing.
    /// </summary>
    protected bool ChangeAnimationState<TState>(ref TState current, TState next, bool smooth, string? clip, float blendDuration = QueueAnimationBlendDuration)
        where TState : struct, Enum
    {
        if (EqualityComparer<TState>.Default.Equals(current, next)) return false;
        current = next;
        if (clip is not null) PlayAnimation(clip, smooth, blendDuration);
        return true;
    }

    /// <summary>The node a tool's destruction shrinks to nothing: its model where it has one.</summary>
    protected virtual Transform ShrinkTarget => Transform;

    /// <summary>From now on the tool is drawn over the board by the overlay camera, so the turning object never hides it.</summary>
    protected void DrawAboveBoard() => OverlayCamera.Instance?.AddTarget(GameObject);

    /// <summary>From now on the tool turns with the board object, keeping where it is; nothing when there is no board.</summary>
    protected void RideWithBoard()
    {
        if (ObjectManager.Instance?.CurrentObject is { } board && board.IsAlive()) Transform.SetParent(board.Transform, worldPositionStays: true);
    }

    /// <summary>Leaves the queue; a tool that has left already changes nothing.</summary>
    protected void LeaveQueue() => Queue.PlaceableManager.Instance?.RemovePlaceableFromQueue(this);

    /// <summary>Appends the tool's end to a sequence: its model shrinks to nothing (out-cubic), then its object goes at once.</summary>
    protected Sequence AppendShrinkAndDestroy(Sequence sequence, float duration)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        return sequence
            .Append(ShrinkTarget.ScaleTo(Vector3.Zero, duration).SetEase(Ease.OutCubic))
            .AppendCallback(this, static tool => tool.DestroyNow());
    }

    /// <summary>
    /// Runs a tool's strike as one sequence of the level in play: the fail search (and, when asked, the manual
    /// rotation of the board) waits until it ends, it dies with <paramref name="link"/> (the tool itself unless
    /// given), and a strike cut short, by leaving the level or otherwise, takes the tool with it, so no tool of
    /// a level that was left stays in sight or acts on the next one.
    /// </summary>
    protected Sequence RunStrike(Sequence strike, bool holdManualRotation, GameObject? link = null)
    {
        ArgumentNullException.ThrowIfNull(strike);
        strike.SetLink(link ?? GameObject).OnKill(this, static tool => tool.DestroyNow());
        strike.PreventFailSearchDuringAnimation();
        if (holdManualRotation) strike.PreventManualRotationDuringAnimation();
        return LevelAttempt.Track(strike);
    }

    /// <summary>The tool's object goes at once; nothing when it has gone already.</summary>
    protected void DestroyNow()
    {
        if (GameObject.IsAlive()) DestroyImmediate(GameObject);
    }
}
