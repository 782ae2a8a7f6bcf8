using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;

namespace VoxelVolley.Game.Play.Placeables;

/// <summary>
/// A queue placeable that releases its inner blasters one at a time: in the front row it offers the next of them,
/// which can be placed like a front-row blaster; when none is left it goes.
/// </summary>
public class BlasterGeneratorController : BasePlaceableController
{
    public enum AnimationState
    {
        Idle = 0,
        Move = 1,
    }

    /// <summary>Seconds between a blaster leaving and the next one being offered.</summary>
    public const float ExposeDelay = 0.3f;

    private readonly List<BlasterController> remainingBlasters = new();

    /// <summary>Where an offered blaster waits, at the generator's front.</summary>
    public Transform? exposePoint;

    /// <summary>The blasters still to be released, the offered one first.</summary>
    public IReadOnlyList<BlasterController> RemainingBlasters => remainingBlasters;

    /// <summary>The remaining blasters, the offered one included.</summary>
    public int RemainingBlasterCount => remainingBlasters.Count;

    /// <summary>The blaster offered now, or none.</summary>
    public BlasterController? ExposedBlaster { get; private set; }

    private AnimationState _state;

    public AnimationState State => _state;

    /// <summary>Makes the inner blasters from their records (labelled with the generator's label and their place), and offers the first in the front row.</summary>
    public void Initialize(IReadOnlyList<BlasterData>? innerBlasters, Prefab blasterTemplate, BulletPool? bulletPool)
    {
        ArgumentNullException.ThrowIfNull(blasterTemplate);
        if (innerBlasters is null) return;
        for (var i = 0; i < innerBlasters.Count; i++)
        {
            if (innerBlasters[i] is not { } record) continue;
            var blaster = blasterTemplate.Instantiate<BlasterController>(exposePoint ?? Transform);
            blaster.Data = record;
            blaster.Index = Index;
            blaster.Id = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}.{1}", Id, i + 1);
            blaster.Owner = this;
            blaster.Initialize(bulletPool);
            blaster.GameObject.SetActive(false);
            remainingBlasters.Add(blaster);
        }

        if (Row == 0) TryExposeNextBlaster();
    }

    /// <summary>With a blaster offered, it takes the generator's grid place and may leave.</summary>
    public bool IsReadyToEject()
    {
        if (ExposedBlaster is not { } blaster) return false;
        blaster.Index = Index;
        return true;
    }

    /// <summary>In the front row with nothing offered: offers the next inner blaster, or goes when none is left.</summary>
    public void TryExposeNextBlaster()
    {
        if (Row != 0 || ExposedBlaster is not null) return;
        if (remainingBlasters.Count == 0)
        {
            Queue.PlaceableManager.Instance?.RemovePlaceableFromQueue(this);
            if (GameObject.IsAlive()) DestroyImmediate(GameObject);
            return;
        }

        var blaster = remainingBlasters[0];
        ExposedBlaster = blaster;
        blaster.Index = Index;
        blaster.GameObject.SetActive(true);
        blaster.SetSkinnedRendererActive(true);
        blaster.UpdateAnimationState(BlasterController.AnimationState.ActiveIdle);
    }

    /// <summary>The offered blaster is being placed: it is no longer the generator's, and the next one follows shortly.</summary>
    public void OnExposedBlasterLeaving(BlasterController blaster)
    {
        Release(blaster);
        LevelAttempt.Track(Tween.Sequence().AppendInterval(ExposeDelay).AppendCallback(this, static generator => generator.TryExposeNextBlaster()).SetLink(GameObject));
    }

    /// <summary>An inner blaster was emptied from outside and is gone.</summary>
    public void OnInnerBlasterGone(BlasterController blaster)
    {
        var wasExposed = ReferenceEquals(blaster, ExposedBlaster);
        Release(blaster);
        if (wasExposed) TryExposeNextBlaster();
    }

    private void Release(BlasterController blaster)
    {
        remainingBlasters.Remove(blaster);
        if (ReferenceEquals(blaster, ExposedBlaster)) ExposedBlaster = null;
        blaster.Owner = null;
    }

    public void UpdateAnimationState(AnimationState state, bool smooth) => ChangeAnimationState(ref _state, state, smooth);

    public override void SetQueueMoveState(bool isMoving) => UpdateAnimationState(isMoving ? AnimationState.Move : AnimationState.Idle, true);
}
