/*
 * Paints the shell's icons in code and keeps one sprite per name for the whole process. Get looks
 * in the cache under a lock and, on a miss or when the cached texture is no longer alive, has
 * Paint choose the method for that name. The painting methods stack Fill calls on a SpritePainter,
 * later fills covering earlier ones, and finish in Make. A shape function gives a distance that is
 * negative inside, so Min joins two shapes and subtracting 4 grows one by 4. Coordinates are in
 * pixels with y pointing up. RegisterIn offers the same shared sprites to a sprite library.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The shell's own icons, painted once and shared by every game in the process: the logo (three stacked voxels), the settings gear and the
/// bottom-menu icons for home, shop and journey. Each is white-faced with a darker outline so a tint reads well.
/// </summary>
public static class ShellIcons
{
    /// <summary>
    /// A name is at once the argument to Get, the cache key and the sprite's own name. A new one
    /// also needs an arm in Paint, or Get throws for it.
    /// </summary>
    public const string Logo = "shell_logo";
    public const string Gear = "shell_gear";
    public const string Home = "shell_home";
    public const string Shop = "shell_shop";
    public const string Journey = "shell_journey";
    public const string Speaker = "shell_speaker";
    public const string Note = "shell_note";
    public const string Vibrate = "shell_vibrate";
    /// <summary>
    /// Taken from the backend controller, so the icon it asks for and the one painted here share
    /// one key.
    /// </summary>
    public const string NoConnection = HiroController.NoConnectionIconName;
    public const string HeartInfinite = "shell_heart_infinite";
    public const string Cloud = "shell_cloud";
    public const string Avatar = "shell_avatar";

    // Painted icons never change; games on other threads may ask at the same time, hence the lock.
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    private static readonly Color OutlineColor = new(0.16f, 0.1f, 0.36f);

    /// <summary>The icon of that name (one of the constants above), painted on first use.</summary>
    public static Sprite Get(string name)
    {
        // The lock is held while painting too, so two threads cannot paint the same icon twice; a
        // thread asking for another icon waits as well.
        lock (Cache)
        {
            // A cached sprite can outlive its texture, so a dead texture counts as a miss and the
            // new sprite replaces the old entry.
            if (Cache.TryGetValue(name, out var painted) && painted.Texture.IsAlive()) return painted;
            // Paint throws for an unknown name before the cache is written, so a failed request
            // leaves no entry behind.
            painted = Paint(name);
            Cache[name] = painted;
            return painted;
        }
    }

    /// <summary>Lets the sprite library hand out these icons by name.</summary>
    public static void RegisterIn(SpriteLibrary library, params string[] names)
    {
        ArgumentNullException.ThrowIfNull(library);
        foreach (var name in names)
        {
            // A name the library already holds keeps its present sprite. The factory goes through
            // Get, so libraries share one painted icon, and an unknown name only fails when the
            // factory runs.
            if (!library.Contains(name)) library.Register(name, () => Get(name));
        }
    }

    private static Sprite Paint(string name) =>
        name switch
        {
            Logo => PaintLogo(),
            Gear => PaintGear(),
            Home => PaintHome(),
            Shop => PaintShop(),
            Journey => PaintJourney(),
            Speaker => PaintSpeaker(),
            Note => PaintNote(),
            Vibrate => PaintVibrate(),
            NoConnection => PaintNoConnection(),
            HeartInfinite => PaintHeartInfinite(),
            Cloud => PaintCloud(),
            Avatar => PaintAvatar(),
            _ => throw new ArgumentOutOfRangeException(nameof(name), name, "No shell icon of that name."),
        };

    private static Sprite Make(SpritePainter painter, string name) => new(name, painter.ToTexture("sprite:" + name));

    // The lives heart with an infinity loop across it: lives cost nothing for a while.
    private static Sprite PaintHeartInfinite()
    {
        var p = new SpritePainter(128, 128);
        var lobes = new[] { new Vector2(12f, 74f), new Vector2(116f, 74f), new Vector2(64f, 14f) };
        // Two circles make the upper lobes and a triangle with its tip at y 14 makes the lower
        // part; Min joins them into one outline.
        float Heart(Vector2 q) => MathF.Min(MathF.Min(SpritePainter.Circle(q, new Vector2(40f, 80f), 28f), SpritePainter.Circle(q, new Vector2(88f, 80f), 28f)), SpritePainter.Polygon(q, lobes));
        // Adding 3 to q.Y moves the shape down by 3, and the 4 of growth then leaves a rim about 1
        // thick at the top and 7 at the bottom, which gives the icon its weight.
        p.Fill(q => Heart(q + new Vector2(0f, 3f)) - 4f, new Color(0.62f, 0.05f, 0.16f));
        p.Fill(Heart, p.VerticalGradient(new Color(0.88f, 0.12f, 0.25f), new Color(1f, 0.42f, 0.5f)));
        foreach (var x in new[] { 48f, 80f })
        {
            p.Fill(q => SpritePainter.Ring(q, new Vector2(x, 68f), 13f, 5.5f), Color.White);
        }

        return Make(p, HeartInfinite);
    }

    // The player's picture until one is chosen: a cheerful voxel with eyes and a smile.
    private static Sprite PaintAvatar()
    {
        var p = new SpritePainter(128, 128);
        Cube(p, new Vector2(64f, 62f), 44f, Color.FromBytes(255, 196, 60));
        foreach (var x in new[] { 48f, 80f })
        {
            p.Fill(q => SpritePainter.Ellipse(q, new Vector2(x, 70f), new Vector2(7f, 10f)), OutlineColor);
            p.Fill(q => SpritePainter.Circle(q, new Vector2(x + 2f, 74f), 3f), Color.White);
        }

        // The arc's middle is 270 degrees, straight down, so it curves as a smile with its lowest
        // point at y 56 - 16 = 40.
        p.Fill(q => SpritePainter.Arc(q, new Vector2(64f, 56f), 16f, 4f, 200f, 340f), OutlineColor);
        return Make(p, Avatar);
    }

    // A soft white cumulus for the home sky.
    private static Sprite PaintCloud()
    {
        var p = new SpritePainter(256, 128);
        float Puff(Vector2 q) => MathF.Min(
            MathF.Min(SpritePainter.Circle(q, new Vector2(80f, 56f), 38f), SpritePainter.Circle(q, new Vector2(132f, 74f), 48f)),
            MathF.Min(SpritePainter.Circle(q, new Vector2(184f, 58f), 36f), SpritePainter.RoundedBox(q, new Vector2(130f, 40f), new Vector2(96f, 22f), 22f)));
        // This is the same shape moved down 6 without growth, so the white fill hides all but a
        // pale blue edge underneath. The cloud has no dark outline.
        p.Fill(q => Puff(q + new Vector2(0f, 6f)), new Color(0.55f, 0.7f, 0.95f, 0.35f));
        p.Fill(Puff, p.VerticalGradient(new Color(0.9f, 0.94f, 1f), Color.White));
        return Make(p, Cloud);
    }

    // A cloud with a red bar across it: the server cannot be reached.
    private static Sprite PaintNoConnection()
    {
        var p = new SpritePainter(128, 128);
        // Within this method Cloud means this local shape, not the icon name constant.
        float Cloud(Vector2 q) => MathF.Min(
            MathF.Min(SpritePainter.Circle(q, new Vector2(46f, 58f), 22f), SpritePainter.Circle(q, new Vector2(70f, 70f), 28f)),
            MathF.Min(SpritePainter.Circle(q, new Vector2(92f, 56f), 20f), SpritePainter.RoundedBox(q, new Vector2(66f, 48f), new Vector2(42f, 14f), 14f)));
        p.Fill(q => Cloud(q) - 5f, OutlineColor);
        p.Fill(Cloud, p.VerticalGradient(new Color(0.8f, 0.86f, 0.96f), Color.White));
        // The bar is drawn twice along one line, dark at radius 10 and then red at radius 6,
        // leaving a dark rim of 4 that separates it from the cloud.
        p.Fill(q => SpritePainter.Capsule(q, new Vector2(28f, 100f), new Vector2(100f, 24f), 10f), OutlineColor);
        p.Fill(q => SpritePainter.Capsule(q, new Vector2(28f, 100f), new Vector2(100f, 24f), 6f), Color.FromBytes(235, 72, 72));
        return Make(p, NoConnection);
    }

    private static Sprite PaintLogo()
    {
        var p = new SpritePainter(256, 256);
        Cube(p, new Vector2(86f, 92f), 46f, Color.FromBytes(239, 71, 111));
        Cube(p, new Vector2(170f, 92f), 46f, Color.FromBytes(6, 190, 150));
        // Painted last so that it sits in front: its outline reaches down to y 111, while the
        // lower cubes' outlines rise to 137.
        Cube(p, new Vector2(128f, 166f), 46f, Color.FromBytes(255, 196, 60));
        return Make(p, Logo);
    }

    // A voxel seen from the front and a little above: a darker rim, a lit face and a glossy top edge.
    private static void Cube(SpritePainter p, Vector2 c, float half, Color color)
    {
        // The layers are offset to show a lip below the face. With half 46, measured from c.Y, the
        // outline spans -55 to 45, the dark block -50 to 42 and the face -36 to 44, so 14 of dark
        // shows underneath. Half must be above 24, or the gloss strip has no width.
        var dark = Color.Lerp(color, Color.Black, 0.45f);
        p.Fill(q => SpritePainter.RoundedBox(q, c - new Vector2(0f, 5f), new Vector2(half + 4f), 16f), OutlineColor);
        p.Fill(q => SpritePainter.RoundedBox(q, c - new Vector2(0f, 4f), new Vector2(half), 14f), dark);
        p.Fill(q => SpritePainter.RoundedBox(q, c + new Vector2(0f, 4f), new Vector2(half, half - 6f), 13f), p.VerticalGradient(color, Color.Lerp(color, Color.White, 0.35f)));
        p.Fill(q => SpritePainter.RoundedBox(q, c + new Vector2(-12f, half - 12f), new Vector2(half - 24f, 6f), 6f), new Color(1f, 1f, 1f, 0.5f));
    }

    private static Sprite PaintGear()
    {
        var p = new SpritePainter(128, 128);
        var c = p.Center;
        float Teeth(Vector2 q)
        {
            var d = q - c;
            var angle = MathF.Atan2(d.Y, d.X);
            // The cosine peaks 8 times per turn, giving 8 teeth. At a peak 1.6 - 0.6 = 1 gives
            // radius 54; wherever the cosine is 0.375 or less, Max holds it at 44, which makes
            // flat gaps between the teeth.
            var radius = 44f + 10f * MathF.Max(0f, MathF.Cos(angle * 8f) * 1.6f - 0.6f);
            return d.Length() - MathF.Min(radius, 54f);
        }

        p.Fill(q => Teeth(q + new Vector2(0f, 3f)) - 3f, OutlineColor);
        p.Fill(Teeth, p.VerticalGradient(new Color(0.86f, 0.86f, 0.92f), Color.White));
        p.Fill(q => SpritePainter.Circle(q, c, 17f), OutlineColor);
        return Make(p, Gear);
    }

    private static Sprite PaintHome()
    {
        var p = new SpritePainter(128, 128);
        var roof = new[] { new Vector2(14f, 64f), new Vector2(64f, 112f), new Vector2(114f, 64f) };
        p.Fill(q => MathF.Min(SpritePainter.Polygon(q, roof), SpritePainter.RoundedBox(q, new Vector2(64f, 42f), new Vector2(38f, 32f), 6f)) - 4f, OutlineColor);
        p.Fill(q => MathF.Min(SpritePainter.Polygon(q, roof), SpritePainter.RoundedBox(q, new Vector2(64f, 42f), new Vector2(38f, 32f), 6f)), p.VerticalGradient(new Color(1f, 0.75f, 0.3f), new Color(1f, 0.9f, 0.55f)));
        // The roof is painted over the joined house, hiding the wall top, which reaches y 74 while
        // the roof starts at 64.
        p.Fill(q => SpritePainter.Polygon(q, roof) + 0f, Color.FromBytes(235, 80, 80));
        p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(64f, 28f), new Vector2(12f, 18f), 5f), OutlineColor);
        return Make(p, Home);
    }

    private static Sprite PaintShop()
    {
        var p = new SpritePainter(128, 128);
        // The handle must come before the bag: the bag's outline reaches y 88 and covers the lower
        // half of this ring, centred at 86, so only an arch is left.
        p.Fill(q => SpritePainter.Ring(q, new Vector2(64f, 86f), 22f, 6f), OutlineColor);
        p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(64f, 48f), new Vector2(48f, 40f), 12f), OutlineColor);
        p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(64f, 50f), new Vector2(44f, 36f), 10f), p.VerticalGradient(Color.FromBytes(40, 170, 110), Color.FromBytes(110, 225, 150)));
        p.Fill(q => SpritePainter.Circle(q, new Vector2(64f, 52f), 14f), Color.FromBytes(255, 210, 70));
        return Make(p, Shop);
    }

    private static Sprite PaintJourney()
    {
        var p = new SpritePainter(128, 128);
        // The top and bottom edges zigzag in step, 84 apart at each fold (28 to 112, then 16 to
        // 100), so the sheet looks folded rather than ragged.
        var map = new[] { new Vector2(14f, 28f), new Vector2(48f, 16f), new Vector2(82f, 28f), new Vector2(114f, 16f), new Vector2(114f, 100f), new Vector2(82f, 112f), new Vector2(48f, 100f), new Vector2(14f, 112f) };
        p.Fill(q => SpritePainter.Polygon(q, map) - 4f, OutlineColor);
        p.Fill(q => SpritePainter.Polygon(q, map), p.VerticalGradient(Color.FromBytes(120, 190, 255), Color.FromBytes(190, 230, 255)));
        // Both strokes share the point (60, 70), so the route bends without a gap.
        p.Fill(q => MathF.Min(SpritePainter.Capsule(q, new Vector2(30f, 40f), new Vector2(60f, 70f), 4f), SpritePainter.Capsule(q, new Vector2(60f, 70f), new Vector2(92f, 60f), 4f)), Color.FromBytes(255, 120, 80));
        p.Fill(q => SpritePainter.Circle(q, new Vector2(92f, 62f), 11f), Color.FromBytes(235, 64, 64));
        return Make(p, Journey);
    }

    private static Sprite PaintSpeaker()
    {
        var p = new SpritePainter(128, 128);
        var cone = new[] { new Vector2(22f, 48f), new Vector2(46f, 48f), new Vector2(74f, 22f), new Vector2(74f, 106f), new Vector2(46f, 80f), new Vector2(22f, 80f) };
        p.Fill(q => SpritePainter.Polygon(q, cone) - 5f, OutlineColor);
        p.Fill(q => SpritePainter.Polygon(q, cone), p.VerticalGradient(Color.FromBytes(90, 160, 255), Color.FromBytes(170, 215, 255)));
        foreach (var radius in new[] { 20f, 36f })
        {
            // Returning 100, a distance well outside, blanks everything left of x 80, so each ring
            // becomes a sound wave on the open side of the cone.
            p.Fill(q => q.X < 80f ? 100f : SpritePainter.Ring(q, new Vector2(74f, 64f), radius, 4.5f), OutlineColor);
        }

        return Make(p, Speaker);
    }

    private static Sprite PaintNote()
    {
        var p = new SpritePainter(128, 128);
        // Heads, stems and beam form a single shape, so the outline runs round the whole note and
        // not across its joints. Grown by 4, the beam reaches y 114 + 8 + 4 = 126, just inside the
        // 128 canvas.
        Func<Vector2, float> shape = q => MathF.Min(
            MathF.Min(SpritePainter.Circle(q, new Vector2(42f, 34f), 18f), SpritePainter.Circle(q, new Vector2(94f, 44f), 18f)),
            MathF.Min(
                MathF.Min(SpritePainter.Capsule(q, new Vector2(57f, 36f), new Vector2(57f, 104f), 5f), SpritePainter.Capsule(q, new Vector2(109f, 46f), new Vector2(109f, 114f), 5f)),
                SpritePainter.Capsule(q, new Vector2(57f, 104f), new Vector2(109f, 114f), 8f)));
        p.Fill(q => shape(q) - 4f, OutlineColor);
        p.Fill(shape, p.VerticalGradient(Color.FromBytes(255, 110, 150), Color.FromBytes(255, 180, 200)));
        return Make(p, Note);
    }

    private static Sprite PaintVibrate()
    {
        var p = new SpritePainter(128, 128);
        p.Fill(q => SpritePainter.RoundedBox(q, p.Center, new Vector2(26f, 44f), 9f) - 4f, OutlineColor);
        p.Fill(q => SpritePainter.RoundedBox(q, p.Center, new Vector2(26f, 44f), 9f), p.VerticalGradient(Color.FromBytes(80, 200, 130), Color.FromBytes(160, 235, 180)));
        // Raising the screen by 4 leaves 18 of the body below it and 10 above.
        p.Fill(q => SpritePainter.RoundedBox(q, p.Center + new Vector2(0f, 4f), new Vector2(17f, 30f), 4f), Color.FromBytes(40, 60, 90));
        foreach (var side in new[] { -1f, 1f })
        {
            // The side value mirrors the bars: the long ones fall at x 24 and 104, the short ones
            // at 12 and 116, so the shaking seems to fade outwards.
            p.Fill(q => MathF.Min(
                SpritePainter.Capsule(q, new Vector2(64f + side * 40f, 50f), new Vector2(64f + side * 40f, 78f), 4f),
                SpritePainter.Capsule(q, new Vector2(64f + side * 52f, 56f), new Vector2(64f + side * 52f, 72f), 4f)), OutlineColor);
        }

        return Make(p, Vibrate);
    }
}
