using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Play.Docks;

/// <summary>
/// The ivy lock on the last blaster dock of a level whose queue holds a machete: it opens up briefly when made
/// and keeps its dock unusable until the machete's hit closes it and it goes.
/// </summary>
public sealed class IvyLockController : Behaviour
{
    public enum AnimationState
    {
        Idle = 0,
        Open = 1,
        Close = 2,
    }

    public const string IdleClip = "Anim_Idle_IvyLock";
    public const string OpenClip = "Anim_Open_IvyLock";
    public const string CloseClip = "IvyLock_Close";

    /// <summary>The opening sequence: open after this long, idle again this long after that.</summary>
    public const float OpenDelay = 0.75f, OpenDuration = 2.35f;

    /// <summary>How long the lock closes after the machete's hit before it goes.</summary>
    public const float CloseDuration = 1.2f;

    public Animator? animator;

    private Sequence? _initialSequence;

    public AnimationState State { get; private set; }

    /// <summary>Starts the opening sequence.</summary>
    public void Init()
    {
        StopInitialSequence();
        _initialSequence = LevelAttempt.Track(Tween.Sequence()
            .AppendInterval(OpenDelay)
            .AppendCallback(this, static ivy => ivy.UpdateAnimationState(AnimationState.Open))
            .AppendInterval(OpenDuration)
            .AppendCallback(this, static ivy => ivy.UpdateAnimationState(AnimationState.Idle))
            .SetLink(GameObject));
    }

    /// <summary>The machete's hit: the lock closes and goes <see cref="CloseDuration"/> later; the fail search waits meanwhile.</summary>
    public void AnimateHit()
    {
        StopInitialSequence();
        var sequence = Tween.Sequence()
            .AppendCallback(this, static ivy => ivy.UpdateAnimationState(AnimationState.Close))
            .AppendInterval(CloseDuration)
            .AppendCallback(this, static ivy => DestroyImmediate(ivy.GameObject))
            .SetLink(GameObject);
        LevelAttempt.Track(sequence.PreventFailSearchDuringAnimation());
    }

    /// <summary>When the state differs: sets it and plays its animation from the start.</summary>
    public void UpdateAnimationState(AnimationState state)
    {
        if (state == State) return;
        State = state;
        if (animator is null) return;
        animator.Enabled = true;
        animator.Play(state switch { AnimationState.Open => OpenClip, AnimationState.Close => CloseClip, _ => IdleClip }, 0, 0f);
    }

    private void StopInitialSequence()
    {
        if (_initialSequence is { IsActive: true } running) running.Kill();
        _initialSequence = null;
    }

    protected override void OnDestroy() => StopInitialSequence();
}
