using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>
/// The rainbow shooter's progress, a win-streak reward: one step per won level up to <see cref="MaxProgression"/>,
/// where the shooter is active, and back to 0 when a level is lost at the top (a loss below keeps it). The feature
/// unlocks in a run at the first check above its level (<see cref="ZelvConstants.ContentUnfolding.FirstRainbowShooterLevel"/>,
/// never in the shipped game); until then every change of the progress is ignored. The first unlock ever shows its
/// popup through the home-screen queue, and so does the home arrival after the progress reaches the top.
/// </summary>
public sealed class RainbowShooterController : SingletonBehaviour<RainbowShooterController>
{
    public const int MaxProgression = 10;

    private static readonly SavedInt s_progress = new("RainbowShooterCurrentProgress", 0);
    private static readonly SavedBool s_isForcedRainbowShooterShown = new("IsForcedRainbowShooterShown", false);

    private bool _isCheckingAvailable = true;
    private bool _isRainbowShooterOfferAvailable;
    private bool _isMaxLevelShowRequested;
    private bool _subscribed;

    /// <summary>The home button and its popup; none in a scene without a home screen.</summary>
    public IRainbowShooterHomeButton? rainbowShooterManager { get; set; }

    /// <summary>The popup has opened by itself once, at the feature's first unlock.</summary>
    public static bool IsForcedRainbowShooterShown
    {
        get => s_isForcedRainbowShooterShown.Value;
        set => s_isForcedRainbowShooterShown.Value = value;
    }

    /// <summary>The feature is unlocked in this run.</summary>
    public bool IsAvailable => _isRainbowShooterOfferAvailable;

    /// <summary>Steps made, 0 to 10; values above 10 are ignored, and so is every change before the feature unlocks.</summary>
    public int RainbowShooterCurrentProgress
    {
        get => s_progress.Value;
        set
        {
            if (value > MaxProgression || !_isRainbowShooterOfferAvailable) return;
            s_progress.Value = value;
            if (value == MaxProgression) _isMaxLevelShowRequested = true;
            rainbowShooterManager?.UpdateButtonProgression();
        }
    }

    public bool IsRainbowShooterActive => RainbowShooterCurrentProgress == MaxProgression;

    /// <summary>
    /// Until the feature has unlocked in this run: above its level it does, the home button appears, and the very
    /// first time its popup is asked for through the home-screen queue.
    /// </summary>
    public void CheckAvailable()
    {
        if (!_isCheckingAvailable || LevelManager.LevelNumber.Value <= ZelvConstants.ContentUnfolding.FirstRainbowShooterLevel) return;
        _isCheckingAvailable = false;
        _isRainbowShooterOfferAvailable = true;
        ShowHomeButton();
    }

    /// <summary>The home button reports for duty; once the feature is available it appears at once.</summary>
    public void AttachHomeButton(IRainbowShooterHomeButton? button)
    {
        rainbowShooterManager = button;
        if (_isRainbowShooterOfferAvailable) ShowHomeButton();
    }

    /// <summary>
    /// A loss at the top sends the progress back to 0 and tells the booster bar, which drops the special button.
    /// Before the feature has unlocked in this run the progress cannot change, so nothing is reset or announced.
    /// </summary>
    public void ResetProgress()
    {
        if (!_isRainbowShooterOfferAvailable || RainbowShooterCurrentProgress != MaxProgression) return;
        RainbowShooterCurrentProgress = 0;
        EventManager.OnRainbowShooterReset.Raise();
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        _subscribed = true;
        EventManager.OnLevelFailed += ResetProgress;
        EventManager.OnMainCanvasChangeEnded += OnMainCanvasChangeEnded;
    }

    protected override void Start() => CheckAvailable();

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnLevelFailed -= ResetProgress;
        EventManager.OnMainCanvasChangeEnded -= OnMainCanvasChangeEnded;
    }

    /// <summary>A home arrival checks the unlock, and brings the popup the progress's top asked for.</summary>
    private void OnMainCanvasChangeEnded(MainCanvasType type, bool playAnimation)
    {
        if (type != MainCanvasType.PreGame) return;
        CheckAvailable();
        if (!_isMaxLevelShowRequested) return;
        _isMaxLevelShowRequested = false;
        RequestPopup();
    }

    // The first unlock ever counts as shown only once a home button was there to show it.
    private void ShowHomeButton()
    {
        if (rainbowShooterManager is not { } button) return;
        button.Init();
        if (IsForcedRainbowShooterShown) return;
        IsForcedRainbowShooterShown = true;
        RequestPopup();
    }

    private void RequestPopup()
    {
        if (rainbowShooterManager is not { } button || HomePageCoordinator.Instance is not { } home) return;
        home.Request(MetaScreenType.RainbowShooter, button.ShowPopup);
    }
}
