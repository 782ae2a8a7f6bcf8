using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Art;

// The round blaster creature, as the board's icons and the queue's both show it: tied by a rope, caged, hidden,
// stepping out of the generator and flying as a pilot.
public static partial class MechanicIcons
{
    /// <summary>How a blaster creature is dressed: in its hat and cannon, as the grey shadow of a hidden blaster, or as a pilot.</summary>
    private enum CreatureLook
    {
        Plain,
        Hidden,
        Pilot,
    }

    private static readonly Dictionary<(Color Body, CreatureLook Look), Sprite> Figures = new();

    /// <summary>
    /// The blaster creature alone on a transparent <see cref="Size"/>-pixel square, its body's centre a little below
    /// the middle: the actor of the mechanics' demonstrations. Painted once per colour and look.
    /// </summary>
    internal static Sprite BlasterFigure(Color body, bool hidden = false, bool pilot = false)
    {
        var look = hidden ? CreatureLook.Hidden : pilot ? CreatureLook.Pilot : CreatureLook.Plain;
        lock (Figures)
        {
            if (Figures.TryGetValue((body, look), out var painted) && painted.Texture.IsAlive()) return painted;
            var painter = new SpritePainter(Size, Size);
            Creature(painter, new Vector2(128f, 104f), 1f, body, look);
            painted = new Sprite("blaster_figure", painter.ToTexture("sprite:blaster_figure"));
            Figures[(body, look)] = painted;
            return painted;
        }
    }

