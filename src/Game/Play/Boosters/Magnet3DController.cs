/*
 * Plays the magnet's clips in step with booster events. While enabled it listens for the pull's
 * start, which goes through Use to SetState, and for its completion, raised by
 * MagnetBoosterController, which hides it. SetState records the state and starts the clips; only
 * the pull clip waits, on a tween that a new pull or Hide cancels.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>The magnet over the board: it swings in, hovers, and pulls when the dock row starts the magnet's pull.</summary>
public sealed class Magnet3DController : BaseBooster3DIconController
{
    /// <summary>The magnet's states, by the names its clips carry.</summary>
    public enum AnimationState
    {
        MagnetAnimation = 0,
        MagnetIdle = 1,
        MagnetPull = 2,
    }

    /// <summary>How long after the column's pull the magnet's own pull starts.</summary>
    public const float PullDelay = 0.1f;

    /// <summary>
    /// Stays set after the delay has run out, so non-null does not mean a pull is still waiting.
    /// </summary>
    private Tween? _pullDelay;

    /// <summary>
    /// Changes on request, so it reads MagnetPull 0.1 s before that clip starts.
    /// </summary>
    public AnimationState State { get; private set; }

    protected override void OnEnable()
    {
        base.OnEnable();
        EventManager.OnMagnetAnimationStarted += OnMagnetAnimationStarted;
        EventManager.OnMagnetAnimationCompleted += Hide;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        EventManager.OnMagnetAnimationStarted -= OnMagnetAnimationStarted;
        EventManager.OnMagnetAnimationCompleted -= Hide;
    }

    public override void Show()
    {
        base.Show();
        SetState(AnimationState.MagnetAnimation);
    }

    public override void Hide()
    {
        // Without this, a hide within the delay would let the pull clip start on a hidden magnet.
        _pullDelay?.Kill();
        _pullDelay = null;
        base.Hide();
    }

    public override void Use()
    {
        HideOverlayPopup();
        SetState(AnimationState.MagnetPull);
    }

    public void SetState(AnimationState state)
    {
        State = state;
        switch (state)
        {
            case AnimationState.MagnetAnimation:
                Play("Wait", 1);
                Play(nameof(AnimationState.MagnetAnimation));
                break;
            case AnimationState.MagnetIdle:
                Play(nameof(AnimationState.MagnetIdle));
                break;
            case AnimationState.MagnetPull:
                Play("Column1", 1);
                // A repeated pull restarts the wait, so the clip starts once, 0.1 s after the
                // latest request.
                _pullDelay?.Kill();
                _pullDelay = LevelAttempt.Track(Tween.Sequence().AppendInterval(PullDelay)
                    .AppendCallback(this, static magnet => magnet.Play(nameof(AnimationState.MagnetPull))).SetLink(GameObject));
                break;
        }
    }

    /// <summary>
    /// A start that arrives while the magnet is not shown is dropped, not kept for the next Show.
    /// </summary>
    private void OnMagnetAnimationStarted(BlasterController pulled)
    {
        if (IsShown) Use();
    }
}
