using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.App.Shell;

/// <summary>
/// A popup of the shared queue: it fades in and out over 0.2 s with UI input blocked meanwhile, sits under the
/// popup layer while shown and returns to its own place after, and holds the level pause while visible.
/// </summary>
public class PopupController : Behaviour, IPopupController
{
    private bool _hideFadeRunning;

    public bool IsVisible { get; private set; }

    /// <summary>The popup's object is inactive while hidden.</summary>
    public bool DeactivateObjectOnHide { get; set; }

    public CanvasGroup? CanvasGroup { get; set; }

    /// <summary>Where the popup lives while hidden: its parent at creation.</summary>
    public Transform? DefaultParent { get; private set; }

    public void Show(bool insertAtFront = false) => RequireManager()?.ShowPopup(this, insertAtFront);

    public void Hide() => RequireManager()?.HidePopup(this);

    /// <summary>Shows or hides the popup now; only the popup queue calls this.</summary>
    public void SetVisible(bool isVisible)
    {
        IsVisible = isVisible;
        CanvasGroup ??= GetComponent<CanvasGroup>();
        if (isVisible)
        {
            _hideFadeRunning = false;
            if (DeactivateObjectOnHide) GameObject.SetActive(true);
            if (PopupManager.Instance is { } manager) Transform.SetParent(manager.Transform, worldPositionStays: true);
            if (CanvasGroup is not null) Tween.Kill(CanvasGroup);
            CanvasGroup?.SetVisibility(true).SetTarget(CanvasGroup).SetUpdate(true).BlockInputDuringAnimation();
            OnPopupShown();
        }
        else
        {
            _hideFadeRunning = true;
            if (CanvasGroup is not null)
            {
                Tween.Kill(CanvasGroup);
                CanvasGroup.SetVisibility(false, OnHideFadeEnded).SetTarget(CanvasGroup).SetUpdate(true).BlockInputDuringAnimation();
            }
            else
            {
                OnHideFadeEnded();
            }

            OnPopupHidden();
        }

        LevelStateManager.Instance?.TrySetGamePaused(isVisible, this);
    }

    protected override void Awake() => DefaultParent = Transform.Parent;

    protected override void Start()
    {
        if (DeactivateObjectOnHide && !IsVisible) GameObject.SetActive(false);
    }

    /// <summary>Runs as the popup starts to fade in.</summary>
    protected virtual void OnPopupShown()
    {
    }

    /// <summary>Runs as the popup starts to fade out.</summary>
    protected virtual void OnPopupHidden()
    {
    }

    private void OnHideFadeEnded()
    {
        // A popup shown again while it faded out stays where it is.
        if (!_hideFadeRunning || IsVisible) return;
        _hideFadeRunning = false;
        if (DeactivateObjectOnHide) GameObject.SetActive(false);
        Transform.SetParent(DefaultParent is not null && DefaultParent.GameObject.IsAlive() ? DefaultParent : null, worldPositionStays: true);
    }

    private PopupManager? RequireManager()
    {
        var manager = PopupManager.Instance;
        if (manager is null) Log.Error("There is no popup manager; popup " + Name + " is not shown or hidden.");
        return manager;
    }
}
