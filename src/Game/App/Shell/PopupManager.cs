using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Shell;

/// <summary>
/// The one queue of popups, a scene manager: the head of the queue is the popup shown, the others wait behind it.
/// A popup is in the queue at most once.
/// </summary>
public sealed class PopupManager : SingletonBehaviour<PopupManager>
{
    private readonly List<PopupController> popupQueue = new(4);

    /// <summary>The queue is not empty and its head is visible.</summary>
    public static bool IsAnyPopupVisible => Instance is { } manager && manager.popupQueue.Count > 0 && manager.popupQueue[0].IsVisible;

    public bool IsInQueue(PopupController popup) => popupQueue.Contains(popup);

    /// <summary>
    /// Queues the popup (nothing when it is queued already). At the front it is shown at once and the popup it
    /// displaces hides and waits; at the back it is shown only when it is the only one.
    /// </summary>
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

    /// <summary>Takes the popup out of the queue; when it was the head, it hides and the next one shows.</summary>
    public void HidePopup(PopupController popup)
    {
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

    public void SetPopupVisible(PopupController popup, bool isVisible) => popup.SetVisible(isVisible);
}
