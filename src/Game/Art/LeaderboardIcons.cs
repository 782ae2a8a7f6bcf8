/*
 * Paints small interface pictures in code and hands them out as sprites by name. Get is the way
 * in: under one lock it returns the cached sprite while its texture is alive, and otherwise runs
 * the paint function that Painters holds for the name and caches the result. RegisterIn puts the
 * same names into a sprite library with factories that call back into Get, so nothing is painted
 * until a picture is asked for. The painters lay distance functions on a SpritePainter from back
 * to front, where a negative distance is inside the shape and y grows upwards. Some of them copy
 * in icons from LiveOpsIcons through Stamp.
 */
using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The leaderboards' pictures, painted once per process and named in the sprite library so content can name them:
/// the medals and prize chests of the top three, the tournament's crown and pirate banners, ribbons, tutorial
/// scenes and side-button badges, the league's intro scenes, the streak ladder's steps, the timer and info icons.
/// </summary>
public static class LeaderboardIcons
{
    /// <summary>
    /// The string is at once the key in Painters and Cache, the name in the sprite library and part
    /// of the texture's label. A new picture needs a constant here and a Painters entry under it;
    /// without the entry Get throws for the name.
    /// </summary>
    public const string MedalGold = "lb_medal_gold";
    public const string MedalSilver = "lb_medal_silver";
    public const string MedalBronze = "lb_medal_bronze";
    public const string ChestGold = "lb_chest_gold";
    public const string ChestSilver = "lb_chest_silver";
    public const string ChestBronze = "lb_chest_bronze";
    public const string HeaderCrown = "lb_header_crown";
    public const string HeaderPirate = "lb_header_pirate";
    public const string RibbonCrown = "lb_ribbon_crown";
    public const string RibbonPirate = "lb_ribbon_pirate";
    public const string TutorialCrown = "lb_tutorial_crown";
    public const string TutorialPirate = "lb_tutorial_pirate";
    public const string ArtworkCrown = "lb_artwork_crown";
    public const string ArtworkPirate = "lb_artwork_pirate";
    public const string LeagueIntro = "lb_league_intro";
    public const string LeagueIntroMeta = "lb_league_intro_meta";
    public const string LeagueBadge = "lb_league_badge";
    public const string StageOn = "lb_stage_on";
    public const string StageOff = "lb_stage_off";
    public const string Timer = "lb_timer";
    public const string Info = "lb_info";
    public const string Dots = "lb_dots";

    /// <summary>
    /// The rim behind outlined shapes, and also the dark ink for details such as the chest's
    /// keyhole and the timer's upright hand.
    /// </summary>
    private static readonly Color Outline = new(0.16f, 0.1f, 0.36f);
    private static readonly Color Gold = Color.FromBytes(255, 196, 40);
    private static readonly Color GoldLight = Color.FromBytes(255, 236, 140);
    private static readonly Color Silver = Color.FromBytes(170, 182, 205);
    private static readonly Color SilverLight = Color.FromBytes(240, 244, 252);
    private static readonly Color Bronze = Color.FromBytes(205, 120, 60);
    private static readonly Color BronzeLight = Color.FromBytes(245, 190, 130);
    private static readonly Color Wood = Color.FromBytes(130, 76, 40);
    private static readonly Color WoodLight = Color.FromBytes(190, 120, 64);
    private static readonly Color Sea = Color.FromBytes(30, 110, 170);
    private static readonly Color Royal = Color.FromBytes(120, 60, 210);

