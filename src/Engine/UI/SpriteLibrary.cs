/*
 * Serves named UI sprites through two levels of cache. Get looks in the library's own cache, then
 * finds the builder for the name, and only then takes the lock on the process-wide set, where the
 * builder runs if no game holds that sprite yet. A builder queues shapes on a SpritePainter,
 * bottom layer first, and Make wraps the result as a sprite. The shape functions run later, when
 * the texture's pixels are read, so the locals they capture must not change after the call.
 * Coordinates are pixels with y up, and a shape covers the points where its distance is negative.
 */
using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// The game's built-in art: panels, icons and particles drawn procedurally into textures on first use and
/// reached by name (one library per runtime). White pieces (panels, buttons, arrows, marks) are made to be
/// tinted by an image's colour; coins, hearts, stars, gems, locks and boosters carry their own colours.
/// An unknown name logs an error the first time it is asked for and gives a visible placeholder every time.
/// </summary>
public sealed class SpriteLibrary
{
    private static readonly Color Gold = new(1f, 0.78f, 0.16f);
    private static readonly Color GoldDark = new(0.78f, 0.47f, 0.04f);
    private static readonly Color GoldLight = new(1f, 0.93f, 0.55f);
    private static readonly Color Outline = new(0.16f, 0.12f, 0.22f);
    // The drawn sprites never change, so every game in the process shares them (games may run on other threads).
    // Both keep a sprite only while something shows it: one no screen holds is drawn again when next asked for.
    private static readonly HeldSprites Drawn = new();

    /// <summary>
    /// Holds this library's answers, placeholders for unknown names included, so a repeated request
    /// needs neither the builder table nor the lock.
    /// </summary>
    private readonly HeldSprites _cache = new();
    private readonly Dictionary<string, Func<Sprite>> _builders;
    /// <summary>
    /// One placeholder serves every unknown name. It is made on the first miss and stays out of
    /// Drawn, so a name unknown here does not affect a game that has registered it.
    /// </summary>
    private Sprite? _placeholder;

    public SpriteLibrary()
    {
        // Names are matched exactly, case included. Filling the table draws nothing, since each
        // entry is only a function that Get calls later.
        _builders = new Dictionary<string, Func<Sprite>>(StringComparer.Ordinal)
        {
            ["panel"] = () => Panel("panel", 96, 30f, false),
            ["button"] = () => Panel("button", 96, 28f, true),
            ["bar"] = Bar,
            ["circle"] = () => Disc("circle", 128, false),
            ["knob"] = () => Disc("knob", 96, true),
            ["ring"] = Ring,
            ["glow"] = Glow,
            ["sparkle"] = Sparkle,
            ["coin"] = Coin,
            ["heart"] = Heart,
            ["star"] = Star,
            ["gem"] = Gem,
            ["lock"] = Lock,
            ["check"] = Check,
            ["cross"] = Cross,
            ["plus"] = Plus,
            ["arrow_right"] = () => Arrow("arrow_right", 0f),
            ["arrow_up"] = () => Arrow("arrow_up", 90f),
            ["arrow_left"] = () => Arrow("arrow_left", 180f),
            ["arrow_down"] = () => Arrow("arrow_down", 270f),
            ["booster_magnet"] = Magnet,
            ["booster_shuffle"] = Shuffle,
            ["booster_bounce"] = Bounce,
            ["booster_vacuum"] = Vacuum,
            ["booster_cannon"] = Cannon,
            ["booster_extra_slot"] = ExtraSlot,
        };
    }

    public static SpriteLibrary Current => EngineRuntime.Current.GetService<SpriteLibrary>();

    /// <summary>
    /// A live view of the table: names added by Register appear in it, while unknown names answered
    /// with the placeholder do not.
    /// </summary>
    public IReadOnlyCollection<string> Names => _builders.Keys;

    public bool Contains(string name) => _builders.ContainsKey(name);

    /// <summary>
    /// Adds a sprite of the game's own under <paramref name="name"/>, drawn by <paramref name="build"/> on its first
    /// request like the built-in ones. A name the library already has keeps its sprite, and the clash is logged.
    /// </summary>
    public void Register(string name, Func<Sprite> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (_builders.ContainsKey(name))
        {
            Log.Error($"SpriteLibrary: a sprite named \"{name}\" is already in the library; it keeps its own.");
            return;
        }

        _builders[name] = build;
        // A request made before the sprite was known was answered with the placeholder.
        _cache.Remove(name);
    }

