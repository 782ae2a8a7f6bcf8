using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Effects;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>
/// The rainbow shooter's button at the front of the booster bar, there while the rainbow shooter is active. Its
/// ring fills as the blasters keep firing (the bullet-flow meter over the shots that fill it); on the frame after
/// it is full the meter empties and a rainbow blaster is asked for, which then flies out of this icon. A meter
/// that needs no shots at all (a required count of 0 or less) is a setting it cannot use: the ring stays empty.
/// </summary>
public sealed class SpecialBooster : Behaviour
{
    /// <summary>The icon's pop back after a rainbow blaster has left it.</summary>
    public const float RespawnScaleDuration = 0.5f;

    /// <summary>From the tap to the special booster's info popup while the complementary tutorial runs.</summary>
    public const float InfoPopupDelay = 0.85f;

    /// <summary>How fast the rainbow blasters' bodies run through the hues.</summary>
    public const float RainbowHuesPerSecond = 0.35f;

    private bool _subscribed;
    private bool _reportedUnusableMeter;

    public Image? iconFillImageBackground;

    /// <summary>The icon's fill, and the point the rainbow blaster flies from.</summary>
    public Image? iconFillImage;

    /// <summary>The ring's fill: the meter's share of the shots that fill it.</summary>
    public Image? progressImage;

    public AnimationCurve? scaleEasing;

    public Button? button;

    private bool _isButtonShowedForTutorial;

    /// <summary>The meter it reads; the running game's bullet-flow tracker unless set.</summary>
    public IBulletFlowMeter? meter { get; set; }

    /// <summary>The screen point of the icon, where a rainbow blaster's flight starts.</summary>
    public Vector2 IconScreenPosition
    {
        get
        {
            var rect = (RectTransform?)iconFillImage?.Transform ?? Transform as RectTransform;
            if (rect is null) return Vector2.Zero;
            var area = RectTransformUtility.ScreenRect(rect, null);
            return new Vector2(area.X + area.Width * 0.5f, area.Y + area.Height * 0.5f);
        }
    }

    /// <summary>The meter is marked in use and both fills start empty.</summary>
    public void Initialize()
    {
        meter ??= BulletFlowTracker.Instance;
        meter?.Init(meter.MaxBulletCount);
        SetFill(0f);
    }

    /// <summary>
    /// The button's tap, only while the special booster's tutorial runs and once per button: it hides the
    /// complementary tutorial and opens the info popup a moment later, or reports the step done.
    /// </summary>
    public void TutorialActivateBooster()
    {
        if (!TutorialManager.IsSpecialBoosterTutorialActive || _isButtonShowedForTutorial) return;
        _isButtonShowedForTutorial = true;
        if (RemoteConfigManager.Instance?.remoteIsComplementaryBoosterTutorialActive.GetValue() == true)
        {
            EventManager.OnComplementaryBoosterTutorialHide.Raise(false, true);
            Tween.Sequence().AppendInterval(InfoPopupDelay).AppendCallback(static () => TutorialManager.Instance?.ShowSpecialBoosterInfoPopup()).SetLink(GameObject);
            return;
        }

        EventManager.CustomZelvEvents.OnTutorialStepCompleted.Raise(TutorialManager.CurrentTutorialStepIndex, TutorialManager.SpecialBoosterStepName);
    }

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        EventManager.OnRainbowBlasterSpawned += OnRainbowBlasterSpawned;
        button?.OnClick.AddListener(TutorialActivateBooster);
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnRainbowBlasterSpawned -= OnRainbowBlasterSpawned;
        button?.OnClick.RemoveListener(TutorialActivateBooster);
    }

    /// <summary>
    /// A full ring fires (on the frame after it filled); otherwise it follows the meter. Rainbow blasters come only
    /// while this button is on the bar, so it also runs their shimmer through the hues.
    /// </summary>
    protected override void Update()
    {
        BlasterColorDataSo.Instance?.TintRainbowBodies((float)(Time.TimeAsDouble * RainbowHuesPerSecond % 1.0));
        if (progressImage is { FillAmount: >= 1f })
        {
            meter?.ResetState();
            PlaceableManager.Instance?.QueueRainbowBlasterSpawn();
            SetFill(0f);
            return;
        }

        if (meter is not { } source) return;
        var required = source.MaxBulletCount;
        if (!(required > 0f))
        {
            if (!_reportedUnusableMeter) Log.Error($"The rainbow shooter's meter needs {required} shots to fill, which is no count it can use; its ring stays empty.", this);
            _reportedUnusableMeter = true;
            SetFill(0f);
            return;
        }

        SetFill(Math.Clamp(source.Bullets / required, 0f, 1f));
    }

    private void SetFill(float fill)
    {
        if (progressImage is not null) progressImage.FillAmount = fill;
        if (iconFillImage is not null) iconFillImage.FillAmount = fill;
    }

    /// <summary>The icon pops back from nothing once a rainbow blaster has left it.</summary>
    private void OnRainbowBlasterSpawned()
    {
        foreach (var image in new[] { iconFillImage, iconFillImageBackground })
        {
            if (image is null) continue;
            image.Transform.LocalScale = Vector3.Zero;
            var grow = image.Transform.ScaleTo(1f, RespawnScaleDuration).SetLink(image.GameObject);
            if (scaleEasing is not null) grow.SetEase(scaleEasing);
            else grow.SetEase(Ease.OutBack);
        }
    }
}
