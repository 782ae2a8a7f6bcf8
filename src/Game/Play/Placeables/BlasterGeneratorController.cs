using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Game.Play.Placeables;

/// <summary>
/// A queue placeable that holds a stack of inner blasters and offers them one at a time from the front row: the
/// offered one can be taken like a front-row blaster, the next follows shortly after it leaves, and when none is
/// left the generator collapses and the column moves up.
/// </summary>
public class BlasterGeneratorController : BasePlaceableController
{
    public enum AnimationState
    {
        Idle = 0,
        Move = 1,
    }

    public const string IdleClip = "BlasterGenerator_Idle";
    public const string MoveClip = "BlasterGenerator_Move";

    /// <summary>Seconds between a blaster leaving and the next one being offered.</summary>
    public const float ExposeDelay = 0.1f;

    /// <summary>The leaving blaster grows to full size over this long.</summary>
    public const float EjectScaleDuration = 0.375f;

    /// <summary>The generator's body, punched when a blaster comes out.</summary>
    public Transform? body;

    /// <summary>Parent of the inner blasters: the step they are offered on.</summary>
    public Transform? blastersParent;

    /// <summary>The count of inner blasters left.</summary>
    public Text? remainingBlastersText;

    /// <summary>Scale of the offered blaster.</summary>
    public float exposedBlasterScale = 1f;

    /// <summary>Body punch factor.</summary>
    public float bodyScaleAmount = 1.08f;

    /// <summary>Length of the offering animation.</summary>
    public float exposeBlasterDuration = 0.15f;

    /// <summary>Length of the generator's own collapse.</summary>
    public float collapseDuration = 0.25f;

    private readonly List<BlasterController> _remainingBlasters = new();
    private Sequence? _exposeBlasterSequence;
    private AnimationState _state;
    private bool _isCollapsing;

    /// <summary>The blasters still held, the offered one first.</summary>
    public IReadOnlyList<BlasterController> RemainingBlasters => _remainingBlasters;

    /// <summary>The remaining blasters, the offered one included.</summary>
    public int RemainingBlasterCount => _remainingBlasters.Count;

    /// <summary>The blaster offered now, or none.</summary>
    public BlasterController? ExposedBlaster { get; private set; }

    public AnimationState State => _state;

    /// <summary>The generator has begun to collapse.</summary>
    public bool IsCollapsing => _isCollapsing;

    /// <summary>
    /// Makes the inner blasters from their records under <see cref="blastersParent"/>, each labelled with the
    /// generator's label, a full stop and its place, held switched off (deaf to the queue) until offered; then the
    /// count shows and, in the front row, the first is offered.
    /// </summary>
    public void Initialize(IReadOnlyList<BlasterData>? innerBlasters, Prefab blasterPrefab, BulletPool? bulletPool)
    {
        ArgumentNullException.ThrowIfNull(blasterPrefab);
        _remainingBlasters.Clear();
        if (innerBlasters is not null)
        {
            _remainingBlasters.Capacity = Math.Max(_remainingBlasters.Capacity, innerBlasters.Count);
            for (var i = 0; i < innerBlasters.Count; i++)
            {
                if (innerBlasters[i] is not { } record) continue;
                var blaster = blasterPrefab.Instantiate<BlasterController>(blastersParent ?? Transform);
                blaster.Data = record;
                blaster.Index = Index;
                blaster.Id = string.Format(CultureInfo.InvariantCulture, "{0}.{1}", Id, i + 1);
                blaster.GameObject.Name = blaster.Id + " " + nameof(BlasterController);
                blaster.Owner = this;
                blaster.Initialize(bulletPool);
                blaster.RefreshAllConnectedBlasters();
                blaster.RefreshAllChainedBlasters();
                blaster.GameObject.SetActive(false);
                _remainingBlasters.Add(blaster);
            }
        }

        UpdateRemainingBlastersText();
        TryExposeNextBlaster();
    }

