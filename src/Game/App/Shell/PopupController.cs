using VoxelVolley.Engine;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.App.Shell;

/// <summary>A popup of the shared queue; while it is visible it holds the level paused.</summary>
public class PopupController : Behaviour
{
    /// <summary>True between showing and hiding.</summary>
    public bool IsVisible { get; private set; }

    /// <summary>Joins the popup queue (at its front when asked).</summary>
    public void Show(bool insertAtFront = false)
    {
        if (PopupManager.Instance is { } manager) manager.ShowPopup(this, insertAtFront);
        else Log.Error($"{Name}: there is no popup manager to show it.", this);
    }

    /// <summary>Leaves the popup queue.</summary>
    public void Hide() => PopupManager.Instance?.HidePopup(this);

    /// <summary>Shows or hides the popup and takes or gives back its hold on the level pause.</summary>
    public void SetVisible(bool isVisible)
    {
        IsVisible = isVisible;
        LevelStateManager.Instance?.TrySetGamePaused(isVisible, this);
        if (isVisible) OnPopupShown();
        else OnPopupHidden();
    }

    protected virtual void OnPopupShown()
    {
    }

    protected virtual void OnPopupHidden()
    {
    }
}
