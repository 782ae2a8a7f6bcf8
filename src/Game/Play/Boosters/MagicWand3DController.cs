using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>
/// The magic wand over the board: it floats in with the shuffle, waves when the overlay's shuffle button is
/// pressed, and <see cref="ShuffleLength"/> later announces that the shuffle's animation completed and hides.
/// </summary>
public sealed class MagicWand3DController : BaseBooster3DIconController
{
    public enum AnimationState
    {
        MagicWandAnimation = 0,
        MagicWandIdle = 1,
        MagicWandShuffle = 2,
    }

    /// <summary>Seconds from the shuffle button to the end of the shuffle's animation.</summary>
    public const float ShuffleLength = 1.5f;

    private Tween? _completion;

    /// <summary>The stars the wand throws as it waves.</summary>
    public ParticleSystem? sparkles;

    public AnimationState State { get; private set; }

    protected override void OnEnable()
    {
        base.OnEnable();
        EventManager.OnShuffleAnimationStarted += OnShuffleAnimationStarted;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        EventManager.OnShuffleAnimationStarted -= OnShuffleAnimationStarted;
    }

    public override void Show()
    {
        base.Show();
        SetState(AnimationState.MagicWandAnimation);
    }

    public override void Hide()
    {
        _completion?.Kill();
        _completion = null;
        base.Hide();
    }

    public override void Use()
    {
        HideOverlayPopup();
        SetState(AnimationState.MagicWandShuffle);
        sparkles?.Play();
        _completion?.Kill();
        _completion = LevelAttempt.Track(Tween.Sequence().AppendInterval(ShuffleLength).AppendCallback(this, static wand => wand.Complete()).SetLink(GameObject));
    }

    public void SetState(AnimationState state)
    {
        State = state;
        Play(state.ToString());
    }

    private void Complete()
    {
        _completion = null;
        EventManager.OnShuffleAnimationCompleted.Raise();
        Hide();
    }

    private void OnShuffleAnimationStarted()
    {
        if (IsShown) Use();
    }
}
