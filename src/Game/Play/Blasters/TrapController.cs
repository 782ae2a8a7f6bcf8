using VoxelVolley.Engine;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Play.Blasters;

/// <summary>
/// The cage on a queued blaster. Closed, it shrinks its blaster away and the blaster cannot be taken; it flips
/// between closed and open whenever another blaster leaves the queue, and the win sequence opens it for good.
/// </summary>
public sealed class TrapController : Behaviour
{
    public enum AnimationState
    {
        None = 0,
        OpenIdle = 1,
        Open = 2,
        CloseIdle = 3,
        Close = 4,
    }

    public const string OpenIdleClip = "Anim_OpenIdle_ShooterTrap";
    public const string OpenClip = "Anim_Open_ShooterTrap";
    public const string CloseIdleClip = "Anim_CloseIdle_ShooterTrap";
    public const string CloseClip = "Anim_Close_ShooterTrap";

    /// <summary>
    /// After the opening starts: the blaster grows back after <see cref="OpenGrowDelay"/>, over
    /// <see cref="OpenGrowDuration"/>, and counts as free <see cref="OpenSettleDelay"/> after the growing began, so
    /// it is trapped for half a second in all.
    /// </summary>
    public const float OpenGrowDelay = 0.2f, OpenGrowDuration = 0.5f, OpenSettleDelay = 0.3f;

    /// <summary>After the closing starts: the blaster shrinks away after <see cref="CloseShrinkDelay"/>, over <see cref="CloseShrinkDuration"/>, and the cage idles <see cref="CloseSettleDelay"/> after the shrinking began.</summary>
    public const float CloseShrinkDelay = 0.15f, CloseShrinkDuration = 0.2f, CloseSettleDelay = 0.3f;

    public Animator? animator;

    private bool _isOpenedPermanently;
    private BlasterController? _blaster;
    private Sequence? _delaySequence;

    /// <summary>True while the trap counts as open.</summary>
    public bool IsOpen { get; private set; }

    public AnimationState State { get; private set; }

    /// <summary>Opened for good by the win sequence; it never changes again.</summary>
    public bool IsOpenedPermanently => _isOpenedPermanently;

    /// <summary>Sets the trap up on its blaster, open or closed, with the blaster's model at full size or none at once.</summary>
    public void Init(bool isTrapOpen, BlasterController blaster)
    {
        StopSequence();
        _blaster = blaster;
        State = AnimationState.None;
        _isOpenedPermanently = false;
        IsOpen = isTrapOpen;
        blaster.ScaleBlasterVisual(isTrapOpen ? 1f : 0f, 0f);
        UpdateAnimationState(isTrapOpen ? AnimationState.OpenIdle : AnimationState.CloseIdle);
    }

    /// <summary>The flip: a closed trap opens (for good when asked), an open one closes; nothing once opened for good.</summary>
    public void ChangeState(bool openPermanently)
    {
        if (_isOpenedPermanently) return;
        if (!IsOpen)
        {
            if (openPermanently) _isOpenedPermanently = true;
            UpdateAnimationState(AnimationState.Open);
            return;
        }

        IsOpen = false;
        UpdateAnimationState(AnimationState.Close);
    }

    /// <summary>The trap goes away; its blaster then counts as untrapped.</summary>
    public void Hide() => GameObject.SetActive(false);

    public void UpdateAnimationState(AnimationState state)
    {
        if (state == State) return;
        State = state;
        switch (state)
        {
            case AnimationState.OpenIdle:
                Play(OpenIdleClip);
                break;
            case AnimationState.CloseIdle:
                Play(CloseIdleClip);
                break;
            case AnimationState.Open:
                Play(OpenClip);
                StopSequence();
                _delaySequence = Track(Tween.Sequence()
                    .Insert(OpenGrowDelay, ScaleBlaster(1f, OpenGrowDuration))
                    .InsertCallback(OpenGrowDelay + OpenSettleDelay, this, static trap =>
                    {
                        trap.UpdateAnimationState(AnimationState.OpenIdle);
                        trap.IsOpen = true;
                    }));
                break;
            case AnimationState.Close:
                Play(CloseClip);
                StopSequence();
                _delaySequence = Track(Tween.Sequence()
                    .Insert(CloseShrinkDelay, ScaleBlaster(0f, CloseShrinkDuration))
                    .InsertCallback(CloseShrinkDelay + CloseSettleDelay, this, static trap => trap.UpdateAnimationState(AnimationState.CloseIdle)));
                break;
        }
    }

    private Tween ScaleBlaster(float scale, float duration)
    {
        var visual = _blaster?.blasterVisual ?? _blaster?.Transform ?? Transform;
        return visual.ScaleTo(scale, duration);
    }

    private Sequence Track(Sequence sequence) => LevelAttempt.Track(sequence.SetLink(GameObject));

    private void Play(string clip)
    {
        if (animator is null) return;
        animator.Enabled = true;
        animator.Play(clip, 0, 0f);
    }

    private void StopSequence()
    {
        if (_delaySequence is { IsActive: true } running) running.Kill();
        _delaySequence = null;
    }

    protected override void OnDestroy() => StopSequence();
}
