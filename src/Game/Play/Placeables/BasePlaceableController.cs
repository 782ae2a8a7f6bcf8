using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Game.Play.Placeables;

/// <summary>
/// Every item that stands in the queue grid below the board: blasters, generators and tools. It holds the level
/// record it was made from, its place in the grid and its label, and the small movement and animation steps the
/// queue, the docks and the tools use. Every tween it starts belongs to the level attempt in play.
/// </summary>
public abstract partial class BasePlaceableController : Behaviour
{
    public const float QueueToQueueJumpHeight = 0.5f;
    public const float QueueToActiveJumpHeight = 0.75f;
    public const float QueueJumpHalfDuration = 0.125f;

    /// <summary>The fixed-time cross-fade the tools pass to <see cref="PlayAnimation"/>.</summary>
    public const float QueueAnimationBlendDuration = 0.05f;

    /// <summary>The item's animator; subclasses play their clips on it.</summary>
    public Animator? animator;

    /// <summary>The child that hops when the item moves between rows.</summary>
    public Transform? queueJumpTransform;

    /// <summary>The move tween started last by <see cref="Move"/>, <see cref="LocalMove"/> or <see cref="MoveToTransform"/>.</summary>
    protected Tween? movementTween;

    private bool _queueJumpBaselineInitialized;
    private float _queueJumpBaselineY;
    private Tween? _queueJumpTween;

    /// <summary>The level record the item was made from; the record's identity is the item's identity.</summary>
    public BlasterData? Data { get; set; }

    /// <summary>X is the column, Y the row; row 0 is the front row.</summary>
    public Vector2Int Index { get; set; }

    public int Column => Index.X;

    public int Row => Index.Y;

    /// <summary>The label given at creation: the letter 'a' + column, then row + 1 ("a1", "c4").</summary>
    public string Id { get; set; } = string.Empty;

    /// <summary>The label of the item at a grid place.</summary>
    public static string FormatId(int column, int row) => string.Format(CultureInfo.InvariantCulture, "{0}{1}", (char)('a' + column), row + 1);

    /// <summary>
    /// One hop of <see cref="queueJumpTransform"/>: up by 0.75 into the front row (0.5 otherwise) and down again,
    /// 0.125 s each way. The resting height is read on the first hop only, so a hop started while another runs
    /// still ends at rest.
    /// </summary>
    public Tween? PlayQueueJump(bool isMovingToActive)
    {
        var jump = queueJumpTransform;
        if (jump is null) return null;
        if (!_queueJumpBaselineInitialized)
        {
            _queueJumpBaselineY = jump.LocalPosition.Y;
            _queueJumpBaselineInitialized = true;
        }

        if (_queueJumpTween is { IsActive: true } running) running.Kill();
        var baseline = _queueJumpBaselineY;
        var height = baseline + (isMovingToActive ? QueueToActiveJumpHeight : QueueToQueueJumpHeight);
        var start = jump.LocalPosition;
        jump.LocalPosition = start with { Y = baseline };
        _queueJumpTween = LevelAttempt.Track(Tween.Float(baseline, height, QueueJumpHalfDuration, y => jump.LocalPosition = jump.LocalPosition with { Y = y })
            .SetEase(Ease.OutCubic)
            .SetLoops(2, LoopType.Yoyo)
            .SetLink(GameObject));
        return _queueJumpTween;
    }

    /// <summary>Cross-fades to a state over a fixed time, or plays it at once from its start.</summary>
    public void PlayAnimation(string stateName, bool smoothTransition, float blendDuration)
    {
        if (animator is null) return;
        animator.Enabled = true;
        if (smoothTransition) animator.CrossFadeInFixedTime(stateName, blendDuration, 0);
        else animator.Play(stateName, 0, 0f);
    }

    /// <summary>
    /// The small state machines of the placeables that are not blasters: a state other than the current one
    /// becomes current and its clip (named as the state) plays, cross-faded over the queue's blend when
    /// <paramref name="smooth"/>; the current state again plays nothing.
    /// </summary>
    protected bool ChangeAnimationState<TState>(ref TState current, TState next, bool smooth)
        where TState : struct, Enum
    {
        if (EqualityComparer<TState>.Default.Equals(current, next)) return false;
        current = next;
        PlayAnimation(next.ToString(), smooth, QueueAnimationBlendDuration);
        return true;
    }

    /// <summary>Stops the last move and tweens the world position to <paramref name="position"/> (out-cubic).</summary>
    public Tween Move(Vector3 position, float duration)
    {
        StopMovement();
        var node = Transform;
        movementTween = LevelAttempt.Track(node.MoveTo(position, duration).SetEase(Ease.OutCubic).SetLink(GameObject));
        return movementTween;
    }

    /// <summary>Stops the last move and tweens the local position from where it is to <paramref name="localPosition"/> + <paramref name="offset"/> (out-cubic).</summary>
    public Tween LocalMove(Vector3 localPosition, float duration, Vector3 offset = default)
    {
        StopMovement();
        movementTween = LevelAttempt.Track(Transform.LocalMoveTo(localPosition + offset, duration).SetEase(Ease.OutCubic).SetLink(GameObject));
        return movementTween;
    }

    /// <summary>
    /// Stops the last move and brings the item onto a target that may itself be moving: every step reads the
    /// target anew, so the item lands exactly on the target's final position plus <paramref name="offset"/>. A target
    /// that goes (or is switched off) on the way leaves the item heading for where it was last seen.
    /// </summary>
    public Tween MoveToTransform(Transform target, float duration, Vector3 offset = default, Ease ease = Ease.OutCubic)
    {
        ArgumentNullException.ThrowIfNull(target);
        StopMovement();
        var node = Transform;
        var start = node.Position;
        var end = target.Position + offset;
        movementTween = LevelAttempt.Track(Tween.Float(0f, 1f, duration, t =>
            {
                if (target.GameObject.IsAlive() && target.GameObject.ActiveInHierarchy) end = target.Position + offset;
                node.Position = start + (end - start) * t;
            })
            .SetEase(ease)
            .SetLink(GameObject));
        return movementTween;
    }

    /// <summary>The queue's two animation states of items that are not blasters: moving one row forward, or idle.</summary>
    public virtual void SetQueueMoveState(bool isMoving)
    {
    }

    /// <summary>
    /// A tool that has arrived in the front row acts on the board when it finds what it acts on, and says whether
    /// it did; one that does not (and every kind that has no such act) is left to the queue's fallback.
    /// </summary>
    public virtual bool TryUseAtFront() => false;

    /// <summary>Called on every placeable once the shuffled items stand in their new places.</summary>
    public virtual void OnShuffleSettled()
    {
    }

    /// <summary>Stops the running move, leaving the item where it is.</summary>
    protected void StopMovement()
    {
        if (movementTween is { IsActive: true } running) running.Kill();
        movementTween = null;
    }

    protected override void OnDestroy()
    {
        PlaceableManager.Instance?.ForgetDestroyed(this);
        StopMovement();
        if (_queueJumpTween is { IsActive: true } jump) jump.Kill();
        _queueJumpTween = null;
    }
}
