using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Docks;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>
/// The panel that introduces a booster, a pre-level booster or the special booster the first time it is there: it
/// frames the booster's button, explains it, pauses the level while it is open and reports the tutorial step when
/// it closes. A tap inside the frame is the tap on the button itself.
/// </summary>
public sealed class ComplementaryBoosterTutorialController : Behaviour
{
    public const string SpecialBoosterStepName = "SpecialBooster_InfoPopup_Tutorial";
    public const string InfoPopupStepSuffix = "_InfoPopup_Tutorial";

    private bool _isComplementaryCurrentlyActive;
    private bool _isPreBooster;
    private bool _isSpecialBooster;
    private BoosterBaseData? _data;

    public CanvasGroup? tutorialPanel;

    /// <summary>The frame laid over the booster's button.</summary>
    public RectTransform? boosterRect;

    public GameObject? inGameBoosterPanel;
    public GameObject? dockedExtraSlotPanel;
    public GameObject? preGameBoosterPanel;
    public GameObject? specialBoosterPanel;

    public Text? tutorialInfo;
    public Text? tutorialHeader;

    /// <summary>Every picture of the booster's icon on the panel.</summary>
    public List<Image> icons = new();

    /// <summary>The special booster has no booster record: its icon, title and line are the panel's own.</summary>
    public Sprite? specialBoosterIcon;

    public string specialBoosterHeader = string.Empty;

    public string specialBoosterInfo = string.Empty;

    /// <summary>The tap target over the frame: it fires what the framed button fires.</summary>
    public Button? frameButton;

    /// <summary>The level-start popup's pre-level toggles, which the panel frames for a pre-level booster.</summary>
    public PreBoosterGenerator? preBoosterGenerator;

    /// <summary>The panel is open.</summary>
    public bool IsOpen => _isComplementaryCurrentlyActive;

    protected override void Awake()
    {
        frameButton?.OnClick.AddListener(OnFrameTapped);
        tutorialPanel?.GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        EventManager.OnComplementaryBoosterTutorialShown += OnShown;
        EventManager.OnComplementaryBoosterTutorialHide += OnHide;
        EventManager.OnLevelClearing += OnLevelClearing;
    }

    protected override void OnDisable()
    {
        EventManager.OnComplementaryBoosterTutorialShown -= OnShown;
        EventManager.OnComplementaryBoosterTutorialHide -= OnHide;
        EventManager.OnLevelClearing -= OnLevelClearing;
        if (_isComplementaryCurrentlyActive) Close();
    }

    private void OnShown(BoosterBaseData? data, bool isPreBooster, bool isSpecialBooster)
    {
        _isComplementaryCurrentlyActive = true;
        _data = data;
        _isPreBooster = isPreBooster;
        _isSpecialBooster = isSpecialBooster;
        if (tutorialPanel is not null)
        {
            tutorialPanel.GameObject.SetActive(true);
            tutorialPanel.SetVisibility(true);
        }

        if (BoosterPreventController.Instance is { } overlay) overlay.IsOpenedByComplementaryBoosterTutorial = true;
        TutorialManager.IsSpecialBoosterTutorialActive = isSpecialBooster;
        if (data is not null)
        {
            var sprite = string.IsNullOrEmpty(data.icon) ? null : SpriteLibrary.Current.Get(data.icon);
            foreach (var image in icons)
            {
                if (image is not null && sprite is not null) image.Sprite = sprite;
            }

            tutorialInfo.SetValue(data.info);
            tutorialHeader.SetValue(data.name);
        }
        else if (isSpecialBooster)
        {
            foreach (var image in icons)
            {
                if (image is not null && specialBoosterIcon is not null) image.Sprite = specialBoosterIcon;
            }

            tutorialInfo.SetValue(specialBoosterInfo);
            tutorialHeader.SetValue(specialBoosterHeader);
        }

        var dockedExtraSlot = !isPreBooster && !isSpecialBooster && data is { boosterType: CurrencyType.Booster5 } && DockManager.Instance?.ExtraSlotPlaceholderDock is not null;
        preGameBoosterPanel?.SetActive(isPreBooster);
        specialBoosterPanel?.SetActive(isSpecialBooster);
        dockedExtraSlotPanel?.SetActive(dockedExtraSlot);
        inGameBoosterPanel?.SetActive(!isPreBooster && !isSpecialBooster && !dockedExtraSlot);
        FrameTarget(data, isPreBooster, isSpecialBooster, dockedExtraSlot);
        LevelStateManager.Instance?.TrySetGamePaused(true, this);
    }

