/*
 * Paints a set of small pictures from distance shapes and keeps each finished sprite in one
 * process-wide cache. Get serves the fixed names and AvatarBackground serves one disc per colour;
 * both look in the cache first and paint only when the entry is missing or its texture is no
 * longer alive. Lookup, painting and storing happen under one lock, so two threads asking for the
 * same name do not paint it twice. The painters layer fills from back to front, where a negative
 * distance is inside the shape, and finish in Make, which turns the pixels into a named sprite.
 */
using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The race's own pictures, painted once and shared by every game in the process: the fluffy cloud the crowd
/// stands on, the countdown clock, the field's people, the levels' flag and the round backgrounds of the avatars.
/// </summary>
public static class VevezIzizSprites
{
    public const string CloudPlatform = "vevez_cloud_platform";
    public const string Clock = "vevez_clock";
    public const string People = "vevez_people";
    public const string Flag = "vevez_flag";
    public const string OfferBack = "vevez_offer_back";
    public const string FailBack = "vevez_fail_back";

    /// <summary>
    /// Holds fixed names and avatar names side by side, and is its own lock object. Read or write
    /// it only inside lock (Cache).
    /// </summary>
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);
    private static readonly Color OutlineColor = new(0.16f, 0.1f, 0.36f);

    public static Sprite Get(string name)
    {
        lock (Cache)
        {
            // A sprite whose texture has been destroyed counts as missing: it is painted again and
            // the new one replaces the dead entry.
            if (Cache.TryGetValue(name, out var painted) && painted.Texture.IsAlive()) return painted;
            // An unknown name throws here, before the cache is written, so a bad request leaves no
            // entry behind.
            painted = name switch
            {
                CloudPlatform => PaintCloudPlatform(),
                Clock => PaintClock(),
                People => PaintPeople(),
                Flag => PaintFlag(),
                OfferBack => PaintPanel(OfferBack, Color.FromBytes(255, 196, 214), Color.FromBytes(96, 128, 240)),
                FailBack => PaintPanel(FailBack, Color.FromBytes(120, 110, 150), Color.FromBytes(60, 52, 110)),
                _ => throw new ArgumentOutOfRangeException(nameof(name), name, "No race picture of that name."),
            };
            Cache[name] = painted;
            return painted;
        }
    }

    /// <summary>A soft disc in the "#RRGGBB" colour <paramref name="hex"/>, lighter at the top, behind an avatar's picture.</summary>
    public static Sprite AvatarBackground(string hex)
    {
        if (!Color.TryParseHtml(hex, out var color)) throw new ArgumentException($"\"{hex}\" is not a colour.", nameof(hex));
        // Upper-casing lets "#ffaa00" and "#FFAA00" share one cached disc instead of painting two.
        var name = "vevez_avatar_back_" + hex.ToUpperInvariant();
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var painted) && painted.Texture.IsAlive()) return painted;
            var p = new SpritePainter(128, 128);
            p.Fill(q => SpritePainter.Circle(q, p.Center, 62f), p.VerticalGradient(Color.Lerp(color, Color.Black, 0.15f), Color.Lerp(color, Color.White, 0.25f)));
            painted = Make(p, name);
            Cache[name] = painted;
            return painted;
        }
    }

    private static Sprite Make(SpritePainter painter, string name) => new(name, painter.ToTexture("sprite:" + name));

    // Puffs on a flat base: white on top, a lavender shade underneath, so the crowd reads as standing on it.
    private static Sprite PaintCloudPlatform()
    {
        var p = new SpritePainter(512, 192);
        // The smallest distance joins the puffs and the base into one outline. The base spans x 20
        // to 492 and y 20 to 104, and its corner radius equals its half height, so its ends are
        // round.
        float Shape(Vector2 q)
        {
            var d = SpritePainter.RoundedBox(q, new Vector2(256f, 62f), new Vector2(236f, 42f), 42f);
            foreach (var (x, y, r) in new[] { (96f, 96f, 62f), (190f, 122f, 76f), (300f, 126f, 80f), (404f, 100f, 64f), (150f, 70f, 60f), (360f, 70f, 60f) })
            {
                d = MathF.Min(d, SpritePainter.Circle(q, new Vector2(x, y), r));
            }

            return d;
        }

        // Sampling ten pixels higher draws the shape ten pixels lower: the base's bottom edge
        // moves from y 20 to y 10. It must be filled before the cloud, which covers the rest of
        // it.
        p.Fill(q => Shape(q + new Vector2(0f, 10f)), new Color(0.42f, 0.36f, 0.72f, 0.45f));
        p.Fill(Shape, p.VerticalGradient(Color.FromBytes(196, 204, 246), Color.White));
        p.Fill(q => MathF.Max(Shape(q), -(q.Y - 64f)), Color.FromBytes(214, 220, 252));
        foreach (var (x, y) in new[] { (170f, 150f), (300f, 168f), (410f, 130f) })
        {
            p.Fill(q => SpritePainter.Ellipse(q, new Vector2(x, y), new Vector2(30f, 12f)), new Color(1f, 1f, 1f, 0.9f));
        }

        return Make(p, CloudPlatform);
    }

    // A rounded card with a sky gradient and a soft light rim: the offer's background, sunny or dusky.
    private static Sprite PaintPanel(string name, Color bottom, Color top)
    {
        var p = new SpritePainter(288, 384);
        float Card(Vector2 q) => SpritePainter.RoundedBox(q, p.Center, new Vector2(140f, 188f), 36f);
        p.Fill(q => Card(q) - 0f, new Color(1f, 1f, 1f, 0.85f));
        // Adding 6 to the distance shrinks the card by six pixels, so the white fill beneath stays
        // visible as a rim of that width.
        p.Fill(q => Card(q) + 6f, p.VerticalGradient(bottom, top));
        return Make(p, name);
    }

    private static Sprite PaintClock()
    {
        // Later fills cover earlier ones: a dark disc of radius 44 under a white one of 37 leaves
        // a rim of 7, and the pink hub goes last to hide where the hands meet.
        var p = new SpritePainter(96, 96);
        p.Fill(q => SpritePainter.Circle(q, p.Center, 44f), OutlineColor);
        p.Fill(q => SpritePainter.Circle(q, p.Center, 37f), Color.White);
        p.Fill(q => SpritePainter.Capsule(q, p.Center, p.Center + new Vector2(0f, 26f), 4.5f), OutlineColor);
        p.Fill(q => SpritePainter.Capsule(q, p.Center, p.Center + new Vector2(18f, -8f), 4.5f), OutlineColor);
        p.Fill(q => SpritePainter.Circle(q, p.Center, 6f), Color.FromBytes(255, 77, 120));
        return Make(p, Clock);
    }

    private static Sprite PaintPeople()
    {
        var p = new SpritePainter(112, 96);
        // The two smaller side figures come first so that the full-size white one in the middle
        // overlaps them.
        foreach (var (x, scale, color) in new[] { (34f, 0.8f, Color.FromBytes(150, 200, 255)), (78f, 0.8f, Color.FromBytes(255, 180, 120)), (56f, 1f, Color.White) })
        {
            var head = new Vector2(x, 58f + 6f * scale);
            float Body(Vector2 q) => SpritePainter.Ellipse(q, new Vector2(x, 20f), new Vector2(26f * scale, 22f * scale));
            // Taking 4 off the distance grows the body by four pixels, which shows as its outline
            // once the coloured body is filled on top.
            p.Fill(q => Body(q) - 4f, OutlineColor);
            p.Fill(Body, color);
            p.Fill(q => SpritePainter.Circle(q, head, 18f * scale + 4f), OutlineColor);
            p.Fill(q => SpritePainter.Circle(q, head, 18f * scale), color);
        }

        return Make(p, People);
    }

    private static Sprite PaintFlag()
    {
        var p = new SpritePainter(96, 96);
        p.Fill(q => SpritePainter.Capsule(q, new Vector2(24f, 8f), new Vector2(24f, 88f), 6f), OutlineColor);
        p.Fill(q => SpritePainter.Capsule(q, new Vector2(24f, 10f), new Vector2(24f, 86f), 3f), Color.White);
        // The cloth is filled after the pole, so its grown outline overlaps the pole's right half
        // and the two read as joined.
        var cloth = new[] { new Vector2(28f, 86f), new Vector2(88f, 70f), new Vector2(28f, 50f) };
        p.Fill(q => SpritePainter.Polygon(q, cloth) - 4f, OutlineColor);
        p.Fill(q => SpritePainter.Polygon(q, cloth), p.VerticalGradient(Color.FromBytes(235, 64, 64), Color.FromBytes(255, 120, 110)));
        return Make(p, Flag);
    }
}
