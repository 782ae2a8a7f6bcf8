/*
 * Builds the full-screen transition layer as a tree of UI nodes and hands the nodes that change at
 * run time to a `UITransitionController`. Under the layer sit two branches: a round mask holding
 * the backdrop, its decoration and the loading group, and a logo holder outside the mask. `Build`
 * makes the tree first and fills the controller's fields at the end, while `Decorate` and
 * `Loading` add their nodes to the background they are given.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shell.Widgets;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The transition layer's look: a deep purple gradient with soft glows and drifting voxels seen through a round
/// mask, the three-voxel logo in a white ring, and the loading screen's bouncing title, fun fact and rounded bar.
/// </summary>
public static class TransitionArt
{
    public const string TemplateName = "UITransitionController";

    /// <summary>
    /// `Build` hands the controller a new list of these, so changes to that list leave this array
    /// as it is.
    /// </summary>
    private static readonly string[] FunFacts =
    [
        "A blaster only fires at voxels of its own colour.",
        "Docked blasters always aim at the nearest voxel they can see.",
        "Tap a blaster in the front row to send it to a dock.",
        "Linked blasters travel to the docks together.",
        "Keys open locks when they reach the front row.",
        "Scissors cut gift wrappers open from the inside out.",
        "The magnet pulls every blaster of one colour forward.",
        "Shuffle mixes up the front row when you are stuck.",
        "Turn the object with a drag to plan your next shot.",
        "Win ten levels in a row to charge the Rainbow Shooter.",
        "Golden voxels hide coins worth collecting.",
        "An extra dock can save a level that looks lost.",
    ];

    /// <summary>Builds the layer with its controller; register it as a template so its components wake together.</summary>
    public static GameObject Build()
    {
        var rootRt = RectTransform.Create(TemplateName);
        var root = rootRt.GameObject;
        ShellArt.RootCanvas(root, ShellArt.TransitionOrder);

        var layerRt = ShellArt.Stretched("Layer", rootRt);
        // At 150 units across, the mask shows only a small disc of the 1080 by 1920 background
        // until it is enlarged.
        var mask = ShellArt.Centered("Background Mask", layerRt, 150f, 150f);
        ShellArt.Image(mask, "circle", ShellArt.Night, raycast: true);
        // The circle image gives the mask its shape but is not drawn itself.
        mask.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;

        var background = ShellArt.Centered("Background", mask, 1080f, 1920f);
        ShellArt.Gradient(background, ShellArt.Night, ShellArt.Dusk, "transition-backdrop");
        // The background is a child of the mask and would follow its changes, so the lock is given
        // the canvas root, which lies outside the mask, to refer to.
        background.GameObject.AddComponent<ScreenLockedRect>().Canvas = rootRt;
        Decorate(background);

        // An empty holder with the same size and offset as "Logo Over Mask" below. The controller
        // gets both as possible parents for the logo, so keep the two offsets equal or the logo
        // will shift when it changes parent.
        var withMask = ShellArt.Centered("Logo In Mask", background, 10f, 10f, 0f, 120f);
        var loading = Loading(background, out var bar, out var loadingText, out var funFact);

        var withoutMask = ShellArt.Centered("Logo Over Mask", layerRt, 10f, 10f, 0f, 120f);
        var logoParent = ShellArt.Centered("Logo Holder", withoutMask, 70f, 70f);
        // The hole is a sibling of the logo, not its parent, so scaling or hiding it leaves the
        // logo alone. It is 104 wide against the logo's 70, which leaves a margin of 17 on each
        // side.
        var hole = ShellArt.Centered("Hole", logoParent, 104f, 104f);
        ShellArt.Image(hole, "circle", new Color(1f, 1f, 1f, 0.16f));
        ShellArt.Image(ShellArt.Centered("Ring", hole, 104f, 104f), "ring", Color.White);
        var logo = ShellArt.Centered("Logo", logoParent, 70f, 70f);
        ShellArt.Image(logo, ShellIcons.Get(ShellIcons.Logo), Color.White);

        // The fields below are set only after `AddComponent` returns, so the controller must not
        // wake before this method ends.
        var controller = root.AddComponent<UITransitionController>();
        controller.layer = layerRt.GameObject;
        controller.background = background;
        controller.backgroundMask = mask;
        controller.loadingImage = bar;
        controller.loadingText = loadingText;
        controller.funFact = funFact;
        controller.logoType = logo;
        controller.logoTypeParent = logoParent;
        controller.logoTypeParentWithMask = withMask;
        controller.logoTypeParentWithoutMask = withoutMask;
        controller.hole = hole;
        controller.funFacts = FunFacts.ToList();
        _ = loading;
        return root;
    }

    private static void Decorate(RectTransform background)
    {
        // The glows are larger than the space around them: this one reaches x = -380 - 650 =
        // -1030, far past the background's left edge at -540, so only part of it shows.
        ShellArt.Image(ShellArt.Centered("Glow A", background, 1300f, 1300f, -380f, 640f), "glow", new Color(1f, 0.75f, 1f, 0.2f));
        ShellArt.Image(ShellArt.Centered("Glow B", background, 1100f, 1100f, 440f, -560f), "glow", new Color(0.55f, 0.85f, 1f, 0.16f));
        // Positions are offsets from the background's centre, whose edges lie at 540 across and
        // 960 up. All six voxels fit inside, even when turned.
        var voxels = new (float X, float Y, float Size, float Angle, Color Color)[]
        {
            (-390f, 760f, 120f, 14f, Color.FromBytes(239, 71, 111)),
            (380f, 610f, 90f, -18f, Color.FromBytes(255, 196, 60)),
            (-420f, -330f, 80f, 24f, Color.FromBytes(6, 190, 150)),
            (410f, -760f, 130f, -10f, Color.FromBytes(80, 150, 255)),
            (-300f, -820f, 70f, 34f, Color.FromBytes(255, 150, 30)),
            (300f, 900f, 60f, 8f, Color.FromBytes(150, 90, 230)),
        };
        foreach (var (x, y, size, angle, color) in voxels)
        {
            var cube = ShellArt.Centered("Voxel", background, size, size, x, y);
            cube.LocalEulerAngles = new Vector3(0f, 0f, angle);
            // Transparency is set here for all the voxels, so the table's colours need only give
            // red, green and blue.
            ShellArt.Image(cube, "button", new Color(color.R, color.G, color.B, 0.55f), ImageType.Sliced).PixelsPerUnitMultiplier = 3f;
        }
    }

    private static RectTransform Loading(RectTransform background, out SlicedFilledImage bar, out Text loadingText, out Text funFact)
    {
        // Anchored at the bottom centre, so the offset of 380 counts up from the background's
        // lower edge. Inside the group, the title covers y 110 to 230, the bar 8 to 72 and the fun
        // fact -190 to -30, so the three do not overlap.
        var group = ShellArt.Rect("Loading", background, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(900f, 560f), new Vector2(0f, 380f));
        loadingText = ShellArt.Label(ShellArt.Centered("Title", group, 800f, 120f, 0f, 170f), string.Empty, 84f, Color.White);
        loadingText.GameObject.AddComponent<Outline>().EffectColor = new Color(0.25f, 0.08f, 0.45f, 0.9f);
        loadingText.BounceAmplitude = 0.12f;

        // The bar's fill sits directly in the loading group, so hiding the fill's parent hides the whole loading screen.
        var track = ShellArt.Centered("Bar", group, 760f, 64f, 0f, 40f);
        ShellArt.Image(track, "bar", new Color(0.06f, 0.02f, 0.2f, 0.55f), ImageType.Sliced);
        // Same centre as the track and 12 units smaller both ways, which leaves a rim of 6 all
        // round. If one is moved or resized, the other must follow.
        var fillRt = ShellArt.Centered("Fill", group, 748f, 52f, 0f, 40f);
        bar = fillRt.GameObject.AddComponent<SlicedFilledImage>();
        bar.Sprite = SpriteLibrary.Current.Get("bar");
        bar.Color = ShellArt.Green;
        bar.FillAmount = 0f;
        bar.RaycastTarget = false;

        funFact = ShellArt.Label(ShellArt.Centered("Fun Fact", group, 820f, 160f, 0f, -110f), string.Empty, 40f, new Color(1f, 1f, 1f, 0.92f));
        // Longer facts break into lines within the label's 820 units instead of running out past
        // the group, which is 900 wide.
        funFact.HorizontalOverflow = HorizontalWrapMode.Wrap;
        funFact.BounceAmplitude = 0.04f;
        funFact.GameObject.AddComponent<Shadow>().EffectColor = ShellArt.TextShadow;
        return group;
    }
}