    /// <summary>The sprite of that name, drawn on first request.</summary>
    public Sprite Get(string name)
    {
        // This look comes before the builder table, so a placeholder kept under a name wins until
        // Register removes it.
        if (_cache.TryGet(name, out var sprite)) return sprite;
        if (!_builders.TryGetValue(name, out var build))
        {
            Log.Error($"SpriteLibrary: there is no sprite named \"{name}\"; showing a placeholder.");
            _placeholder ??= Missing();
            // Kept under the unknown name: a widget asks again every time it is rebuilt, and one error says it all.
            _cache.Keep(name, _placeholder);
            return _placeholder;
        }

        // Drawn is shared between threads, so looking, building and keeping happen under one lock;
        // otherwise two games could both miss and each build the same sprite. For the built-in
        // sprites the lock is held only while strokes are queued, as the painting itself waits for
        // the first read of the pixels.
        lock (Drawn)
        {
            if (!Drawn.TryGet(name, out sprite))
            {
                sprite = build();
                Drawn.Keep(name, sprite);
            }
        }

        _cache.Keep(name, sprite);
        return sprite;
    }

    /// <summary>
    /// ToTexture takes a snapshot of the queued strokes, so this must come after the last Fill; a
    /// later stroke would not be in the sprite. Without a border argument all four borders are
    /// zero.
    /// </summary>
    private static Sprite Make(SpritePainter painter, string name, Vector4 border = default) =>
        new(name, painter.ToTexture("sprite:" + name), border: border);

    private static Sprite Panel(string name, int size, float radius, bool lip)
    {
        var p = new SpritePainter(size, size);
        var c = p.Center;
        // One pixel is left free on each side so that the anti-aliased edge is not cut off by the
        // texture.
        var half = new Vector2(size * 0.5f - 1f);
        if (lip)
        {
            // A darker lip under a lighter face reads as a pressable button once tinted.
            p.Fill(q => SpritePainter.RoundedBox(q, c, half, radius), new Color(0.72f, 0.72f, 0.76f));
            // The face is 5 shorter in half height and its centre is 5 higher, so both tops meet
            // and the lip shows only below. At size 96 the lip spans y 1 to 95 and the face 11 to
            // 95, leaving 10 pixels of lip.
            var face = half - new Vector2(0f, 5f);
            p.Fill(q => SpritePainter.RoundedBox(q, c + new Vector2(0f, 5f), face, radius - 2f), p.VerticalGradient(new Color(0.9f, 0.9f, 0.92f), Color.White));
            // A translucent gloss across the upper face. For the button it spans y 60 to 80,
            // inside the top border of 36 pixels, which starts at y 60.
            p.Fill(q => SpritePainter.RoundedBox(q, c + new Vector2(0f, 22f), new Vector2(half.X - 14f, 10f), 10f), new Color(1f, 1f, 1f, 0.35f));
        }
        else
        {
            p.Fill(q => SpritePainter.RoundedBox(q, c, half, radius), Color.White);
        }

        // The border must exceed the corner radius so that the curve stays out of the middle.
        // Radius 30 gives 38, which leaves a 20 pixel middle in a 96 pixel panel; radius 28 gives
        // 36 and leaves 24.
        var b = radius + 8f;
        return Make(p, name, new Vector4(b, b, b, b));
    }

    private static Sprite Bar()
    {
        var p = new SpritePainter(64, 32);
        // The radius equals the half height, so the ends are full half circles. The 16 pixel
        // borders take up the whole height of 32 and leave a middle 32 pixels wide.
        p.Fill(q => SpritePainter.RoundedBox(q, p.Center, new Vector2(31f, 15f), 15f), Color.White);
        return Make(p, "bar", new Vector4(16f, 16f, 16f, 16f));
    }

    private static Sprite Disc(string name, int size, bool shaded)
    {
        var p = new SpritePainter(size, size);
        var c = p.Center;
        var r = size * 0.5f - 2f;
        if (shaded)
        {
            // The shadow sits lower than the face drawn over it. At size 96 it spans y 1 to 89 and
            // the face 6 to 92, so a crescent up to 5 pixels deep shows at the bottom.
            p.Fill(q => SpritePainter.Circle(q, c - new Vector2(0f, 3f), r - 2f), new Color(0f, 0f, 0f, 0.25f));
            p.Fill(q => SpritePainter.Circle(q, c + new Vector2(0f, 1f), r - 3f), p.VerticalGradient(new Color(0.88f, 0.88f, 0.9f), Color.White));
        }
        else
        {
            p.Fill(q => SpritePainter.Circle(q, c, r), Color.White);
        }

        return Make(p, name);
    }

