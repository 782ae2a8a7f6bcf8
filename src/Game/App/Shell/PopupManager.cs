using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Shell;

/// <summary>
/// The popup queue: one popup is visible at a time, the head of the queue; the others wait behind it. A popup
/// pushed to the front hides the head, which comes back when the front one closes. Its object is the popup
/// layer that visible popups are placed under.
/// </summary>
public sealed class PopupManager : SingletonBehaviour<PopupManager>
{
    private readonly List<PopupController> popupQueue = new(4);

    public IReadOnlyList<PopupController> Queue => popupQueue;

    /// <summary>The queue holds a popup and its head is visible.</summary>
    public bool IsAnyPopupVisible => popupQueue.Count > 0 && popupQueue[0].IsVisible;

    public bool IsInQueue(PopupController popup) => popupQueue.Contains(popup);

    public void ShowPopup(PopupController popup, bool insertAtFront)
    {
        ArgumentNullException.ThrowIfNull(popup);
        if (popupQueue.Contains(popup)) return;
        if (insertAtFront)
        {
            popupQueue.Insert(0, popup);
            if (popupQueue.Count > 1) SetPopupVisible(popupQueue[1], false);
            SetPopupVisible(popup, true);
            return;
        }

        popupQueue.Add(popup);
        if (popupQueue.Count == 1) SetPopupVisible(popup, true);
    }

    public void HidePopup(PopupController popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        if (popupQueue.Count == 0) return;
        if (!ReferenceEquals(popupQueue[0], popup))
        {
            popupQueue.Remove(popup);
            return;
        }

        popupQueue.RemoveAt(0);
        SetPopupVisible(popup, false);
        if (popupQueue.Count > 0) SetPopupVisible(popupQueue[0], true);
    }

    /// <summary>Hides every visible popup, last first, and empties the queue; nothing is shown after.</summary>
    public void CloseAll()
    {
        for (var i = popupQueue.Count - 1; i >= 0; i--)
        {
            if (popupQueue[i].IsVisible) SetPopupVisible(popupQueue[i], false);
        }

        popupQueue.Clear();
    }

    public void SetPopupVisible(IPopupController popup, bool isVisible) => popup.SetVisible(isVisible);
}
