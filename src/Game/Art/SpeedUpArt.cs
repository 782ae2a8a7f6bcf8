using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Play.Boosters;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The speed-up on the level screen: a square switch under the settings gear with a fast-forward mark, in the
/// level's colours while pressed and greyed while not, and under it the dark pill of the time left. Its offer
/// popup: the fast-forward mark on a glow, and two ways to more time side by side, each with its minutes over it:
/// a rewarded ad (purple, the daily cap under it) and a coin price (green).
/// </summary>
public static class SpeedUpArt
{
    public const string Icon = "speed_up";

    public const string InactiveSprite = "speed_up_off";

    /// <summary>Where the switch's middle stands, from the HUD column's top left corner: under the settings gear.</summary>
    public static readonly Vector2 SwitchPosition = new(104f, -280f);

    public static void RegisterIn(SpriteLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        if (!library.Contains(Icon)) library.Register(Icon, PaintIcon);
        if (!library.Contains(InactiveSprite))
        {
            library.Register(InactiveSprite, static () => EnvironmentArt.Banner(InactiveSprite, 96, 96, 28f, new Color(0.62f, 0.6f, 0.72f), new Color(0.42f, 0.4f, 0.52f)));
        }
    }

    /// <summary>The switch and its time panel in the level screen's HUD <paramref name="column"/>, with the manager that owns them.</summary>
    public static SpeedUpManager BuildSwitch(RectTransform column)
    {
        ArgumentNullException.ThrowIfNull(column);
        RegisterIn(SpriteLibrary.Current);
        // The manager stays awake on the holder; the switch under it shows only from the unlock level on.
        var holder = ShellArt.Rect("Speed Up", column, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(136f, 136f), SwitchPosition);
        var switchRect = ShellArt.Stretched("Switch", holder);
        var face = ShellArt.Image(switchRect, InactiveSprite, Color.White, ImageType.Sliced, raycast: true);
        var button = switchRect.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        ShellArt.Image(ShellArt.Centered("Mark", switchRect, 92f, 92f, 0f, 6f), SpriteLibrary.Current.Get(Icon), Color.White);
        var panel = ShellArt.Rect("Time", switchRect, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(188f, 56f), new Vector2(0f, -38f));
        var panelBack = ShellArt.Image(panel, "bar", Color.White, ImageType.Sliced);
        panelBack.Color = new Color(0.2f, 0.12f, 0.38f, 0.9f);
        var time = ShellArt.Label(ShellArt.Stretched("Text", panel), "30m:00s", 34f, Color.White, shadow: true);

        var manager = holder.GameObject.AddComponent<SpeedUpManager>();
        manager.speedUpButton = button;
        manager.speedUpButtonImage = face;
        manager.speedUpButtonTimerImage = panelBack;
        manager.remainingTimePanel = panel.GameObject;
        manager.remainingTimeText = time;
        manager.speedUpButtonInactiveSprite = SpriteLibrary.Current.Get(InactiveSprite);
        switchRect.GameObject.SetActive(false);
        return manager;
    }

    /// <summary>The offer popup under <paramref name="parent"/>, hidden until the bank runs dry and the switch is tapped.</summary>
    public static SpeedUpOfferController BuildOffer(RectTransform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        RegisterIn(SpriteLibrary.Current);
        var panel = OfferArt.Popup(parent, "Speed Up Offer", "SPEED UP", ShellArt.Blue, 980f, out var group, out var close, out _);
        var root = (RectTransform)panel.Parent!;
        var popup = root.GameObject.AddComponent<PopupController>();
        popup.CanvasGroup = group;
        close.OnClick.AddListener(popup.Hide);

        var art = ShellArt.Centered("Art", panel, 320f, 320f, 0f, 190f);
        ShellArt.Image(ShellArt.Centered("Glow", art, 460f, 460f), "glow", new Color(0.45f, 0.7f, 1f, 0.5f));
        var disc = ShellArt.Image(ShellArt.Stretched("Disc", art), "circle", ShellArt.Blue);
        ShellArt.Image(ShellArt.Centered("Mark", disc.RectTransform, 220f, 220f, 8f, 0f), SpriteLibrary.Current.Get(Icon), Color.White);
        var info = ShellArt.Label(ShellArt.Centered("Info", panel, 760f, 120f, 0f, -40f), "Out of speed-up time! Get more to keep playing fast.", 42f, ShellArt.Muted);
        info.HorizontalOverflow = HorizontalWrapMode.Wrap;

        var rewardedColumn = ShellArt.Rect("Rewarded Offer", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(380f, 240f), new Vector2(-200f, 200f));
        var rwDuration = ShellArt.Label(ShellArt.Rect("Duration", rewardedColumn, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 70f), new Vector2(0f, -35f)), "+10 min", 48f, ShellArt.Ink);
        var rewardedArea = ShellArt.Rect("Option", rewardedColumn, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(380f, 150f), new Vector2(0f, 75f));
        var rewarded = RewardedOptionArt.Build(rewardedArea, "FREE", 56f, 40f);

        var coinColumn = ShellArt.Rect("Coin Offer", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(380f, 240f), new Vector2(200f, 200f));
        var paidDuration = ShellArt.Label(ShellArt.Rect("Duration", coinColumn, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 70f), new Vector2(0f, -35f)), "+30 min", 48f, ShellArt.Ink);
        var buy = ShellArt.Button(ShellArt.Rect("Buy", coinColumn, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(380f, 150f), new Vector2(0f, 75f)), ShellArt.Green, string.Empty);
        ShellArt.Image(ShellArt.Rect("Coin", buy.RectTransform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(90f, 90f), new Vector2(80f, 5f)), SpriteLibrary.Current.Get("coin"), Color.White);
        var cost = ShellArt.Label(ShellArt.Rect("Cost", buy.RectTransform, Vector2.Zero, Vector2.One, new Vector2(-150f, 0f), new Vector2(65f, 6f)), "300", 66f, Color.White, shadow: true);

        var offer = root.GameObject.AddComponent<SpeedUpOfferController>();
        offer.speedUpOfferPopup = popup;
        offer.rwDurationText = rwDuration;
        offer.paidDurationText = paidDuration;
        offer.costText = cost;
        offer.rewardedCapText = rewarded.CapText;
        offer.rewardedCapArea = rewarded.CapArea;
        offer.buyWithRewardedAdButton = rewarded.Button;
        rewarded.Button.OnClick.AddListener(offer.ClaimRw);
        buy.OnClick.AddListener(offer.Claim);
        return offer;
    }

    /// <summary>Two white triangles pointing right, side by side: the fast-forward mark.</summary>
    private static Sprite PaintIcon()
    {
        var p = new SpritePainter(128, 128);
        foreach (var x in new[] { 18f, 62f })
        {
            Vector2[] triangle = [new(x, 28f), new(x + 48f, 64f), new(x, 100f)];
            p.Fill(q => SpritePainter.Polygon(q, triangle) - 3f, Color.White);
        }

        return new Sprite(Icon, p.ToTexture("sprite:" + Icon));
    }
}
