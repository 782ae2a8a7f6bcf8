using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.DevTools;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The auto-player's hand: a white cartoon glove pointing down, its fingertip at the bottom centre of the picture,
/// in two pictures - resting, and pressed (the finger bent a little lower, a tap ring round its tip). It lives on a
/// screen overlay above every other canvas and never takes a tap itself.
/// </summary>
public static class BotHandArt
{
    public const string Released = "bot_hand";
    public const string Pressed = "bot_hand_pressed";

    /// <summary>Above every other canvas of the game.</summary>
    public const int SortingOrder = 5000;

    /// <summary>The hand's size in canvas units: on the 540 x 960 window its fingertip sits 45 pixels below its centre.</summary>
    public static readonly Vector2 Size = new(180f, 180f);

    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);
    private static readonly Color OutlineColor = new(0.16f, 0.1f, 0.36f);
    private static readonly Color Glove = new(1f, 1f, 1f);
    private static readonly Color GloveShade = new(0.84f, 0.86f, 0.94f);
    private static readonly Color Cuff = Color.FromBytes(255, 196, 60);

    /// <summary>One of the two pictures, painted on first use and shared by every game in the process.</summary>
    public static Sprite Get(string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var painted) && painted.Texture.IsAlive()) return painted;
            painted = name switch
            {
                Released => Paint(Released, pressed: false),
                Pressed => Paint(Pressed, pressed: true),
                _ => throw new ArgumentOutOfRangeException(nameof(name), name, "No hand picture of that name."),
            };
            Cache[name] = painted;
            return painted;
        }
    }

    /// <summary>The hand on its own overlay canvas under <paramref name="parent"/>, hidden until shown.</summary>
    public static BotClickHand Build(Transform? parent)
    {
        var canvasRect = RectTransform.Create("Bot Hand Canvas", parent);
        var canvas = canvasRect.GameObject.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        var handRect = RectTransform.Create("Bot Hand", canvasRect);
        handRect.SetLayout(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Size, Vector2.Zero);
        // Woken only once its pictures are set, so it wakes showing the resting one.
        handRect.GameObject.SetActive(false);
        var image = handRect.GameObject.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Sprite = Get(Released);
        var hand = handRect.GameObject.AddComponent<BotClickHand>();
        hand.image = image;
        hand.released = image.Sprite;
        hand.pressed = Get(Pressed);
        handRect.GameObject.SetActive(true);
        return hand;
    }

    private static Sprite Paint(string name, bool pressed)
    {
        var p = new SpritePainter(128, 128);
        // The whole glove sits a few pixels lower when pressed, so the swap reads as a push.
        var drop = pressed ? new Vector2(0f, -5f) : Vector2.Zero;
        var tip = new Vector2(64f, 10f) + drop;
        if (pressed)
        {
            p.Fill(q => SpritePainter.Ring(q, new Vector2(64f, 10f), 9f, 4.5f), new Color(0.16f, 0.1f, 0.36f, 0.35f));
            p.Fill(q => SpritePainter.Ring(q, new Vector2(64f, 10f), 9f, 2.5f), new Color(1f, 1f, 1f, 0.9f));
        }

        float Finger(Vector2 q) => SpritePainter.Capsule(q, tip + new Vector2(0f, 8f), new Vector2(64f, 66f) + drop, 10f);
        float Fist(Vector2 q) => SpritePainter.RoundedBox(q, new Vector2(72f, 82f) + drop, new Vector2(26f, 22f), 14f);
        float Thumb(Vector2 q) => SpritePainter.Capsule(q, new Vector2(48f, 76f) + drop, new Vector2(40f, 92f) + drop, 8f);
        float Hand(Vector2 q) => MathF.Min(Finger(q), MathF.Min(Fist(q), Thumb(q)));
        float CuffShape(Vector2 q) => SpritePainter.RoundedBox(q, new Vector2(74f, 112f) + drop, new Vector2(24f, 9f), 6f);

        p.Fill(q => MathF.Min(Hand(q), CuffShape(q)) - 4f, OutlineColor);
        p.Fill(Hand, p.VerticalGradient(GloveShade, Glove));
        // The knuckle creases of the curled fingers.
        for (var i = 0; i < 2; i++)
        {
            var x = 80f + i * 10f;
            p.Fill(q => SpritePainter.Capsule(q, new Vector2(x, 64f) + drop, new Vector2(x, 76f) + drop, 1.6f), OutlineColor);
        }

        p.Fill(CuffShape, p.VerticalGradient(Color.Lerp(Cuff, Color.Black, 0.15f), Cuff));
        p.Fill(q => SpritePainter.Capsule(q, new Vector2(58f, 30f) + drop, new Vector2(58f, 54f) + drop, 2.5f), new Color(1f, 1f, 1f, 0.8f));
        return new Sprite(name, p.ToTexture("sprite:" + name));
    }
}