    private static Sprite Ring()
    {
        var p = new SpritePainter(128, 128);
        p.Fill(q => SpritePainter.Ring(q, p.Center, 56f, 6f), Color.White);
        return Make(p, "ring");
    }

    private static Sprite Glow()
    {
        var p = new SpritePainter(64, 64);
        p.Fill(q => SpritePainter.Circle(q, p.Center, 31f), q =>
        {
            // Opacity falls with the square of the distance left to the rim: 1 at the centre, 0.25
            // halfway, 0 at 31 pixels. The clamp matters in the soft edge just past the rim, where
            // t would exceed 1 and the square would start to rise again.
            var t = Math.Clamp(Vector2.Distance(q, p.Center) / 31f, 0f, 1f);
            return new Color(1f, 1f, 1f, (1f - t) * (1f - t));
        });
        return Make(p, "glow");
    }

    private static Sprite Sparkle()
    {
        var p = new SpritePainter(64, 64);
        // Four points with a small inner radius give a thin cross-shaped twinkle, its first tip
        // pointing up.
        var pts = SpritePainter.StarPoints(p.Center, 31f, 7f, 4);
        p.Fill(q => SpritePainter.Polygon(q, pts), Color.White);
        return Make(p, "sparkle");
    }

    private static Sprite Coin()
    {
        var p = new SpritePainter(128, 128);
        var c = p.Center;
        // The dark disc spans y 1 to 121 and the face above it 8 to 124, which leaves a thick rim
        // at the bottom and a thin one at the sides.
        p.Fill(q => SpritePainter.Circle(q, c - new Vector2(0f, 3f), 60f), GoldDark);
        p.Fill(q => SpritePainter.Circle(q, c + new Vector2(0f, 2f), 58f), p.VerticalGradient(Gold, GoldLight));
        p.Fill(q => SpritePainter.Ring(q, c + new Vector2(0f, 2f), 44f, 3.5f), new Color(0.9f, 0.6f, 0.08f));
        var star = SpritePainter.StarPoints(c + new Vector2(0f, 2f), 28f, 12f);
        p.Fill(q => SpritePainter.Polygon(q, star), new Color(0.93f, 0.6f, 0.06f));
        // Max intersects two shapes. The second is 999 (outside) below c.Y + 18 or right of the
        // centre and -999 (inside) elsewhere, so only the upper left arc of the ring is left as a
        // shine.
        p.Fill(q => MathF.Max(SpritePainter.Ring(q, c + new Vector2(0f, 2f), 50f, 4f), q.Y < c.Y + 18f || q.X > c.X ? 999f : -999f), new Color(1f, 1f, 1f, 0.6f));
        return Make(p, "coin");
    }

    /// <summary>
    /// Two circles and a triangle joined by Min, which gives the union of shapes. All offsets scale
    /// with s, so the result stays a distance in pixels. Subtracting 0.02 * s grows the outline and
    /// rounds the tip; at s = 110 the heart reaches 0.58 * 110 = 63.8 pixels to each side, just
    /// inside a picture 128 wide.
    /// </summary>
    private static float HeartShape(Vector2 q, Vector2 c, float s)
    {
        var left = SpritePainter.Circle(q, c + new Vector2(-0.26f, 0.18f) * s, 0.3f * s);
        var right = SpritePainter.Circle(q, c + new Vector2(0.26f, 0.18f) * s, 0.3f * s);
        var tip = SpritePainter.Polygon(q, new[] { c + new Vector2(-0.545f, 0.07f) * s, c + new Vector2(0.545f, 0.07f) * s, c + new Vector2(0f, -0.52f) * s });
        return MathF.Min(MathF.Min(left, right), tip) - 0.02f * s;
    }

    private static Sprite Heart()
    {
        var p = new SpritePainter(128, 128);
        var c = p.Center + new Vector2(0f, 4f);
        // A larger, lower copy in dark red goes first and stays visible as the edge around the
        // lighter heart.
        p.Fill(q => HeartShape(q, c - new Vector2(0f, 3f), 110f), new Color(0.62f, 0.05f, 0.16f));
        p.Fill(q => HeartShape(q, c, 104f), p.VerticalGradient(new Color(0.88f, 0.12f, 0.25f), new Color(1f, 0.42f, 0.5f)));
        p.Fill(q => SpritePainter.Circle(q, c + new Vector2(-28f, 26f), 10f), new Color(1f, 1f, 1f, 0.55f));
        return Make(p, "heart");
    }

