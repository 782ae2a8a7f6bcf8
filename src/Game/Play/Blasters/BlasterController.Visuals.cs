using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Effects;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Game.Play.Blasters;

// The animation state machine, the models and their materials, the count text and the attention effects.
public partial class BlasterController
{
    /// <summary>
    /// The animation state machine: iced blasters stay in <see cref="AnimationState.QueueIdle"/>, a docked idle
    /// during the fail search becomes the search look, and a request for the current state replays nothing.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A state that has no animation (<see cref="AnimationState.None"/>, the ice states).</exception>
    public virtual void UpdateAnimationState(AnimationState newState)
    {
        if (IsIced) newState = AnimationState.QueueIdle;
        if (newState == AnimationState.DockIdle && LevelStateManager.Instance is { IsFailSearchStarted: true } && AllowFailSearchAnimation)
        {
            newState = AnimationState.FailSearch;
        }

        if (newState == _currentState) return;
        var previous = _currentState;
        switch (newState)
        {
            case AnimationState.QueueToQueue:
                Hop(QueueToQueueHop, QueueToQueueHopDuration);
                if (!IsConnected && Row <= 2) PlayClip(QueueToQueueClip);
                break;
            case AnimationState.QueueIdle:
                if (Row == 0) PlayClip(QueueIdleClip);
                break;
            case AnimationState.QueueToActive:
                Hop(QueueToActiveHop, QueueToActiveHopDuration);
                SetSkinnedMeshDetails(true);
                if (!IsConnected) PlayClip(QueueToActiveClip);
                break;
            case AnimationState.ActiveIdle:
                if (Row == 0) PlayClip(ActiveIdleClip);
                SetSkinnedMeshDetails(true);
                break;
            case AnimationState.ActiveToDock:
                Hop(ActiveToDockHop, ActiveToDockHopDuration);
                PulseConnectionNodes();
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

        _currentState = newState;
    }

    private void PlayClip(string clip)
    {
        if (animator is null) return;
        animator.Enabled = true;
        animator.Play(clip, 0, 0f);
    }

    private void CrossFadeClip(string clip, float share, float offset)
    {
        if (animator is null) return;
        animator.Enabled = true;
        animator.CrossFade(clip, share, 0, offset);
    }

    /// <summary>A model hop: <see cref="blasterVisual"/> rises by <paramref name="height"/> in half the time (out-cubic) and comes back.</summary>
    private void Hop(float height, float duration)
    {
        if (blasterVisual is not { } visual) return;
        Stop(ref _visualHopTween);
        visual.LocalPosition = visual.LocalPosition with { Y = 0f };
        _visualHopTween = LevelAttempt.Track(Tween.Float(0f, height, duration * 0.5f, y => visual.LocalPosition = visual.LocalPosition with { Y = y })
            .SetEase(Ease.OutCubic)
            .SetLoops(2, LoopType.Yoyo)
            .SetLink(GameObject));
    }

    /// <summary>The animated model (front row, docks, hidden blasters) or the static one; the count text dims behind the front row.</summary>
    public virtual void SetSkinnedRendererActive(bool isActive)
    {
        if (animator is not null) animator.Enabled = isActive;
        if (skinnedMeshRenderer is not null) skinnedMeshRenderer.Enabled = isActive;
        if (staticMeshRenderer is not null) staticMeshRenderer.Enabled = !isActive;
        blasterRenderer = isActive ? skinnedMeshRenderer : staticMeshRenderer;
        var opacity = Row == 0 || CurrentDock is not null ? 1f : RearRowTextOpacity;
        if (bulletCountText is not null) bulletCountText.Color = bulletCountText.Color.WithOpacity(opacity);
        if (hiddenModeQuestionMarkText is not null) hiddenModeQuestionMarkText.Color = hiddenModeQuestionMarkText.Color.WithOpacity(opacity);
        RefreshMaterials();
    }

    /// <summary>
    /// The model's materials: hidden blasters wear the hidden body everywhere; otherwise slot 0 takes the current
    /// colour and slot 1 the coming colour (the current one when there is none), and the static model's slot 2
    /// its outline.
    /// </summary>
    public virtual void RefreshMaterials()
    {
        if (blasterRenderer is not { } renderer) return;
        var palette = BlasterColorDataSo.Instance;
        if (palette is null) return;
        var materials = renderer.SharedMaterials;
        if (materials.Length == 0) return;
        if (IsHidden)
        {
            for (var i = 0; i < materials.Length; i++) materials[i] = palette.BlasterHiddenBodyMaterial;
        }
        else
        {
            var skinned = renderer is SkinnedMeshRenderer;
            materials[0] = palette.GetBodyMaterialByType(ColorType, skinned);
            if (materials.Length > 1) materials[1] = palette.GetBodyMaterialByType(SecondaryColorType != ColorType.None ? SecondaryColorType : ColorType, skinned);
            if (!skinned && materials.Length > 2) materials[2] = palette.BlasterStaticBodyOutlineMaterial;
        }

        renderer.SharedMaterials = materials;
    }

    /// <summary>The details blend shape: shown (0) in the front row and on the way to it, hidden (100) otherwise.</summary>
    public void SetSkinnedMeshDetails(bool isEnabled)
    {
        if (skinnedMeshRenderer is { } skinned && skinned.BlendShapeCount > DetailsBlendShapeIndex) skinned.SetBlendShapeWeight(DetailsBlendShapeIndex, isEnabled ? 0f : 100f);
    }

    /// <summary>Writes the bullet count and punches the text.</summary>
    public void UpdateBulletCount()
    {
        if (bulletCountText is not { } text) return;
        text.Value = CurrentBulletCount.ToString(CultureInfo.InvariantCulture);
        Stop(ref _countPunchTween);
        var node = text.Transform;
        node.LocalScale = Vector3.One;
        _countPunchTween = LevelAttempt.Track(node.ScaleTo(1.2f, 0.1f).SetLoops(2, LoopType.Yoyo).SetLink(text.GameObject));
    }

    public void SetBulletCountTextVisibility(bool isVisible)
    {
        if (bulletCountText is not null) bulletCountText.GameObject.SetActive(isVisible);
    }

    /// <summary>
    /// Highlights the count for a caller, or clears the highlight when that caller holds it; the text keeps its
    /// current opacity either way.
    /// </summary>
    public void SetBulletCountHighlighted(bool isHighlighted, Color highlightColor, object caller)
    {
        if (bulletCountText is not { } text) return;
        if (!isHighlighted && !ReferenceEquals(caller, _highlightOwner)) return;
        _defaultBulletCountColor ??= text.Color;
        var opacity = text.Color.A;
        if (isHighlighted)
        {
            _highlightOwner = caller;
            text.Color = highlightColor.WithOpacity(opacity);
        }
        else
        {
            _highlightOwner = null;
            text.Color = _defaultBulletCountColor.Value.WithOpacity(opacity);
        }
    }

    /// <summary>A pulse of the scale between 1 and 1.1, 0.35 s each way, without end; off resets the scale.</summary>
    public void SetEndlessScaleAnimationEnabled(bool enabled)
    {
        Stop(ref _endlessScaleTween);
        Transform.LocalScale = Vector3.One;
        if (!enabled) return;
        _endlessScaleTween = LevelAttempt.Track(Transform.ScaleTo(1.1f, 0.35f).SetLoops(-1, LoopType.Yoyo).SetLink(GameObject));
    }

    /// <summary>A light shake of the rotation without end; off resets the rotation.</summary>
    public void SetEndlessShakeAnimationEnabled(bool enabled)
    {
        Stop(ref _shakeTween);
        IsWarningAnimationPlaying = false;
        Transform.LocalRotation = Quaternion.Identity;
        if (!enabled) return;
        _shakeTween = LevelAttempt.Track(Transform.ShakeRotation(0.2f, new Vector3(1f), 13, fadeOut: true).SetLoops(-1).SetLink(GameObject));
    }

    /// <summary>One strong shake when a tap is refused.</summary>
    public void WarningAnimation()
    {
        Stop(ref _shakeTween);
        IsWarningAnimationPlaying = true;
        Transform.LocalRotation = Quaternion.Identity;
        _shakeTween = LevelAttempt.Track(Transform.ShakeRotation(0.2f, new Vector3(8f), 27, fadeOut: true)
            .OnComplete(this, static blaster => blaster.IsWarningAnimationPlaying = false)
            .OnKill(this, static blaster => blaster.IsWarningAnimationPlaying = false)
            .SetLink(GameObject));
    }

    /// <summary>A uniform scale tween of the model; a duration of 0 sets the scale at once.</summary>
    public Tween ScaleBlasterVisual(float scale, float duration, Ease ease = Ease.OutQuad)
    {
        var visual = blasterVisual ?? Transform;
        var tween = visual.ScaleTo(scale, Math.Max(0f, duration)).SetEase(ease).SetLink(GameObject);
        if (duration <= 0f) tween.Complete();
        return LevelAttempt.Track(tween);
    }

    /// <summary>Scales the model to the ghost-dock size over <see cref="GhostDockScaleDuration"/>.</summary>
    public void RefreshGhostDockScale()
    {
        Stop(ref ghostDockScaleTween);
        ghostDockScaleTween = ScaleBlasterVisual(DockManager.Instance?.GhostBlasterScale ?? 1f, GhostDockScaleDuration);
    }
}
