using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Screens;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The pre-level booster toggles of the level-start popup: a row of square cards, each with the booster's icon and
/// its name under it. Off, the card is lavender; on, it turns green inside a bright yellow rim. With stock a pink
/// badge shows the count, without a green plus says a tap buys it, and while locked a padlock and the unlock level
/// on a purple tag sit over a half-size icon. A card that cannot be tapped turns grey.
/// </summary>
public static class PreBoosterArt
{
    public const float CardSize = 210f;

    public const string PassiveSprite = "prebooster_card", ActiveSprite = "prebooster_card_on";

    /// <summary>The row of toggles, centred at <paramref name="y"/> in <paramref name="popup"/>, its generator ready to copy the template.</summary>
    public static PreBoosterGenerator BuildRow(RectTransform popup, float y)
    {
        ArgumentNullException.ThrowIfNull(popup);
        var library = SpriteLibrary.Current;
        if (!library.Contains(PassiveSprite)) library.Register(PassiveSprite, () => PaintCard(PassiveSprite, false));
        if (!library.Contains(ActiveSprite)) library.Register(ActiveSprite, () => PaintCard(ActiveSprite, true));
        var row = ShellArt.Centered("Pre Boosters", popup, 720f, CardSize + 70f, 0f, y);
        ShellArt.Stack<HorizontalLayoutGroup>(row, 80f);
        var generator = row.GameObject.AddComponent<PreBoosterGenerator>();
        generator.preBoosterTemplate = ToggleTemplate();
        return generator;
    }

    /// <summary>One toggle, as the generator copies it per record.</summary>
    public static Prefab ToggleTemplate() => new("Pre Booster Toggle", static () =>
    {
        var root = RectTransform.Create("Pre Booster");
        root.SizeDelta = new Vector2(CardSize + 40f, CardSize + 70f);
        var cardRect = ShellArt.Rect("Card", root, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(CardSize, CardSize), new Vector2(0f, -CardSize / 2f));
        var card = ShellArt.Image(cardRect, PassiveSprite, Color.White, ImageType.Sliced, raycast: true);
        var button = cardRect.GameObject.AddComponent<Button>();
        button.TargetGraphic = card;
        var icon = ShellArt.Image(ShellArt.Centered("Icon", cardRect, 160f, 160f, 0f, 4f), SpriteLibrary.Current.Get("booster_extra_slot"), Color.White);
        var name = ShellArt.Label(ShellArt.Rect("Name", root, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(CardSize + 40f, 56f), new Vector2(0f, 28f)), string.Empty, 36f, ShellArt.Ink);

        var stock = ShellArt.Rect("In Stock", cardRect, Vector2.One, Vector2.One, new Vector2(78f, 78f), new Vector2(-4f, -4f));
        var stockBadge = ShellArt.Image(stock, "circle", ShellArt.Pink);
        var stockText = ShellArt.Label(ShellArt.Rect("Count", stock, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0f, 2f)), "0", 46f, Color.White, shadow: true);

        var payment = ShellArt.Stretched("Payment Needed", cardRect);
        var plus = ShellArt.Rect("Plus", payment, Vector2.One, Vector2.One, new Vector2(78f, 78f), new Vector2(-4f, -4f));
        var plusBadge = ShellArt.Image(plus, "circle", ShellArt.Green);
        ShellArt.Image(ShellArt.Centered("Mark", plus, 44f, 44f), SpriteLibrary.Current.Get("plus"), Color.White);

        var locked = ShellArt.Stretched("Locked", cardRect);
        var padlock = ShellArt.Rect("Padlock", locked, Vector2.One, Vector2.One, new Vector2(86f, 86f), new Vector2(-14f, -16f));
        ShellArt.Image(padlock, SpriteLibrary.Current.Get("lock"), Color.White);
        var level = ShellArt.Rect("Level", locked, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(150f, 56f), new Vector2(0f, 8f));
        var levelBack = ShellArt.Image(level, "bar", ShellArt.Purple, ImageType.Sliced);
        var levelText = ShellArt.Label(ShellArt.Stretched("Text", level), "LV 1", 36f, Color.White, shadow: true);
        var unlock = padlock.GameObject.AddComponent<Animator>();
        unlock.Controller = BoosterBarArt.LockClips;
        padlock.GameObject.AddComponent<ModelRig>().target = padlock;

        var toggle = root.GameObject.AddComponent<PreBooster>();
        toggle.button = button;
        toggle.background = card;
        toggle.icon = icon;
        toggle.contentsWhenLocked = locked.GameObject;
        toggle.contentsWhenPaymentNotNeeded = stock.GameObject;
        toggle.contentsWhenPaymentNeeded = payment.GameObject;
        toggle.remainingUsagesText = stockText;
        toggle.unlockLevelText = levelText;
        toggle.unlockAnimator = unlock;
        toggle.passiveSprite = SpriteLibrary.Current.Get(PassiveSprite);
        toggle.activeSprite = SpriteLibrary.Current.Get(ActiveSprite);
        toggle.grayscaleMat = BoosterBarArt.Grey;
        toggle.grayscaleMatImages = [card, icon, stockBadge, plusBadge, levelBack];
        toggle.nameText = name;
        return root.GameObject;
    });

    /// <summary>A rounded card with a darker lip; the switched-on one is green inside a yellow rim.</summary>
    private static Sprite PaintCard(string spriteName, bool on)
    {
        const int size = 96;
        const float radius = 26f;
        var p = new SpritePainter(size, size);
        var c = p.Center;
        var half = new Vector2(size * 0.5f - 1f);
        Color lip = on ? new Color(0.95f, 0.7f, 0.1f) : new Color(0.66f, 0.62f, 0.84f);
        Color bottom = on ? Color.FromBytes(60, 170, 60) : new Color(0.86f, 0.83f, 0.98f);
        Color top = on ? Color.FromBytes(120, 220, 90) : new Color(0.97f, 0.96f, 1f);
        p.Fill(q => SpritePainter.RoundedBox(q, c, half, radius), lip);
        var inset = on ? 7f : 0f;
        var face = half - new Vector2(inset, 5f + inset);
        p.Fill(q => SpritePainter.RoundedBox(q, c + new Vector2(0f, 5f), face, radius - 2f - inset * 0.5f), p.VerticalGradient(bottom, top));
        p.Fill(q => SpritePainter.RoundedBox(q, c + new Vector2(0f, 22f), new Vector2(half.X - 16f - inset, 9f), 9f), new Color(1f, 1f, 1f, 0.3f));
        var border = radius + 10f;
        return new Sprite(spriteName, p.ToTexture("sprite:" + spriteName), border: new Vector4(border, border, border, border));
    }
}
