using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Play.Boosters;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The boosters' screens over the level: the targeting overlay (the board darkened down to the dock row, a white
/// card with the booster's info and a red cancel cross, a green shuffle button under it for the shuffle) and the
/// booster tutorial panel (the screen darkened round a glowing frame on the booster's button, a card that names
/// and explains the booster).
/// </summary>
public static class BoosterOverlayArt
{
    /// <summary>Above the level's HUD and below the popups.</summary>
    public const int OverlayOrder = 5, TutorialOrder = 6;

    /// <summary>The card's places: over the board's lower half, and at the top for the vacuum, whose board stays in view.</summary>
    public static readonly Vector2 PopupDefaultPosition = new(0f, 520f), PopupTopAlignedPosition = new(0f, 760f);

    private static readonly Color Dim = new(0.06f, 0.03f, 0.16f, 1f);

    public static BoosterPreventController BuildOverlay()
    {
        var root = RectTransform.Create("Booster Overlay");
        ShellArt.RootCanvas(root.GameObject, OverlayOrder);
        var overlay = ShellArt.Stretched("Overlay", root);

        // The dim reaches down to the dock row (its edge follows the row), fading out over its last stretch.
        var dimRect = ShellArt.Stretched("Dim", overlay);
        var dim = DimWithSoftEdge(dimRect);
        dim.Alpha = 0f;
        dimRect.GameObject.AddComponent<DockRowEdge>();

        var popup = ShellArt.Centered("Popup", overlay, 900f, 300f, PopupDefaultPosition.X, PopupDefaultPosition.Y);
        ShellArt.Panel(popup);
        var info = ShellArt.Label(ShellArt.Rect("Info", popup, Vector2.Zero, Vector2.One, new Vector2(-150f, -50f), new Vector2(-20f, 0f)), string.Empty, 50f, ShellArt.Ink);
        info.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var cancel = ShellArt.CloseButton(popup);

        var shuffle = ShellArt.Button(ShellArt.Centered("Shuffle", overlay, 520f, 150f, 0f, PopupDefaultPosition.Y - 240f), ShellArt.Green, "SHUFFLE", 64f);
        ShellArt.Image(ShellArt.Rect("Wand", shuffle.RectTransform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(96f, 96f), new Vector2(70f, 6f)), SpriteLibrary.Current.Get("booster_shuffle"), Color.White);

        var controller = root.GameObject.AddComponent<BoosterPreventController>();
        controller.overlay = overlay.GameObject;
        controller.popup = popup;
        controller.text = info;
        controller.cancelButton = cancel;
        controller.shuffleButton = shuffle;
        controller.backgroundDim = dim;
        controller.popupTopAlignedPosition = PopupTopAlignedPosition;
        return controller;
    }

    // Opaque but for its lowest tenth, which fades out toward the dock row.
    private static RawImage DimWithSoftEdge(RectTransform rect)
    {
        const int height = 64, fade = 7;
        var texture = new Texture2D(1, height, "Booster Dim");
        for (var y = 0; y < height; y++) texture.SetPixel(0, y, Color.White.WithAlpha(Math.Min(1f, y / (float)fade)));
        texture.Apply();
        var image = rect.GameObject.AddComponent<RawImage>();
        image.Texture = texture;
        image.Color = Dim;
        image.RaycastTarget = false;
        return image;
    }

    public static ComplementaryBoosterTutorialController BuildTutorial()
    {
        var root = RectTransform.Create("Booster Tutorial");
        ShellArt.RootCanvas(root.GameObject, TutorialOrder);
        var panelRect = ShellArt.Stretched("Panel", root);
        var group = panelRect.GameObject.AddComponent<CanvasGroup>();
        ShellArt.Image(ShellArt.Stretched("Dim", panelRect), null, new Color(0.05f, 0.02f, 0.16f, 0.72f), raycast: true);

        var frame = ShellArt.Centered("Frame", panelRect, 220f, 220f);
        ShellArt.Image(ShellArt.Stretched("Glow", frame), "glow", new Color(1f, 0.9f, 0.4f, 0.9f));
        ShellArt.Image(ShellArt.Stretched("Ring", frame), "ring", ShellArt.Yellow);
        var tap = frame.GameObject.AddComponent<Image>();
        tap.Color = Color.Clear;
        var frameButton = frame.GameObject.AddComponent<Button>();
        frameButton.TargetGraphic = tap;
        frameButton.AnimatePress = false;

        var card = ShellArt.Centered("Card", panelRect, 860f, 560f, 0f, 240f);
        ShellArt.Panel(card);
        var header = ShellArt.Label(ShellArt.Rect("Header", card, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(-80f, 100f), new Vector2(0f, -70f)), string.Empty, 64f, ShellArt.Purple);
        var icon = ShellArt.Image(ShellArt.Centered("Icon", card, 180f, 180f, 0f, 60f), SpriteLibrary.Current.Get("booster_magnet"), Color.White);
        var info = ShellArt.Label(ShellArt.Rect("Info", card, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(-100f, 150f), new Vector2(0f, 150f)), string.Empty, 44f, ShellArt.Ink);
        info.HorizontalOverflow = HorizontalWrapMode.Wrap;

        var controller = root.GameObject.AddComponent<ComplementaryBoosterTutorialController>();
        controller.tutorialPanel = group;
        controller.boosterRect = frame;
        controller.frameButton = frameButton;
        controller.tutorialHeader = header;
        controller.tutorialInfo = info;
        controller.icons = [icon];
        controller.inGameBoosterPanel = Hint(card, "In Game", "Tap it to use it now!");
        controller.dockedExtraSlotPanel = Hint(card, "Docked Extra Slot", "Tap the plus on the dock row!");
        controller.preGameBoosterPanel = Hint(card, "Pre Game", "Switch it on before you play!");
        controller.specialBoosterPanel = Hint(card, "Special", "Fill it up by shooting fast!");
        RainbowShooterArt.RegisterIn(SpriteLibrary.Current);
        controller.specialBoosterIcon = SpriteLibrary.Current.Get(RainbowShooterArt.Icon);
        controller.specialBoosterHeader = TutorialArt.SpecialBoosterTitle;
        controller.specialBoosterInfo = RainbowShooterArt.SpecialBoosterInfo;
        return controller;
    }

    private static GameObject Hint(RectTransform card, string name, string text)
    {
        var hint = ShellArt.Rect(name, card, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(-100f, 70f), new Vector2(0f, 55f));
        ShellArt.Label(ShellArt.Stretched("Text", hint), text, 42f, ShellArt.Pink);
        hint.GameObject.SetActive(false);
        return hint.GameObject;
    }
}
