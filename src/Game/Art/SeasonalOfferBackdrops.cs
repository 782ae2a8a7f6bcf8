using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The seasonal offer popup's backdrops, one per season, painted once and shared: the panel's inside washed in the
/// season's sky, light rays fanning out behind the season's emblem, the season's small things drifting about
/// (blossoms, sparkles, leaves, snowflakes) and a rolling ground along the bottom (grass, sea, field, snow).
/// </summary>
public static class SeasonalOfferBackdrops
{
    public const string Spring = "offer_season_spring_back";
    public const string Summer = "offer_season_summer_back";
    public const string Harvest = "offer_season_harvest_back";
    public const string Winter = "offer_season_winter_back";

    public static readonly string[] All = [Spring, Summer, Harvest, Winter];

    /// <summary>The picture's size in pixels: the popup panel's inside at half its canvas size (the panel is 900 by 1080).</summary>
    public const int Width = 440, Height = 530;

    /// <summary>Where the header's emblem sits on the picture (the rays' centre).</summary>
    private static readonly Vector2 RayCentre = new(Width * 0.5f, Height - 92f);

    private static readonly PaintedSprites Sprites = new(All, Paint);

    public static Sprite Get(string name) => Sprites.Get(name);

    /// <summary>Lets the sprite library hand out the backdrops by name, so the seasonal offers' content can name them.</summary>
    public static void RegisterIn(SpriteLibrary library) => Sprites.RegisterIn(library);

    private sealed record Season(Color Bottom, Color Top, Color Rays, Color Ground, Color GroundLight, Action<SpritePainter, Vector2, float, Random> Motif, int Seed);

    private static Sprite Paint(string name)
    {
        var season = name switch
        {
            Spring => new Season(Color.FromBytes(205, 240, 200), Color.FromBytes(255, 222, 236), new Color(1f, 1f, 1f, 0.35f), Color.FromBytes(110, 190, 90), Color.FromBytes(160, 220, 120), Blossom, 11),
            Summer => new Season(Color.FromBytes(255, 206, 120), Color.FromBytes(255, 244, 185), new Color(1f, 1f, 0.85f, 0.45f), Color.FromBytes(40, 150, 215), Color.FromBytes(110, 205, 240), Sparkle, 23),
            Harvest => new Season(Color.FromBytes(245, 178, 110), Color.FromBytes(255, 228, 176), new Color(1f, 0.95f, 0.8f, 0.35f), Color.FromBytes(185, 110, 45), Color.FromBytes(225, 160, 70), Leaf, 37),
            Winter => new Season(Color.FromBytes(140, 185, 240), Color.FromBytes(222, 238, 255), new Color(1f, 1f, 1f, 0.4f), Color.FromBytes(205, 225, 248), Color.White, Snowflake, 41),
            _ => throw new ArgumentOutOfRangeException(nameof(name), name, "No seasonal backdrop of that name."),
        };

        var p = new SpritePainter(Width, Height);
        float Inside(Vector2 q) => SpritePainter.RoundedBox(q, p.Center, new Vector2(Width * 0.5f - 1f, Height * 0.5f - 1f), 14f);
        p.Fill(Inside, p.VerticalGradient(season.Bottom, season.Top));

        // Twelve rays round the emblem, fading out before the panel's edge.
        for (var i = 0; i < 12; i++)
        {
            var from = i * 30f;
            p.Fill(q => MathF.Max(Wedge(q, RayCentre, from, from + 14f), Inside(q)), q => season.Rays.WithAlpha(season.Rays.A * Math.Clamp(1f - Vector2.Distance(q, RayCentre) / 300f, 0f, 1f)));
        }

        p.Fill(q => MathF.Max(SpritePainter.Circle(q, RayCentre, 74f), Inside(q)), q => new Color(1f, 1f, 1f, 0.55f * Math.Clamp(1f - Vector2.Distance(q, RayCentre) / 74f, 0f, 1f)));

        // The season's small things, scattered by a fixed seed so every game paints the same picture; the bundle card
        // covers the middle, so they crowd the margins.
        var random = new Random(season.Seed);
        for (var i = 0; i < 26; i++)
        {
            var at = new Vector2(12f + (float)random.NextDouble() * (Width - 24f), 60f + (float)random.NextDouble() * (Height - 110f));
            if (Vector2.Distance(at, RayCentre) < 70f) continue;
            season.Motif(p, at, 7f + (float)random.NextDouble() * 9f, random);
        }

        // The ground: two rolling bands along the bottom, the far one lighter.
        p.Fill(q => MathF.Max(q.Y - (58f + 12f * MathF.Sin(q.X / 38f + 1.3f)), Inside(q)), season.GroundLight);
        p.Fill(q => MathF.Max(q.Y - (34f + 10f * MathF.Sin(q.X / 29f)), Inside(q)), season.Ground);
        return PaintedSprites.Make(p, name);
    }

