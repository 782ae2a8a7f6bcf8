using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Play.Boosters;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The booster bar along the bottom of the level screen: one chunky lavender card per booster with its round
/// icon, a pink stock badge at the top right; without stock a green plus and a coin price under the icon; while
/// locked a half-size icon under a padlock with the unlock level on a purple tag. A card that cannot be tapped
/// turns grey. The padlock's unlock clip pops it open.
/// </summary>
public static class BoosterBarArt
{
    /// <summary>The card's size in canvas units of the portrait layout; the bar's cells are at least this wide.</summary>
    public const float CardSize = 184f;

    public const float IconSize = 150f;

    private static readonly Color Card = new(0.95f, 0.93f, 1f);

    private static readonly RuntimeLocal<Material> s_grey = new(static () => new Material(ShaderNames.Grayscale, "Booster Grey"));
    private static readonly RuntimeLocal<AnimatorController> s_lockClips = new(BuildLockClips);

    /// <summary>The padlock's clips: at rest, and the unlock that springs it open; the pre-level toggles' padlocks share them.</summary>
    public static AnimatorController LockClips => s_lockClips.Value;

    /// <summary>The grey look of a button that cannot be tapped.</summary>
    public static Material Grey => s_grey.Value;

    /// <summary>The boosters' pictures the engine's library does not draw: the meteor shower's.</summary>
    public const string MeteorIcon = "booster_meteor";

    /// <summary>Makes the boosters' own pictures reachable by name through <paramref name="library"/>, as the settings files name them.</summary>
    public static void RegisterIcons(SpriteLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        if (!library.Contains(MeteorIcon)) library.Register(MeteorIcon, PaintMeteor);
    }

    /// <summary>A fiery rock streaking down to the left across an orange disc, like the other booster badges.</summary>
    private static Sprite PaintMeteor()
    {
        var p = new SpritePainter(128, 128);
        var c = p.Center;
        Color dark = new(0.62f, 0.2f, 0.05f), light = new(1f, 0.6f, 0.2f);
        p.Fill(q => SpritePainter.Circle(q, c - new Vector2(0f, 3f), 60f), dark);
        p.Fill(q => SpritePainter.Circle(q, c + new Vector2(0f, 2f), 58f), p.VerticalGradient(dark, light));
        var head = c + new Vector2(-14f, -12f);
        p.Fill(q => SpritePainter.Capsule(q, head, c + new Vector2(30f, 30f), 20f), new Color(1f, 0.85f, 0.3f, 0.85f));
        p.Fill(q => SpritePainter.Capsule(q, head, c + new Vector2(22f, 22f), 12f), new Color(1f, 0.97f, 0.75f));
        p.Fill(q => SpritePainter.Circle(q, head, 19f), new Color(0.45f, 0.3f, 0.28f));
        p.Fill(q => SpritePainter.Circle(q, head + new Vector2(-5f, -4f), 6f), new Color(0.32f, 0.2f, 0.2f));
        p.Fill(q => SpritePainter.Circle(q, head + new Vector2(7f, 6f), 4f), new Color(0.32f, 0.2f, 0.2f));
        return new Sprite(MeteorIcon, p.ToTexture("sprite:" + MeteorIcon));
    }

    /// <summary>Puts the generator, its layout and its button template on the bar's rectangle.</summary>
    public static BoosterGenerator Build(RectTransform bar)
    {
        ArgumentNullException.ThrowIfNull(bar);
        var layout = bar.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;
        layout.ChildForceExpandHeight = true;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        var generator = bar.GameObject.AddComponent<BoosterGenerator>();
        generator.horizontalLayoutGroup = layout;
        generator.boosterTemplate = ButtonTemplate();
        generator.specialBoosterTemplate = RainbowShooterArt.SpecialBoosterTemplate();
        return generator;
    }

