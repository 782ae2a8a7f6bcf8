/*
 * Paints the icons of the offers and the shop in code and hands them out by name. Get and
 * RegisterIn both go through one static PaintedSprites, built from the list of names and the Paint
 * method, which picks the painter for a name. A painter fills shapes onto a SpritePainter canvas
 * from back to front, so later fills cover earlier ones, and Make turns the canvas into a sprite.
 * Shapes are distance functions, negative inside: Min joins two shapes, Max keeps their overlap,
 * and y grows upwards. A new icon needs a name, an entry in All and a case in Paint.
 */
using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The icons of the offers and the shop, painted once and shared by every game in the process: the no-ads sign,
/// coin piles of four sizes for the coin pack, the gift chest of the starter and chain offers, the padlock and key
/// of the chain offer's locked steps, the countdown clock and the four seasons' emblems.
/// </summary>
public static class OfferIcons
{
    /// <summary>
    /// The names double as lookup keys, in Paint and in content files that name an icon through the
    /// sprite library, so renaming one breaks whatever still uses the old text.
    /// </summary>
    public const string NoAds = "offer_no_ads";
    public const string CoinsSmall = "offer_coins_1";
    public const string CoinsMedium = "offer_coins_2";
    public const string CoinsLarge = "offer_coins_3";
    public const string CoinsHuge = "offer_coins_4";
    public const string Chest = "offer_chest";
    public const string Padlock = "offer_padlock";
    public const string Clock = "offer_clock";
    public const string Spring = "offer_season_spring";
    public const string Summer = "offer_season_summer";
    public const string Harvest = "offer_season_harvest";
    public const string Winter = "offer_season_winter";

    /// <summary>The stacked chain offer's step backgrounds, taken in turn (nine-sliced).</summary>
    public static readonly string[] StepBacks = ["offer_step_back_0", "offer_step_back_1", "offer_step_back_2"];

    /// <summary>
    /// Static fields are initialised in textual order, so this must stay below StepBacks, whose
    /// entries it copies, and above Sprites, which reads it.
    /// </summary>
    public static readonly string[] All = [NoAds, CoinsSmall, CoinsMedium, CoinsLarge, CoinsHuge, Chest, Padlock, Clock, Spring, Summer, Harvest, Winter, .. StepBacks];

    private static readonly Color Outline = PaintedSprites.OutlineColor;
    /// <summary>
    /// The three golds go together: the dark one for a coin's edge, the other two as bottom and top
    /// of a gradient.
    /// </summary>
    private static readonly Color GoldDark = new(0.75f, 0.45f, 0.05f);
    private static readonly Color Gold = new(1f, 0.75f, 0.15f);
    private static readonly Color GoldLight = new(1f, 0.9f, 0.45f);
    /// <summary>
    /// Has to come after All, which would still be null if this line stood above it. The colours
    /// are also set by then, before Paint can be called.
    /// </summary>
    private static readonly PaintedSprites Sprites = new(All, Paint);

    public static Sprite Get(string name) => Sprites.Get(name);

    /// <summary>Lets the sprite library hand out these icons by name, so content files can name them.</summary>
    public static void RegisterIn(SpriteLibrary library) => Sprites.RegisterIn(library);