    /// <summary>A wedge from <paramref name="centre"/> between two directions (degrees, counter-clockwise from the right).</summary>
    private static float Wedge(Vector2 q, Vector2 centre, float fromDegrees, float toDegrees)
    {
        var d = q - centre;
        var angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        var middle = (fromDegrees + toDegrees) * 0.5f;
        var off = MathF.Abs(((angle - middle) % 360f + 540f) % 360f - 180f);
        return (off - (toDegrees - fromDegrees) * 0.5f) * MathF.Max(d.Length(), 1f) * MathF.PI / 180f;
    }

    private static (Vector2 Min, Vector2 Max) Around(Vector2 at, float size) => (at - new Vector2(size * 2f), at + new Vector2(size * 2f));

    // Five round petals round a yellow heart, pink or white.
    private static void Blossom(SpritePainter p, Vector2 at, float size, Random random)
    {
        var (min, max) = Around(at, size);
        var petal = random.Next(2) == 0 ? Color.FromBytes(255, 150, 190, 220) : Color.FromBytes(255, 255, 255, 220);
        var turn = (float)random.NextDouble() * 72f;
        for (var i = 0; i < 5; i++)
        {
            var c = at + SpritePainter.Rotate(new Vector2(0f, size * 0.7f), turn + i * 72f);
            p.Fill(q => SpritePainter.Circle(q, c, size * 0.55f), petal, min, max);
        }

        p.Fill(q => SpritePainter.Circle(q, at, size * 0.35f), Color.FromBytes(255, 205, 60), min, max);
    }

    // A four-pointed glint of light.
    private static void Sparkle(SpritePainter p, Vector2 at, float size, Random random)
    {
        var (min, max) = Around(at, size);
        var points = SpritePainter.StarPoints(at, size * 1.2f, size * 0.3f, 4, 90f);
        var color = random.Next(3) == 0 ? Color.FromBytes(255, 170, 60, 210) : Color.FromBytes(255, 255, 240, 230);
        p.Fill(q => SpritePainter.Polygon(q, points), color, min, max);
    }

    // A pointed leaf turned every way, with its vein and stalk.
    private static void Leaf(SpritePainter p, Vector2 at, float size, Random random)
    {
        var (min, max) = Around(at, size * 1.5f);
        var turn = (float)random.NextDouble() * 360f;
        var color = random.Next(3) switch
        {
            0 => Color.FromBytes(215, 80, 40, 230),
            1 => Color.FromBytes(235, 150, 30, 230),
            _ => Color.FromBytes(170, 100, 45, 230),
        };
        // Two overlapping circles make the leaf: long along its axis, pointed at both ends.
        var length = size * 1.6f;
        var width = size * 0.65f;
        var radius = ((length * length) + (width * width)) / (2f * width);
        float Blade(Vector2 q)
        {
            var local = SpritePainter.Rotate(q - at, -turn);
            return MathF.Max(SpritePainter.Circle(local, new Vector2(0f, radius - width), radius), SpritePainter.Circle(local, new Vector2(0f, width - radius), radius));
        }

        var tip = SpritePainter.Rotate(new Vector2(length, 0f), turn);
        p.Fill(q => SpritePainter.Capsule(q, at - tip, at - (tip * 1.35f), 1.2f), color, min, max);
        p.Fill(Blade, color, min, max);
        p.Fill(q => SpritePainter.Capsule(q, at - (tip * 0.85f), at + (tip * 0.8f), 0.9f), new Color(1f, 0.9f, 0.7f, 0.65f), min, max);
    }

    // Three crossed bars with a twig at each end.
    private static void Snowflake(SpritePainter p, Vector2 at, float size, Random random)
    {
        var (min, max) = Around(at, size);
        var turn = (float)random.NextDouble() * 60f;
        var white = new Color(1f, 1f, 1f, 0.9f);
        for (var i = 0; i < 6; i++)
        {
            var angle = turn + i * 60f;
            var tip = at + SpritePainter.Rotate(new Vector2(0f, size), angle);
            var mid = at + SpritePainter.Rotate(new Vector2(0f, size * 0.6f), angle);
            p.Fill(q => SpritePainter.Capsule(q, at, tip, 1.4f), white, min, max);
            p.Fill(q => SpritePainter.Capsule(q, mid, mid + SpritePainter.Rotate(new Vector2(0f, size * 0.3f), angle + 45f), 1.1f), white, min, max);
            p.Fill(q => SpritePainter.Capsule(q, mid, mid + SpritePainter.Rotate(new Vector2(0f, size * 0.3f), angle - 45f), 1.1f), white, min, max);
        }
    }
}
