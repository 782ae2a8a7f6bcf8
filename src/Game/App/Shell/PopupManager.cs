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
    private readonly List<PopupController> _popupQueue = new(4);

    public IReadOnlyList<PopupController> Queue => _popupQueue;

    /// <summary>The queue holds a popup and its head is visible.</summary>
    public bool IsAnyPopupVisible => _popupQueue.Count > 0 && _popupQueue[0].IsVisible;

    public bool IsInQueue(PopupController popup) => _popupQueue.Contains(popup);

    public void ShowPopup(PopupController popup, bool insertAtFront)
    {
        ArgumentNullException.ThrowIfNull(popup);
        if (_popupQueue.Contains(popup)) return;
        if (insertAtFront)
        {
            _popupQueue.Insert(0, popup);
            if (_popupQueue.Count > 1) SetPopupVisible(_popupQueue[1], false);
            SetPopupVisible(popup, true);
            return;
        }

        _popupQueue.Add(popup);
        if (_popupQueue.Count == 1) SetPopupVisible(popup, true);
    }

    public void HidePopup(PopupController popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        if (_popupQueue.Count == 0) return;
        if (!ReferenceEquals(_popupQueue[0], popup))
        {
            _popupQueue.Remove(popup);
            return;
        }

        _popupQueue.RemoveAt(0);
        SetPopupVisible(popup, false);
        if (_popupQueue.Count > 0) SetPopupVisible(_popupQueue[0], true);
    }

    /// <summary>Hides every visible popup, last first, and empties the queue; nothing is shown after.</summary>
    public void CloseAll()
    {
        for (var i = _popupQueue.Count - 1; i >= 0; i--)
        {
            if (_popupQueue[i].IsVisible) SetPopupVisible(_popupQueue[i], false);
        }

        _popupQueue.Clear();
    }

    public void SetPopupVisible(IPopupController popup, bool isVisible) => popup.SetVisible(isVisible);
}
