using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Home;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shell.Widgets;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The currency panel over both main canvases: the coin pill top right (coin, amount, green plus) on every screen,
/// and on the home screen the lives pill top left (a big heart with the count in it, the time to the next life or
/// "Full", and the plus while a life is missing). Each pill is a button; the coin's own canvas lifts it above popups.
/// </summary>
public static class CurrencyPanelArt
{
    public static readonly Vector2 PillSize = new(440f, 116f);

    // The coin pill's icon and amount, from its middle.
    private const float CoinIconX = -170f;
    private const float CoinAmountX = 128f;

    /// <summary>The panel; <paramref name="coinIcon"/> and <paramref name="heartIcon"/> are where flying coins and lives land.</summary>
    public static CurrencyPanel Build(RectTransform root, out RectTransform coinIcon, out RectTransform heartIcon)
    {
        var layer = ShellArt.Stretched("Currency Panel", root);
        var panelCanvas = layer.GameObject.AddComponent<Canvas>();
        var column = ShellArt.Stretched("Column", layer);
        column.GameObject.AddComponent<HudColumn>().MaxWidth = MainCanvasArt.HudColumnMaxWidth;

        var coins = ShellArt.Rect("Coins", column, Vector2.One, Vector2.One, PillSize, new Vector2(-262f, -110f));
        var hider = coins.GameObject.AddComponent<UiElementHider>();
        hider.Configure(UIType.Coin, Vector2.One, Vector2.One, new Vector2(-262f, -110f), new Vector2(262f, -110f), MainCanvasType.PreGame);
        hider.Configure(UIType.Coin, Vector2.One, Vector2.One, new Vector2(-262f, -110f), new Vector2(262f, -110f), MainCanvasType.InGameCore);
        // This pill is the same on every page: its coin and amount keep their places inside it.
        hider.ChildrenX = hider.JourneyChildrenX = new Vector2(CoinIconX, CoinAmountX);
        var panel = layer.GameObject.AddComponent<CurrencyPanel>();
        panel.panelCanvas = panelCanvas;
        coinIcon = CoinPill(coins, panel);

        var hearts = ShellArt.Rect("Lives", column, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(400f, 116f), new Vector2(262f, -110f));
        heartIcon = HeartPill(hearts, panel);
        return panel;
    }

    // The coin and the amount are the pill's first two children, the ones its hider places.
    private static RectTransform CoinPill(RectTransform coins, CurrencyPanel panel)
    {
        var button = PillButton(coins);
        var icon = ShellArt.Centered("Icon", coins, 116f, 116f, CoinIconX, 2f);
        ShellArt.Image(icon, SpriteLibrary.Current.Get("coin"), Color.White);
        var amount = ShellArt.Label(ShellArt.Centered("Amount", coins, 420f, 100f, CoinAmountX, 0f), "0", 54f, Color.White, TextAnchor.MiddleLeft, shadow: true);
        amount.GameObject.AddComponent<CurrencyListenerText>().CurrencyType = CurrencyType.Coin;
        var plus = Plus(coins, 190f);
        panel.coinButton = button;
        panel.coinButtonAddIcon = plus;
        panel.coinButtonCanvas = coins.GameObject.AddComponent<Canvas>();
        return icon;
    }

    private static RectTransform HeartPill(RectTransform hearts, CurrencyPanel panel)
    {
        var button = PillButton(hearts);
        var icon = ShellArt.Centered("Heart", hearts, 132f, 132f, -150f, 4f);
        var heart = ShellArt.Image(icon, SpriteLibrary.Current.Get("heart"), Color.White);
        var count = ShellArt.Label(ShellArt.Rect("Count", icon, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0f, 6f)), "5", 58f, Color.White, shadow: true);
        var time = ShellArt.Label(ShellArt.Centered("Time", hearts, 220f, 100f, 30f, 0f), CurrencyPanel.FullText, 48f, Color.White, shadow: true);
        var plus = Plus(hearts, 170f);
        panel.heartButton = button;
        panel.heartButtonAddIcon = plus;
        panel.heartCountText = count;
        panel.heartRemainingTimeText = time;
        panel.heartIcon = heart;
        panel.heartNormalSprite = SpriteLibrary.Current.Get("heart");
        panel.heartInfiniteSprite = ShellIcons.Get(ShellIcons.HeartInfinite);
        return icon;
    }

    // The dark translucent pill a counter sits on, taking the taps of its button.
    private static Button PillButton(RectTransform pill)
    {
        var back = ShellArt.Image(pill, "bar", ShellArt.PillBack, ImageType.Sliced);
        back.PixelsPerUnitMultiplier = 0.5f;
        back.RaycastTarget = true;
        var button = pill.GameObject.AddComponent<Button>();
        button.TargetGraphic = back;
        return button;
    }

    private static GameObject Plus(RectTransform pill, float x)
    {
        var plus = ShellArt.Centered("Plus", pill, 70f, 70f, x, 0f);
        ShellArt.Image(plus, "circle", ShellArt.Green);
        ShellArt.Image(ShellArt.Centered("Mark", plus, 44f, 44f), SpriteLibrary.Current.Get("plus"), Color.White);
        return plus.GameObject;
    }
}
