using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Placeables;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Game.Play.Tools;

/// <summary>
/// A stop sign: it holds its column until as many blasters as its health have left the queue (from any column,
/// and also while it stands in a rear row); each one knocks a point off, and at 0 it goes and its column moves up.
/// Tools, keys and locks leaving do not count.
/// </summary>
public class StopSignController : BasePlaceableController
{
    public enum AnimationState
    {
        None = 0,
        Idle = 1,
        Move = 2,
        Hit = 3,
        Destroy = 4,
    }

    public const string IdleClip = "StopSign_Idle", MoveClip = "StopSign_Move", HitClip = "StopSign_Hit", DestroyClip = "StopSign_Destroy";

    /// <summary>A hit returns to Idle this long after it starts.</summary>
    public const float HitResetDelay = 0.4f;

    /// <summary>Into the destruction: the sound at the first time; at the second the sign leaves the queue and goes.</summary>
    public const float DestroySoundDelay = 0.3f, DestroyDuration = 0.75f;

    /// <summary>Shows the health left.</summary>
    public Text? hpText;

    private int _health;
    private Tween? _hitResetTween;
    private PlaceableManager? _queue;
    private AnimationState _state;

    public AnimationState State => _state;

    public int Health => _health;

    /// <summary>Sets the health, shows it and idles without blending.</summary>
    public void Init(int health)
    {
        this._health = health;
        UpdateHealthText();
        UpdateAnimationState(AnimationState.Idle, false);
    }

    /// <summary>
    /// Idle and Move cross-fade when <paramref name="smooth"/>; Hit and Destroy start at once; None plays nothing.
    /// Asking for Move also stops a pending return from a hit, even when already moving. The current state again
    /// plays nothing.
    /// </summary>
    public void UpdateAnimationState(AnimationState state, bool smooth)
    {
        if (state == AnimationState.Move) StopHitReset();
        ChangeAnimationState(ref _state, state, smooth && state is AnimationState.Idle or AnimationState.Move, state switch
        {
            AnimationState.Idle => IdleClip,
            AnimationState.Move => MoveClip,
            AnimationState.Hit => HitClip,
            AnimationState.Destroy => DestroyClip,
            _ => null,
        });
    }

    public override void SetQueueMoveState(bool isMoving) => UpdateAnimationState(isMoving ? AnimationState.Move : AnimationState.Idle, true);

    public void UpdateHealthText()
    {
        if (hpText is not null) hpText.Value = _health.ToString("0", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A blaster left the queue: one point off (nothing once the health is spent). At 0 the sign goes; otherwise,
    /// unless it is moving forward, its hit plays from the start and it idles again 0.4 s later.
    /// </summary>
    public void TryBreak()
    {
        if (_health <= 0) return;
        _health--;
        UpdateHealthText();
        if (_health <= 0)
        {
            Destroy();
            return;
        }

        if (_state == AnimationState.Move) return;
        StopHitReset();
        UpdateAnimationState(AnimationState.None, false);
        UpdateAnimationState(AnimationState.Hit, false);
        _hitResetTween = LevelAttempt.Track(Tween.Sequence()
            .AppendInterval(HitResetDelay)
            .AppendCallback(this, static sign => sign.UpdateAnimationState(AnimationState.Idle, true))
            .SetLink(GameObject));
    }

    /// <summary>The sign breaks: its destruction plays, 0.3 s in its sound, and 0.75 s in it leaves the queue (its column moves up) and goes.</summary>
    public void Destroy()
    {
        StopHitReset();
        UpdateAnimationState(AnimationState.Destroy, false);
        LevelAttempt.Track(Tween.Sequence()
            .InsertCallback(DestroySoundDelay, static () => AudioManager.Instance?.PlaySfx(SoundType.GeneratorDestruction))
            .InsertCallback(DestroyDuration, this, static sign =>
            {
                sign.LeaveQueue();
                sign.DestroyNow();
            })
            .SetLink(GameObject));
    }

    protected override void OnEnable()
    {
        _queue = PlaceableManager.Instance;
        if (_queue is not null) _queue.OnPlaceableLeftQueue += OnPlaceableLeftQueue;
    }

    protected override void OnDisable()
    {
        if (_queue is not null) _queue.OnPlaceableLeftQueue -= OnPlaceableLeftQueue;
        _queue = null;
    }

    private void OnPlaceableLeftQueue(BasePlaceableController placeable)
    {
        if (placeable is BlasterController) TryBreak();
    }

    private void StopHitReset()
    {
        if (_hitResetTween is { IsActive: true } running) running.Kill();
        _hitResetTween = null;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopHitReset();
    }
}