    /// <summary>
    /// The entries are functions, so filling the table paints nothing; the cost falls on the first
    /// Get for a name. Painters shared by several names take the name as a parameter because Make
    /// labels the sprite with it, so it must match the key.
    /// </summary>
    private static readonly Dictionary<string, Func<Sprite>> Painters = new(StringComparer.Ordinal)
    {
        [MedalGold] = () => PaintMedal(MedalGold, Gold, GoldLight, 1),
        [MedalSilver] = () => PaintMedal(MedalSilver, Silver, SilverLight, 2),
        [MedalBronze] = () => PaintMedal(MedalBronze, Bronze, BronzeLight, 3),
        [ChestGold] = () => PaintChest(ChestGold, Gold, GoldLight),
        [ChestSilver] = () => PaintChest(ChestSilver, Silver, SilverLight),
        [ChestBronze] = () => PaintChest(ChestBronze, Bronze, BronzeLight),
        [HeaderCrown] = () => PaintBanner(HeaderCrown, Royal, Color.FromBytes(180, 120, 255), pirate: false),
        [HeaderPirate] = () => PaintBanner(HeaderPirate, Wood, WoodLight, pirate: true),
        [RibbonCrown] = () => PaintRibbon(RibbonCrown, Color.FromBytes(235, 64, 100), Color.FromBytes(255, 120, 150)),
        [RibbonPirate] = () => PaintRibbon(RibbonPirate, Color.FromBytes(40, 36, 60), Color.FromBytes(90, 80, 120)),
        [TutorialCrown] = PaintCrownScene,
        [TutorialPirate] = PaintPirateScene,
        [ArtworkCrown] = () => PaintBadge(ArtworkCrown, Royal, Color.FromBytes(190, 140, 255), LiveOpsIcons.Crown),
        [ArtworkPirate] = () => PaintBadge(ArtworkPirate, Sea, Color.FromBytes(110, 200, 240), LiveOpsIcons.PirateFlag),
        [LeagueBadge] = () => PaintBadge(LeagueBadge, Color.FromBytes(30, 150, 120), Color.FromBytes(120, 230, 190), LiveOpsIcons.Trophy),
        [LeagueIntro] = () => PaintLeagueScene(LeagueIntro, Color.FromBytes(60, 120, 230), Color.FromBytes(150, 210, 255)),
        [LeagueIntroMeta] = () => PaintLeagueScene(LeagueIntroMeta, Color.FromBytes(110, 50, 190), Color.FromBytes(230, 150, 255)),
        [StageOn] = () => PaintStage(StageOn, Gold, GoldLight),
        [StageOff] = () => PaintStage(StageOff, Color.FromBytes(120, 100, 170), Color.FromBytes(170, 150, 215)),
        [Timer] = PaintTimer,
        [Info] = PaintInfo,
        [Dots] = PaintDots,
    };

    /// <summary>
    /// Only Get touches this, and under its lock. An entry can outlive its texture, which is why
    /// Get tests the texture before returning the sprite.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    public static IReadOnlyCollection<string> Names => Painters.Keys;

    /// <summary>The medals of ranks 0 to 2.</summary>
    public static Sprite[] Medals => [Get(MedalGold), Get(MedalSilver), Get(MedalBronze)];

    /// <summary>The prize chests of ranks 0 to 2; the last also stands for a group of several rewards.</summary>
    public static Sprite[] Chests => [Get(ChestGold), Get(ChestSilver), Get(ChestBronze)];

    /// <summary>
    /// Offers the pictures without painting them. Each factory goes through Get, so a sprite taken
    /// from the library and one taken from here come from the same cache entry.
    /// </summary>
    public static void RegisterIn(SpriteLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        foreach (var name in Painters.Keys)
        {
            // A name the library already holds is skipped, so an earlier registration wins. The
            // loop variable is fresh on each turn, so each factory keeps its own name.
            if (!library.Contains(name)) library.Register(name, () => Get(name));
        }
    }

    /// <summary>
    /// Paints on the first request and returns the same sprite afterwards, until its texture is
    /// gone. An unknown name throws ArgumentOutOfRangeException; a null one fails in the dictionary
    /// lookup with ArgumentNullException.
    /// </summary>
    public static Sprite Get(string name)
    {
        // The lock is held through the painting as well, so two threads asking for the same new
        // name get one picture: the second waits, then finds it in the cache. Requests for other
        // pictures wait too.
        lock (Cache)
        {
            // A sprite whose texture has been destroyed counts as missing: the code falls through,
            // paints again and overwrites the entry. Callers that kept the old sprite still hold
            // the dead texture.
            if (Cache.TryGetValue(name, out var painted) && painted.Texture.IsAlive()) return painted;
            if (!Painters.TryGetValue(name, out var paint)) throw new ArgumentOutOfRangeException(nameof(name), name, "No leaderboard picture of that name.");
            painted = paint();
            Cache[name] = painted;
            return painted;
        }
    }

    /// <summary>
    /// The border is the nine-slice margin and is zero on all four sides when left out; only the
    /// banner and ribbon painters pass one.
    /// </summary>
    private static Sprite Make(SpritePainter painter, string name, Vector4 border = default) => new(name, painter.ToTexture("sprite:" + name), border: border);

