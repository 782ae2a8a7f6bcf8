using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.App.Screens;

/// <summary>
/// Introduces the special (rainbow) booster over the paused level; when it has closed, the special booster's
/// introduction is over and the booster bar refreshes its buttons.
/// </summary>
public sealed class SpecialBoosterInfoPopupController : Behaviour
{
    /// <summary>The popup's whole layer, on while it shows.</summary>
    public GameObject? canvas;

    /// <summary>The panel that scales in and out.</summary>
    public Transform? infoPopup;

    /// <summary>From <see cref="Show"/> until <see cref="Hide"/>.</summary>
    public bool isActive;

    public void Show()
    {
        isActive = true;
        canvas?.SetActive(true);
        InfoPopupMotion.ScaleIn(infoPopup, BoosterInfoPopupController.ScaleSeconds);
        LevelStateManager.Instance?.TrySetGamePaused(true, this);
    }

    public void Hide()
    {
        isActive = false;
        InfoPopupMotion.ScaleOut(infoPopup, BoosterInfoPopupController.ScaleSeconds, () =>
        {
            if (isActive) return;
            canvas?.SetActive(false);
            LevelStateManager.Instance?.TrySetGamePaused(false, this);
            TutorialManager.IsSpecialBoosterTutorialActive = false;
            EventManager.OnSpecialBoosterTutorialCompleted.Raise();
        });
    }

    protected override void OnDestroy() => LevelStateManager.Instance?.TrySetGamePaused(false, this);
}