    /// <summary>One button of the bar, as the generator copies it per record.</summary>
    public static Prefab ButtonTemplate() => new("Booster Button", static () =>
    {
        var root = RectTransform.Create("Booster");
        var element = root.GameObject.AddComponent<LayoutElement>();
        element.MinWidth = CardSize;
        var group = root.GameObject.AddComponent<CanvasGroup>();

        var cardRect = ShellArt.Centered("Card", root, CardSize, CardSize);
        var card = ShellArt.Image(cardRect, "button", Card, ImageType.Sliced, raycast: true);
        var button = cardRect.GameObject.AddComponent<Button>();
        button.TargetGraphic = card;
        var icon = ShellArt.Image(ShellArt.Centered("Icon", cardRect, IconSize, IconSize, 0f, 8f), SpriteLibrary.Current.Get("booster_magnet"), Color.White);

        var stock = ShellArt.Rect("In Stock", cardRect, Vector2.One, Vector2.One, new Vector2(72f, 72f), new Vector2(-6f, -6f));
        var stockBadge = ShellArt.Image(stock, "circle", ShellArt.Pink);
        var stockText = ShellArt.Label(ShellArt.Rect("Count", stock, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0f, 2f)), "0", 44f, Color.White, shadow: true);

        var payment = ShellArt.Stretched("Payment Needed", cardRect);
        var plus = ShellArt.Rect("Plus", payment, Vector2.One, Vector2.One, new Vector2(72f, 72f), new Vector2(-6f, -6f));
        var plusBadge = ShellArt.Image(plus, "circle", ShellArt.Green);
        ShellArt.Image(ShellArt.Centered("Mark", plus, 40f, 40f), SpriteLibrary.Current.Get("plus"), Color.White);
        var price = ShellArt.Rect("Price", payment, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(150f, 54f), new Vector2(0f, 4f));
        var priceBack = ShellArt.Image(price, "bar", ShellArt.Green, ImageType.Sliced);
        ShellArt.Image(ShellArt.Rect("Coin", price, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(44f, 44f), new Vector2(28f, 0f)), SpriteLibrary.Current.Get("coin"), Color.White);
        var priceText = ShellArt.Label(ShellArt.Rect("Cost", price, Vector2.Zero, Vector2.One, new Vector2(-52f, 0f), new Vector2(22f, 1f)), "0", 34f, Color.White, shadow: true);

        var locked = ShellArt.Stretched("Locked", cardRect);
        var padlock = ShellArt.Rect("Padlock", locked, Vector2.One, Vector2.One, new Vector2(78f, 78f), new Vector2(-12f, -14f));
        ShellArt.Image(padlock, SpriteLibrary.Current.Get("lock"), Color.White);
        var level = ShellArt.Rect("Level", locked, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(140f, 52f), new Vector2(0f, 4f));
        ShellArt.Image(level, "bar", ShellArt.Purple, ImageType.Sliced);
        var levelText = ShellArt.Label(ShellArt.Stretched("Text", level), "LV 1", 34f, Color.White, shadow: true);

        var unlock = padlock.GameObject.AddComponent<Animator>();
        unlock.Controller = s_lockClips.Value;
        padlock.GameObject.AddComponent<ModelRig>().target = padlock;

        var booster = root.GameObject.AddComponent<Booster>();
        booster.button = button;
        booster.icon = icon;
        booster.contentsWhenPaymentNeeded = payment.GameObject;
        booster.contentsWhenPaymentNotNeeded = stock.GameObject;
        booster.contentsWhenLocked = locked.GameObject;
        booster.remainingUsagesText = stockText;
        booster.unlockLevelText = levelText;
        booster.priceText = priceText;
        booster.unlockAnimator = unlock;
        booster.grayscaleMat = s_grey.Value;
        booster.grayscaleMatImages = [card, icon, stockBadge, plusBadge, priceBack];
        booster.canvasGroup = group;
        booster.layoutElement = element;
        return root.GameObject;
    });

    /// <summary>The padlock's clips: at rest, and its unlock, a wobble that swells and springs the lock open.</summary>
    private static AnimatorController BuildLockClips()
    {
        var controller = new AnimatorController("Booster Lock");
        controller.AddState("Idle", 1f, loop: true);
        var open = controller.AddState(Booster.UnlockState, Booster.UnlockOpenDuration);
        open.Pose = static (a, t, w) =>
        {
            var wobble = MathF.Sin(t * MathF.PI * 6f) * (1f - t) * 18f;
            var swell = 0.45f * MathF.Sin(MathF.Min(1f, t * 1.4f) * MathF.PI * 0.5f);
            ModelRig.Of(a)?.Add(w, position: new Vector3(0f, 40f * t, 0f), euler: new Vector3(0f, 0f, wobble), scale: new Vector3(swell));
        };
        open.AddTransition("Idle", 0f).HasExitTime = true;
        return controller;
    }
}
