/*
 * Paints the tutorial's two pictures from distance functions and caches them by name. Get is the
 * way in: under a lock it returns the cached sprite, or runs the matching painter and stores the
 * result. In the painters a value below zero is inside a shape, so Min joins shapes, Max
 * intersects them, and subtracting a number grows them by that many pixels. Outlines are painted
 * first, as grown copies, and the fills go over them.
 */
using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The tutorial's own pictures: the rotation hint's curved double arrow (white, with the shell's dark outline) and
/// the special booster's rainbow shooter (a rainbow arc over a star). Painted on first use and shared by every
/// game in the process.
/// </summary>
public static class TutorialSprites
{
    public const string RotateArrow = "tutorial_rotate_arrow";
    public const string RainbowShooter = "tutorial_rainbow_shooter";

    private static readonly Color OutlineColor = new(0.16f, 0.1f, 0.36f);
    /// <summary>
    /// Read and written only while holding the lock on the dictionary itself.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    public static Sprite Get(string name)
    {
        lock (Cache)
        {
            // A sprite whose texture has been destroyed counts as missing: it is painted again and
            // its entry replaced. An unknown name throws before anything is stored.
            if (Cache.TryGetValue(name, out var painted) && painted.Texture.IsAlive()) return painted;
            painted = name switch
            {
                RotateArrow => new Sprite(name, PaintRotateArrow().ToTexture("sprite:" + name)),
                RainbowShooter => new Sprite(name, PaintRainbowShooter().ToTexture("sprite:" + name)),
                _ => throw new ArgumentOutOfRangeException(nameof(name), name, "No tutorial picture of that name."),
            };
            Cache[name] = painted;
            return painted;
        }
    }

    /// <summary>A flat arc bowing down across the picture with an arrow head at each end.</summary>
    private static SpritePainter PaintRotateArrow()
    {
        var p = new SpritePainter(360, 150);
        var center = new Vector2(180f, 330f);
        // The circle's centre lies above the 150 pixel picture, so only its lowest part shows: 34
        // degrees to either side of 270, bottoming out at y = 330 - 270 = 60.
        float Band(Vector2 q) => SpritePainter.Arc(q, center, 270f, 13f, 236f, 304f);
        float Head(Vector2 q, float degrees)
        {
            var tip = center + 270f * new Vector2(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));
            // The tangent is flipped on the left half, so both heads point away from the middle.
            var along = degrees < 270f ? -1f : 1f;
            var tangent = along * new Vector2(-MathF.Sin(degrees * MathF.PI / 180f), MathF.Cos(degrees * MathF.PI / 180f));
            var normal = new Vector2(-tangent.Y, tangent.X);
            return SpritePainter.Polygon(q, [tip - tangent * 44f + normal * 34f, tip + tangent * 12f, tip - tangent * 44f - normal * 34f]);
        }

        // Joined before outlining, so no outline runs across the seams between band and heads.
        float Whole(Vector2 q) => MathF.Min(Band(q), MathF.Min(Head(q, 232f), Head(q, 308f)));
        p.Fill(q => Whole(q) - 7f, OutlineColor);
        p.Fill(Whole, p.VerticalGradient(new Color(0.86f, 0.88f, 0.96f), Color.White));
        return p;
    }

    private static SpritePainter PaintRainbowShooter()
    {
        var p = new SpritePainter(256, 256);
        Color[] bands = [Color.FromBytes(238, 46, 58), Color.FromBytes(255, 138, 31), Color.FromBytes(255, 214, 46), Color.FromBytes(76, 203, 60), Color.FromBytes(47, 123, 245), Color.FromBytes(142, 68, 224)];
        var center = new Vector2(128f, 92f);
        // The Max cuts the ring off below y = 92 - 4 = 88, which leaves an arch.
        p.Fill(q => MathF.Max(SpritePainter.Ring(q, center, 84f, 46f), center.Y - 4f - q.Y) - 6f, OutlineColor);
        for (var i = 0; i < bands.Length; i++)
        {
            // Radii run 115, 101, 87 and so on down to 45. A step of 14 against a width of 15
            // overlaps neighbours by one pixel, so no gap shows.
            var radius = 122f - (i * 14f) - 7f;
            var color = bands[i];
            p.Fill(q => MathF.Max(SpritePainter.Ring(q, center, radius, 7.5f), center.Y - 4f - q.Y), color);
        }

        p.Fill(q => SpritePainter.Capsule(q, new Vector2(60f, 150f), new Vector2(92f, 186f), 5f), new Color(1f, 1f, 1f, 0.5f));
        var star = SpritePainter.StarPoints(new Vector2(128f, 84f), 62f, 28f);
        p.Fill(q => SpritePainter.Polygon(q, star) - 7f, OutlineColor);
        p.Fill(q => SpritePainter.Polygon(q, star), p.VerticalGradient(Color.FromBytes(255, 170, 20), Color.FromBytes(255, 240, 120)));
        p.Fill(q => SpritePainter.Circle(q, new Vector2(112f, 100f), 9f), new Color(1f, 1f, 1f, 0.7f));
        return p;
    }
}
