using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shell;
using WidgetToggle = VoxelVolley.Game.App.Shell.Widgets.Toggle;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The in-level settings popup (a white panel with the sound, music and vibration switches, the retry-or-quit
/// button and continue) and the exit confirmation (leave or keep playing, with the progress-loss page beside it).
/// </summary>
public static class SettingsArt
{
    private static readonly Color Dim = new(0.05f, 0.02f, 0.16f, 0.7f);
    private static readonly Color SwitchOff = Color.FromBytes(200, 194, 220);

    /// <summary>The settings popup under <paramref name="parent"/>, opened by <paramref name="gear"/>.</summary>
    public static SettingPanelController BuildSettings(RectTransform parent, Button gear)
    {
        var root = Popup(parent, "Settings Popup", out var popup);
        var panel = ShellArt.Centered("Panel", root, 860f, 1140f);
        ShellArt.Panel(panel);
        ShopArt.Ribbon(panel, "SETTINGS", ShellArt.Purple, 600f);
        var close = ShellArt.CloseButton(panel);

        SwitchRow<SoundToggle>(panel, "Sound", ShellIcons.Speaker, 370f);
        SwitchRow<MusicToggle>(panel, "Music", ShellIcons.Note, 220f);
        SwitchRow<VibrationToggle>(panel, "Vibration", ShellIcons.Vibrate, 70f);

        var inGame = ShellArt.Rect("In Game Buttons", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(760f, 340f), new Vector2(0f, 320f));
        var home = ShellArt.Button(ShellArt.Centered("Home", inGame, 640f, 140f, 0f, 80f), ShellArt.Orange, string.Empty);
        var homeText = ShellArt.Label(ShellArt.Rect("Label", home.RectTransform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0f, 5f)), SettingPanelController.RetryText, 60f, Color.White, shadow: true);
        var resume = ShellArt.Button(ShellArt.Centered("Continue", inGame, 640f, 140f, 0f, -90f), ShellArt.Green, "CONTINUE", 60f);
        // A window has no system back gesture to leave the game by: the settings keep a way out on every screen.
        var quitGame = ShellArt.Button(ShellArt.Rect("Quit Game", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(640f, 110f), new Vector2(0f, 80f)), ShellArt.Red, SettingPanelController.QuitGameText, 50f);

        var settings = root.GameObject.AddComponent<SettingPanelController>();
        settings.popupController = popup;
        settings.popup = panel;
        settings.settingsButton = gear;
        settings.homeButton = home;
        settings.homeButtonText = homeText;
        settings.hideButton = close;
        settings.continueButton = resume;
        settings.quitGameButton = quitGame;
        settings.inGameButtons = inGame.GameObject;
        return settings;
    }

    /// <summary>The exit confirmation under <paramref name="parent"/>.</summary>
    public static ExitLevelConfirmationPopup BuildExitConfirmation(RectTransform parent)
    {
        var root = RectTransform.Create("Exit Confirmation", parent);
        root.Stretch();
        var group = root.GameObject.AddComponent<CanvasGroup>();
        Hide(group);
        ShellArt.Image(ShellArt.Stretched("Dim", root), null, Dim, raycast: true);
        var panel = ShellArt.Centered("Panel", root, 860f, 900f);
        ShellArt.Panel(panel);
        ShopArt.Ribbon(panel, "LEAVE LEVEL?", ShellArt.Red, 600f);
        var window = ShellArt.Rect("Pages Window", panel, Vector2.Zero, Vector2.One, new Vector2(-40f, -400f), new Vector2(0f, 40f));
        var loss = LevelEndArt.LossPages(panel, window, 820f, out var page);
        var heart = ShellArt.Centered("Heart", page, 200f, 200f, 0f, 40f);
        ShellArt.Image(heart, SpriteLibrary.Current.Get("heart"), Color.White);
        ShellArt.Label(ShellArt.Rect("Minus", heart, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(110f, 80f), new Vector2(30f, 20f)), "-1", 64f, ShellArt.Red);
        ShellArt.Label(ShellArt.Centered("Message", page, 760f, 80f, 0f, -120f), "You will lose a life!", 48f, ShellArt.Ink);
        var quit = ShellArt.Button(ShellArt.Rect("Quit", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(330f, 140f), new Vector2(-180f, 120f)), ShellArt.Red, "QUIT", 58f);
        var stay = ShellArt.Button(ShellArt.Rect("Resume", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(330f, 140f), new Vector2(180f, 120f)), ShellArt.Green, "PLAY ON", 54f);
        var exit = root.GameObject.AddComponent<ExitLevelConfirmationPopup>();
        exit.CanvasGroup = group;
        exit.popup = panel;
        exit.hideButton = stay;
        exit.quitLevelButton = quit;
        exit.progressLossPage = loss;
        return exit;
    }

    private static RectTransform Popup(RectTransform parent, string name, out PopupController popup)
    {
        var root = ShellArt.Stretched(name, parent);
        var group = root.GameObject.AddComponent<CanvasGroup>();
        Hide(group);
        ShellArt.Image(ShellArt.Stretched("Dim", root), null, Dim, raycast: true);
        popup = root.GameObject.AddComponent<PopupController>();
        popup.CanvasGroup = group;
        return root;
    }

    private static void Hide(CanvasGroup group)
    {
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
    }

    /// <summary>One setting: its icon and name on the left, an animated switch on the right.</summary>
    private static T SwitchRow<T>(RectTransform panel, string caption, string icon, float y)
        where T : WidgetToggle, new()
    {
        var row = ShellArt.Centered(caption, panel, 720f, 130f, 0f, y);
        ShellArt.Image(row, "bar", Color.FromBytes(244, 238, 255), ImageType.Sliced);
        ShellArt.Image(ShellArt.Rect("Icon", row, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(90f, 90f), new Vector2(70f, 0f)), ShellIcons.Get(icon), Color.White);
        ShellArt.Label(ShellArt.Rect("Label", row, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(-360f, 0f), new Vector2(-20f, 0f)), caption, 52f, ShellArt.Ink, TextAnchor.MiddleLeft);

        var body = ShellArt.Rect("Switch", row, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(180f, 86f), new Vector2(-110f, 0f));
        var hit = ShellArt.Image(body, "bar", SwitchOff, ImageType.Sliced, raycast: true);
        var on = ShellArt.Image(ShellArt.Stretched("On", body), "bar", ShellArt.Green, ImageType.Sliced);
        var offPos = ShellArt.Centered("Off Mark", body, 10f, 10f, -46f, 0f);
        var onPos = ShellArt.Centered("On Mark", body, 10f, 10f, 46f, 0f);
        var knob = ShellArt.Centered("Knob", body, 72f, 72f, -46f, 0f);
        ShellArt.Image(knob, "knob", Color.White);
        var button = body.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        var toggle = body.GameObject.AddComponent<T>();
        toggle.Button = button;
        toggle.ToggleImageOnBackGround = on;
        toggle.ToggleImageParent = knob;
        toggle.OnPos = onPos;
        toggle.OffPos = offPos;
        return toggle;
    }
}