    private static Sprite Star()
    {
        var p = new SpritePainter(128, 128);
        // A five-pointed star reaches its full radius upwards but only about 0.81 of it downwards,
        // so the centre is lowered by 4. With the 2 pixels of growth below, the star spans about y
        // 8 to 124.
        var c = p.Center - new Vector2(0f, 4f);
        var outer = SpritePainter.StarPoints(c, 62f, 27f);
        var inner = SpritePainter.StarPoints(c + new Vector2(0f, 2f), 52f, 22f);
        p.Fill(q => SpritePainter.Polygon(q, outer) - 2f, new Color(0.86f, 0.45f, 0.02f));
        p.Fill(q => SpritePainter.Polygon(q, inner), p.VerticalGradient(new Color(1f, 0.72f, 0.05f), new Color(1f, 0.95f, 0.45f)));
        return Make(p, "star");
    }

    private static Sprite Gem()
    {
        var p = new SpritePainter(128, 128);
        var c = p.Center;
        var outline = new[] { c + new Vector2(-52f, 18f), c + new Vector2(-28f, 46f), c + new Vector2(28f, 46f), c + new Vector2(52f, 18f), c + new Vector2(0f, -54f) };
        // Subtracting 2 from the distance grows the same polygon by 2 pixels with rounded corners,
        // which leaves a dark edge once the next layer covers the middle.
        p.Fill(q => SpritePainter.Polygon(q, outline) - 2f, new Color(0.08f, 0.22f, 0.55f));
        p.Fill(q => SpritePainter.Polygon(q, outline), p.VerticalGradient(new Color(0.16f, 0.45f, 0.95f), new Color(0.55f, 0.85f, 1f)));
        var facet = new[] { c + new Vector2(-52f, 18f), c + new Vector2(52f, 18f), c + new Vector2(0f, -54f) };
        // The facet is everything below the widest line, at c.Y + 18. It is translucent, so the
        // gradient beneath still shows through.
        p.Fill(q => SpritePainter.Polygon(q, facet), new Color(0.1f, 0.35f, 0.85f, 0.55f));
        var top = new[] { c + new Vector2(-20f, 18f), c + new Vector2(-8f, 46f), c + new Vector2(8f, 46f), c + new Vector2(20f, 18f) };
        p.Fill(q => SpritePainter.Polygon(q, top), new Color(1f, 1f, 1f, 0.35f));
        return Make(p, "gem");
    }

    private static Sprite Lock()
    {
        var p = new SpritePainter(128, 128);
        var c = p.Center;
        // Only the part of the ring above c.Y + 12 is kept, as the bow of the shackle. The cut
        // lies 2 pixels below the ring's centre, so the bow overlaps the straight legs that start
        // at c.Y + 14 and leaves no seam.
        p.Fill(q => MathF.Max(SpritePainter.Ring(q, c + new Vector2(0f, 14f), 26f, 8f), q.Y < c.Y + 12f ? 999f : -999f), new Color(0.62f, 0.64f, 0.7f));
        p.Fill(q => SpritePainter.Capsule(q, c + new Vector2(-26f, 14f), c + new Vector2(-26f, 0f), 8f), new Color(0.62f, 0.64f, 0.7f));
        p.Fill(q => SpritePainter.Capsule(q, c + new Vector2(26f, 14f), c + new Vector2(26f, 0f), 8f), new Color(0.62f, 0.64f, 0.7f));
        // The body comes after the shackle because it must cover the legs' round ends, which reach
        // down to c.Y - 8; its top is at c.Y + 10.
        p.Fill(q => SpritePainter.RoundedBox(q, c - new Vector2(0f, 24f), new Vector2(44f, 34f), 10f), GoldDark);
        p.Fill(q => SpritePainter.RoundedBox(q, c - new Vector2(0f, 21f), new Vector2(41f, 30f), 9f), p.VerticalGradient(Gold, GoldLight));
        p.Fill(q => MathF.Min(SpritePainter.Circle(q, c - new Vector2(0f, 16f), 8f), SpritePainter.Capsule(q, c - new Vector2(0f, 18f), c - new Vector2(0f, 36f), 4f)), Outline);
        return Make(p, "lock");
    }

