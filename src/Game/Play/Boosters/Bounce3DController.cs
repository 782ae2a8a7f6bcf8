/*
 * While enabled, it turns bounce events into animation states: the start event leads through Use
 * to the jump, the completed event hides the pad, and both Show and Use change state through
 * SetState.
 */
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>The bounce pad over the board: it pops up with the bounce and jumps when a docked blaster is picked for the ghost docks.</summary>
public sealed class Bounce3DController : BaseBooster3DIconController
{
    /// <summary>
    /// Member names double as the animation names handed to Play, so renaming one changes what is
    /// requested: value 2 asks for "ExtraSlotJump".
    /// </summary>
    public enum AnimationState
    {
        ExtraSlotAnimation = 0,
        ExtraSlotIdle = 1,
        ExtraSlotJump = 2,
        ExtraSlotJump_OnSlot = 3,
    }

    public AnimationState State { get; private set; }

    protected override void OnEnable()
    {
        base.OnEnable();
        EventManager.OnBounceAnimationStarted += OnBounceAnimationStarted;
        EventManager.OnBounceAnimationCompleted += Hide;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        EventManager.OnBounceAnimationStarted -= OnBounceAnimationStarted;
        EventManager.OnBounceAnimationCompleted -= Hide;
    }

    public override void Show()
    {
        base.Show();
        SetState(AnimationState.ExtraSlotAnimation);
    }

    public override void Use()
    {
        HideOverlayPopup();
        SetState(AnimationState.ExtraSlotJump);
    }

    public void SetState(AnimationState state)
    {
        State = state;
        Play(state.ToString());
    }

    private void OnBounceAnimationStarted()
    {
        // A start event that arrives while the pad is not shown is ignored, leaving State
        // unchanged.
        if (IsShown) Use();
    }
}