    private void OnHide(bool isPreBooster, bool isSpecialBooster)
    {
        if (tutorialPanel is not null && tutorialPanel.GameObject.ActiveSelf)
        {
            var panel = tutorialPanel;
            panel.SetVisibility(false, () => panel.GameObject.SetActive(false));
        }

        EventManager.OnComplementaryBoosterStateActivated.Raise(false, isPreBooster);
        if (!_isComplementaryCurrentlyActive) return;
        var name = isSpecialBooster ? SpecialBoosterStepName : (_data?.name ?? string.Empty) + InfoPopupStepSuffix;
        EventManager.CustomZelvEvents.OnTutorialStepCompleted.Raise(TutorialManager.CurrentTutorialStepIndex, name);
        Close();
    }

    private void Close()
    {
        _isComplementaryCurrentlyActive = false;
        LevelStateManager.Instance?.TrySetGamePaused(false, this);
    }

    /// <summary>A panel left open by the level's end takes its pause with it.</summary>
    private void OnLevelClearing()
    {
        if (!_isComplementaryCurrentlyActive) return;
        tutorialPanel?.GameObject.SetActive(false);
        Close();
    }

    /// <summary>The tap on the framed button: it fires that booster (whose tap closes this panel).</summary>
    private void OnFrameTapped()
    {
        if (!_isComplementaryCurrentlyActive) return;
        if (_isPreBooster || _isSpecialBooster || _data is null)
        {
            EventManager.OnComplementaryBoosterTutorialHide.Raise(_isPreBooster, _isSpecialBooster);
            return;
        }

        // The button's tap closes the panel when the tutorial's remote switch is on; the panel closes either way.
        BoosterGenerator.Instance?.GetBooster(_data.boosterType)?.ActivateBooster();
        if (_isComplementaryCurrentlyActive) EventManager.OnComplementaryBoosterTutorialHide.Raise(false, false);
    }

    private void FrameTarget(BoosterBaseData? data, bool isPreBooster, bool isSpecialBooster, bool dockedExtraSlot)
    {
        if (boosterRect is null) return;
        if (isSpecialBooster)
        {
            if (BoosterGenerator.Instance?.SpecialBooster is { } special && special.Transform is RectTransform rect) PlaceOver(rect);
            return;
        }

        if (data is null) return;
        if (isPreBooster)
        {
            if (preBoosterGenerator is { } pre && data.index >= 0 && data.index < pre.generatedBoosters.Count && pre.generatedBoosters[data.index].Transform is RectTransform toggle) PlaceOver(toggle);
            return;
        }

        if (dockedExtraSlot)
        {
            if (DockManager.Instance?.ExtraSlotPlaceholderDock is { } dock && Camera.Main is { } camera)
            {
                var point = camera.WorldToScreenPoint(dock.Transform.Position);
                PlaceAt(new Vector2(point.X, point.Y), null);
            }

            return;
        }

        var bar = BoosterGenerator.Instance;
        if (bar is not null && data.index >= 0 && data.index < bar.generatedBoosters.Count && bar.generatedBoosters[data.index].Transform is RectTransform buttonRect) PlaceOver(buttonRect);
    }

    private void PlaceOver(RectTransform target)
    {
        Canvas.ForceUpdateCanvases();
        var rect = RectTransformUtility.ScreenRect(target, RectTransformUtility.CameraFor(target));
        PlaceAt(new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f), new Vector2(rect.Width, rect.Height));
    }

    /// <summary>Centres the frame on a screen point, sized to a screen size when one is given.</summary>
    private void PlaceAt(Vector2 screenPoint, Vector2? screenSize)
    {
        if (boosterRect?.Parent is not RectTransform parent) return;
        var camera = RectTransformUtility.CameraFor(parent);
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screenPoint, camera, out var local)) return;
        var parentRect = parent.Rect;
        var anchor = Vector2.Lerp(new Vector2(parentRect.X, parentRect.Y), new Vector2(parentRect.X + parentRect.Width, parentRect.Y + parentRect.Height), (boosterRect.AnchorMin + boosterRect.AnchorMax) * 0.5f);
        boosterRect.AnchoredPosition = local - anchor;
        if (screenSize is { } size && boosterRect.GameObject.GetComponentInParent<Canvas>() is { } canvas && canvas.RootCanvas.ScaleFactor > 0f)
        {
            boosterRect.SizeDelta = size / canvas.RootCanvas.ScaleFactor + new Vector2(24f, 24f);
        }
    }
}