    private static Sprite Check()
    {
        var p = new SpritePainter(128, 128);
        // The two strokes share the point (52, 34), where their round ends form the corner. These
        // are absolute positions for a 128 pixel picture and do not follow a change of its size.
        p.Fill(q => MathF.Min(SpritePainter.Capsule(q, new Vector2(22f, 66f), new Vector2(52f, 34f), 11f), SpritePainter.Capsule(q, new Vector2(52f, 34f), new Vector2(106f, 96f), 11f)), Color.White);
        return Make(p, "check");
    }

    private static Sprite Cross()
    {
        var p = new SpritePainter(128, 128);
        p.Fill(q => MathF.Min(SpritePainter.Capsule(q, new Vector2(30f, 30f), new Vector2(98f, 98f), 11f), SpritePainter.Capsule(q, new Vector2(30f, 98f), new Vector2(98f, 30f), 11f)), Color.White);
        return Make(p, "cross");
    }

    private static Sprite Plus()
    {
        var p = new SpritePainter(128, 128);
        p.Fill(q => MathF.Min(SpritePainter.Capsule(q, new Vector2(64f, 22f), new Vector2(64f, 106f), 12f), SpritePainter.Capsule(q, new Vector2(22f, 64f), new Vector2(106f, 64f), 12f)), Color.White);
        return Make(p, "plus");
    }

