/*
 * Paints a small set of 128 by 128 icons in code and hands them out by name. Get is the way in: it
 * returns the cached sprite for a name, or picks the matching Paint method, stores the result in
 * Cache and returns it. RegisterIn gives a sprite library one delegate per name, each leading back
 * to Get, so both routes share the same sprites. The Paint methods combine shape functions of a
 * point, with y growing upwards, and later fills cover earlier ones.
 */
using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The live-ops features' icons as the level-end screens show them, painted once and shared by every game in the
/// process: the tournament's crown and pirate flag, the league trophy, the season-pass key, the win streak's flame
/// and the vevez iziz cloud.
/// </summary>
public static class LiveOpsIcons
{
    /// <summary>
    /// Each name is at once the cache key, the library name and a case in Get. A new icon needs its
    /// constant, a case there and an entry in Names, or RegisterIn will not offer it.
    /// </summary>
    public const string Crown = "liveops_crown";
    public const string PirateFlag = "liveops_pirate_flag";
    public const string Doubloon = "liveops_doubloon";
    public const string Trophy = "liveops_trophy";
    public const string Key = "liveops_key";
    public const string Flame = "liveops_flame";
    public const string Cloud = "liveops_cloud";

    /// <summary>
    /// Shared by the whole process and also used as the lock object, so read or change it only
    /// while holding that lock.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);
    private static readonly Color OutlineColor = PaintedSprites.OutlineColor;
    private static readonly Color Gold = Color.FromBytes(255, 196, 40);
    private static readonly Color GoldLight = Color.FromBytes(255, 236, 140);

    public static Sprite Get(string name)
    {
        // Painting happens inside the lock, so two threads asking for the same missing icon cannot
        // both paint it; the second waits and finds the first one's sprite.
        lock (Cache)
        {
            // A cached sprite counts only while its texture is alive. Once the texture is gone,
            // the icon is painted again and the entry replaced. An unknown name throws in the
            // switch below, before anything is stored.
            if (Cache.TryGetValue(name, out var painted) && painted.Texture.IsAlive()) return painted;
            painted = name switch
            {
                Crown => PaintCrown(),
                PirateFlag => PaintPirateFlag(),
                Doubloon => PaintDoubloon(),
                Trophy => PaintTrophy(),
                Key => PaintKey(),
                Flame => PaintFlame(),
                Cloud => PaintCloud(),
                _ => throw new ArgumentOutOfRangeException(nameof(name), name, "No live-ops icon of that name."),
            };
            Cache[name] = painted;
            return painted;
        }
    }

    /// <summary>Every icon's name.</summary>
    public static readonly string[] Names = [Crown, PirateFlag, Doubloon, Trophy, Key, Flame, Cloud];

    /// <summary>Names the icons in <paramref name="library"/>, so content can refer to them.</summary>
    public static void RegisterIn(SpriteLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        foreach (var name in Names)
        {
            // A name the library already holds keeps its existing entry, so calling this twice is
            // harmless. The delegate goes through Get, so the check for a live texture applies
            // each time the library calls it.
            if (!library.Contains(name)) library.Register(name, () => Get(name));
        }
    }

    private static Sprite Make(SpritePainter painter, string name) => PaintedSprites.Make(painter, name);

    private static void Outlined(SpritePainter p, Func<Vector2, float> shape, Func<Vector2, Color> fill) => PaintedSprites.Outlined(p, shape, fill);