    /// <summary>In the front row with nothing offered: offers the next inner blaster (its object on, animated model, swelling out of the step while the body punches), or collapses when none is left.</summary>
    public void TryExposeNextBlaster()
    {
        if (Row != 0 || ExposedBlaster is not null || _isCollapsing) return;
        if (_remainingBlasters.Count == 0)
        {
            Destroy();
            return;
        }

        var blaster = _remainingBlasters[0];
        ExposedBlaster = blaster;
        blaster.Index = Index;
        blaster.GameObject.SetActive(true);
        blaster.SetSkinnedRendererActive(true);
        blaster.UpdateAnimationState(BlasterController.AnimationState.ActiveIdle);
        CompleteExposeAnimation();
        var sequence = Tween.Sequence();
        if (body is not null)
        {
            var rest = body.LocalScale;
            var half = exposeBlasterDuration * 0.5f;
            sequence.Join(Tween.Sequence().Append(body.ScaleTo(rest * bodyScaleAmount, half)).Append(body.ScaleTo(rest, half)));
        }

        blaster.Transform.LocalScale = Vector3.Zero;
        sequence.Join(blaster.Transform.ScaleTo(exposedBlasterScale, exposeBlasterDuration).SetEase(Ease.OutBack));
        _exposeBlasterSequence = LevelAttempt.Track(sequence.SetLink(GameObject));
    }

    /// <summary>With a blaster offered, it takes the generator's grid place and may leave.</summary>
    public bool IsReadyToEject()
    {
        if (ExposedBlaster is not { } blaster) return false;
        blaster.Index = Index;
        return true;
    }

    /// <summary>The offered blaster is being placed: it grows to full size and is no longer the generator's, and <see cref="ExposeDelay"/> later the next one is offered.</summary>
    public void OnExposedBlasterEjecting(BlasterController blaster)
    {
        ArgumentNullException.ThrowIfNull(blaster);
        CompleteExposeAnimation();
        LevelAttempt.Track(blaster.Transform.ScaleTo(1f, EjectScaleDuration).SetEase(Ease.OutSine).SetLink(blaster.GameObject));
        _remainingBlasters.Remove(blaster);
        blaster.Owner = null;
        if (ReferenceEquals(blaster, ExposedBlaster)) ExposedBlaster = null;
        LevelAttempt.Track(Tween.Sequence()
            .AppendInterval(ExposeDelay)
            .AppendCallback(this, static generator =>
            {
                generator.UpdateRemainingBlastersText();
                generator.TryExposeNextBlaster();
            })
            .SetLink(GameObject));
    }

    /// <summary>An inner blaster was emptied from outside and is gone: the count drops and, if it was the offered one, the next is offered at once.</summary>
    public void OnInnerBlasterRemovedExternally(BlasterController blaster)
    {
        ArgumentNullException.ThrowIfNull(blaster);
        if (!_remainingBlasters.Remove(blaster)) return;
        blaster.Owner = null;
        if (ReferenceEquals(blaster, ExposedBlaster)) ExposedBlaster = null;
        UpdateRemainingBlastersText();
        TryExposeNextBlaster();
    }

    /// <summary>The empty generator collapses (its sound, a shrink to nothing), then leaves the queue, the column moving up, and goes.</summary>
    public void Destroy()
    {
        if (_isCollapsing) return;
        _isCollapsing = true;
        AudioManager.Instance?.PlaySfx(SoundType.GeneratorDestruction);
        LevelAttempt.Track(Tween.Sequence()
            .Append(Transform.ScaleTo(0f, collapseDuration).SetEase(Ease.InBack))
            .AppendCallback(this, static generator =>
            {
                PlaceableManager.Instance?.RemovePlaceableFromQueue(generator);
                if (generator.GameObject.IsAlive()) DestroyImmediate(generator.GameObject);
            })
            .SetLink(GameObject));
    }

    public void UpdateRemainingBlastersText()
    {
        if (remainingBlastersText is not null) remainingBlastersText.Value = RemainingBlasterCount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The generator's two clips: moving one row forward, or idle; the current state again plays nothing.</summary>
    public void UpdateAnimationState(AnimationState state, bool smoothTransition)
    {
        if (state == _state) return;
        _state = state;
        PlayAnimation(state == AnimationState.Move ? MoveClip : IdleClip, smoothTransition, QueueAnimationBlendDuration);
    }

    public override void SetQueueMoveState(bool isMoving) => UpdateAnimationState(isMoving ? AnimationState.Move : AnimationState.Idle, true);

    private void CompleteExposeAnimation()
    {
        if (_exposeBlasterSequence is { IsActive: true } running) running.Complete();
        _exposeBlasterSequence = null;
    }
}
