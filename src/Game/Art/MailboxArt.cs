/*
 * Supplies the mailbox reward dialog, the tile for a single reward, and the two icons painted for
 * them. RegisterTemplates registers Build and BuildEntry as prefab builders under fixed names, and
 * Build fetches the tile template by name to give it to the dialog's entry container. Icons go
 * through Icon, which caches them under a lock for the whole process, whether asked for by Build
 * or by a sprite library set up in RegisterIcons.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Mailbox;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The mailbox reward dialog: the screen dimmed, a white panel under a blue ribbon with "Incoming Message", a
/// sealed envelope, the message, a row of reward tiles (a lilac tile with the icon and its label), and the green
/// claim button with a grey discard button beside it for level jumps. Its icons (the envelope, a level flag) are
/// painted here.
/// </summary>
public static class MailboxArt
{
    /// <summary>
    /// Taken from the class name, so renaming HiroRewardDialog also changes the key the dialog is
    /// registered under. EntryTemplate is a plain string and does not follow a rename.
    /// </summary>
    public const string TemplateName = nameof(HiroRewardDialog);
    public const string EntryTemplate = "HiroRewardUIEntry";
    public const string Envelope = "mailbox_envelope";
    public const string LevelFlag = "mailbox_level_flag";

    /// <summary>
    /// Used for the tile itself and for the height of the row that holds it, so the two stay in
    /// step.
    /// </summary>
    public static readonly Vector2 TileSize = new(200f, 230f);

    private static readonly Color Outline = new(0.16f, 0.1f, 0.36f);
    private static readonly Color Tile = Color.FromBytes(243, 238, 255);
    /// <summary>
    /// Doubles as the lock object for Icon; touch it only inside that lock.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Painted = new(StringComparer.Ordinal);

    public static void RegisterTemplates(AssetRegistry assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.RegisterPrefab(TemplateName, Build);
        assets.RegisterPrefab(EntryTemplate, BuildEntry);
    }

    /// <summary>Lets the sprite library hand out the mailbox's icons by name.</summary>
    public static void RegisterIcons(SpriteLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        foreach (var name in new[] { Envelope, LevelFlag })
        {
            // An icon already registered under the name is left alone, which makes repeated calls
            // harmless.
            if (!library.Contains(name)) library.Register(name, () => Icon(name));
        }
    }

    private static GameObject Build()
    {
        var root = RectTransform.Create(TemplateName);
        // Sorts one step below ShellArt.DialogOrder, so a dialog at that order appears over this
        // one.
        ShellArt.RootCanvas(root.GameObject, ShellArt.DialogOrder - 1);
        ShellArt.Image(ShellArt.Stretched("Dim", root), null, new Color(0.04f, 0.02f, 0.12f, 0.66f), raycast: true);

        var panel = ShellArt.Centered("Panel", root, 900f, 1120f, 0f, 30f);
        ShellArt.Panel(panel);
        var header = ShopArt.Ribbon(panel, HiroRewardDialog.Header, ShellArt.Blue, 700f);
        // Best fit lets a long title shrink from 54 down to 34 to stay inside the ribbon. The
        // message and the reward amounts use the same approach with their own limits.
        header.ResizeTextForBestFit = true;
        header.ResizeTextMinSize = 34f;
        header.ResizeTextMaxSize = 54f;

        var glow = ShellArt.Centered("Glow", panel, 360f, 360f, 0f, 330f);
        ShellArt.Image(glow, "glow", new Color(0.45f, 0.7f, 1f, 0.45f));
        ShellArt.Image(ShellArt.Centered("Envelope", panel, 210f, 170f, 0f, 330f), Icon(Envelope), Color.White);

        var message = ShellArt.Label(ShellArt.Centered("Message", panel, 760f, 190f, 0f, 130f), string.Empty, 46f, ShellArt.Ink);
        message.HorizontalOverflow = HorizontalWrapMode.Wrap;
        message.LineSpacing = 1.1f;
        message.ResizeTextForBestFit = true;
        message.ResizeTextMinSize = 30f;
        message.ResizeTextMaxSize = 46f;

        var rows = ShellArt.Centered("Rewards", panel, 840f, TileSize.Y, 0f, -120f);
        ShellArt.Stack<HorizontalLayoutGroup>(rows, 24f);
        var container = rows.GameObject.AddComponent<HiroRewardUIEntryContainer>();
        // Looked up when Build runs, so the entry template must be loadable by then. Registering
        // only the dialog would leave the container without a tile to copy.
        container.entryTemplate = Resources.LoadPrefab(EntryTemplate);
        container.entriesParent = rows;

        // Stretches across the panel less 100, giving 900 - 100 = 800. The layout group shares
        // that width between the buttons, with a gap of 30, and discard is created first so that
        // it comes before claim.
        var buttons = ShellArt.Rect("Buttons", panel, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(-100f, 150f), new Vector2(0f, 120f));
        var layout = buttons.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 30f;
        layout.ChildForceExpandWidth = true;
        var discard = ShellArt.Button(RectTransform.Create("Discard", buttons), ShellArt.Muted, HiroRewardDialog.DiscardLabel, 50f);
        var claim = ShellArt.Button(RectTransform.Create("Claim", buttons), ShellArt.Green, HiroRewardDialog.ClaimLabel, 56f);

        var dialog = root.GameObject.AddComponent<HiroRewardDialog>();
        dialog.headerText = header;
        dialog.messageText = message;
        dialog.discardButton = discard;
        dialog.claimButton = claim;
        // Depends on ShellArt.Button naming its text child "Label". If that name changes, Find has
        // nothing to return and this line fails while the dialog is being built.
        dialog.claimButtonText = claim.Transform.Find("Label")!.GameObject.GetComponent<Text>();
        dialog.rewardEntryContainer = container;
        dialog.rewardRows = rows.GameObject;
        return root.GameObject;
    }

    private static GameObject BuildEntry()
    {
        var tile = RectTransform.Create("Reward");
        tile.SetLayout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), TileSize, Vector2.Zero);
        ShellArt.Image(tile, "panel", Tile, ImageType.Sliced);
        // Hangs from the top edge and covers 20 to 148 below it. The amount, placed from the
        // bottom edge, begins 151 below the top of the 230 high tile, so only 3 units separate
        // them.
        var icon = ShellArt.Rect("Icon", tile, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(128f, 128f), new Vector2(0f, -84f));
        // The coin and the "0" are what a tile shows until its entry's icon and amountText are
        // set.
        var image = ShellArt.Image(icon, SpriteLibrary.Current.Get("coin"), Color.White);
        var amount = ShellArt.Label(ShellArt.Rect("Amount", tile, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(-16f, 70f), new Vector2(0f, 44f)), "0", 44f, ShellArt.Ink);
        amount.ResizeTextForBestFit = true;
        amount.ResizeTextMinSize = 26f;
        amount.ResizeTextMaxSize = 44f;
        var entry = tile.GameObject.AddComponent<HiroRewardUIEntry>();
        entry.icon = image;
        entry.amountText = amount;
        return tile.GameObject;
    }

    /// <summary>The icon of that name, painted on first use and shared by every game in the process.</summary>
    private static Sprite Icon(string name)
    {
        lock (Painted)
        {
            // Reuses the sprite only while its texture is alive, and otherwise paints it again and
            // overwrites the entry. The lock is held throughout, so an icon is not painted twice
            // at once. An unknown name throws and leaves the cache unchanged.
            if (Painted.TryGetValue(name, out var sprite) && sprite.Texture.IsAlive()) return sprite;
            sprite = name switch
            {
                Envelope => PaintEnvelope(),
                LevelFlag => PaintLevelFlag(),
                _ => throw new ArgumentOutOfRangeException(nameof(name), name, "No mailbox icon of that name."),
            };
            Painted[name] = sprite;
            return sprite;
        }
    }

    // A sealed envelope with a red heart seal: a message from the game.
    private static Sprite PaintEnvelope()
    {
        var p = new SpritePainter(160, 128);
        // One distance function serves the shadow, outline, paper and flap, so resizing the
        // envelope here changes them all.
        float Body(Vector2 q) => SpritePainter.RoundedBox(q, new Vector2(80f, 60f), new Vector2(68f, 46f), 12f);
        // Sampling 5 higher moves the shape 5 lower, and subtracting 5 from the distance grows it
        // by 5 to match the outline. The body ends at y 14, the outline at 9 and the shadow at 4,
        // still inside the canvas.
        p.Fill(q => Body(q + new Vector2(0f, 5f)) - 5f, new Color(0.1f, 0.2f, 0.5f, 0.3f));
        p.Fill(q => Body(q) - 5f, Outline);
        p.Fill(Body, p.VerticalGradient(Color.FromBytes(214, 226, 255), Color.White));
        var flap = new[] { new Vector2(16f, 102f), new Vector2(144f, 102f), new Vector2(80f, 52f) };
        // Max keeps only the points inside both shapes, so the flap cannot spill past the body's
        // rounded corners.
        p.Fill(q => MathF.Max(SpritePainter.Polygon(q, flap), Body(q)), Color.FromBytes(180, 198, 250));
        // The absolute distance less 2.5 leaves a band 2.5 to either side of the flap's edge: a
        // stroke and not a filled triangle. The last two vectors are the flap's extents, 16 to 144
        // by 52 to 102, widened by 2 on each side, so they should move with it.
        p.Fill(q => MathF.Abs(SpritePainter.Polygon(q, flap)) - 2.5f, Outline, new Vector2(14f, 50f), new Vector2(146f, 104f));
        p.Fill(q => SpritePainter.Circle(q, new Vector2(80f, 56f), 18f), Color.FromBytes(235, 64, 86));
        var heart = new[] { new Vector2(71f, 60f), new Vector2(89f, 60f), new Vector2(80f, 48f) };
        // The two lobes of radius 5 meet at x 80, and the triangle below them narrows to the point
        // at y 48.
        p.Fill(q => MathF.Min(MathF.Min(SpritePainter.Circle(q, new Vector2(75f, 60f), 5f), SpritePainter.Circle(q, new Vector2(85f, 60f), 5f)), SpritePainter.Polygon(q, heart)), Color.White);
        return new Sprite(Envelope, p.ToTexture("sprite:" + Envelope));
    }

    // A green pennant on a pole: a level to go to.
    private static Sprite PaintLevelFlag()
    {
        var p = new SpritePainter(128, 128);
        // The dark capsule of radius 8 lies under a light one of 4.5, which leaves a 3.5 border
        // around the pole.
        p.Fill(q => SpritePainter.Capsule(q, new Vector2(36f, 14f), new Vector2(36f, 114f), 8f), Outline);
        p.Fill(q => SpritePainter.Capsule(q, new Vector2(36f, 14f), new Vector2(36f, 114f), 4.5f), Color.FromBytes(230, 222, 250));
        var cloth = new[] { new Vector2(40f, 112f), new Vector2(112f, 90f), new Vector2(40f, 64f) };
        // Grown by 4 and painted before the green cloth, so only a rim of it stays visible. It
        // also covers the pole where the cloth is attached.
        p.Fill(q => SpritePainter.Polygon(q, cloth) - 4f, Outline);
        p.Fill(q => SpritePainter.Polygon(q, cloth), p.VerticalGradient(Color.FromBytes(56, 170, 60), Color.FromBytes(120, 220, 100)));
        // Painted last to cover the pole's foot: the ellipse spans y 5 to 19 and the pole's
        // outline ends at 6.
        p.Fill(q => SpritePainter.Ellipse(q, new Vector2(36f, 12f), new Vector2(26f, 7f)), Outline);
        return new Sprite(LevelFlag, p.ToTexture("sprite:" + LevelFlag));
    }
}
