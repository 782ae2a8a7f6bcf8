using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Docks;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>
/// The targeting overlay, shown while a booster waits for its target: a dimmed screen with a popup that explains
/// the booster, a cancel button and, for the shuffle, the shuffle button. A tap that picks no valid target
/// cancels the booster; once the booster's animation has started it takes no input, and it hides when the
/// booster is used or cancelled. The extra slot and the cannon never open it.
/// </summary>
public sealed class BoosterPreventController : SingletonBehaviour<BoosterPreventController>
{
    /// <summary>The dim's opacity once faded in, and the fades' length.</summary>
    public const float DimAlpha = 0.96f, FadeDuration = 0.25f;

    /// <summary>The popup's size once it has bounced in, and how long that takes.</summary>
    public const float PopupScale = 0.8f, PopupScaleDuration = 0.5f;

    public const float ShuffleButtonScaleDuration = 0.25f;

    private Tween? _dimFade;
    private Tween? _popupScale;
    private Tween? _shuffleScale;
    private bool _pressSeen;
    private int _inputFromFrame;

    /// <summary>The part shown and hidden as a whole.</summary>
    public GameObject? overlay;

    public RectTransform? popup;

    public Text? text;

    public Button? cancelButton;

    public Button? shuffleButton;

    public Graphic? backgroundDim;

    /// <summary>The popup's place for the vacuum, which needs the board in view.</summary>
    public Vector2 popupTopAlignedPosition;

    /// <summary>The popup's place for the other boosters, taken from the popup when the overlay is made.</summary>
    public Vector2 popupDefaultPosition;

    public bool inputAllowed;

    public CurrencyType activatedBoosterType;

    /// <summary>Where the pointer was last pressed while the overlay took input.</summary>
    public Vector3 firstTapPosition;

    /// <summary>The booster tutorial has shown a booster; cleared when a booster is used and when the pre-level toggles are reset.</summary>
    public bool IsOpenedByComplementaryBoosterTutorial { get; set; }

    /// <summary>The overlay is up.</summary>
    public bool IsShown => overlay is { ActiveSelf: true };

    protected override void Awake()
    {
        base.Awake();
        if (popup is not null) popupDefaultPosition = popup.AnchoredPosition;
        overlay?.SetActive(false);
        cancelButton?.OnClick.AddListener(OnCancelButtonClicked);
        shuffleButton?.OnClick.AddListener(OnShuffleButtonClicked);
        EventManager.OnBoosterStarted += OnBoosterStarted;
        EventManager.OnBoosterUsed += OnBoosterUsed;
        EventManager.OnBoosterCancelled += OnBoosterCancelled;
        EventManager.OnMagnetAnimationStarted += OnMagnetAnimationStarted;
        EventManager.OnBounceAnimationStarted += StopInput;
        EventManager.OnLevelClearing += Hide;
    }

    protected override void OnDestroy()
    {
        EventManager.OnBoosterStarted -= OnBoosterStarted;
        EventManager.OnBoosterUsed -= OnBoosterUsed;
        EventManager.OnBoosterCancelled -= OnBoosterCancelled;
        EventManager.OnMagnetAnimationStarted -= OnMagnetAnimationStarted;
        EventManager.OnBounceAnimationStarted -= StopInput;
        EventManager.OnLevelClearing -= Hide;
    }

    /// <summary>The booster that serves the overlay: its info text, the cancel button, the shuffle button for the shuffle and the popup's place.</summary>
    private void OnBoosterStarted(CurrencyType type)
    {
        if (type == CurrencyType.Booster5) return;
        activatedBoosterType = type;
        text.SetValue(InfoOf(type));
        cancelButton?.GameObject.SetActive(true);
        _shuffleScale?.Kill();
        if (shuffleButton is not null)
        {
            var isShuffle = type == CurrencyType.Booster2;
            shuffleButton.GameObject.SetActive(isShuffle);
            if (isShuffle)
            {
                shuffleButton.Transform.LocalScale = Vector3.Zero;
                _shuffleScale = shuffleButton.Transform.ScaleTo(1f, ShuffleButtonScaleDuration).SetLink(GameObject);
            }
        }

        if (popup is not null) popup.AnchoredPosition = type == CurrencyType.Booster4 ? popupTopAlignedPosition : popupDefaultPosition;
        Show();
    }

    /// <summary>The info text of the booster's first record in the booster settings; empty when it has none.</summary>
    public static string InfoOf(CurrencyType type)
    {
        foreach (var record in SoHolder.Instance?.BoosterSo?.boosterData ?? [])
        {
            if (record is not null && record.boosterType == type) return record.info;
        }

        return string.Empty;
    }

