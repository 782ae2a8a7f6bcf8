using VoxelVolley.Engine;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Shell;

/// <summary>
/// The back key (Escape on the desktop): it closes the popup on top as its own close button would, and in a level
/// with nothing open it opens the settings, where the player can go on, retry or quit. A popup without a close
/// button (the level-end panels) is left to its own buttons.
/// </summary>
public sealed class BackKeyHandler : Behaviour
{
    /// <summary>The name every popup's close button has.</summary>
    public const string CloseButtonName = "Close";

    private UIKeyboard? _keyboard;

    /// <summary>The settings, which the back key opens in a level.</summary>
    public SettingPanelController? Settings { get; set; }

    protected override void Start()
    {
        _keyboard = UIKeyboard.Current;
        _keyboard.BackPressed += OnBack;
    }

    protected override void OnDestroy()
    {
        if (_keyboard is not null) _keyboard.BackPressed -= OnBack;
    }

    /// <summary>What the back key does now; false when nothing is on top for it to close or open.</summary>
    public bool Back()
    {
        if (UIInputBlocker.Instance is { IsInputBlocked: true } || UITransitionController.Instance is { IsPlaying: true }) return false;
        if (PopupManager.Instance is { IsAnyPopupVisible: true } popups)
        {
            if (CloseButtonOf(popups.Queue[0]) is not { } close) return false;
            close.Press();
            return true;
        }

        if (UIManager.Instance?.CurrentMainCanvas is not { Type: MainCanvasType.InGameCore } || Settings?.settingsButton is not { } gear) return false;
        if (!gear.IsActiveAndEnabled || !gear.Interactable) return false;
        gear.Press();
        return true;
    }

    private void OnBack() => Back();

    private static Button? CloseButtonOf(PopupController popup) =>
        popup.GetComponentsInChildren<Button>().FirstOrDefault(button => button.GameObject.Name == CloseButtonName && button.IsActiveAndEnabled && button.Interactable);
}