    /// <summary>
    /// The blaster creature seen from the front: an egg-shaped body on two feet, big eyes, a hat with a brim and the
    /// stubby cannon over it; <paramref name="s"/> scales it round its body's centre <paramref name="c"/>. The hat is
    /// in <paramref name="hat"/>, or when none is given a tint of the body (the body's own grey on a hidden blaster).
    /// </summary>
    private static void Creature(SpritePainter p, Vector2 c, float s, Color body, CreatureLook look, Color? hat = null)
    {
        Vector2 L(Vector2 q) => (q - c) / s;

        // The cannon leans a little to the right, about the top of the head.
        static Vector2 Aim(Vector2 l) => SpritePainter.Rotate(l - new Vector2(0f, 80f), 12f) + new Vector2(0f, 80f);
        var edge = 3f + (5f * s);
        var pilot = look == CreatureLook.Pilot;
        var hidden = look == CreatureLook.Hidden;
        var hatColor = hat ?? (hidden ? body : Color.Lerp(body, Color.White, 0.25f));

        float Body(Vector2 l) => SpritePainter.Ellipse(l, Vector2.Zero, new Vector2(78f, 72f));
        float Feet(Vector2 l) => MathF.Min(SpritePainter.Ellipse(l, new Vector2(-40f, -64f), new Vector2(30f, 17f)), SpritePainter.Ellipse(l, new Vector2(40f, -64f), new Vector2(30f, 17f)));
        float Hat(Vector2 l) => MathF.Min(SpritePainter.Ellipse(l, new Vector2(0f, 64f), new Vector2(64f, 13f)), SpritePainter.RoundedBox(l, new Vector2(0f, 84f), new Vector2(40f, 18f), 10f));
        float Cannon(Vector2 l) => MathF.Min(SpritePainter.RoundedBox(Aim(l), new Vector2(0f, 102f), new Vector2(24f, 20f), 6f), Muzzle(l));
        float Muzzle(Vector2 l) => SpritePainter.Ellipse(Aim(l), new Vector2(0f, 122f), new Vector2(26f, 10f));
        float Cap(Vector2 l) => MathF.Min(
            MathF.Max(SpritePainter.Ellipse(l, new Vector2(0f, 50f), new Vector2(76f, 52f)), 40f - l.Y),
            MathF.Min(SpritePainter.Ellipse(l, new Vector2(-64f, 36f), new Vector2(14f, 22f)), SpritePainter.Ellipse(l, new Vector2(64f, 36f), new Vector2(14f, 22f))));
        float Blades(Vector2 l) => MathF.Min(
            SpritePainter.Oval(l, new Vector2(-52f, 130f), new Vector2(46f, 11f), -6f),
            SpritePainter.Oval(l, new Vector2(52f, 130f), new Vector2(46f, 11f), -6f));
        float Mast(Vector2 l) => MathF.Min(SpritePainter.Capsule(l, new Vector2(0f, 96f), new Vector2(0f, 126f), 6f), SpritePainter.Ellipse(l, new Vector2(0f, 130f), new Vector2(13f, 10f)));
        float Top(Vector2 l) => pilot ? MathF.Min(Cap(l), MathF.Min(Blades(l), Mast(l))) : MathF.Min(Hat(l), Cannon(l));
        float Whole(Vector2 l) => MathF.Min(MathF.Min(Body(l), Feet(l)), Top(l));

        p.Fill(q => (Whole(L(q)) * s) - edge, OutlineColor);
        var bodyDark = Color.Lerp(body, Color.Black, 0.3f);
        p.Fill(q => Feet(L(q)) * s, Shade(bodyDark, c.Y - (82f * s), c.Y - (48f * s)));
        if (!pilot)
        {
            p.Fill(q => Cannon(L(q)) * s, Shade(body, c.Y + (92f * s), c.Y + (140f * s)));
            p.Fill(q => Muzzle(L(q)) * s, Color.Lerp(body, Color.White, 0.35f));
            p.Fill(q => SpritePainter.Ellipse(Aim(L(q)), new Vector2(0f, 122f), new Vector2(18f, 6f)) * s, Ink);
        }

        p.Fill(q => Body(L(q)) * s, Shade(body, c.Y - (72f * s), c.Y + (72f * s)));
        p.Fill(q => SpritePainter.Oval(L(q), new Vector2(-46f, 30f), new Vector2(10f, 20f), 35f) * s, new Color(1f, 1f, 1f, hidden ? 0.25f : 0.5f));
        if (pilot)
        {
            var leather = new Color(0.62f, 0.38f, 0.22f);
            p.Fill(q => (Cap(L(q)) * s) - (edge * 0.6f), OutlineColor);
            p.Fill(q => Cap(L(q)) * s, Shade(leather, c.Y + (20f * s), c.Y + (102f * s)));
            p.Fill(q => MathF.Max(SpritePainter.Ellipse(L(q), new Vector2(0f, 50f), new Vector2(76f, 52f)) + 10f, 78f - L(q).Y) * s, new Color(1f, 1f, 1f, 0.25f));
            p.Fill(q => MathF.Max(SpritePainter.RoundedBox(L(q), new Vector2(0f, 62f), new Vector2(80f, 7f), 4f), SpritePainter.Ellipse(L(q), new Vector2(0f, 50f), new Vector2(76f, 52f))) * s, Color.Lerp(leather, Color.Black, 0.4f));
            foreach (var side in new[] { -1f, 1f })
            {
                var at = new Vector2(side * 26f, 64f);
                p.Fill(q => (SpritePainter.Circle(L(q), at, 20f) * s) - (edge * 0.6f), OutlineColor);
                p.Fill(q => SpritePainter.Circle(L(q), at, 20f) * s, Shade(ToolSteel, c.Y + (44f * s), c.Y + (84f * s)));
                p.Fill(q => SpritePainter.Circle(L(q), at, 13f) * s, Shade(new Color(0.45f, 0.8f, 0.95f), c.Y + (51f * s), c.Y + (77f * s)));
                p.Fill(q => SpritePainter.Circle(L(q), at + new Vector2(-4f, 5f), 4f) * s, new Color(1f, 1f, 1f, 0.85f));
            }

            p.Fill(q => Mast(L(q)) * s, Shade(ToolSteel, c.Y + (96f * s), c.Y + (140f * s)));
            p.Fill(q => Blades(L(q)) * s, Shade(Color.Lerp(body, Color.White, 0.2f), c.Y + (118f * s), c.Y + (142f * s)));
            p.Fill(q => SpritePainter.Capsule(L(q), new Vector2(-80f, 134f), new Vector2(-30f, 137f), 3f) * s, new Color(1f, 1f, 1f, 0.6f));
            p.Fill(q => SpritePainter.Capsule(L(q), new Vector2(30f, 131f), new Vector2(80f, 128f), 3f) * s, new Color(1f, 1f, 1f, 0.6f));
            p.Fill(q => SpritePainter.Ellipse(L(q), new Vector2(0f, 130f), new Vector2(13f, 10f)) * s, ToolGold);
        }
        else
        {
            p.Fill(q => (Hat(L(q)) * s) - (edge * 0.5f), OutlineColor);
            p.Fill(q => SpritePainter.Ellipse(L(q), new Vector2(0f, 64f), new Vector2(64f, 13f)) * s, Color.Lerp(hatColor, Color.Black, 0.2f));
            p.Fill(q => SpritePainter.RoundedBox(L(q), new Vector2(0f, 84f), new Vector2(40f, 18f), 10f) * s, Shade(hatColor, c.Y + (66f * s), c.Y + (102f * s)));
            p.Fill(q => SpritePainter.RoundedBox(L(q), new Vector2(-22f, 88f), new Vector2(5f, 9f), 4f) * s, new Color(1f, 1f, 1f, hidden ? 0.2f : 0.45f));
        }

        foreach (var side in new[] { -1f, 1f })
        {
            var eye = new Vector2(side * 28f, 12f);
            if (hidden)
            {
                p.Fill(q => SpritePainter.Ellipse(L(q), eye, new Vector2(26f, 30f)) * s, new Color(1f, 0.95f, 0.6f, 0.25f));
                p.Fill(q => SpritePainter.Ellipse(L(q), eye, new Vector2(17f, 21f)) * s, Shade(new Color(1f, 0.93f, 0.55f), c.Y - (9f * s), c.Y + (33f * s)));
                p.Fill(q => SpritePainter.Ellipse(L(q), eye + new Vector2(-3f, 5f), new Vector2(9f, 12f)) * s, Color.White);
                continue;
            }

            p.Fill(q => (SpritePainter.Ellipse(L(q), eye, new Vector2(19f, 23f)) * s) - 2f, OutlineColor);
            p.Fill(q => SpritePainter.Ellipse(L(q), eye, new Vector2(19f, 23f)) * s, new Color(0.98f, 0.98f, 1f));
            p.Fill(q => SpritePainter.Ellipse(L(q), eye + new Vector2(-side * 2f, -4f), new Vector2(11f, 14f)) * s, Ink);
            p.Fill(q => SpritePainter.Circle(L(q), eye + new Vector2(4f - (side * 2f), 2f), 4.5f) * s, Color.White);
            p.Fill(q => SpritePainter.Ellipse(L(q), new Vector2(side * 54f, -12f), new Vector2(13f, 8f)) * s, new Color(1f, 0.45f, 0.55f, 0.55f));
        }

        if (!hidden) p.Fill(q => MathF.Max(SpritePainter.Ring(L(q), new Vector2(0f, -10f), 12f, 3.5f), L(q).Y + 10f) * s, Ink);
    }
}
