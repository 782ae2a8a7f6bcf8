using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.App.Shell;

/// <summary>
/// The root of the screens, a scene manager: exactly one of the two main canvases is shown, and switching between
/// them happens either at once or behind the screen transition, whose halfway point is where the canvases swap.
/// </summary>
[ExecutionOrder(ExecutionOrders.UIManager)]
public sealed class UIManager : SingletonBehaviour<UIManager>
{
    /// <summary>Seconds of unscaled time from the start of a transition to its halfway point, when the screen is covered.</summary>
    public const float TransitionHalfwayTime = 1.0f;

    /// <summary>Seconds of unscaled time from the start of a transition to its end.</summary>
    public const float TransitionEndTime = 1.85f;

    private readonly List<MainCanvasBase> mainCanvases = new(2);
    private int playingTransitions;

    /// <summary>The canvas shown now; none before the first switch.</summary>
    public MainCanvasBase? CurrentMainCanvas { get; private set; }

    /// <summary>The lives popup.</summary>
    public HeartPurchasePopup HeartPurchasePopup { get; private set; } = null!;

    /// <summary>A screen transition is under way.</summary>
    public bool IsTransitionPlaying => playingTransitions > 0;

    /// <summary>
    /// Waits at least one frame, then until no transition plays and no popup is visible (checked every frame).
    /// </summary>
    public static async Task WaitUntilUserIsIdleAsync(CancellationToken cancellationToken = default)
    {
        await GameTask.NextFrame(cancellationToken);
        while (!IsUserIdle()) await GameTask.NextFrame(cancellationToken);
    }

    /// <summary>
    /// Switches the main canvas. Without a transition the halfway step runs at once. With one, the halfway step
    /// runs <see cref="TransitionHalfwayTime"/> after the request and <see cref="EventManager.OnMainCanvasChangeEnded"/>
    /// follows at <see cref="TransitionEndTime"/>. The halfway step shows the new canvas, runs
    /// <paramref name="onBeforeHalfwayReached"/> and then raises <see cref="EventManager.OnMainCanvasChangeHalfway"/>.
    /// </summary>
    public void SetMainCanvas(MainCanvasType mainCanvasType, bool playAnimation, Action? onBeforeHalfwayReached)
    {
        if (!playAnimation)
        {
            ReachHalfway(mainCanvasType, playAnimation, onBeforeHalfwayReached);
            return;
        }

        EventManager.OnBannerAdVisibilityChanged.Raise(false);
        playingTransitions++;
        Tween.Sequence()
            .InsertCallback(TransitionHalfwayTime, () => ReachHalfway(mainCanvasType, playAnimation, onBeforeHalfwayReached))
            .InsertCallback(TransitionEndTime, () =>
            {
                playingTransitions--;
                EventManager.OnBannerAdVisibilityChanged.Raise(mainCanvasType == MainCanvasType.InGameCore);
                EventManager.OnMainCanvasChangeEnded.Raise(mainCanvasType, false);
            })
            .SetUpdate(true)
            .SetLink(GameObject);
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        foreach (var type in Enum.GetValues<MainCanvasType>())
        {
            var canvas = AddChild<MainCanvasBase>(type.ToString());
            canvas.Type = type;
            canvas.SetCanvasEnable(false);
            mainCanvases.Add(canvas);
        }

        HeartPurchasePopup = AddChild<HeartPurchasePopup>(nameof(HeartPurchasePopup));
        SetMainCanvas(GameManager.IsMainMenuActive ? MainCanvasType.PreGame : MainCanvasType.InGameCore, false, null);
    }

    private static bool IsUserIdle() =>
        Instance is not { IsTransitionPlaying: true } && !PopupManager.IsAnyPopupVisible;

    private T AddChild<T>(string name)
        where T : Behaviour, new()
    {
        var child = new GameObject(name);
        child.Transform.SetParent(Transform, worldPositionStays: false);
        return child.AddComponent<T>();
    }

    private void ReachHalfway(MainCanvasType type, bool playAnimation, Action? onBeforeHalfwayReached)
    {
        CurrentMainCanvas?.SetCanvasEnable(false);
        CurrentMainCanvas = mainCanvases.Find(canvas => canvas.Type == type);
        CurrentMainCanvas?.SetCanvasEnable(true);
        onBeforeHalfwayReached?.Invoke();
        EventManager.OnMainCanvasChangeHalfway.Raise(type, playAnimation);
    }
}
