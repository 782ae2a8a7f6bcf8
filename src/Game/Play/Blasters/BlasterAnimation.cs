using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using static VoxelVolley.Game.Play.Blasters.BlasterController;

namespace VoxelVolley.Game.Play.Blasters;

/// <summary>The blaster's animation state machine: the clip of each state and the model's hops. Part of the <see cref="BlasterController"/>.</summary>
public sealed class BlasterAnimation
{
    private readonly BlasterController _blaster;
    private TweenHandle _visualHopTween;

    public BlasterAnimation(BlasterController blaster) => _blaster = blaster ?? throw new ArgumentNullException(nameof(blaster));

    /// <summary>The state last played.</summary>
    public AnimationState State { get; private set; }

    /// <summary>
    /// Plays <paramref name="newState"/>: iced blasters stay in <see cref="AnimationState.QueueIdle"/>, a docked idle
    /// during the fail search becomes the search look, and a request for the current state replays nothing.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A state that has no animation (<see cref="AnimationState.None"/>, the ice states).</exception>
    public void Update(AnimationState newState)
    {
        var blaster = _blaster;
        if (blaster.IsIced) newState = AnimationState.QueueIdle;
        if (newState == AnimationState.DockIdle && LevelStateManager.Instance is { IsFailSearchStarted: true } && blaster.AllowFailSearchAnimation)
        {
            newState = AnimationState.FailSearch;
        }

        if (newState == State) return;
        var previous = State;
        switch (newState)
        {
            case AnimationState.QueueToQueue:
                Hop(QueueToQueueHop, QueueToQueueHopDuration);
                if (!blaster.IsConnected && blaster.Row <= 2) PlayClip(QueueToQueueClip);
                break;
            case AnimationState.QueueIdle:
                if (blaster.Row == 0) PlayClip(QueueIdleClip);
                break;
            case AnimationState.QueueToActive:
                Hop(QueueToActiveHop, QueueToActiveHopDuration);
                blaster.SetSkinnedMeshDetails(true);
                if (!blaster.IsConnected) PlayClip(QueueToActiveClip);
                break;
            case AnimationState.ActiveIdle:
                if (blaster.Row == 0) PlayClip(ActiveIdleClip);
                blaster.SetSkinnedMeshDetails(true);
                break;
            case AnimationState.ActiveToDock:
                Hop(ActiveToDockHop, ActiveToDockHopDuration);
                blaster.PulseConnectionNodes();
                PlayClip(ActiveToSlotClip);
                AudioManager.Instance?.PlaySfx(SoundType.BlasterMove);
                break;
            case AnimationState.DockIdle:
                if (previous == AnimationState.FailSearch) CrossFadeClip(SlotIdleClip, 0.25f, 0f);
                else PlayClip(SlotIdleClip);
                break;
            case AnimationState.DockShooting:
                PlayClip(SlotShootingClip);
                break;
            case AnimationState.FailSearch:
                CrossFadeClip(FailSearchClip, 0.2f, EffectsRandom.Source.Value());
                break;
            case AnimationState.FailOut:
                PlayClip(SlotIdleClip);
                break;
            case AnimationState.Destruction:
                PlayClip(SlotToDieClip);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(newState), newState, "A blaster has no animation for this state.");
        }

        State = newState;
    }

    /// <summary>Stops a hop under way (the blaster goes).</summary>
    public void Stop()
    {
        _visualHopTween.Kill();
        _visualHopTween = default;
    }

    private void PlayClip(string clip)
    {
        if (_blaster.animator is not { } animator) return;
        animator.Enabled = true;
        animator.Play(clip, 0, 0f);
    }

    private void CrossFadeClip(string clip, float share, float offset)
    {
        if (_blaster.animator is not { } animator) return;
        animator.Enabled = true;
        animator.CrossFade(clip, share, 0, offset);
    }

    /// <summary>A model hop: the blaster's visual rises by <paramref name="height"/> in half the time (out-cubic) and comes back.</summary>
    private void Hop(float height, float duration)
    {
        if (_blaster.blasterVisual is not { } visual) return;
        Stop();
        visual.LocalPosition = visual.LocalPosition with { Y = 0f };
        // Made on every step of the queue: the height goes through the visual as state, and the tween is recycled.
        _visualHopTween = LevelAttempt.Track(Tween.To(visual, static v => v.LocalPosition.Y, static (v, y) => v.LocalPosition = v.LocalPosition with { Y = y }, height, duration * 0.5f)
            .SetEase(Ease.OutCubic)
            .SetLoops(2, LoopType.Yoyo)
            .SetLink(_blaster.GameObject)
            .SetRecyclable()).Handle;
    }
}
