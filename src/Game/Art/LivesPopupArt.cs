/*
 * Builds the lives popup's object tree in code and connects it to a HeartPurchasePopup component.
 * Build creates the dimmed backdrop, the panel and its contents, then adds the component and
 * assigns the parts it controls. Some displays share the same space on the panel, so the popup has
 * to choose which to show. The tree starts out invisible and deaf to input, and the caller
 * receives the component with its references filled in.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The lives popup: a white panel with a pink title ribbon, the row of five hearts over their empty slots, the
/// countdown to the next life, and the two refill buttons (all lives for coins, one for a video); a full or
/// infinite display takes the buttons' place.
/// </summary>
public static class LivesPopupArt
{
    public static HeartPurchasePopup Build(RectTransform parent)
    {
        var root = ShellArt.Stretched(nameof(HeartPurchasePopup), parent);
        // Starts transparent and lets touches through, so the popup can exist without blocking the
        // screen behind it. The group is handed to the popup below, which needs it to make itself
        // visible and usable.
        var group = root.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        ShellArt.Image(ShellArt.Stretched("Dim", root), null, new Color(0.05f, 0.02f, 0.16f, 0.7f), raycast: true);
        var panel = ShellArt.Centered("Panel", root, 860f, 980f);
        ShellArt.Panel(panel);
        var header = ShopArt.Ribbon(panel, HeartPurchasePopup.RefillTitle, ShellArt.Pink, 620f);
        var close = ShellArt.CloseButton(panel);

        var row = ShellArt.Centered("Hearts", panel, 780f, 160f, 0f, 220f);
        // Holds the bright hearts only. The faint heart behind each one is not handed over, so
        // hiding a bright heart leaves its empty slot showing.
        var slots = new RectTransform[5];
        for (var i = 0; i < slots.Length; i++)
        {
            // Centres five hearts on the row: x is -300, -150, 0, 150 and 300. At 130 wide they
            // leave gaps of 20 and span 730 of the row's 780. Another slot count needs a new
            // middle index in place of 2.
            var x = (i - 2) * 150f;
            ShellArt.Image(ShellArt.Centered("Slot " + (i + 1), row, 130f, 130f, x, 0f), SpriteLibrary.Current.Get("heart"), new Color(0.3f, 0.22f, 0.45f, 0.35f));
            var heart = ShellArt.Centered("Heart " + (i + 1), row, 130f, 130f, x, 0f);
            ShellArt.Image(heart, SpriteLibrary.Current.Get("heart"), Color.White);
            slots[i] = heart;
        }

        // Covers y -270 to 30 on the panel, overlapping the buttons' area at -450 to -70, so the
        // two are not meant to show together. The infinite heart at y 200 likewise lies over the
        // hearts row at 220.
        var full = ShellArt.Centered("Full", panel, 700f, 300f, 0f, -120f);
        ShellArt.Image(ShellArt.Centered("Glow", full, 420f, 420f), "glow", new Color(1f, 0.4f, 0.6f, 0.4f));
        var fullText = ShellArt.Label(ShellArt.Stretched("Text", full), HeartPurchasePopup.LivesFullText, 80f, ShellArt.Pink, shadow: true);
        var infinite = ShellArt.Centered("Infinite", panel, 300f, 300f, 0f, 200f);
        ShellArt.Image(infinite, SpriteLibrary.Current.Get("heart"), Color.White);
        ShellArt.Label(ShellArt.Stretched("Symbol", infinite), "∞", 120f, Color.White, shadow: true);

        var timer = ShellArt.Centered("Timer", panel, 560f, 90f, 0f, 70f);
        ShellArt.Image(timer, "bar", ShellArt.Track, ImageType.Sliced);
        // The caption is 560 - 220 = 340 wide and shifted left by 100, so its right-aligned text
        // ends at x 70, exactly where the 200 wide time box begins. Change the widths and offsets
        // of both together.
        ShellArt.Label(ShellArt.Rect("Caption", timer, Vector2.Zero, Vector2.One, new Vector2(-220f, 0f), new Vector2(-100f, 0f)), "Next life in", 38f, ShellArt.Muted, TextAnchor.MiddleRight);
        var timerText = ShellArt.Label(ShellArt.Rect("Time", timer, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(200f, 0f), new Vector2(-110f, 0f)), "00:00", 46f, ShellArt.Ink);

        var buttons = ShellArt.Rect("Buttons", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(780f, 380f), new Vector2(0f, 230f));
        // The button's own label stays empty because its face is made of three parts: the amount
        // in the left half, the coin from x -2 to 82, and the cost starting at 90.
        var coin = ShellArt.Button(ShellArt.Centered("Coins", buttons, 640f, 150f, 0f, 90f), ShellArt.Green, string.Empty);
        var amount = ShellArt.Label(ShellArt.Rect("Amount", coin.RectTransform, new Vector2(0f, 0f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 6f)), "+5", 60f, Color.White, shadow: true);
        ShellArt.Image(ShellArt.Rect("Coin", coin.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(84f, 84f), new Vector2(40f, 4f)), SpriteLibrary.Current.Get("coin"), Color.White);
        var cost = ShellArt.Label(ShellArt.Rect("Cost", coin.RectTransform, new Vector2(0.5f, 0f), new Vector2(1f, 1f), new Vector2(-90f, 0f), new Vector2(45f, 6f)), "900", 58f, Color.White, TextAnchor.MiddleLeft, shadow: true);
        var video = ShellArt.Button(ShellArt.Centered("Video", buttons, 640f, 150f, 0f, -90f), ShellArt.Purple, string.Empty);
        ShellArt.Image(ShellArt.Rect("Play", video.RectTransform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(80f, 80f), new Vector2(90f, 4f)), SpriteLibrary.Current.Get("arrow_right"), Color.White);
        ShellArt.Label(ShellArt.Rect("Label", video.RectTransform, Vector2.Zero, Vector2.One, new Vector2(-160f, 0f), new Vector2(50f, 6f)), "+1 LIFE", 58f, Color.White, shadow: true);

        // The references are assigned only after AddComponent returns, so code that runs while the
        // component is being added cannot count on them. Several parts are passed twice, as a game
        // object to show or hide and as a button to listen to.
        var popup = root.GameObject.AddComponent<HeartPurchasePopup>();
        popup.CanvasGroup = group;
        popup.popup = panel;
        popup.headerText = header;
        popup.closeButton = close;
        popup.heartSlots = slots;
        popup.heartSlotGo = row.GameObject;
        popup.timerGo = timer.GameObject;
        popup.coinButtonGo = coin.GameObject;
        popup.rewardedButtonGo = video.GameObject;
        popup.fullHeartGo = full.GameObject;
        popup.infiniteHeartGo = infinite.GameObject;
        popup.heartFullText = fullText;
        popup.buyWithCoinButton = coin;
        popup.buyWithRewardedAdButton = video;
        popup.heartRefillTimeText = timerText;
        popup.coinCostText = cost;
        popup.coinPurchaseHeartAmountText = amount;
        popup.purchaseButtonsArea = buttons.GameObject;
        return popup;
    }
}