    private static Sprite PaintCrown()
    {
        var p = new SpritePainter(128, 128);
        // Runs from the base at y 30 up the right side, then over tip, notch, middle tip, notch
        // and tip. The tips at (118, 96), (64, 108) and (10, 96) are repeated by the balls below,
        // so move both together.
        var crown = new[] { new Vector2(16f, 30f), new Vector2(112f, 30f), new Vector2(118f, 96f), new Vector2(88f, 66f), new Vector2(64f, 108f), new Vector2(40f, 66f), new Vector2(10f, 96f) };
        Outlined(p, q => SpritePainter.Polygon(q, crown), p.VerticalGradient(Gold, GoldLight));
        p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(64f, 34f), new Vector2(48f, 8f), 4f), Color.FromBytes(230, 150, 20));
        p.Fill(q => SpritePainter.Circle(q, new Vector2(64f, 58f), 9f), Color.FromBytes(235, 64, 100));
        // One ball per tip: x 64 takes the middle tip's height of 108, while 10 and 118 take 96.
        // The exact float comparison holds because x comes straight from these literals.
        foreach (var x in new[] { 10f, 64f, 118f }) p.Fill(q => SpritePainter.Circle(q, new Vector2(x, x == 64f ? 108f : 96f), 8f), GoldLight);
        return Make(p, Crown);
    }

    private static Sprite PaintPirateFlag()
    {
        var p = new SpritePainter(128, 128);
        // The pole comes first so that the cloth, whose left edge is at x 26, covers part of it.
        p.Fill(q => SpritePainter.Capsule(q, new Vector2(22f, 10f), new Vector2(22f, 118f), 7f), OutlineColor);
        var flag = new[] { new Vector2(26f, 52f), new Vector2(118f, 60f), new Vector2(112f, 84f), new Vector2(118f, 112f), new Vector2(26f, 116f) };
        Outlined(p, q => SpritePainter.Polygon(q, flag), _ => Color.FromBytes(40, 36, 60));
        p.Fill(q => SpritePainter.Circle(q, new Vector2(70f, 90f), 14f), Color.White);
        // The jaw spans y 68 to 80 and the skull reaches down to 76, so the two white fills merge
        // into one shape. The eyes then reuse the cloth's colour to look like holes.
        p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(70f, 74f), new Vector2(9f, 6f), 3f), Color.White);
        p.Fill(q => SpritePainter.Circle(q, new Vector2(64f, 92f), 4f), Color.FromBytes(40, 36, 60));
        p.Fill(q => SpritePainter.Circle(q, new Vector2(76f, 92f), 4f), Color.FromBytes(40, 36, 60));
        return Make(p, PirateFlag);
    }

    private static Sprite PaintDoubloon()
    {
        var p = new SpritePainter(128, 128);
        Outlined(p, q => SpritePainter.Circle(q, p.Center, 52f), p.VerticalGradient(Color.FromBytes(220, 150, 30), GoldLight));
        p.Fill(q => SpritePainter.Ring(q, p.Center, 40f, 4f), Color.FromBytes(200, 130, 20));
        var star = SpritePainter.StarPoints(p.Center, 26f, 11f);
        p.Fill(q => SpritePainter.Polygon(q, star), Color.FromBytes(200, 130, 20));
        return Make(p, Doubloon);
    }

    private static Sprite PaintTrophy()
    {
        var p = new SpritePainter(128, 128);
        // Adding 100 to the ring's distance below y 70 pushes it far outside, so Min ignores it
        // there. A point at -3 becomes 97, for instance. Only the ring's upper part is left,
        // showing as handles either side of the cup.
        Outlined(p, q => MathF.Min(SpritePainter.RoundedBox(q, new Vector2(64f, 84f), new Vector2(34f, 28f), 14f), SpritePainter.Ring(q, new Vector2(64f, 88f), 44f, 6f) + (q.Y < 70f ? 100f : 0f)), p.VerticalGradient(Gold, GoldLight));
        // Painted after the cup because the stem reaches y 60 and the cup's bottom is at 56; the
        // overlap hides the join.
        Outlined(p, q => MathF.Min(SpritePainter.RoundedBox(q, new Vector2(64f, 46f), new Vector2(8f, 14f), 3f), SpritePainter.RoundedBox(q, new Vector2(64f, 22f), new Vector2(30f, 10f), 4f)), p.VerticalGradient(Color.FromBytes(220, 150, 30), Gold));
        return Make(p, Trophy);
    }

    private static Sprite PaintKey()
    {
        var p = new SpritePainter(128, 128);
        // Bow, shaft and tooth are joined into one shape before outlining, so no outline is drawn
        // between them. The tooth starts at (88, 38), which lies on the shaft's centre line (x + y
        // = 126), and leaves it at a right angle.
        Func<Vector2, float> shape = q => MathF.Min(
            SpritePainter.Ring(q, new Vector2(40f, 86f), 20f, 9f),
            MathF.Min(SpritePainter.Capsule(q, new Vector2(54f, 72f), new Vector2(104f, 22f), 8f), SpritePainter.Capsule(q, new Vector2(88f, 38f), new Vector2(102f, 52f), 6f)));
        Outlined(p, shape, p.VerticalGradient(Color.FromBytes(90, 200, 255), Color.FromBytes(190, 240, 255)));
        return Make(p, Key);
    }

    private static Sprite PaintFlame()
    {
        var p = new SpritePainter(128, 128);
        // A circle joined with a triangle whose tip is h above the centre. The triangle's lower
        // corners lie about 0.985 r from the centre, just inside the circle, so the sides run on
        // without a step. With centre y 48, r 38 and h 78, the tip is at y 126, close to the
        // canvas top.
        float Drop(Vector2 q, Vector2 c, float r, float h) => MathF.Min(SpritePainter.Circle(q, c, r), SpritePainter.Polygon(q, new[] { new Vector2(c.X - r * 0.9f, c.Y + r * 0.4f), new Vector2(c.X, c.Y + h), new Vector2(c.X + r * 0.9f, c.Y + r * 0.4f) }));
        Outlined(p, q => Drop(q, new Vector2(64f, 48f), 38f, 78f), p.VerticalGradient(Color.FromBytes(255, 80, 40), Color.FromBytes(255, 170, 40)));
        p.Fill(q => Drop(q, new Vector2(64f, 40f), 20f, 44f), p.VerticalGradient(Color.FromBytes(255, 210, 60), Color.FromBytes(255, 245, 170)));
        return Make(p, Flame);
    }

    private static Sprite PaintCloud()
    {
        var p = new SpritePainter(128, 128);
        // Three circles give the bumps and the rounded box fills the flat underside between them.
        // Min makes them one shape, so the outline follows only the outer edge.
        Func<Vector2, float> shape = q => MathF.Min(
            MathF.Min(SpritePainter.Circle(q, new Vector2(44f, 58f), 26f), SpritePainter.Circle(q, new Vector2(72f, 72f), 32f)),
            MathF.Min(SpritePainter.Circle(q, new Vector2(96f, 56f), 22f), SpritePainter.RoundedBox(q, new Vector2(68f, 44f), new Vector2(46f, 16f), 14f)));
        Outlined(p, shape, p.VerticalGradient(Color.FromBytes(180, 215, 255), Color.White));
        return Make(p, Cloud);
    }
}
