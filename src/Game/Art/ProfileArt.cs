/*
 * Builds the profile popup and gives its pieces to a ProfileManager that the caller supplies,
 * rather than creating one. BuildPopup lays out the picture, name field, picture grid and save
 * button, then fills the manager's fields at the end. The grid itself stays empty: the manager
 * receives the grid and a prefab whose factory, AvatarCell, makes one picture button. The cells'
 * two backgrounds are painted on demand by Ground and kept in the current SpriteLibrary under
 * fixed names. ButtonPicture separately makes the small picture for the home screen's profile
 * button.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Screens;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The profile popup: the player's picture large in its frame, the name field under it, a grid of the twelve
/// pictures (the picked one ticked on a bright ground), and the save button; a dimmed backdrop covers the home
/// screen behind it.
/// </summary>
public static class ProfileArt
{
    /// <summary>
    /// Goes to the layout's fixed column count. The grid's rectangle in BuildPopup is worked out
    /// for four columns, so the two have to change together.
    /// </summary>
    public const int GridColumns = 4;

    private static readonly Color Dim = new(0.05f, 0.02f, 0.16f, 0.7f);
    private static readonly Color CellBack = Color.FromBytes(238, 232, 252);
    private static readonly Color CellPicked = Color.FromBytes(255, 214, 90);
    private static readonly Color CellRim = Color.FromBytes(236, 150, 20);

    /// <summary>The popup under <paramref name="parent"/>, wired to <paramref name="profile"/>.</summary>
    public static void BuildPopup(RectTransform parent, ProfileManager profile)
    {
        var root = ShellArt.Stretched("Profile Popup", parent);
        var group = root.GameObject.AddComponent<CanvasGroup>();
        // Starts fully transparent while its object stays active, so showing it is a matter of
        // raising the group's alpha.
        group.Alpha = 0f;
        ShellArt.Image(ShellArt.Stretched("Dim", root), null, Dim, raycast: true);
        var panel = ShellArt.Centered("Panel", root, 900f, 1340f, 0f, -20f);
        ShellArt.Panel(panel);
        ShopArt.Ribbon(panel, "PROFILE", ShellArt.Purple, 560f);
        var close = ShellArt.CloseButton(panel);

        var picture = ShellArt.Centered("Picture", panel, 270f, 270f, 0f, 440f);
        ShellArt.Image(picture, AvatarArt.Frames[0], Color.White);
        // The first avatar is a starting picture; the manager gets this image below and can swap
        // its sprite.
        var big = ShellArt.Image(ShellArt.Centered("Avatar", picture, 216f, 216f), AvatarArt.Avatars[0], Color.White);

        ShellArt.Label(ShellArt.Centered("Name Caption", panel, 700f, 60f, 0f, 245f), "Your name", 40f, ShellArt.Muted, TextAnchor.MiddleLeft);
        var input = SettingsArt.TextField(ShellArt.Centered("Name Field", panel, 700f, 110f, 0f, 170f), "Type your name", 46f, ShellArt.Purple, new Color(0.55f, 0.5f, 0.85f, 0.9f));

        ShellArt.Label(ShellArt.Centered("Picture Caption", panel, 700f, 60f, 0f, 70f), "Your picture", 40f, ShellArt.Muted, TextAnchor.MiddleLeft);
        // Sized to hold twelve cells exactly: four columns of 150 with three gaps of 28 make 684,
        // and three rows of 150 with two gaps of 24 make 498. The numbers repeat the cell size and
        // spacing set on the layout below.
        var grid = ShellArt.Centered("Pictures", panel, 4 * 150f + 3 * 28f, 3 * 150f + 2 * 24f, 0f, -220f);
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(150f, 150f);
        layout.Spacing = new Vector2(28f, 24f);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = GridColumns;
        layout.ChildAlignment = TextAnchor.UpperCenter;

        var save = ShellArt.Button(ShellArt.Rect("Save", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(520f, 140f), new Vector2(0f, 110f)), ShellArt.Green, "SAVE", 60f);

        profile.canvasGroup = group;
        profile.hidePopupButton = close;
        profile.saveButton = save;
        profile.popupProfileAvatar = big;
        profile.usernameInputField = input;
        profile.avatarButtonsParent = grid;
        profile.avatarButtonTemplate = new Prefab("Profile Avatar Button", static () => AvatarCell().GameObject);
    }

    /// <summary>The picture on the home screen's profile button.</summary>
    public static Image ButtonPicture(RectTransform holder) => ShellArt.Image(ShellArt.Centered("Avatar", holder, 116f, 116f), AvatarArt.Avatars[0], Color.White);

    /// <summary>
    /// Makes one picture button in its unpicked state: plain ground, first avatar, tick hidden.
    /// Both grounds and the tick go to the ProfileAvatarButton, which has what it needs to switch
    /// between the two looks.
    /// </summary>
    private static ProfileAvatarButton AvatarCell()
    {
        var cell = RectTransform.Create("Avatar Button");
        cell.SizeDelta = new Vector2(150f, 150f);
        // The cast picks the overload that takes a sprite name, since a bare null would also fit
        // the one taking a Sprite. The real ground is set three lines down.
        var back = ShellArt.Image(cell, (string?)null, Color.White, raycast: true);
        var defaultBack = Ground("profile_cell", CellBack, null);
        var pickedBack = Ground("profile_cell_picked", CellPicked, CellRim);
        back.Sprite = defaultBack;
        var picture = ShellArt.Image(ShellArt.Centered("Avatar", cell, 124f, 124f), AvatarArt.Avatars[0], Color.White);
        var tick = ShellArt.Rect("Check", cell, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(58f, 58f), new Vector2(-16f, 16f));
        ShellArt.Image(tick, "circle", ShellArt.Green);
        ShellArt.Image(ShellArt.Centered("Mark", tick, 36f, 36f), SpriteLibrary.Current.Get("check"), Color.White);
        tick.GameObject.SetActive(false);
        var button = cell.GameObject.AddComponent<Button>();
        button.TargetGraphic = back;
        var avatar = cell.GameObject.AddComponent<ProfileAvatarButton>();
        avatar.background = back;
        avatar.backgroundDefault = defaultBack;
        avatar.backgroundSelected = pickedBack;
        avatar.avatarImage = picture;
        avatar.selectedCheck = tick.GameObject;
        avatar.button = button;
        return avatar;
    }

    // The two grounds are sprites of their own (picking swaps sprites, the image keeps a white tint): a soft disc,
    // and the picked one bright with a darker rim.
    private static Sprite Ground(string name, Color fill, Color? rim)
    {
        // The name alone is the key. Once a ground is registered, later calls with that name get
        // the stored sprite and their colours are ignored, so a new colour pair needs a new name.
        var library = SpriteLibrary.Current;
        if (!library.Contains(name))
        {
            library.Register(name, () =>
            {
                var painter = new SpritePainter(128, 128);
                // A radius of 62 on a canvas of 128 leaves 2 pixels clear around the disc, which
                // gives its edge room to be smooth.
                painter.Fill(p => SpritePainter.Circle(p, painter.Center, 62f), fill);
                // Painted after the disc so that the rim lies over it; with a null rim the disc
                // stays plain.
                if (rim is { } edge) painter.Fill(p => SpritePainter.Ring(p, painter.Center, 57f, 5f), edge);
                return new Sprite(name, painter.ToTexture(name));
            });
        }

        return library.Get(name);
    }
}