    /// <summary>
    /// Subtracting the width from a distance grows the shape by that much, so the first fill is a
    /// larger silhouette and the second covers its middle. A circle of radius 40 with width 5
    /// becomes a disc of 45 with a 5 pixel rim showing. In the other order the silhouette would
    /// hide the fill.
    /// </summary>
    private static void Outlined(SpritePainter p, Func<Vector2, float> shape, Func<Vector2, Color> fill, float width = 5f)
    {
        p.Fill(q => shape(q) - width, Outline);
        p.Fill(shape, fill);
    }

    /// <summary>
    /// The ribbons go in first so that the disc, which reaches from y 5 to 95 with its rim, covers
    /// their lower tips at y 60.
    /// </summary>
    private static Sprite PaintMedal(string name, Color metal, Color light, int place)
    {
        var p = new SpritePainter(128, 128);
        foreach (var (a, b, color) in new[] { (new Vector2(40f, 126f), new Vector2(56f, 60f), Color.FromBytes(56, 140, 255)), (new Vector2(88f, 126f), new Vector2(72f, 60f), Color.FromBytes(235, 64, 100)) })
        {
            // The same capsule with radius 13 and then 9 leaves a 4 pixel rim. The upper ends sit
            // at y 126 of 128, so their round caps run off the canvas and the ribbons look cut off
            // at the top.
            p.Fill(q => SpritePainter.Capsule(q, a, b, 13f), Outline);
            p.Fill(q => SpritePainter.Capsule(q, a, b, 9f), color);
        }

        var c = new Vector2(64f, 50f);
        Outlined(p, q => SpritePainter.Circle(q, c, 40f), p.VerticalGradient(metal, light));
        p.Fill(q => SpritePainter.Ring(q, c, 31f, 3f), Color.Lerp(metal, Color.Black, 0.15f));
        var ink = Color.Lerp(metal, Outline, 0.7f);
        // The strokes are bare lines of zero thickness; taking 5 from the distance makes each one
        // 10 pixels wide.
        foreach (var stroke in Digit(place, c, 16f)) p.Fill(q => stroke(q) - 5f, ink);
        return Make(p, name);
    }

    // The strokes of a digit 1 to 3 of height 2 x size around the centre.
    private static IEnumerable<Func<Vector2, float>> Digit(int digit, Vector2 c, float size)
    {
        switch (digit)
        {
            case 1:
                yield return q => SpritePainter.Capsule(q, c + new Vector2(2f, size), c + new Vector2(2f, -size), 0f);
                yield return q => SpritePainter.Capsule(q, c + new Vector2(2f, size), c + new Vector2(-8f, size * 0.5f), 0f);
                break;
            case 2:
                // With size 16 this arc has radius 8.8 and ends, at -40 degrees, near (6.7, 1.5)
                // from the centre, which is where the diagonal below starts. Changing one of these
                // factors alone breaks the join in the 2.
                yield return q => SpritePainter.Arc(q, c + new Vector2(0f, size * 0.45f), size * 0.55f, 0f, -40f, 180f);
                yield return q => SpritePainter.Capsule(q, c + new Vector2(size * 0.42f, size * 0.1f), c + new Vector2(-size * 0.55f, -size), 0f);
                yield return q => SpritePainter.Capsule(q, c + new Vector2(-size * 0.55f, -size), c + new Vector2(size * 0.6f, -size), 0f);
                break;
            default:
                // Two arcs of half the size meet in the centre, the upper at its -90 degree end
                // and the lower at its 90 degree end, and leave the left side open. Digits other
                // than 1 and 2 end up here.
                yield return q => SpritePainter.Arc(q, c + new Vector2(0f, size * 0.5f), size * 0.5f, 0f, -90f, 160f);
                yield return q => SpritePainter.Arc(q, c - new Vector2(0f, size * 0.5f), size * 0.5f, 0f, -160f, 90f);
                break;
        }
    }

