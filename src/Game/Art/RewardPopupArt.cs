/*
 * Builds the reward popup and the two templates its contents are made from. RegisterTemplates
 * stores factories for a reward cell and a row under fixed names, and Build loads both by those
 * names, so registration has to come first. Build then hands the controller an empty vertical
 * stack along with the templates, leaving the rows and cells to be added per reward. The popup
 * starts transparent and untouchable.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Home;
using VoxelVolley.Game.App.Shell;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The reward popup: a white panel under a golden ribbon with the header, a glowing star, "YOU GOT" and the rows of
/// reward cells (a lilac tile with the icon and the amount, two to a row), and the green claim button. The cell is
/// also the card the reward particles fly.
/// </summary>
public static class RewardPopupArt
{
    /// <summary>
    /// Name used both to register and to load the cell, so RegisterTemplates and Build stay in step
    /// through this constant.
    /// </summary>
    public const string CellTemplate = "RewardInfoCell";
    public const string RowTemplate = "RewardRow";

    /// <summary>
    /// Also sets the row's height. Two cells and the gap of 40 take 540 of the row's 760, while a
    /// third would need 830 and stick out.
    /// </summary>
    public static readonly Vector2 CellSize = new(250f, 250f);

    public static void RegisterTemplates(AssetRegistry assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.RegisterPrefab(CellTemplate, BuildCell);
        assets.RegisterPrefab(RowTemplate, BuildRow);
    }

    public static RewardUIController Build(RectTransform parent)
    {
        var root = ShellArt.Stretched("Reward Popup", parent);
        var group = root.GameObject.AddComponent<CanvasGroup>();
        // Transparency alone would still let the backdrop catch touches meant for the screen
        // behind, so raycasts and interaction are switched off with it.
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        ShellArt.Image(ShellArt.Stretched("Dim", root), null, new Color(0.05f, 0.02f, 0.16f, 0.72f), raycast: true);
        var panel = ShellArt.Centered("Panel", root, 880f, 1440f, 0f, 10f);
        ShellArt.Panel(panel);
        var header = ShopArt.Ribbon(panel, "Rewards", ShellArt.Orange, 660f);
        var glow = ShellArt.Centered("Glow", panel, 520f, 520f, 0f, 490f);
        ShellArt.Image(glow, "glow", new Color(1f, 0.8f, 0.3f, 0.55f));
        ShellArt.Image(ShellArt.Centered("Star", panel, 190f, 190f, 0f, 490f), SpriteLibrary.Current.Get("star"), Color.White);
        var subtitle = ShellArt.Label(ShellArt.Centered("You Got", panel, 700f, 80f, 0f, 355f), "YOU GOT", 52f, ShellArt.Purple);

        // Room for three rows: 3 x 250 plus two gaps of 22 is 794 of the 800. A fourth would run
        // over.
        var rows = ShellArt.Centered("Rows", panel, 760f, 800f, 0f, -60f);
        ShellArt.Stack<VerticalLayoutGroup>(rows, 22f);

        var claim = ShellArt.Button(ShellArt.Rect("Claim", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(520f, 150f), new Vector2(0f, 115f)), ShellArt.Green, "CLAIM", 66f);

        var popup = root.GameObject.AddComponent<PopupController>();
        popup.CanvasGroup = group;
        var animation = root.GameObject.AddComponent<RewardUIAnimationController>();
        // Takes the parent of the header text, so that what holds the text is animated with it;
        // the subtitle has no such holder and gives its own transform.
        animation.headerText = header.Transform.Parent;
        animation.rewardText = subtitle.Transform;
        var controller = root.GameObject.AddComponent<RewardUIController>();
        controller.verticalLayout = rows;
        controller.headerText = header;
        controller.rewardPopup = popup;
        controller.rewardInfoTemplate = Resources.LoadPrefab(CellTemplate);
        controller.horizontalGroupTemplate = Resources.LoadPrefab(RowTemplate);
        controller.rewardUIAnimationController = animation;
        controller.claimButton = claim;
        return controller;
    }

    /// <summary>
    /// An empty horizontal stack as high as a cell, centred on its parent; cells are added to it
    /// later.
    /// </summary>
    private static GameObject BuildRow()
    {
        var row = RectTransform.Create("Row");
        row.SetLayout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(760f, CellSize.Y), Vector2.Zero);
        ShellArt.Stack<HorizontalLayoutGroup>(row, 40f);
        return row.GameObject;
    }

    /// <summary>
    /// The coin and the "0" are starting content. RewardInfo keeps the image and the text, so a
    /// copy can be given its own reward through them.
    /// </summary>
    private static GameObject BuildCell()
    {
        var cell = RectTransform.Create("Reward");
        cell.SetLayout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), CellSize, Vector2.Zero);
        ShellArt.Image(cell, "panel", Color.FromBytes(243, 238, 255), ImageType.Sliced);
        var icon = ShellArt.Rect("Icon", cell, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(150f, 150f), new Vector2(0f, -92f));
        var image = ShellArt.Image(icon, SpriteLibrary.Current.Get("coin"), Color.White);
        var amount = ShellArt.Label(ShellArt.Rect("Amount", cell, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 80f), new Vector2(0f, 46f)), "0", 58f, ShellArt.Ink);
        var info = cell.GameObject.AddComponent<RewardInfo>();
        info.rewardImage = image;
        info.rewardAmountText = amount;
        return cell.GameObject;
    }
}
