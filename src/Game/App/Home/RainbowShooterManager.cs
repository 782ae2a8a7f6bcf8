using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Play.Boosters;

namespace VoxelVolley.Game.App.Home;

/// <summary>
/// The rainbow shooter's home-screen button, filled by its progress, and its popup of ten steps: a lit step per
/// won level, what the player must do next, and a play button that starts the level. The popup opens by itself
/// through the home-screen queue at the feature's first unlock and when the progress reaches the top.
/// </summary>
public sealed class RainbowShooterManager : BaseOfferButton, IRainbowShooterHomeButton
{
    /// <summary>The button's place in the home screen's left column.</summary>
    public const int ButtonOrder = 4;

    public const string ActiveInfo = "Keep your <color=#FFDF00>win streak</color> alive to\nprotect the <color=#FFDF00>Rainbow Shooter!</color>";

    public const string ProgressInfo = "Beat <color=#FFDF00>10 levels</color> to\nactivate the <color=#FFDF00>Rainbow Shooter!</color>";

    private bool _initialized;

    /// <summary>The button's picture; its fill is the progress over ten.</summary>
    public Image? offerButtonImage { get; set; }

    /// <summary>Behind the popup; takes taps while the popup shows.</summary>
    public Image? backgroundImage { get; set; }

    public Button? playButton { get; set; }

    public Text? infoText { get; set; }

    public Text? progressionText { get; set; }

    /// <summary>One per step, lit while the step is made.</summary>
    public List<GameObject> progressionIndicators { get; set; } = new();

    private static int Progress => RainbowShooterController.Instance?.RainbowShooterCurrentProgress ?? 0;

    /// <summary>Shows the button in the home screen's left column, wires the popup's play button (once) and refreshes the fill.</summary>
    public void Init()
    {
        offerButtonRect?.GameObject.SetActive(true);
        if (!_initialized && playButton is not null)
        {
            _initialized = true;
            playButton.OnClick.AddListener(static () => PreLevelStartController.Instance?.MainMenuPlayButtonClicked());
            playButton.OnClick.AddListener(PlayButtonClick);
        }

        if (offerButtonRect is not null) EventManager.OnMenuItemNeedToPositioning.Raise(offerButtonRect, MenuItemEdge.Left, ButtonOrder);
        UpdateButtonProgression();
    }

    /// <summary>The button's fill and the popup's steps, count and line follow the progress.</summary>
    public void UpdateButtonProgression()
    {
        var progress = Progress;
        if (offerButtonImage is not null) offerButtonImage.FillAmount = progress / (float)RainbowShooterController.MaxProgression;
        for (var i = 0; i < progressionIndicators.Count; i++) progressionIndicators[i]?.SetActive(i < progress);
        progressionText.SetValue(string.Format(CultureInfo.InvariantCulture, "{0}/{1}", progress, RainbowShooterController.MaxProgression));
        infoText.SetValue(progress == RainbowShooterController.MaxProgression ? ActiveInfo : ProgressInfo);
    }

    public override void ShowPopup()
    {
        if (backgroundImage is not null) backgroundImage.RaycastTarget = true;
        UpdateButtonProgression();
        base.ShowPopup();
    }

    protected override void Start()
    {
        base.Start();
        RainbowShooterController.Instance?.AttachHomeButton(this);
    }

    protected override void OnDestroy()
    {
        if (RainbowShooterController.Instance is { } controller && ReferenceEquals(controller.rainbowShooterManager, this)) controller.AttachHomeButton(null);
    }

    /// <summary>The popup's play button: the popup closes while the level starts.</summary>
    public void PlayButtonClick() => ClosePopup();

    protected override void HidePopup()
    {
        if (backgroundImage is not null) backgroundImage.RaycastTarget = false;
        base.HidePopup();
        HomePageCoordinator.Instance?.NotifyClosed(MetaScreenType.RainbowShooter);
    }
}
