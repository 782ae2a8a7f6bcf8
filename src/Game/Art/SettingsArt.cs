/*
 * Builds the object trees of the settings popup, its support form, the account deletion prompt and
 * the exit confirmation. Each builder lays out a hidden root with a dimmed ground and a panel,
 * then adds a controller component and hands it the buttons, labels and groups it works with.
 * BuildSettings also builds the support form and the deletion prompt, while BuildExitConfirmation
 * stands apart and is called on its own. Nothing here opens a popup or reacts to a button, and no
 * built object is kept in a static field, so each call makes a new tree.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shell.Widgets;
using WidgetToggle = VoxelVolley.Game.App.Shell.Widgets.Toggle;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The in-level settings popup (a white panel with the sound, music and vibration switches, the support and
/// personalise buttons, the retry-or-quit button, continue, the way out of the game, and under them the account
/// deletion link, the version and the player id; its second page holds the win-animation switch), the support form
/// over it, the deletion's typed confirmation, and the exit confirmation (leave or keep playing, with the
/// progress-loss page beside it).
/// </summary>
public static class SettingsArt
{
    private static readonly Color Dim = new(0.05f, 0.02f, 0.16f, 0.7f);
    /// <summary>
    /// The grey of a switch's track, which lies beneath the green layer that SwitchRow stretches
    /// over it.
    /// </summary>
    private static readonly Color SwitchOff = Color.FromBytes(200, 194, 220);
    private static readonly Color FieldBack = Color.FromBytes(244, 240, 255);
    private static readonly Color FieldOutline = new(0.55f, 0.5f, 0.85f, 0.9f);

    /// <summary>The settings popup under <paramref name="parent"/>, opened by <paramref name="gear"/>, with its support form and the deletion's typed confirmation.</summary>
    public static SettingPanelController BuildSettings(RectTransform parent, Button gear)
    {
        var root = Popup(parent, "Settings Popup", out var popup);
        var panel = ShellArt.Centered("Panel", root, 860f, 1500f);
        ShellArt.Panel(panel);
        var header = ShopArt.Ribbon(panel, SettingPanelController.SettingsTitle, ShellArt.Purple, 600f);
        var close = ShellArt.CloseButton(panel);

        // The three rows are 130 high and 145 apart, which leaves a gap of 15. The last one ends
        // at 240 - 65 = 175, just above the extras row, whose top is at 100 + 55 = 155. A new row
        // means moving what lies below it.
        var sound = SwitchRow<SoundToggle>(panel, "Sound", ShellIcons.Speaker, 530f);
        var music = SwitchRow<MusicToggle>(panel, "Music", ShellIcons.Note, 385f);
        var vibration = SwitchRow<VibrationToggle>(panel, "Vibration", ShellIcons.Vibrate, 240f);

        // The width is an exact fit: two buttons of 340 and the spacing of 40 make 720. A third
        // button or a wider one needs a wider row.
        var extras = ShellArt.Centered("Extras", panel, 720f, 110f, 0f, 100f);
        ShellArt.Stack<HorizontalLayoutGroup>(extras, 40f);
        var contact = SmallButton(extras, "Contact", ShellArt.Blue, "CONTACT US");
        var personalize = SmallButton(extras, "Personalize", ShellArt.Purple, SettingPanelController.PersonalizeTitle);

        // Retry-or-quit and Continue share one parent so that the controller can be given both as
        // a single object, inGameButtons. Inside it their centres are 170 apart at a height of
        // 140, which leaves 30 between them.
        var inGame = ShellArt.Rect("In Game Buttons", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(760f, 340f), new Vector2(0f, 590f));
        var home = ShellArt.Button(ShellArt.Centered("Home", inGame, 640f, 140f, 0f, 80f), ShellArt.Orange, string.Empty);
        // The button above is made with an empty caption and gets its own label here, because the
        // controller needs a reference to the text (homeButtonText) as well as to the button.
        var homeText = ShellArt.Label(ShellArt.Rect("Label", home.RectTransform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0f, 5f)), SettingPanelController.RetryText, 60f, Color.White, shadow: true);
        var resume = ShellArt.Button(ShellArt.Centered("Continue", inGame, 640f, 140f, 0f, -90f), ShellArt.Green, "CONTINUE", 60f);
        // A window has no system back gesture to leave the game by: the settings keep a way out on every screen.
        var quitGame = ShellArt.Button(ShellArt.Rect("Quit Game", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(640f, 110f), new Vector2(0f, 300f)), ShellArt.Red, SettingPanelController.QuitGameText, 50f);

        var footer = ShellArt.Rect("Footer", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(760f, 210f), new Vector2(0f, 130f));
        var delete = ShellArt.Centered("Delete Account", footer, 420f, 70f, 0f, 60f);
        // The clear image draws nothing, but it gives the link a tap area of 420 by 70, larger
        // than its letters. The Button added below sits on this same object.
        ShellArt.Image(delete, (string?)null, Color.Clear, raycast: true);
        ShellArt.Label(ShellArt.Stretched("Label", delete), "Delete account", 36f, ShellArt.Red);
        var deleteButton = delete.GameObject.AddComponent<Button>();
        // The version and the player id start empty, since their values are not known while
        // building; both labels are handed to the controller further down.
        var version = ShellArt.Label(ShellArt.Centered("Version", footer, 760f, 46f, 0f, -10f), string.Empty, 30f, ShellArt.Muted);
        var id = ShellArt.Label(ShellArt.Centered("Player ID", footer, 760f, 46f, 0f, -58f), string.Empty, 26f, ShellArt.Muted);
        id.FontStyle = FontStyle.Normal;

        var back = ShellArt.Button(ShellArt.Rect("Back", panel, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(100f, 100f), new Vector2(14f, -14f)), ShellArt.Purple, string.Empty);
        ShellArt.Image(ShellArt.Centered("Arrow", back.RectTransform, 54f, 54f, 0f, 4f), SpriteLibrary.Current.Get("arrow_left"), Color.White);
        var area = ShellArt.Rect("Personalize Area", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(760f, 420f), new Vector2(0f, -330f));
        // The star wins over the note: when icon is given, SwitchRow takes that sprite from the
        // library and never looks up iconName.
        var winSequence = SwitchRow<WinSequenceToggle>(area, "Win animation", ShellIcons.Note, 100f, icon: "star");
        var about = ShellArt.Label(ShellArt.Centered("About", area, 720f, 150f, 0f, -60f), "Play the celebration when the last voxel of a level falls. Off, a won level goes straight to its rewards.", 36f, ShellArt.Muted);
        about.HorizontalOverflow = HorizontalWrapMode.Wrap;
        about.FontStyle = FontStyle.Normal;

        // The fields are filled only after AddComponent has returned, so code that runs while the
        // component is being added can't count on them yet.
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
        settings.contactUsButton = contact;
        settings.personalizeButton = personalize;
        settings.backButton = back;
        settings.headerText = header;
        settings.personalizeArea = area;
        settings.deleteAccountButton = deleteButton;
        settings.gameVersionText = version;
        settings.nakamaUserIDText = id;
        // Each toggle sits on the "Switch" object inside its row, so the parent is taken to get
        // the whole row with its icon and caption. The parent is never null here, because
        // SwitchRow creates the switch under the row. The in-game buttons and Quit Game are in
        // neither page list.
        settings.settingsPageObjects = [sound.GameObject.Transform.Parent!.GameObject, music.Transform.Parent!.GameObject, vibration.Transform.Parent!.GameObject, extras.GameObject, footer.GameObject];
        settings.personalizePageObjects = [back.GameObject, area.GameObject];
        // The controller has no field for this toggle. Its row lives under the personalise area
        // and so belongs to that page already.
        _ = winSequence;
        // The form goes under the popup's own root, after the panel, so it is a child of the
        // settings and comes under their CanvasGroup too. The returned component can be dropped
        // because it stays attached to the tree and holds the contact button itself.
        BuildContactForm(root, contact);
        // This one goes under the outer parent instead, as a later sibling of the settings popup,
        // so hiding the settings' CanvasGroup does not hide the confirmation with it.
        settings.deleteAccountConfirmationPopup = BuildDeleteConfirmation(parent);
        return settings;
    }

    /// <summary>The support form over the settings panel, opened by <paramref name="open"/>.</summary>
    public static ContactUs BuildContactForm(RectTransform settingsRoot, Button open)
    {
        var root = ShellArt.Stretched("Contact Form", settingsRoot);
        var group = root.GameObject.AddComponent<CanvasGroup>();
        Hide(group);
        ShellArt.Image(ShellArt.Stretched("Dim", root), null, Dim, raycast: true);
        var panel = ShellArt.Centered("Panel", root, 900f, 1320f);
        ShellArt.Panel(panel);
        ShopArt.Ribbon(panel, "CONTACT US", ShellArt.Blue, 600f);
        var close = ShellArt.CloseButton(panel);
        var intro = ShellArt.Label(ShellArt.Centered("Intro", panel, 760f, 130f, 0f, 470f), "Tell us what happened or what you would like to see. We read every message.", 38f, ShellArt.Ink);
        intro.HorizontalOverflow = HorizontalWrapMode.Wrap;
        intro.FontStyle = FontStyle.Normal;

        // The minimum of 5 is only wording here. No length rule is set on the field, so changing
        // the number changes just the hint.
        var input = TextField(ShellArt.Centered("Message Field", panel, 760f, 600f, 0f, 60f), "Your message (at least 5 characters)", 38f, ShellArt.Blue, FieldOutline, multiLine: true);

        var id = ShellArt.Label(ShellArt.Centered("Player ID", panel, 760f, 44f, 0f, -275f), string.Empty, 26f, ShellArt.Muted);
        id.FontStyle = FontStyle.Normal;
        var status = ShellArt.Label(ShellArt.Centered("Status", panel, 760f, 70f, 0f, -345f), string.Empty, 40f, ShellArt.Purple);
        var send = ShellArt.Button(ShellArt.Rect("Send", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(520f, 140f), new Vector2(0f, 110f)), ShellArt.Green, "SEND", 60f);

        // Same size and place as the message field (760 by 600 at height 60) and created after it,
        // so the thank-you card covers the field exactly when it is shown.
        var success = ShellArt.Centered("Success", panel, 760f, 600f, 0f, 60f);
        ShellArt.Image(success, "panel", Color.White, ImageType.Sliced, raycast: true);
        var mark = ShellArt.Centered("Check", success, 240f, 240f, 0f, 80f);
        ShellArt.Image(mark, "circle", ShellArt.Green);
        ShellArt.Image(ShellArt.Centered("Mark", mark, 150f, 150f), SpriteLibrary.Current.Get("check"), Color.White);
        var wiggle = mark.GameObject.AddComponent<TweenController>();
        wiggle.Type = SequenceType.Bubble;
        wiggle.Strength = 4.6f;
        wiggle.TweenInterval = 0.6f;
        // Switched off while building, so the check mark doesn't animate until something enables
        // the tween; the form receives it as successCheck.
        wiggle.Enabled = false;
        ShellArt.Label(ShellArt.Centered("Thanks", success, 700f, 80f, 0f, -150f), "Thank you!", 60f, ShellArt.Ink);
        // At scale zero the card takes up no room on screen although its object stays active. It
        // has to be scaled up to be seen, and the form gets it as successInfo for that.
        success.LocalScale = Vector3.Zero;

        var form = root.GameObject.AddComponent<ContactUs>();
        form.contactUs = open;
        form.close = close;
        form.send = send;
        form.canvasGroup = group;
        form.message = input;
        form.nakamaUserIDText = id;
        form.status = status;
        form.successInfo = success;
        form.successCheck = wiggle;
        return form;
    }

    /// <summary>The typed confirmation of an account deletion, in front of the settings.</summary>
    public static DeleteAccountConfirmationPopup BuildDeleteConfirmation(RectTransform parent)
    {
        var root = ShellArt.Stretched("Delete Account Confirmation", parent);
        var group = root.GameObject.AddComponent<CanvasGroup>();
        Hide(group);
        ShellArt.Image(ShellArt.Stretched("Dim", root), null, Dim, raycast: true);
        var panel = ShellArt.Centered("Panel", root, 860f, 900f);
        ShellArt.Panel(panel);
        ShopArt.Ribbon(panel, "DELETE ACCOUNT", ShellArt.Red, 640f);
        var close = ShellArt.CloseButton(panel);
        // The prompt and the field's placeholder both take the phrase from ConfirmationPhrase, so
        // they change together. ToUpperInvariant gives the same capitals in every locale; under
        // Turkish rules a plain ToUpper would turn "i" into a dotted capital.
        var ask = ShellArt.Label(ShellArt.Centered("Ask", panel, 740f, 200f, 0f, 190f), "To delete your account and all its progress for good, type\n<color=#EB4040>" + DeleteAccountConfirmationPopup.ConfirmationPhrase.ToUpperInvariant() + "</color>\nbelow.", 40f, ShellArt.Ink);
        ask.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var input = TextField(ShellArt.Centered("Phrase Field", panel, 700f, 110f, 0f, -20f), DeleteAccountConfirmationPopup.ConfirmationPhrase.ToUpperInvariant(), 42f, ShellArt.Red, new Color(0.85f, 0.4f, 0.4f, 0.9f));
        // The limit must stay at least as long as ConfirmationPhrase, or the player could not type
        // it in full.
        input.CharacterLimit = 40;
        var confirm = ShellArt.Button(ShellArt.Rect("Confirm", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(560f, 140f), new Vector2(0f, 120f)), ShellArt.Red, "DELETE", 58f);

        var popup = root.GameObject.AddComponent<DeleteAccountConfirmationPopup>();
        popup.CanvasGroup = group;
        popup.inputField = input;
        popup.confirmButton = confirm;
        popup.closeButton = close;
        return popup;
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
        // Stretched over the panel and then shrunk: 860 - 40 = 820 wide and 900 - 400 = 500 high,
        // which leaves room for the ribbon and the buttons. The 820 is passed on as the page width
        // below, so change the two together.
        var window = ShellArt.Rect("Pages Window", panel, Vector2.Zero, Vector2.One, new Vector2(-40f, -400f), new Vector2(0f, 40f));
        // The call yields two things: the returned progress-loss object, which goes to the
        // controller, and through the out parameter the page that the heart and the message below
        // are put on.
        var loss = LevelEndArt.LossPages(panel, window, 820f, out var page);
        var heart = ShellArt.Centered("Heart", page, 200f, 200f, 0f, 40f);
        ShellArt.Image(heart, SpriteLibrary.Current.Get("heart"), Color.White);
        ShellArt.Label(ShellArt.Rect("Minus", heart, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(110f, 80f), new Vector2(30f, 20f)), "-1", 64f, ShellArt.Red);
        ShellArt.Label(ShellArt.Centered("Message", page, 760f, 80f, 0f, -120f), "You will lose a life!", 48f, ShellArt.Ink);
        // Quit and Play On are 330 wide with centres 360 apart, which leaves 30 between them.
        var quit = ShellArt.Button(ShellArt.Rect("Quit", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(330f, 140f), new Vector2(-180f, 120f)), ShellArt.Red, "QUIT", 58f);
        var stay = ShellArt.Button(ShellArt.Rect("Resume", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(330f, 140f), new Vector2(180f, 120f)), ShellArt.Green, "PLAY ON", 54f);
        var exit = root.GameObject.AddComponent<ExitLevelConfirmationPopup>();
        exit.CanvasGroup = group;
        exit.popup = panel;
        // This panel has no close cross, so Play On is the button that takes the controller's hide
        // role.
        exit.hideButton = stay;
        exit.quitLevelButton = quit;
        exit.progressLossPage = loss;
        return exit;
    }

    /// <summary>
    /// Makes the shell of the settings popup: a stretched root, its hidden CanvasGroup, the dimmed
    /// ground and a PopupController tied to that group. The caller adds its panel to the returned
    /// root afterwards, so the panel comes after the ground and lies over it.
    /// </summary>
    private static RectTransform Popup(RectTransform parent, string name, out PopupController popup)
    {
        var root = ShellArt.Stretched(name, parent);
        var group = root.GameObject.AddComponent<CanvasGroup>();
        Hide(group);
        // The ground takes raycasts so that, while the popup is open, taps beside the panel stop
        // here and don't reach the screen behind.
        ShellArt.Image(ShellArt.Stretched("Dim", root), null, Dim, raycast: true);
        popup = root.GameObject.AddComponent<PopupController>();
        popup.CanvasGroup = group;
        return root;
    }

    /// <summary>
    /// Alpha alone is not enough: the popup would be invisible, yet its full-size ground would
    /// still swallow taps. Whatever shows the popup has to turn all three back.
    /// </summary>
    private static void Hide(CanvasGroup group)
    {
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
    }

    /// <summary>
    /// A text field filling <paramref name="field"/>: a pale rounded ground with an outline, the typed text and its
    /// grey placeholder, one line (bold, centred on the height) or many (wrapping from the top left).
    /// </summary>
    internal static InputField TextField(RectTransform field, string placeholder, float fontSize, Color caret, Color outline, bool multiLine = false)
    {
        ShellArt.Image(field, "bar", FieldBack, ImageType.Sliced, raycast: true);
        field.GameObject.AddComponent<Outline>().EffectColor = outline;
        // The inset is taken off the stretched size, half on each side, so -56 leaves a margin of
        // 28. A message field of 760 by 600 gives its text 704 by 544; a single line keeps the
        // full height, as it is centred on it.
        var inset = multiLine ? new Vector2(-56f, -56f) : new Vector2(-56f, 0f);
        var anchor = multiLine ? TextAnchor.UpperLeft : TextAnchor.MiddleLeft;
        var text = ShellArt.Label(ShellArt.Rect("Text", field, Vector2.Zero, Vector2.One, inset, Vector2.Zero), string.Empty, fontSize, ShellArt.Ink, anchor);
        // The placeholder shares the text's rectangle, size and anchor, so the first typed letter
        // appears where the hint began.
        var hint = ShellArt.Label(ShellArt.Rect("Placeholder", field, Vector2.Zero, Vector2.One, inset, Vector2.Zero), placeholder, fontSize, ShellArt.Muted, anchor);
        var input = field.GameObject.AddComponent<InputField>();
        input.TextComponent = text;
        input.Placeholder = hint;
        input.CaretColor = caret;
        // A single-line field is finished here and keeps the label's own style and overflow; the
        // rest applies to multi-line fields only.
        if (!multiLine) return input;
        text.FontStyle = FontStyle.Normal;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        hint.FontStyle = FontStyle.Normal;
        input.LineType = InputLineType.MultiLineNewline;
        return input;
    }

    /// <summary>
    /// Sets a size but no position, because the row's horizontal layout group places its children.
    /// </summary>
    private static Button SmallButton(RectTransform row, string name, Color color, string caption)
    {
        var rt = RectTransform.Create(name, row);
        rt.SizeDelta = new Vector2(340f, 110f);
        return ShellArt.Button(rt, color, caption, 40f);
    }

    /// <summary>One setting: its icon and name on the left, an animated switch on the right.</summary>
    private static T SwitchRow<T>(RectTransform panel, string caption, string iconName, float y, string? icon = null)
        where T : WidgetToggle, new()
    {
        // The caption also serves as the row's object name, so changing the wording renames the
        // object.
        var row = ShellArt.Centered(caption, panel, 720f, 130f, 0f, y);
        ShellArt.Image(row, "bar", Color.FromBytes(244, 238, 255), ImageType.Sliced);
        var picture = icon is null ? ShellIcons.Get(iconName) : SpriteLibrary.Current.Get(icon);
        ShellArt.Image(ShellArt.Rect("Icon", row, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(90f, 90f), new Vector2(70f, 0f)), picture, Color.White);
        ShellArt.Label(ShellArt.Rect("Label", row, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(-360f, 0f), new Vector2(-20f, 0f)), caption, 52f, ShellArt.Ink, TextAnchor.MiddleLeft);

        var body = ShellArt.Rect("Switch", row, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(180f, 86f), new Vector2(-110f, 0f));
        // The grey track is the tap target and the button's target graphic; the green layer
        // stretched over it next is what the toggle receives as its "on" picture.
        var hit = ShellArt.Image(body, "bar", SwitchOff, ImageType.Sliced, raycast: true);
        var on = ShellArt.Image(ShellArt.Stretched("On", body), "bar", ShellArt.Green, ImageType.Sliced);
        // The two marks draw nothing and only hold the knob's end positions. At 46 from the
        // centre, a knob of 72 reaches 46 + 36 = 82 of the track's half width of 90, which leaves
        // 8 at the end. Resize the track or the knob and these offsets must follow.
        var offPos = ShellArt.Centered("Off Mark", body, 10f, 10f, -46f, 0f);
        var onPos = ShellArt.Centered("On Mark", body, 10f, 10f, 46f, 0f);
        // The knob is created at the same -46 as the off mark, so it starts in the off position.
        var knob = ShellArt.Centered("Knob", body, 72f, 72f, -46f, 0f);
        ShellArt.Image(knob, "knob", Color.White);
        var button = body.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        // The toggle shares its object with the button, one level below the row; BuildSettings
        // relies on that depth when it takes the toggle's parent as the row.
        var toggle = body.GameObject.AddComponent<T>();
        toggle.Button = button;
        toggle.ToggleImageOnBackGround = on;
        toggle.ToggleImageParent = knob;
        toggle.OnPos = onPos;
        toggle.OffPos = offPos;
        return toggle;
    }
}