    private static Sprite Arrow(string name, float degrees)
    {
        var p = new SpritePainter(128, 128);
        var c = p.Center;
        // Drawn pointing right around the origin, then turned counter-clockwise: at 90 degrees the
        // tip (50, 0) becomes (0, 50), which is up.
        var shape = new[] { new Vector2(-46f, 16f), new Vector2(6f, 16f), new Vector2(6f, 44f), new Vector2(50f, 0f), new Vector2(6f, -44f), new Vector2(6f, -16f), new Vector2(-46f, -16f) };
        var (s, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        // The corners are computed once here, because the shape function below runs for each
        // pixel.
        var pts = shape.Select(v => c + new Vector2(v.X * cos - v.Y * s, v.X * s + v.Y * cos)).ToArray();
        p.Fill(q => SpritePainter.Polygon(q, pts) - 3f, Color.White);
        return Make(p, name);
    }

    /// <summary>
    /// The round background of the boosters. It must be the first thing painted, since later
    /// strokes go over it.
    /// </summary>
    private static void Badge(SpritePainter p, Color dark, Color light)
    {
        var c = p.Center;
        p.Fill(q => SpritePainter.Circle(q, c - new Vector2(0f, 3f), 60f), dark);
        p.Fill(q => SpritePainter.Circle(q, c + new Vector2(0f, 2f), 58f), p.VerticalGradient(dark, light));
    }

    private static Sprite Magnet()
    {
        var p = new SpritePainter(128, 128);
        Badge(p, new Color(0.35f, 0.2f, 0.6f), new Color(0.62f, 0.45f, 0.95f));
        var c = p.Center + new Vector2(0f, 4f);
        // Keeps the lower half of the ring, the bend of a U; the arms rise from its ends at x -24
        // and 24 with the same half thickness of 11.
        p.Fill(q => MathF.Max(SpritePainter.Ring(q, c, 24f, 11f), q.Y > c.Y ? 999f : -999f), new Color(0.9f, 0.15f, 0.2f));
        // Each pass of a foreach has its own x, so the queued strokes keep their own arm. A for
        // loop's counter would be shared and would hold its last value by the time they run.
        foreach (var x in new[] { -24f, 24f })
        {
            p.Fill(q => SpritePainter.Capsule(q, c + new Vector2(x, 0f), c + new Vector2(x, 22f), 11f), new Color(0.9f, 0.15f, 0.2f));
            p.Fill(q => SpritePainter.RoundedBox(q, c + new Vector2(x, 28f), new Vector2(11f, 8f), 3f), new Color(0.9f, 0.92f, 0.96f));
        }

        return Make(p, "booster_magnet");
    }

    private static Sprite Shuffle()
    {
        var p = new SpritePainter(128, 128);
        Badge(p, new Color(0.05f, 0.45f, 0.4f), new Color(0.2f, 0.8f, 0.65f));
        var c = p.Center;
        p.Fill(q => MathF.Min(SpritePainter.Capsule(q, c + new Vector2(-34f, -22f), c + new Vector2(22f, 22f), 7f), SpritePainter.Capsule(q, c + new Vector2(-34f, 22f), c + new Vector2(22f, -22f), 7f)), Color.White);
        foreach (var y in new[] { 22f, -22f })
        {
            // The base of the head, at x 20, lies 2 pixels before the end of its line at x 22, so
            // the two join without a gap. Being declared inside the loop, each tip belongs to its
            // own stroke.
            var tip = new[] { c + new Vector2(20f, y + 14f), c + new Vector2(42f, y), c + new Vector2(20f, y - 14f) };
            p.Fill(q => SpritePainter.Polygon(q, tip), Color.White);
        }

        return Make(p, "booster_shuffle");
    }

    private static Sprite Bounce()
    {
        var p = new SpritePainter(128, 128);
        Badge(p, new Color(0.7f, 0.3f, 0.02f), new Color(1f, 0.62f, 0.2f));
        var c = p.Center;
        // The gradient runs over the whole picture, so the ball, from y 56 to 96 of 128, shows
        // only the middle part of the blend.
        p.Fill(q => SpritePainter.Circle(q, c + new Vector2(10f, 12f), 20f), p.VerticalGradient(new Color(0.9f, 0.9f, 0.95f), Color.White));
        p.Fill(q => SpritePainter.Capsule(q, c + new Vector2(-40f, -30f), c + new Vector2(36f, -30f), 5f), Color.White);
        p.Fill(q => SpritePainter.Capsule(q, c + new Vector2(-30f, -8f), c + new Vector2(-16f, 22f), 4f), new Color(1f, 1f, 1f, 0.7f));
        return Make(p, "booster_bounce");
    }

    private static Sprite Vacuum()
    {
        var p = new SpritePainter(128, 128);
        Badge(p, new Color(0.1f, 0.3f, 0.65f), new Color(0.35f, 0.65f, 1f));
        var c = p.Center;
        var funnel = new[] { c + new Vector2(-36f, 34f), c + new Vector2(36f, 34f), c + new Vector2(10f, -6f), c + new Vector2(-10f, -6f) };
        p.Fill(q => SpritePainter.Polygon(q, funnel) - 2f, Color.White);
        // The nozzle reaches up to c.Y - 6 and the grown funnel down to c.Y - 8, so they overlap
        // by 2 pixels.
        p.Fill(q => SpritePainter.RoundedBox(q, c + new Vector2(0f, -24f), new Vector2(10f, 18f), 4f), new Color(0.85f, 0.88f, 0.95f));
        return Make(p, "booster_vacuum");
    }

    private static Sprite Cannon()
    {
        var p = new SpritePainter(128, 128);
        Badge(p, new Color(0.55f, 0.08f, 0.1f), new Color(0.95f, 0.3f, 0.3f));
        var c = p.Center;
        p.Fill(q => SpritePainter.Capsule(q, c + new Vector2(-22f, -8f), c + new Vector2(26f, 24f), 15f), new Color(0.2f, 0.2f, 0.26f));
        // Wheel and hub come after the barrel so that they lie in front of it.
        p.Fill(q => SpritePainter.Circle(q, c + new Vector2(-12f, -22f), 16f), new Color(0.55f, 0.32f, 0.12f));
        p.Fill(q => SpritePainter.Circle(q, c + new Vector2(-12f, -22f), 6f), new Color(0.3f, 0.18f, 0.06f));
        return Make(p, "booster_cannon");
    }

    private static Sprite ExtraSlot()
    {
        var p = new SpritePainter(128, 128);
        Badge(p, new Color(0.1f, 0.45f, 0.1f), new Color(0.4f, 0.85f, 0.3f));
        var c = p.Center;
        p.Fill(q => SpritePainter.RoundedBox(q, c, new Vector2(30f, 30f), 8f), new Color(0.1f, 0.3f, 0.1f, 0.6f));
        // The plus reaches 18 + 7 = 25 pixels from the centre and so stays inside the tile, whose
        // half size is 30.
        p.Fill(q => MathF.Min(SpritePainter.Capsule(q, c - new Vector2(0f, 18f), c + new Vector2(0f, 18f), 7f), SpritePainter.Capsule(q, c - new Vector2(18f, 0f), c + new Vector2(18f, 0f), 7f)), Color.White);
        return Make(p, "booster_extra_slot");
    }

    private static Sprite Missing()
    {
        var p = new SpritePainter(32, 32);
        // A checkerboard of 8 pixel cells: an even sum of column and row gives -1, fully covered,
        // and an odd one gives 1, left clear. Cell (0, 0) is magenta and (1, 0) transparent.
        p.Fill(q => ((int)(q.X / 8f) + (int)(q.Y / 8f)) % 2 == 0 ? -1f : 1f, new Color(1f, 0f, 1f));
        return Make(p, "missing");
    }
}
