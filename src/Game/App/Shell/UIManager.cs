using VoxelVolley.Engine;
using VoxelVolley.Game.Ads;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shell.Widgets;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Platform.Memory;

namespace VoxelVolley.Game.App.Shell;

/// <summary>
/// The root of everything the player sees off the board: the home canvas and the level canvas, one enabled at a
/// time, switched at once or behind the screen transition and announced in two steps (halfway when they swap,
/// ended when an animated switch is over); the open bottom-menu page of the home canvas; the alert toast; and the
/// wait until the player is idle.
/// </summary>
[ExecutionOrder(ExecutionOrders.UIManager)]
public sealed class UIManager : SingletonBehaviour<UIManager>, IHomePageHost
{
    private MainCanvasBase[] _mainCanvases = [];
    private PageButtonBase? _activePageButton;

    /// <summary>The page buttons of the home canvas, one per page.</summary>
    public PageButtonBase[] PageButtons { get; internal set; } = [];

    public AlertTextController? AlertText { get; internal set; }

    /// <summary>The lives popup, which a retry without lives opens.</summary>
    public HeartPurchasePopup HeartPurchasePopup { get; internal set; } = null!;

    /// <summary>The bar that tells the player no rewarded ad is ready.</summary>
    public AdNotReadyController? AdNotReadyController { get; internal set; }

    /// <summary>The popup that offers a pack of a booster whose stock is gone.</summary>
    public BoosterPurchasePopup? BoosterPurchasePopup { get; internal set; }

    /// <summary>The home screen's play button, level header and pre-level popup.</summary>
    public PreLevelStartController? LevelStartBoosterPopup { get; internal set; }

    /// <summary>The confirmation before a level is left from its settings.</summary>
    public ExitLevelConfirmationPopup? ExitLevelConfirmationPopup { get; internal set; }

    public MainCanvasBase? CurrentMainCanvas { get; private set; }

    public IReadOnlyList<MainCanvasBase> MainCanvases => _mainCanvases;

    public PageButtonType ActivePageType => _activePageButton?.PageButtonType ?? PageButtonType.Lock;

    /// <summary>A page has been opened.</summary>
    public event Action<PageButtonType>? OnPageOpened;

    /// <summary>The Home page has been opened (the home-screen queue drains on it).</summary>
    public event Action? HomePageOpened;

    public bool IsHomePageShown => CurrentMainCanvas is { Type: MainCanvasType.PreGame } && ActivePageType == PageButtonType.Home;

    /// <summary>
    /// Completes when the player is idle: no transition plays, no home-screen sequence runs on the home canvas, no
    /// popup shows and no dialog is up. Tested at once, then every two frames.
    /// </summary>
    public static async Task WaitUntilUserIsIdleAsync()
    {
        while (!IsUserIdle()) await GameTask.DelayFrames(2);
    }

    /// <summary>No transition, home-screen sequence, popup or dialog is on display.</summary>
    public static bool IsUserIdle() =>
        UITransitionController.Instance is not { IsPlaying: true }
        && !(Instance?.CurrentMainCanvas is { Type: MainCanvasType.PreGame } && HomePageCoordinator.Instance is { IsBusy: true })
        && PopupManager.Instance is not { IsAnyPopupVisible: true }
        && !GenericDialog.IsInstanceActive;

    /// <summary>
    /// Switches the main canvas: at once (halfway step only, nothing else raised), or behind the transition with
    /// the banner hidden first, <paramref name="onBeforeHalfwayReached"/> run when the canvases swap, and the banner
    /// and <see cref="EventManager.OnMainCanvasChangeEnded"/> at the end. An animated switch to the canvas already
    /// shown still plays the whole transition.
    /// </summary>
    public void SetMainCanvas(MainCanvasType mainCanvasType, bool playAnimation, Action? onBeforeHalfwayReached = null)
    {
        if (!playAnimation)
        {
            HalfwayStep(mainCanvasType, false, onBeforeHalfwayReached);
            return;
        }

        EventManager.OnBannerAdVisibilityChanged.Raise(false);
        if (UITransitionController.Instance is not { } transition)
        {
            Log.Error("There is no transition layer; the main canvas changes without it.");
            HalfwayStep(mainCanvasType, true, onBeforeHalfwayReached);
            EndStep(mainCanvasType);
            return;
        }

        transition.StartTransition(() => HalfwayStep(mainCanvasType, true, onBeforeHalfwayReached), () => EndStep(mainCanvasType));
    }

    /// <summary>Opens a bottom-menu page: nothing when it is open already, the alert toast when it is locked.</summary>
    public void OpenPage(PageButtonType type)
    {
        var button = Array.Find(PageButtons, b => b.PageButtonType == type);
        if (button is null)
        {
            Log.Error("There is no page button for " + type + ".");
            return;
        }

        if (ReferenceEquals(button, _activePageButton)) return;
        if (!button.SetPageEnable(true)) return;
        _activePageButton?.SetPageEnable(false);
        _activePageButton = button;
        OnPageOpened?.Invoke(type);
        if (type == PageButtonType.Home) HomePageOpened?.Invoke();
    }

    protected override void Awake()
    {
        base.Awake();
        foreach (var button in PageButtons) button.Initialize();
        _mainCanvases = GetComponentsInChildren<MainCanvasBase>(includeInactive: true);
        foreach (var canvas in _mainCanvases) canvas.SetCanvasEnable(false);
        SetMainCanvas(GameManager.IsMainMenuActive ? MainCanvasType.PreGame : MainCanvasType.InGameCore, false);
        OpenPage(PageButtonType.Home);
    }

    private void HalfwayStep(MainCanvasType target, bool playAnimation, Action? onBeforeHalfwayReached)
    {
        CurrentMainCanvas?.SetCanvasEnable(false);
        CurrentMainCanvas = Array.Find(_mainCanvases, canvas => canvas.Type == target);
        if (CurrentMainCanvas is null) Log.Error("There is no main canvas of type " + target + ".");
        CurrentMainCanvas?.SetCanvasEnable(true);
        onBeforeHalfwayReached?.Invoke();
        EventManager.OnMainCanvasChangeHalfway.Raise(target, playAnimation);
        if (target != MainCanvasType.InGameCore) return;
        Resources.UnloadUnusedAssets();
        PlatformServices.Require<IGarbageCollector>().Collect();
    }

    private static void EndStep(MainCanvasType target)
    {
        EventManager.OnBannerAdVisibilityChanged.Raise(target == MainCanvasType.InGameCore);
        EventManager.OnMainCanvasChangeEnded.Raise(target, false);
    }
}