    /// <summary>
    /// IndexOf gives the step background's index, or -1 for other names. "offer_step_back_1" yields
    /// 1 and is painted as a step; "offer_chest" yields -1 and falls through to the switch. A name
    /// with no case throws.
    /// </summary>
    private static Sprite Paint(string name) => Array.IndexOf(StepBacks, name) is >= 0 and var back ? PaintStepBack(name, back) : name switch
    {
        NoAds => PaintNoAds(),
        CoinsSmall => PaintCoins(name, 3),
        CoinsMedium => PaintCoins(name, 6),
        CoinsLarge => PaintCoins(name, 10),
        CoinsHuge => PaintCoins(name, 15),
        Chest => PaintChest(),
        Padlock => PaintPadlock(),
        Clock => PaintClock(),
        Spring => PaintSpring(),
        Summer => PaintSummer(),
        Harvest => PaintHarvest(),
        Winter => PaintWinter(),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "No offer icon of that name."),
    };

    /// <summary>
    /// For icons drawn whole, without slice borders; PaintStepBack calls PaintedSprites.Make itself
    /// to pass its borders.
    /// </summary>
    private static Sprite Make(SpritePainter painter, string name) => PaintedSprites.Make(painter, name);

    // A rounded card with a soft vertical gradient and a lighter rim, sliced so it stretches to any step.
    private static Sprite PaintStepBack(string name, int index)
    {
        // Index 0 is blue, 1 purple, and the default green. A fourth name added to StepBacks would
        // therefore also come out green.
        var (bottom, top) = index switch
        {
            0 => (Color.FromBytes(120, 170, 255), Color.FromBytes(190, 220, 255)),
            1 => (Color.FromBytes(190, 130, 255), Color.FromBytes(230, 205, 255)),
            _ => (Color.FromBytes(90, 205, 175), Color.FromBytes(175, 240, 220)),
        };
        var p = new SpritePainter(96, 96);
        // The white box reaches 46 from the centre and the coloured one 41, which leaves a rim 5
        // wide and a margin of 2 at the canvas edge.
        p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(48f, 48f), new Vector2(46f, 46f), 26f), Color.White);
        p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(48f, 48f), new Vector2(41f, 41f), 22f), p.VerticalGradient(bottom, top));
        // Borders of 32 on a 96 canvas leave the middle third to stretch. The corners end 28 in,
        // the margin of 2 plus the radius of 26, so they stay inside the fixed part and keep their
        // shape.
        return PaintedSprites.Make(p, name, new Vector4(32f, 32f, 32f, 32f));
    }

    // A little screen showing "AD" under a red no-entry ring.
    private static Sprite PaintNoAds()
    {
        var p = new SpritePainter(128, 128);
        // The blue screen on the next line is 5 smaller each way and sits 1 higher, so the dark
        // frame shows 4 above, 5 at the sides and 6 below.
        p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(64f, 66f), new Vector2(44f, 32f), 10f), Outline);
        p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(64f, 67f), new Vector2(39f, 27f), 7f), p.VerticalGradient(Color.FromBytes(80, 150, 255), Color.FromBytes(160, 210, 255)));
        p.Fill(q => SpritePainter.Capsule(q, new Vector2(50f, 26f), new Vector2(78f, 26f), 5f), Outline);
        // "A": two legs and a bar; "D": a stem and a bowl.
        p.Fill(q => MathF.Min(MathF.Min(SpritePainter.Capsule(q, new Vector2(38f, 54f), new Vector2(47f, 80f), 4f), SpritePainter.Capsule(q, new Vector2(56f, 54f), new Vector2(47f, 80f), 4f)), SpritePainter.Capsule(q, new Vector2(42f, 64f), new Vector2(52f, 64f), 3.5f)), Color.White);
        // 68 - q.X is negative only to the right of x = 68, so Max cuts the ring down to the bowl
        // of the "D", and Min joins it to the stem.
        p.Fill(q => MathF.Min(SpritePainter.Capsule(q, new Vector2(68f, 54f), new Vector2(68f, 80f), 4f), MathF.Max(SpritePainter.Ring(q, new Vector2(70f, 67f), 12f, 4f), 68f - q.X)), Color.White);
        p.Fill(q => SpritePainter.Ring(q, new Vector2(64f, 64f), 54f, 8f), Color.FromBytes(235, 50, 60));
        // Drawn last, across the letters. Its ends lie about 51 from the centre, close to the
        // ring's radius of 54, so bar and ring merge into one red shape.
        p.Fill(q => SpritePainter.Capsule(q, new Vector2(28f, 100f), new Vector2(100f, 28f), 7f), Color.FromBytes(235, 50, 60));
        return Make(p, NoAds);
    }

    // A heap of coins: each coin a gold disc with its rim, stacked from the bottom row up.
    private static Sprite PaintCoins(string name, int count)
    {
        // Wider than the other icons because the bottom row holds five coins: centres from 28 to
        // 132, plus 24 for each dark edge, fill 4 to 156.
        var p = new SpritePainter(160, 128);
        var places = new List<Vector2>();
        var row = 0;
        // Rows hold 5, 4, 3, 2 and 1 coins until the count is reached: 15 fills all five rows, 10
        // gives 5 + 4 + 1.
        while (places.Count < count)
        {
            // The lower limit of 1 guarantees that the loop ends: from the sixth row on, 5 - row
            // would be zero or less and no coin would be added.
            var inRow = Math.Max(1, 5 - row);
            // A full row is centred on x = 80 with 26 between coins, and each row lies 20 higher.
            // For five coins, i = 0 gives 80 - 2 * 26 = 28.
            for (var i = 0; i < inRow && places.Count < count; i++) places.Add(new Vector2(80f + (i - (inRow - 1) * 0.5f) * 26f, 30f + row * 20f));
            row++;
        }

        var radius = count <= 3 ? 26f : 22f;
        foreach (var c in places)
        {
            // This ellipse is 2 larger and 3 lower than the coin's face, so it shows 5 below the
            // coin and nothing above it, which reads as the coin's thickness. Higher rows come
            // later in the list and overlap the lower ones.
            p.Fill(q => SpritePainter.Ellipse(q, c - new Vector2(0f, 3f), new Vector2(radius + 2f, radius * 0.8f + 2f)), GoldDark);
            p.Fill(q => SpritePainter.Ellipse(q, c, new Vector2(radius, radius * 0.8f)), p.VerticalGradient(Gold, GoldLight));
            p.Fill(q => SpritePainter.Ellipse(q, c + new Vector2(0f, 1f), new Vector2(radius * 0.55f, radius * 0.42f)), new Color(0.93f, 0.62f, 0.08f));
        }

        return Make(p, name);
    }

    // A treasure chest with a gold band and clasp.
    private static Sprite PaintChest()
    {
        var p = new SpritePainter(128, 128);
        p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(64f, 50f), new Vector2(50f, 32f), 8f), Outline);
        p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(64f, 51f), new Vector2(46f, 28f), 6f), p.VerticalGradient(Color.FromBytes(150, 80, 40), Color.FromBytes(200, 120, 60)));
        // 80 - q.Y is positive below y = 80, so Max keeps only the part of the ellipse above that
        // line, the domed lid.
        p.Fill(q => MathF.Max(SpritePainter.Ellipse(q, new Vector2(64f, 84f), new Vector2(50f, 26f)), 80f - q.Y), Outline);
        p.Fill(q => MathF.Max(SpritePainter.Ellipse(q, new Vector2(64f, 84f), new Vector2(46f, 22f)), 82f - q.Y), p.VerticalGradient(Color.FromBytes(190, 100, 50), Color.FromBytes(235, 150, 80)));
        // The band spans y = 75 to 85 and hides the seam between the body, which ends at 82, and
        // the lid, which starts at 80.
        p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(64f, 80f), new Vector2(50f, 5f), 2f), Gold);
        p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(64f, 66f), new Vector2(11f, 14f), 4f), Outline);
        p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(64f, 66f), new Vector2(8f, 11f), 3f), p.VerticalGradient(Gold, GoldLight));
        return Make(p, Chest);
    }

    private static Sprite PaintPadlock()
    {
        var p = new SpritePainter(128, 128);
        // The shackle is a ring cut off below y = 70, painted dark and then again thinner in grey.
        // The body comes after it and reaches up to 76, so it covers the cut ends.
        p.Fill(q => MathF.Max(SpritePainter.Ring(q, new Vector2(64f, 78f), 26f, 8f), 70f - q.Y), Outline);
        p.Fill(q => MathF.Max(SpritePainter.Ring(q, new Vector2(64f, 78f), 26f, 4.5f), 70f - q.Y), Color.FromBytes(200, 205, 220));
        p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(64f, 44f), new Vector2(42f, 32f), 9f), Outline);
        p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(64f, 45f), new Vector2(38f, 28f), 7f), p.VerticalGradient(Gold, GoldLight));
        // The keyhole is a circle joined with a short capsule below it.
        p.Fill(q => MathF.Min(SpritePainter.Circle(q, new Vector2(64f, 50f), 8f), SpritePainter.Capsule(q, new Vector2(64f, 32f), new Vector2(64f, 48f), 4f)), Outline);
        return Make(p, Padlock);
    }

    private static Sprite PaintClock()
    {
        var p = new SpritePainter(128, 128);
        p.Fill(q => SpritePainter.Circle(q, new Vector2(64f, 62f), 52f), Outline);
        p.Fill(q => SpritePainter.Circle(q, new Vector2(64f, 62f), 46f), p.VerticalGradient(Color.FromBytes(225, 230, 245), Color.White));
        // The long hand points straight up and the short one right and slightly down, about 119
        // degrees clockwise from the top: four o'clock. The red hub then covers their joint.
        p.Fill(q => MathF.Min(SpritePainter.Capsule(q, new Vector2(64f, 62f), new Vector2(64f, 94f), 5f), SpritePainter.Capsule(q, new Vector2(64f, 62f), new Vector2(86f, 50f), 5f)), Outline);
        p.Fill(q => SpritePainter.Circle(q, new Vector2(64f, 62f), 7f), Color.FromBytes(235, 64, 64));
        return Make(p, Clock);
    }

    // A pink blossom of five petals.
    private static Sprite PaintSpring()
    {
        var p = new SpritePainter(128, 128);
        var c = new Vector2(64f, 64f);
        // The outlines of all five petals are painted before any petal is filled. In a single
        // loop, each outline would cut across the petal before it, since neighbouring petals
        // overlap.
        for (var i = 0; i < 5; i++)
        {
            var at = c + SpritePainter.Rotate(new Vector2(0f, 30f), i * 72f);
            p.Fill(q => SpritePainter.Circle(q, at, 25f), Outline);
        }

        for (var i = 0; i < 5; i++)
        {
            var at = c + SpritePainter.Rotate(new Vector2(0f, 30f), i * 72f);
            p.Fill(q => SpritePainter.Circle(q, at, 21f), p.VerticalGradient(Color.FromBytes(255, 120, 170), Color.FromBytes(255, 200, 225)));
        }

        // Painted last, to cover the middle where the petals meet.
        p.Fill(q => SpritePainter.Circle(q, c, 16f), Color.FromBytes(255, 210, 60));
        return Make(p, Spring);
    }

    // A sun with its rays.
    private static Sprite PaintSummer()
    {
        var p = new SpritePainter(128, 128);
        var c = new Vector2(64f, 64f);
        for (var i = 0; i < 8; i++)
        {
            // A ray runs from 40 to 58 out and is 6 thick to each side, so it reaches 64, the edge
            // of the canvas. Its inner end starts at 34, under the disc of radius 36 painted
            // later, so no gap shows.
            var from = c + SpritePainter.Rotate(new Vector2(0f, 40f), i * 45f);
            var to = c + SpritePainter.Rotate(new Vector2(0f, 58f), i * 45f);
            p.Fill(q => SpritePainter.Capsule(q, from, to, 6f), Color.FromBytes(255, 150, 30));
        }

        p.Fill(q => SpritePainter.Circle(q, c, 36f), Color.FromBytes(235, 120, 20));
        p.Fill(q => SpritePainter.Circle(q, c, 32f), p.VerticalGradient(Color.FromBytes(255, 190, 40), Color.FromBytes(255, 235, 120)));
        return Make(p, Summer);
    }

    // A pumpkin with its stem.
    private static Sprite PaintHarvest()
    {
        var p = new SpritePainter(128, 128);
        // The pumpkin's silhouette, three overlapping ellipses joined with Min. It is a function
        // of its own because both outline and filling use it.
        float Body(Vector2 q) => MathF.Min(
            MathF.Min(SpritePainter.Ellipse(q, new Vector2(44f, 54f), new Vector2(26f, 36f)), SpritePainter.Ellipse(q, new Vector2(84f, 54f), new Vector2(26f, 36f))),
            SpritePainter.Ellipse(q, new Vector2(64f, 54f), new Vector2(28f, 40f)));
        // Subtracting 4 from the distance grows the whole silhouette by about 4, so the outline
        // runs around the outside only and not between the lobes.
        p.Fill(q => Body(q) - 4f, Outline);
        p.Fill(Body, p.VerticalGradient(Color.FromBytes(230, 110, 20), Color.FromBytes(255, 170, 60)));
        p.Fill(q => SpritePainter.Capsule(q, new Vector2(64f, 90f), new Vector2(70f, 108f), 6f), Color.FromBytes(90, 150, 50));
        return Make(p, Harvest);
    }

    // A snowflake of three crossed bars with their twigs.
    private static Sprite PaintWinter()
    {
        var p = new SpritePainter(128, 128);
        var c = new Vector2(64f, 64f);
        // The first pass paints the snowflake thick and blue, the second thinner and pale on top,
        // leaving a blue rim about 3 wide. Finishing all the blue first keeps one arm's rim from
        // crossing another arm's pale bar.
        for (var pass = 0; pass < 2; pass++)
        {
            var thickness = pass == 0 ? 8f : 5f;
            var color = pass == 0 ? Color.FromBytes(60, 110, 200) : Color.FromBytes(220, 240, 255);
            for (var i = 0; i < 6; i++)
            {
                // Six arms from the centre, 60 degrees apart, pair up into three straight bars.
                var angle = i * 60f;
                var tip = c + SpritePainter.Rotate(new Vector2(0f, 52f), angle);
                var mid = c + SpritePainter.Rotate(new Vector2(0f, 32f), angle);
                p.Fill(q => SpritePainter.Capsule(q, c, tip, thickness), color);
                // The twigs start 32 out along the arm, are 14 long and lean 45 degrees to either
                // side, a little thinner than the arm: 6.4 and then 4.
                p.Fill(q => SpritePainter.Capsule(q, mid, mid + SpritePainter.Rotate(new Vector2(0f, 14f), angle + 45f), thickness * 0.8f), color);
                p.Fill(q => SpritePainter.Capsule(q, mid, mid + SpritePainter.Rotate(new Vector2(0f, 14f), angle - 45f), thickness * 0.8f), color);
            }
        }

        return Make(p, Winter);
    }
}
