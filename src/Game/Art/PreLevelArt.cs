/*
 * Builds the level-start part of the home page from ShellArt pieces and returns the
 * PreLevelStartController that runs it. Build places the play button and level header under the
 * home page, and the pre-level popup and the super-hard offer under the overlay parent. The
 * controller component is added first because the button listeners bind to its methods, but its
 * fields are filled last, so it is not ready for use until Build returns. Difficulty colours go
 * through a delegate left on the controller: it captures the images built here and repaints them
 * from DifficultyColor whenever it is called.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Offers;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shop;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Boosters;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The home screen's way into a level: the big play button with the level on it and, for harder levels, the
/// difficulty ribbon and the reward multiplier badge; the level header above it that opens the pre-level popup
/// with its two pre-level booster toggles; and the super-hard offer popup. Harder levels tint these orange, red or purple.
/// </summary>
public static class PreLevelArt
{
    /// <summary>
    /// Resource name BuildSuperHardOffer loads the bundle by, so it has to match the name the
    /// ShopBundleSO is stored under.
    /// </summary>
    public const string SuperHardBundle = "SuperHardOffer";

    /// <summary>The play button, header, pre-level popup and super-hard offer on the home page.</summary>
    public static PreLevelStartController Build(RectTransform homePage, RectTransform overlayParent)
    {
        // The controller lives on this holder, not on the popup, so switching the popup's object
        // off leaves the controller's own object active.
        var holder = ShellArt.Stretched("Pre Level", homePage);
        var controller = holder.GameObject.AddComponent<PreLevelStartController>();

        var play = ShellArt.Button(ShellArt.Centered("Play Button", holder, 620f, 200f, 0f, -570f), ShellArt.Green, string.Empty);
        var playText = ShellArt.Label(ShellArt.Rect("Label", play.RectTransform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0f, 8f)), "Level 1", 76f, Color.White, shadow: true);
        // Anchored to the button's top edge and raised 20, the 76-high tag reaches 58 above it.
        // The button's top is at -570 + 100 = -470, so the tag ends at -412, just under the level
        // header, whose bottom is at -345 - 50 = -395. Moving or enlarging one of the three means
        // checking this gap of 17.
        var difficulty = ShellArt.Rect("Difficulty", play.RectTransform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(360f, 76f), new Vector2(0f, 20f));
        var difficultyBack = ShellArt.Image(difficulty, "bar", ShellArt.Orange, ImageType.Sliced);
        var difficultyText = ShellArt.Label(ShellArt.Stretched("Text", difficulty), "HARD", 44f, Color.White, shadow: true);
        var badge = ShellArt.Rect("Multiplier", play.RectTransform, Vector2.One, Vector2.One, new Vector2(120f, 80f), new Vector2(-10f, -4f));
        var badgeBack = ShellArt.Image(badge, "bar", ShellArt.Pink, ImageType.Sliced);
        var badgeText = ShellArt.Label(ShellArt.Stretched("Text", badge), "x2", 46f, Color.White, shadow: true);

        // Above the play button's difficulty tag, which stands out of the button's top edge.
        // The header opens the pre-level popup: the boosters' magnet on it says what waits behind it.
        var header = ShellArt.Button(ShellArt.Centered("Level Header", holder, 440f, 100f, 0f, -345f), ShellArt.Blue, string.Empty);
        ShellArt.Image(ShellArt.Rect("Boosters", header.RectTransform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(96f, 96f), new Vector2(40f, 6f)), SpriteLibrary.Current.Get("booster_magnet"), Color.White);
        // The label is 80 narrower than the header and shifted 36 right, which leaves 76 free at
        // the left for the magnet and 4 at the right.
        var headerText = ShellArt.Label(ShellArt.Rect("Label", header.RectTransform, Vector2.Zero, Vector2.One, new Vector2(-80f, 0f), new Vector2(36f, 5f)), "Level 1", 46f, Color.White, shadow: true);
        header.OnClick.AddListener(controller.ShowPreLevelMenuPopup);

        var menu = ShellArt.Stretched("Pre Level Menu", overlayParent);
        var menuGroup = menu.GameObject.AddComponent<CanvasGroup>();
        // The backdrop takes raycasts, so touches beside the popup land on it instead of on the
        // home page behind.
        ShellArt.Image(ShellArt.Stretched("Dim", menu), null, new Color(0.05f, 0.02f, 0.16f, 0.7f), raycast: true);
        var popup = ShellArt.Centered("Popup", menu, 860f, PreLevelStartController.NormalPopupHeight);
        // Parks the popup far below the centre, replacing the position Centered gave it, so that
        // it starts out of view and has to be moved in when shown.
        popup.AnchoredPosition = new Vector2(0f, -3000f);
        var container = ShellArt.Image(popup, "panel", Color.White, ImageType.Sliced, raycast: true);
        var ribbon = ShellArt.Rect("Header", popup, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(640f, 130f), new Vector2(0f, -6f));
        var ribbonBack = ShellArt.Image(ribbon, "button", ShellArt.Blue, ImageType.Sliced);
        var menuLevel = ShellArt.Label(ShellArt.Rect("Level", ribbon, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0f, 6f)), "Level 1", 62f, Color.White, shadow: true);
        var menuDifficulty = ShellArt.Rect("Difficulty", popup, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(570f, 90f), new Vector2(0f, -200f));
        var menuDifficultyBack = ShellArt.Image(menuDifficulty, "bar", ShellArt.Orange, ImageType.Sliced);
        var menuDifficultyText = ShellArt.Label(ShellArt.Stretched("Text", menuDifficulty), "Hard", 50f, Color.White, shadow: true);
        var menuBadge = ShellArt.Rect("Multiplier", menuDifficulty, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(120f, 80f), new Vector2(40f, 0f));
        var menuBadgeBack = ShellArt.Image(menuBadge, "bar", ShellArt.Pink, ImageType.Sliced);
        var menuBadgeText = ShellArt.Label(ShellArt.Stretched("Text", menuBadge), "x2", 46f, Color.White, shadow: true);
        ShellArt.Image(ShellArt.Centered("Artwork", popup, 400f, 400f, 0f, 230f), ShellIcons.Get(ShellIcons.Logo), Color.White);
        ShellArt.Label(ShellArt.Centered("Goal", popup, 760f, 80f, 0f, -10f), "Clear every block to win!", 46f, ShellArt.Muted);
        var menuPlay = ShellArt.Button(ShellArt.Rect("Play", popup, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(560f, 170f), new Vector2(0f, 150f)), ShellArt.Green, "PLAY", 74f);
        menuPlay.OnClick.AddListener(controller.PreLevelMenuPlayButtonClicked);
        var close = ShellArt.CloseButton(popup);
        close.OnClick.AddListener(controller.HidePreLevelMenuPopup);
        // Switched off once its children exist. The references handed to the controller below
        // still point at the inactive objects.
        menu.GameObject.SetActive(false);

        controller.preLevelMenu = menuGroup;
        controller.popup = popup;
        controller.preBoosterGenerator = PreBoosterArt.BuildRow(popup, -250f);
        controller.superHardOffer = BuildSuperHardOffer(overlayParent);
        // Three labels show the same level: play button, header and popup ribbon. A new label with
        // the level on it belongs in this list, or it keeps its "Level 1" text.
        controller.levelTexts = [playText, headerText, menuLevel];
        controller.playButton = play;
        controller.buttonDifficultyLabel = difficulty.GameObject;
        controller.buttonDifficultyText = difficultyText;
        controller.buttonMultiplierTag = badge.GameObject;
        controller.buttonMultiplierText = badgeText;
        controller.menuDifficultyLabel = menuDifficulty;
        controller.menuDifficultyText = menuDifficultyText;
        controller.menuMultiplierTag = menuBadge.GameObject;
        controller.menuMultiplierText = menuBadgeText;
        // The colours given while building are just the starting look; the images change when this
        // delegate runs. It keeps the captured images referenced for as long as the controller
        // holds it.
        controller.applyDifficultyLook = level =>
        {
            var tint = DifficultyColor(level);
            // The header has no image variable of its own, so its background is reached through
            // the button's target graphic. The cast gives null if that graphic is not an Image,
            // and the check then skips it.
            foreach (var image in new[] { difficultyBack, ribbonBack, menuDifficultyBack, header.TargetGraphic as Image }) if (image is not null) image.Color = tint;
            // The panel takes 8 percent of the tint and stays 92 percent white, so dark text on it
            // remains readable at each difficulty.
            container.Color = Color.Lerp(Color.White, tint, 0.08f);
            // Both multiplier badges get the colour halfway between the tint and pink, which sets
            // them apart from the difficulty bar they sit beside.
            badgeBack.Color = menuBadgeBack.Color = Color.Lerp(tint, ShellArt.Pink, 0.5f);
        };
        return controller;
    }

    /// <summary>The look of a difficulty: blue, orange, red or purple.</summary>
    public static Color DifficultyColor(LevelDifficulty difficulty) => difficulty switch
    {
        LevelDifficulty.Hard => ShellArt.Orange,
        LevelDifficulty.VeryHard => ShellArt.Red,
        LevelDifficulty.Nightmare => ShellArt.Purple,
        _ => ShellArt.Blue,
    };

    /// <summary>
    /// Builds the offer as a full-size overlay with its own canvas group, dimmed backdrop and
    /// panel, then gives the SuperHardOffer component its references. The root is left active here,
    /// unlike the pre-level menu, so hiding it is up to the code that owns the offer.
    /// </summary>
    private static SuperHardOffer BuildSuperHardOffer(RectTransform parent)
    {
        var root = ShellArt.Stretched("Super Hard Offer", parent);
        var group = root.GameObject.AddComponent<CanvasGroup>();
        ShellArt.Image(ShellArt.Stretched("Dim", root), null, new Color(0.05f, 0.02f, 0.16f, 0.75f), raycast: true);
        var panel = ShellArt.Centered("Panel", root, 860f, 940f);
        ShellArt.Image(panel, "panel", Color.FromBytes(90, 40, 150), ImageType.Sliced, raycast: true);
        ShopArt.Ribbon(panel, "SUPER HARD!", ShellArt.Red, 620f);
        ShellArt.Label(ShellArt.Centered("Info", panel, 760f, 90f, 0f, 300f), "Get ready with this bundle", 46f, Color.White);
        var card = ShopArt.BundleCard(panel, false);
        ((RectTransform)card.Transform).AnchoredPosition = new Vector2(0f, -60f);
        var close = ShellArt.CloseButton(panel);
        var offer = root.GameObject.AddComponent<SuperHardOffer>();
        offer.canvasGroup = group;
        // The offer uses the controller the shop's card already carries, so the bundle is shown
        // through the same kind of card as in the shop.
        offer.offerController = card.offerController;
        offer.bundleSo = Resources.Load<ShopBundleSO>(SuperHardBundle);
        offer.closeButton = close;
        return offer;
    }
}