    /// <summary>
    /// Box sizes are half extents: the body spans y 16 to 72 and the lid, painted over it, y 66 to
    /// 102. Only the metal tones vary between chests; the wood stays the same.
    /// </summary>
    private static Sprite PaintChest(string name, Color metal, Color light)
    {
        var p = new SpritePainter(128, 128);
        Outlined(p, q => SpritePainter.RoundedBox(q, new Vector2(64f, 44f), new Vector2(46f, 28f), 8f), p.VerticalGradient(Wood, WoodLight));
        Outlined(p, q => SpritePainter.RoundedBox(q, new Vector2(64f, 84f), new Vector2(46f, 18f), 14f), p.VerticalGradient(WoodLight, Color.FromBytes(220, 150, 90)));
        foreach (var x in new[] { 34f, 94f }) p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(x, 62f), new Vector2(7f, 46f), 3f), metal);
        // The seam strip covers y 62 to 70 and so hides the lid's lower edge at 66.
        p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(64f, 66f), new Vector2(46f, 4f), 2f), metal);
        Outlined(p, q => SpritePainter.RoundedBox(q, new Vector2(64f, 60f), new Vector2(11f, 13f), 4f), p.VerticalGradient(metal, light), 3f);
        p.Fill(q => SpritePainter.Circle(q, new Vector2(64f, 62f), 3.5f), Outline);
        foreach (var (x, y) in new[] { (28f, 108f), (104f, 104f), (64f, 118f) })
        {
            var star = SpritePainter.StarPoints(new Vector2(x, y), 9f, 3.5f, 4);
            p.Fill(q => SpritePainter.Polygon(q, star), light);
        }

        return Make(p, name);
    }

    /// <summary>
    /// Both banners share the hexagon and differ in colours and decoration: plank lines and nail
    /// heads for the pirate one, a pale strip and two stars for the other.
    /// </summary>
    private static Sprite PaintBanner(string name, Color dark, Color light, bool pirate)
    {
        var p = new SpritePainter(512, 176);
        var body = new[] { new Vector2(40f, 40f), new Vector2(472f, 40f), new Vector2(496f, 100f), new Vector2(472f, 160f), new Vector2(40f, 160f), new Vector2(16f, 100f) };
        Outlined(p, q => SpritePainter.Polygon(q, body), p.VerticalGradient(dark, light), 7f);
        if (pirate)
        {
            foreach (var y in new[] { 60f, 94f, 128f }) p.Fill(q => SpritePainter.Capsule(q, new Vector2(50f, y), new Vector2(462f, y), 1.5f), Color.Lerp(dark, Color.Black, 0.3f));
            foreach (var x in new[] { 56f, 456f }) p.Fill(q => SpritePainter.Circle(q, new Vector2(x, 100f), 7f), Color.FromBytes(200, 200, 210));
        }
        else
        {
            p.Fill(q => SpritePainter.Capsule(q, new Vector2(56f, 146f), new Vector2(456f, 146f), 3f), new Color(1f, 1f, 1f, 0.35f));
            foreach (var x in new[] { 56f, 456f })
            {
                var star = SpritePainter.StarPoints(new Vector2(x, 100f), 16f, 7f);
                p.Fill(q => SpritePainter.Polygon(q, star), GoldLight);
            }
        }

        // The margins keep the pointed ends, which run from x 16 to 40 on the left, at their own
        // size when the sprite is drawn sliced.
        return Make(p, name, new Vector4(60f, 50f, 60f, 50f));
    }

    private static Sprite PaintRibbon(string name, Color dark, Color light)
    {
        var p = new SpritePainter(512, 128);
        foreach (var side in new[] { -1f, 1f })
        {
            // The side of -1 or 1 mirrors the tail about x 256. On the right it runs from x 456 to
            // 506 with the notch cut in to 484, and its inner end disappears under the body, which
            // reaches x 468 and is painted afterwards.
            var tail = new[] { new Vector2(256f + side * 200f, 34f), new Vector2(256f + side * 250f, 30f), new Vector2(256f + side * 228f, 62f), new Vector2(256f + side * 250f, 94f), new Vector2(256f + side * 200f, 90f) };
            Outlined(p, q => SpritePainter.Polygon(q, tail), _ => Color.Lerp(dark, Color.Black, 0.25f), 5f);
        }

        Outlined(p, q => SpritePainter.RoundedBox(q, new Vector2(256f, 70f), new Vector2(212f, 40f), 12f), p.VerticalGradient(dark, light), 6f);
        // The side margin of 70 takes in the whole tail and the body's rounded corner, which ends
        // at x 56, so slicing stretches neither.
        return Make(p, name, new Vector4(70f, 40f, 70f, 40f));
    }

    private static Sprite PaintBadge(string name, Color dark, Color light, string icon)
    {
        var p = new SpritePainter(160, 160);
        var c = p.Center;
        Outlined(p, q => SpritePainter.Circle(q, c, 70f), p.VerticalGradient(dark, light), 6f);
        p.Fill(q => SpritePainter.Ring(q, c, 60f, 3f), new Color(1f, 1f, 1f, 0.35f));
        // The icon's square runs from 26 to 134, the middle of the 160 pixel canvas. LiveOpsIcons
        // is called here while Get still holds its lock.
        Stamp(p, LiveOpsIcons.Get(icon), new Vector2(26f, 26f), 108f);
        return Make(p, name);
    }

    private static Sprite PaintCrownScene()
    {
        var p = new SpritePainter(320, 320);
        var c = new Vector2(160f, 170f);
        p.Fill(q => SpritePainter.Circle(q, c, 150f), p.VerticalGradient(Royal, Color.FromBytes(200, 150, 255)));
        for (var i = 0; i < 12; i++)
        {
            var angle = i * 30f;
            // A thin triangle from the centre outwards, 14 to each side at a distance of 150, so
            // about 11 degrees wide. Twelve of them at steps of 30 degrees leave gaps of about 19.
            var ray = new[] { c, c + SpritePainter.Rotate(new Vector2(150f, -14f), angle), c + SpritePainter.Rotate(new Vector2(150f, 14f), angle) };
            p.Fill(q => SpritePainter.Polygon(q, ray), new Color(1f, 1f, 1f, 0.12f));
        }

        p.Fill(q => SpritePainter.Ellipse(q, new Vector2(160f, 70f), new Vector2(110f, 26f)), Color.FromBytes(90, 40, 160));
        Outlined(p, q => SpritePainter.RoundedBox(q, new Vector2(160f, 96f), new Vector2(70f, 24f), 10f), p.VerticalGradient(Color.FromBytes(220, 60, 90), Color.FromBytes(255, 120, 150)), 5f);
        // The crown's square starts at y 110, 10 pixels below the cushion's top at 120, so it must
        // be painted after the cushion.
        Stamp(p, LiveOpsIcons.Get(LiveOpsIcons.Crown), new Vector2(80f, 110f), 160f);
        return Make(p, TutorialCrown);
    }

    private static Sprite PaintPirateScene()
    {
        var p = new SpritePainter(320, 320);
        var c = new Vector2(160f, 170f);
        p.Fill(q => SpritePainter.Circle(q, c, 150f), p.VerticalGradient(Color.FromBytes(250, 170, 90), Color.FromBytes(120, 190, 255)));
        // The larger of two distances is the overlap of two shapes, here the disc and everything
        // below y 110. That keeps the sea inside the round scene.
        p.Fill(q => MathF.Max(SpritePainter.Circle(q, c, 150f), q.Y - 110f), p.VerticalGradient(Sea, Color.FromBytes(70, 160, 220)));
        for (var wave = 0; wave < 6; wave++)
        {
            // The crests stand 46 apart from x 30 to 260 and are painted before the ship, so the
            // hull covers those it crosses.
            var x = 30f + (wave * 46f);
            p.Fill(q => SpritePainter.Arc(q, new Vector2(x, 104f), 16f, 3f, 20f, 160f), new Color(1f, 1f, 1f, 0.5f));
        }
        var hull = new[] { new Vector2(70f, 120f), new Vector2(250f, 120f), new Vector2(226f, 80f), new Vector2(94f, 80f) };
        Outlined(p, q => SpritePainter.Polygon(q, hull), p.VerticalGradient(Wood, WoodLight), 5f);
        p.Fill(q => SpritePainter.Capsule(q, new Vector2(160f, 120f), new Vector2(160f, 270f), 5f), Outline);
        var sail = new[] { new Vector2(164f, 262f), new Vector2(232f, 200f), new Vector2(164f, 140f) };
        Outlined(p, q => SpritePainter.Polygon(q, sail), _ => Color.FromBytes(250, 245, 230), 4f);
        // The flag's square spans x 70 to 166 and so ends at the mast, which covers x 155 to 165.
        Stamp(p, LiveOpsIcons.Get(LiveOpsIcons.PirateFlag), new Vector2(70f, 150f), 96f);
        return Make(p, TutorialPirate);
    }

    private static Sprite PaintLeagueScene(string name, Color dark, Color light)
    {
        var p = new SpritePainter(320, 320);
        var c = new Vector2(160f, 170f);
        p.Fill(q => SpritePainter.Circle(q, c, 150f), p.VerticalGradient(dark, light));
        for (var i = 0; i < 10; i++)
        {
            // The extra 18 degrees is half a step and turns one ray straight up: the third, at 2 x
            // 36 + 18 = 90.
            var angle = i * 36f + 18f;
            var ray = new[] { c, c + SpritePainter.Rotate(new Vector2(150f, -16f), angle), c + SpritePainter.Rotate(new Vector2(150f, 16f), angle) };
            p.Fill(q => SpritePainter.Polygon(q, ray), new Color(1f, 1f, 1f, 0.14f));
        }

        Outlined(p, q => SpritePainter.RoundedBox(q, new Vector2(160f, 70f), new Vector2(80f, 22f), 8f), p.VerticalGradient(Color.FromBytes(90, 80, 140), Color.FromBytes(150, 140, 200)), 5f);
        Stamp(p, LiveOpsIcons.Get(LiveOpsIcons.Trophy), new Vector2(85f, 90f), 150f);
        foreach (var (x, y) in new[] { (70f, 250f), (250f, 236f), (220f, 290f) })
        {
            var star = SpritePainter.StarPoints(new Vector2(x, y), 14f, 6f);
            p.Fill(q => SpritePainter.Polygon(q, star), GoldLight);
        }

        return Make(p, name);
    }

    /// <summary>
    /// The lit and unlit steps share this shape and differ only in the two colours passed in.
    /// </summary>
    private static Sprite PaintStage(string name, Color dark, Color light)
    {
        var p = new SpritePainter(128, 96);
        Outlined(p, q => SpritePainter.RoundedBox(q, new Vector2(64f, 48f), new Vector2(56f, 38f), 18f), p.VerticalGradient(dark, light), 5f);
        p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(64f, 72f), new Vector2(40f, 6f), 6f), new Color(1f, 1f, 1f, 0.35f));
        return Make(p, name);
    }

    private static Sprite PaintTimer()
    {
        var p = new SpritePainter(96, 96);
        var c = new Vector2(48f, 44f);
        // The knob goes in first so that the dial's rim, which reaches y 85, covers its lower edge
        // at 82.
        p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(48f, 88f), new Vector2(12f, 6f), 3f), Outline);
        Outlined(p, q => SpritePainter.Circle(q, c, 36f), _ => Color.White, 5f);
        p.Fill(q => SpritePainter.Capsule(q, c, c + new Vector2(0f, 24f), 4f), Outline);
        p.Fill(q => SpritePainter.Capsule(q, c, c + new Vector2(16f, -8f), 4f), ShellArt.Pink);
        return Make(p, Timer);
    }

    private static Sprite PaintInfo()
    {
        var p = new SpritePainter(96, 96);
        var c = p.Center;
        Outlined(p, q => SpritePainter.Circle(q, c, 40f), p.VerticalGradient(ShellArt.Blue, Color.FromBytes(120, 190, 255)), 5f);
        p.Fill(q => SpritePainter.Circle(q, c + new Vector2(0f, 20f), 6f), Color.White);
        // With its round cap the stem ends 12 above the centre and the dot starts at 14, which
        // leaves a gap of 2 pixels.
        p.Fill(q => SpritePainter.Capsule(q, c + new Vector2(0f, 6f), c - new Vector2(0f, 22f), 6f), Color.White);
        return Make(p, Info);
    }

    private static Sprite PaintDots()
    {
        var p = new SpritePainter(128, 48);
        foreach (var x in new[] { 34f, 64f, 94f }) p.Fill(q => SpritePainter.Circle(q, new Vector2(x, 24f), 9f), new Color(1f, 1f, 1f, 0.85f));
        return Make(p, Dots);
    }

    // Draws another sprite's pixels into the painter at a corner position and size (in painter pixels).
    private static void Stamp(SpritePainter p, Sprite sprite, Vector2 corner, float size)
    {
        // A sprite backed by another kind of texture is skipped without an error, and the picture
        // comes out without its icon.
        if (sprite.Texture is not Texture2D texture) return;
        // The first function only answers inside or outside, -1 or 1, and is no real distance, so
        // it could not be grown into a rim as Outlined does.
        p.Fill(q =>
        {
            var u = (q - corner) / size;
            return u.X is < 0f or > 1f || u.Y is < 0f or > 1f ? 1f : -1f;
        }, q =>
        {
            var u = (q - corner) / size;
            // Takes the nearest pixel. At the far edge u.X is 1 and the product equals the width,
            // one past the last column, so the clamp pulls it back: in a texture 128 wide, 0.5
            // gives column 64 and 1 gives 127. Both axes are scaled to the same square, so an
            // oblong icon is squeezed.
            var x = Math.Clamp((int)(u.X * texture.Width), 0, texture.Width - 1);
            var y = Math.Clamp((int)(u.Y * texture.Height), 0, texture.Height - 1);
            return texture.GetPixel(x, y);
        });
    }
}