    public void Show()
    {
        SetInput(true);
        // The tap that fired the booster (its press and release may share one frame) is not a tap here.
        _inputFromFrame = Time.FrameCount + 1;
        SetPopupVisibility(true);
        overlay?.SetActive(true);
        if (backgroundDim is not null)
        {
            backgroundDim.Enabled = activatedBoosterType is CurrencyType.Booster1 or CurrencyType.Booster2 or CurrencyType.Booster3;
            _dimFade?.Kill();
            _dimFade = Tween.To(() => backgroundDim.Alpha, a => backgroundDim.Alpha = a, DimAlpha, FadeDuration).SetLink(GameObject);
        }

        if (popup is not null)
        {
            _popupScale?.Kill();
            popup.LocalScale = Vector3.Zero;
            _popupScale = popup.ScaleTo(PopupScale, PopupScaleDuration).SetEase(Ease.OutBounce).SetLink(GameObject);
        }
    }

    /// <summary>Stops the input, fades the dim out and takes the overlay down.</summary>
    public void Hide()
    {
        SetInput(false);
        _popupScale?.Kill();
        _shuffleScale?.Kill();
        if (backgroundDim is not null)
        {
            _dimFade?.Kill();
            _dimFade = Tween.To(() => backgroundDim.Alpha, a => backgroundDim.Alpha = a, 0f, FadeDuration).SetLink(GameObject);
        }

        overlay?.SetActive(false);
    }

    public void SetInput(bool allowed)
    {
        inputAllowed = allowed;
        _pressSeen = false;
        if (cancelButton is not null) cancelButton.Interactable = allowed;
    }

    /// <summary>Shows or hides the popup; hiding also hides the shuffle button.</summary>
    public void SetPopupVisibility(bool visible)
    {
        popup?.GameObject.SetActive(visible);
        if (!visible) shuffleButton?.GameObject.SetActive(false);
    }

    /// <summary>The cancel: the overlay goes and the booster is cancelled, with its sound.</summary>
    public void OnCancelButtonClicked()
    {
        Hide();
        EventManager.OnBoosterCancelled.Raise(activatedBoosterType);
        AudioManager.Instance?.PlaySfx(SoundType.BoosterCancel);
    }

    public void OnShuffleButtonClicked()
    {
        SetInput(false);
        EventManager.OnShuffleAnimationStarted.Raise();
    }

    private void OnBoosterUsed(CurrencyType type)
    {
        IsOpenedByComplementaryBoosterTutorial = false;
        Hide();
    }

    private void OnBoosterCancelled(CurrencyType type)
    {
        // A cancel from elsewhere (a teardown) takes the overlay down with its booster.
        if (IsShown && type == activatedBoosterType) Hide();
    }

    private void OnMagnetAnimationStarted(BlasterController pulled) => StopInput();

    private void StopInput() => SetInput(false);

    /// <summary>
    /// Taps, while the overlay takes input: a press remembered, its release within the drag threshold handled. A
    /// release whose press came before the overlay took input (the bar button's own tap) is not a tap here.
    /// </summary>
    protected override void Update()
    {
        if (!inputAllowed || Time.FrameCount < _inputFromFrame) return;
        if (Engine.Input.GetMouseButtonDown(0))
        {
            firstTapPosition = Engine.Input.MousePosition;
            _pressSeen = true;
        }

        if (!Engine.Input.GetMouseButtonUp(0) || !_pressSeen) return;
        _pressSeen = false;
        var position = Engine.Input.MousePosition;
        var threshold = PointerInput.Current.DragThreshold;
        if (Vector2.DistanceSquared(new Vector2(position.X, position.Y), new Vector2(firstTapPosition.X, firstTapPosition.Y)) >= threshold * threshold) return;
        if (ShouldCancel(new Vector2(position.X, position.Y))) OnCancelButtonClicked();
    }

    /// <summary>
    /// Whether a tap at the screen point cancels the active booster: nothing hit, or the extra-slot placeholder;
    /// for the magnet a docked blaster; for the bounce anything but a blaster in a blaster dock. The board counts
    /// as hit for the vacuum, whose target is a voxel (voxels carry no collider).
    /// </summary>
    public bool ShouldCancel(Vector2 screenPoint)
    {
        var camera = Camera.Main;
        if (camera is null) return true;
        var ray = camera.ScreenPointToRay(screenPoint);
        if (!Physics.Raycast(ray, out var hit, camera.FarClipPlane))
        {
            return activatedBoosterType != CurrencyType.Booster4 || GridManager.Instance is not { } grid || !grid.Raycast(ray, out _, false);
        }

        if (DockManager.Instance is { } docks && docks.IsExtraSlotPlaceholder(hit.Transform)) return true;
        var blaster = hit.Transform.GameObject.GetComponentInParent<BlasterController>();
        return activatedBoosterType switch
        {
            CurrencyType.Booster3 => blaster is not { CurrentDock: BlasterDockController },
            CurrencyType.Booster1 => blaster is { IsPlacedToDock: true },
            _ => false,
        };
    }
}
