/*
 * Paints the icons of the board's mechanics by stacking flat and shaded shapes on a SpritePainter.
 * BoardPainters pairs each icon's name with the method that draws it; that method receives a
 * painter, fills it from back to front and hands the same painter back. Shapes are functions from
 * a point to a signed distance, negative inside, so MathF.Min joins shapes, MathF.Max keeps their
 * overlap and subtracting a number grows a shape by that much. Fill order is the only depth there
 * is: a later fill covers an earlier one. Positions are in icon units with y growing upwards, and
 * Shade ramps its two colours between two heights. Outlined, Cube, Wing and ShieldOutline hold
 * what would otherwise be repeated, and no picture state is kept between painters.
 */
using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The board's mechanics: a padlocked treasure chest, a stone wall, a big block of four voxels, a glass bomb
/// with a lit fuse, a winged piggy bank, a striped lid over a row of blocks, a colour crate of planks, an ice
/// cube, a wrapped present, a glass shield, a fenced pen round a block and two blasters tied by a rope.
/// </summary>
public static partial class MechanicIcons
{
    /// <summary>
    /// Building this list paints nothing: each entry holds a method group, and the drawing happens
    /// when the caller invokes Paint with a painter. A new board icon needs its entry here as well
    /// as its method, since the list is what ties the name to the drawing.
    /// </summary>
    private static IEnumerable<(string Name, Func<SpritePainter, SpritePainter> Paint)> BoardPainters() =>
    [
        (HiddenChest, PaintHiddenChest),
        (Walls, PaintWalls),
        (LargeBlock, PaintLargeBlock),
        (Bomb, PaintBomb),
        (FlyingPiggy, PaintFlyingPiggy),
        (ShrinkingCover, PaintShrinkingCover),
        (ColorBox, PaintColorBox),
        (Ice, PaintIce),
        (Gift, PaintGift),
        (Shield, PaintShield),
        (Playpen, PaintPlaypen),
        (Rope, PaintRope),
    ];

    /// <summary>
    /// Layers the chest from the back: joint outline, base, lid, plank grooves, seam, gold straps,
    /// then the padlock. The base covers y 38 to 138 and the lid 138 to 200, and the gradients use
    /// these same limits, so moving a part means moving its Shade range too.
    /// </summary>
    private static SpritePainter PaintHiddenChest(SpritePainter p)
    {
        var wood = Color.FromBytes(168, 102, 56);
        var darkWood = Color.FromBytes(120, 70, 38);
        Func<Vector2, float> body = q => SpritePainter.RoundedBox(q, new Vector2(128f, 88f), new Vector2(100f, 50f), 12f);
        // Two boxes make one lid: the upper one (y 140 to 200) has very round corners for the
        // domed top, the lower one (138 to 166) has tight corners, so the lid meets the base with
        // a nearly square edge.
        Func<Vector2, float> lid = q => MathF.Min(
            SpritePainter.RoundedBox(q, new Vector2(128f, 170f), new Vector2(100f, 30f), 28f),
            SpritePainter.RoundedBox(q, new Vector2(128f, 152f), new Vector2(100f, 14f), 6f));
        // Base and lid are joined before growing by 8, which gives one rim around the whole
        // silhouette. It has to come first, because the fills that follow cover its inside and
        // leave just the rim showing.
        p.Fill(q => MathF.Min(body(q), lid(q)) - 8f, OutlineColor);
        p.Fill(body, Shade(38f, 138f, darkWood, wood));
        p.Fill(lid, Shade(138f, 200f, wood, Color.Lerp(wood, Color.White, 0.25f)));
        // Planks of the base and the seam under the lid.
        foreach (var y in new[] { 72f, 104f }) p.Fill(q => SpritePainter.Capsule(q, new Vector2(34f, y), new Vector2(222f, y), 2.5f), darkWood);
        // The seam lies on y = 138, where base and lid touch, and is painted after both so that
        // neither covers half of it.
        p.Fill(q => SpritePainter.Capsule(q, new Vector2(28f, 138f), new Vector2(228f, 138f), 4f), OutlineColor);
        p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(100f, 186f), new Vector2(60f, 6f), 6f), Gloss.WithAlpha(0.35f));
        // Each strap is a dark box with a gold one 4 units smaller on every side. With a centre of
        // 119 and a half height of 81 it runs from 38 to 200, the full height of the chest.
        foreach (var x in new[] { 64f, 192f })
        {
            p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(x, 119f), new Vector2(14f, 81f), 5f), OutlineColor);
            p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(x, 119f), new Vector2(10f, 77f), 4f), Shade(40f, 200f, Color.FromBytes(225, 150, 20), GoldShine));
        }

        // The padlock on the front, in a colour to hit it with.
        var lockColor = Color.FromBytes(47, 123, 245);
        // 112 - q.Y is negative only above y = 112, so the maximum cuts the ring down to an arch.
        // The cut ends stay hidden because the lock's body, painted next, reaches up to 100 + 26 =
        // 126.
        p.Fill(q => MathF.Max(SpritePainter.Ring(q, new Vector2(128f, 128f), 18f, 11f), 112f - q.Y), OutlineColor);
        p.Fill(q => MathF.Max(SpritePainter.Ring(q, new Vector2(128f, 128f), 18f, 6f), 112f - q.Y), Color.FromBytes(200, 206, 222));
        Outlined(p, q => SpritePainter.RoundedBox(q, new Vector2(128f, 100f), new Vector2(30f, 26f), 9f), Shade(74f, 126f, Color.Lerp(lockColor, Color.Black, 0.2f), Color.Lerp(lockColor, Color.White, 0.3f)), 6f);
        // A circle joined with a short capsule below it forms the keyhole, which is painted over
        // the finished lock body.
        p.Fill(q => MathF.Min(SpritePainter.Circle(q, new Vector2(128f, 104f), 7f), SpritePainter.Capsule(q, new Vector2(128f, 102f), new Vector2(128f, 86f), 3.5f)), OutlineColor);
        p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(114f, 118f), new Vector2(10f, 3f), 3f), Gloss);
        return p;
    }

    /// <summary>
    /// Draws the wall from a table of bricks, each given by its left edge, right edge and middle
    /// height. The outline under them doubles as the dark joints, so it must be painted before the
    /// bricks.
    /// </summary>
    private static SpritePainter PaintWalls(SpritePainter p)
    {
        var stone = Color.FromBytes(156, 164, 184);
        var light = Color.FromBytes(196, 203, 220);
        var mortar = Color.FromBytes(112, 118, 140);
        // A stretch of wall with battlements: three courses, the top one cut into two merlons.
        (float X0, float X1, float Y)[] bricks =
        [
            (28f, 96f, 62f), (100f, 160f, 62f), (164f, 228f, 62f),
            (28f, 58f, 114f), (62f, 150f, 114f), (154f, 228f, 114f),
            (28f, 94f, 166f), (162f, 228f, 166f),
        ];
        // Turns edges into the centre and half size that RoundedBox takes; the half height is
        // fixed at 24. The brick (28, 96, 62) becomes a box centred on (62, 62) with half width
        // 34, covering y 38 to 86. Courses are 52 apart and 48 tall, which leaves a joint of 4.
        float Brick(Vector2 q, (float X0, float X1, float Y) b) => SpritePainter.RoundedBox(q, new Vector2((b.X0 + b.X1) * 0.5f, b.Y), new Vector2((b.X1 - b.X0) * 0.5f, 24f), 7f);
        // Growing each brick by 7 closes the 4 unit joints completely, so they show as outline
        // colour. The opening between the two top bricks, from 94 to 162, is wide enough to stay
        // open: 68 - 14 = 54 units remain.
        p.Fill(q => bricks.Min(b => Brick(q, b)) - 7f, OutlineColor);
        for (var i = 0; i < bricks.Length; i++)
        {
            var b = bricks[i];
            // The remainder is taken before the multiplication, so the blend towards the light
            // tone cycles through 0, 0.18 and 0.36 and neighbouring bricks in a course differ.
            var tone = Color.Lerp(stone, light, i % 3 * 0.18f);
            p.Fill(q => Brick(q, b), Shade(b.Y - 24f, b.Y + 24f, Color.Lerp(tone, mortar, 0.45f), tone));
            // The raised face is 4 units narrower on each side and covers b.Y - 12 to b.Y + 20.
            // That leaves 12 units of the darker brick below and 4 above, which reads as light
            // from the top.
            p.Fill(q => SpritePainter.RoundedBox(q, new Vector2((b.X0 + b.X1) * 0.5f, b.Y + 4f), new Vector2((b.X1 - b.X0) * 0.5f - 4f, 16f), 5f), Shade(b.Y - 14f, b.Y + 20f, tone, Color.Lerp(tone, Color.White, 0.2f)));
            // The highlight ends at the brick's middle or 30 units in, whichever is nearer. On the
            // narrow brick from 28 to 58 the half width is 15, so the stroke runs from 38 to 43
            // and stays on the brick.
            p.Fill(q => SpritePainter.Capsule(q, new Vector2(b.X0 + 10f, b.Y + 16f), new Vector2(b.X0 + MathF.Min(30f, (b.X1 - b.X0) * 0.5f), b.Y + 16f), 3f), Gloss.WithAlpha(0.45f));
        }

        // Chips and speckles.
        foreach (var (x, y, r) in new[] { (80f, 54f, 4f), (136f, 108f, 5f), (196f, 58f, 3.5f), (48f, 160f, 4f), (206f, 120f, 3.5f), (182f, 160f, 3f) })
        {
            p.Fill(q => SpritePainter.Circle(q, new Vector2(x, y), r), mortar);
        }

        return p;
    }

    /// <summary>
    /// Sets four faces on one dark base, whose colour shows between them as a cross, so the block
    /// reads as a single piece made of four voxels.
    /// </summary>
    private static SpritePainter PaintLargeBlock(SpritePainter p)
    {
        var color = Color.FromBytes(47, 123, 245);
        var c = new Vector2(128f, 124f);
        p.Fill(q => SpritePainter.RoundedBox(q, c - new Vector2(0f, 4f), new Vector2(92f, 92f), 24f), OutlineColor);
        // The base sits lower than the faces: it reaches from c.Y - 90 to c.Y + 84, while the
        // faces end at c.Y - 76 and c.Y + 82. The 14 units left at the bottom look like the
        // block's thickness.
        p.Fill(q => SpritePainter.RoundedBox(q, c - new Vector2(0f, 3f), new Vector2(86f, 87f), 20f), Color.Lerp(color, Color.Black, 0.45f));
        foreach (var (dx, dy) in new[] { (-1f, 1f), (1f, 1f), (-1f, -1f), (1f, -1f) })
        {
            // Face centres are 86 apart and a face is 78 wide and 72 tall, so the dark cross is 8
            // units wide between columns and 14 between rows.
            var centre = c + new Vector2(dx * 43f, dy * 43f);
            var face = Color.Lerp(color, Color.White, dy > 0f ? 0.1f : 0f);
            p.Fill(q => SpritePainter.RoundedBox(q, centre + new Vector2(0f, 3f), new Vector2(39f, 36f), 12f), Shade(centre.Y - 36f, centre.Y + 40f, face, Color.Lerp(face, Color.White, 0.35f)));
            p.Fill(q => SpritePainter.RoundedBox(q, centre + new Vector2(-8f, 28f), new Vector2(22f, 5f), 5f), Gloss.WithAlpha(0.5f));
        }

        return p;
    }

    /// <summary>
    /// Paints fuse, cap and glass in that order so that each hides the joint of the one before: the
    /// cap covers the fuse's lower end, and the glass covers the cap's lower edge. The core, its
    /// filling and the shine go on top of the glass.
    /// </summary>
    private static SpritePainter PaintBomb(SpritePainter p)
    {
        var color = Color.FromBytes(238, 46, 58);
        var c = new Vector2(124f, 100f);
        var fuse = new[] { c + new Vector2(0f, 92f), c + new Vector2(12f, 110f), c + new Vector2(30f, 118f) };
        // Both strokes share fuse[1] and have round ends, so the bend has neither a gap nor a
        // corner.
        Func<Vector2, float> fuseShape = q => MathF.Min(SpritePainter.Capsule(q, fuse[0], fuse[1], 6f), SpritePainter.Capsule(q, fuse[1], fuse[2], 6f));
        Func<Vector2, float> cap = q => SpritePainter.RoundedBox(q, c + new Vector2(0f, 82f), new Vector2(28f, 14f), 6f);
        p.Fill(q => MathF.Min(MathF.Min(SpritePainter.Circle(q, c, 78f), cap(q)), fuseShape(q)) - 8f, OutlineColor);
        p.Fill(fuseShape, Color.FromBytes(236, 200, 140));
        p.Fill(cap, Shade(c.Y + 68f, c.Y + 96f, Color.FromBytes(70, 68, 84), Color.FromBytes(130, 128, 146)));
        p.Fill(q => SpritePainter.Circle(q, c, 78f), Shade(c.Y - 78f, c.Y + 78f, Color.Lerp(color, Color.Black, 0.2f), Color.Lerp(color, Color.White, 0.55f)));
        // The dark core filling with the colour from below.
        p.Fill(q => SpritePainter.Circle(q, c, 54f), Color.FromBytes(58, 56, 72));
        // The second term is negative below y = c.Y - 6, so the maximum keeps just the lower part
        // of the core circle. With c.Y = 100 the filling covers y 46 to 94; raising the level
        // means changing this line and the surface line after it together.
        p.Fill(q => MathF.Max(SpritePainter.Circle(q, c, 54f), q.Y - (c.Y - 6f)), Shade(c.Y - 54f, c.Y, Color.Lerp(color, Color.Black, 0.15f), color));
        // The absolute value minus 3 makes a band of 6 units around the same level, y 91 to 97,
        // and the core circle cuts off its ends. This is the bright surface of the filling.
        p.Fill(q => MathF.Max(SpritePainter.Circle(q, c, 54f), MathF.Abs(q.Y - (c.Y - 6f)) - 3f), Color.Lerp(color, Color.White, 0.4f));
        p.Fill(q => SpritePainter.Arc(q, c, 66f, 5f, 110f, 165f), Gloss.WithAlpha(0.8f));
        p.Fill(q => SpritePainter.Circle(q, c + new Vector2(-22f, 28f), 7f), Gloss.WithAlpha(0.6f));
        // The spark at the end of the fuse.
        var spark = fuse[2] + new Vector2(6f, 4f);
        // The star is built once outside the lambda, because its corners are the same for every
        // point the painter asks about.
        var flash = SpritePainter.StarPoints(spark, 26f, 11f, 8, 0f);
        Outlined(p, q => SpritePainter.Polygon(q, flash), _ => Color.FromBytes(255, 140, 40), 3f);
        p.Fill(q => SpritePainter.Circle(q, spark, 9f), Color.FromBytes(255, 236, 150));
        return p;
    }

    /// <summary>
    /// Layers the pig from the far side to the near side: far wing, silhouette outline, tail and
    /// far legs, near legs, ear, body, snout, face, near wing. The body is filled after tail, legs
    /// and ear to hide where they join it.
    /// </summary>
    private static SpritePainter PaintFlyingPiggy(SpritePainter p)
    {
        var pink = Color.FromBytes(255, 150, 190);
        var deep = Color.FromBytes(236, 96, 150);
        var dark = Color.FromBytes(70, 40, 60);
        var c = new Vector2(122f, 98f);
        // The far wing behind, then the body, the near wing over its back.
        var farWing = c + new Vector2(26f, 50f);
        Outlined(p, q => Wing(q, farWing, 1f), Shade(140f, 240f, Color.FromBytes(186, 192, 218), Color.FromBytes(232, 236, 250)), 7f);
        // A leg starts 36 units below the pig's middle, well inside the body, and goes straight
        // down by its length. A near leg of 30 ends at 98 - 66 = 32, and its round end of radius
        // 12 reaches y 20.
        float Leg(Vector2 q, float x, float length) => SpritePainter.Capsule(q, c + new Vector2(x, -36f), c + new Vector2(x, -36f - length), 12f);
        Func<Vector2, float> farLegs = q => MathF.Min(Leg(q, -22f, 24f), Leg(q, 58f, 22f));
        Func<Vector2, float> nearLegs = q => MathF.Min(Leg(q, -48f, 30f), Leg(q, 32f, 30f));
        var earPoints = new[] { c + new Vector2(30f, 50f), c + new Vector2(50f, 86f), c + new Vector2(62f, 42f) };
        // Subtracting 6 from the triangle grows it and rounds its corners, which a plain polygon
        // would leave sharp.
        Func<Vector2, float> ear = q => SpritePainter.Polygon(q, earPoints) - 6f;
        Func<Vector2, float> snout = q => SpritePainter.Ellipse(q, c + new Vector2(80f, -4f), new Vector2(16f, 24f));
        Func<Vector2, float> tail = q => MathF.Min(SpritePainter.Arc(q, c + new Vector2(-90f, 22f), 11f, 4.5f, -60f, 220f), SpritePainter.Capsule(q, c + new Vector2(-76f, 10f), c + new Vector2(-86f, 12f), 4.5f));
        Func<Vector2, float> body = q => SpritePainter.Ellipse(q, c, new Vector2(82f, 62f));
        // All parts except the wings are joined here before growing by 8, so no outline appears
        // where a leg, the ear or the tail enters the body. Parts that need a line of their own
        // inside the silhouette get it separately below.
        p.Fill(q => MathF.Min(MathF.Min(MathF.Min(body(q), MathF.Min(farLegs(q), nearLegs(q))), MathF.Min(ear(q), snout(q))), tail(q)) - 8f, OutlineColor);
        p.Fill(tail, deep);
        p.Fill(farLegs, Color.Lerp(deep, Color.Black, 0.15f));
        // The near legs get an extra outline of 4 because the far legs stand right beside and
        // behind them in a similar pink.
        p.Fill(q => nearLegs(q) - 4f, OutlineColor);
        p.Fill(nearLegs, Shade(c.Y - 70f, c.Y - 36f, deep, pink));
        p.Fill(ear, Shade(c.Y + 40f, c.Y + 90f, deep, pink));
        // Each corner moves 40 percent of the way to the triangle's centre, giving an inner ear of
        // 60 percent size that keeps the ear's shape; growing it by 3 rounds it like the outer
        // one.
        p.Fill(q => SpritePainter.Polygon(q, earPoints.Select(v => Vector2.Lerp(v, (earPoints[0] + earPoints[1] + earPoints[2]) / 3f, 0.4f)).ToArray()) - 3f, deep);
        p.Fill(body, Shade(c.Y - 62f, c.Y + 62f, deep, Color.Lerp(pink, Color.White, 0.3f)));
        // The snout spans x 186 to 218 and the body ends at 204, so most of the snout lies over
        // the body and the silhouette outline can't separate them. This line does.
        p.Fill(q => snout(q) - 4f, OutlineColor);
        p.Fill(snout, Shade(c.Y - 28f, c.Y + 20f, deep, Color.Lerp(deep, Color.White, 0.3f)));
        foreach (var dy in new[] { -11f, 5f }) p.Fill(q => SpritePainter.Ellipse(q, c + new Vector2(84f, dy), new Vector2(4f, 6f)), dark);
        p.Fill(q => SpritePainter.Circle(q, c + new Vector2(50f, 18f), 8f), dark);
        p.Fill(q => SpritePainter.Circle(q, c + new Vector2(52f, 21f), 2.5f), Color.White);
        p.Fill(q => SpritePainter.Ellipse(q, c + new Vector2(52f, -4f), new Vector2(9f, 6f)), deep.WithAlpha(0.6f));
        p.Fill(q => SpritePainter.Capsule(q, c + new Vector2(-30f, 57f), c + new Vector2(0f, 60f), 4f), dark);
        p.Fill(q => SpritePainter.Arc(q, c, 48f, 6f, 125f, 165f), Gloss.WithAlpha(0.6f));
        var nearWing = c + new Vector2(-10f, 40f);
        Outlined(p, q => Wing(q, nearWing, 1.25f), Shade(140f, 240f, Color.FromBytes(212, 220, 240), Color.White), 7f);
        // These angles lie halfway between the feathers in Wing: 119 between 108 and 130, 141
        // between 130 and 152. Changing the feather angles there means changing them here, or the
        // lines no longer fall on the joints.
        foreach (var angle in new[] { 119f, 141f })
        {
            var (from, to) = (nearWing + SpritePainter.Rotate(new Vector2(18f, 0f), angle), nearWing + SpritePainter.Rotate(new Vector2(58f, 0f), angle));
            p.Fill(q => SpritePainter.Capsule(q, from, to, 2.5f), Color.FromBytes(160, 168, 200));
        }
        return p;
    }

    /// <summary>
    /// Paints the row of cubes first and the lid over it, so the lid hides their upper edges: its
    /// outline reaches down to y 72, while the cubes' own outlines go up to 87.
    /// </summary>
    private static SpritePainter PaintShrinkingCover(SpritePainter p)
    {
        var color = Color.FromBytes(142, 68, 224);
        var blocks = new[] { Color.FromBytes(255, 214, 46), Color.FromBytes(76, 203, 60), Color.FromBytes(255, 138, 31) };
        for (var i = 0; i < 3; i++) Cube(p, new Vector2(62f + i * 66f, 58f), 28f, blocks[i]);
        var c = new Vector2(128f, 142f);
        var half = new Vector2(82f, 58f);
        p.Fill(q => SpritePainter.RoundedBox(q, c - new Vector2(0f, 4f), half + new Vector2(8f), 20f), OutlineColor);
        p.Fill(q => SpritePainter.RoundedBox(q, c - new Vector2(0f, 3f), half, 14f), Color.FromBytes(60, 58, 78));
        // The coloured face is smaller than the dark plate and sits 6 units higher. It covers y 97
        // to 193 on a plate from 81 to 197, which leaves 16 units below and 4 above as the lid's
        // thickness.
        var inner = half - new Vector2(8f, 10f);
        Func<Vector2, float> face = q => SpritePainter.RoundedBox(q, c + new Vector2(0f, 3f), inner, 10f);
        p.Fill(face, Shade(c.Y - inner.Y, c.Y + inner.Y, Color.Lerp(color, Color.Black, 0.1f), Color.Lerp(color, Color.White, 0.2f)));
        // The maximum clips the endless stripe pattern to the face; without it the stripes would
        // run across the whole icon.
        p.Fill(q => MathF.Max(face(q), SpritePainter.Stripes(q, 34f, 45f)), Color.Lerp(color, Color.White, 0.4f).WithAlpha(0.75f));
        p.Fill(q => MathF.Abs(face(q) + 8f) - 3f, Color.Lerp(color, Color.White, 0.6f));
        foreach (var (dx, dy) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var bolt = c + new Vector2(0f, 3f) + new Vector2(dx * (inner.X - 14f), dy * (inner.Y - 14f));
            p.Fill(q => SpritePainter.RoundedBox(q, bolt, new Vector2(9f), 4f), OutlineColor);
            p.Fill(q => SpritePainter.Circle(q, bolt + new Vector2(-2f, 2f), 2.5f), Gloss.WithAlpha(0.4f));
        }

        // Arrows on both sides: the lid draws in with every hit.
        foreach (var side in new[] { -1f, 1f })
        {
            // The middle point is the tip and lies nearer the centre, so both arrows point
            // inwards. On the left it is at x = 28; rounding by 3 and an outline of 6 bring it to
            // 37, just short of the lid's outline at 38.
            var arrow = new[] { new Vector2(128f + side * 118f, c.Y + 20f), new Vector2(128f + side * 100f, c.Y), new Vector2(128f + side * 118f, c.Y - 20f) };
            Outlined(p, q => SpritePainter.Polygon(q, arrow) - 3f, Shade(c.Y - 20f, c.Y + 20f, color, Color.Lerp(color, Color.White, 0.4f)), 6f);
        }

        return p;
    }

    /// <summary>
    /// Builds the crate from planks, a diagonal brace and two bands. The brace goes on before the
    /// bands so that they cover its round ends and appear to hold it.
    /// </summary>
    private static SpritePainter PaintColorBox(SpritePainter p)
    {
        var color = Color.FromBytes(34, 211, 197);
        var wood = Color.FromBytes(222, 150, 84);
        var groove = Color.Lerp(wood, Color.Black, 0.45f);
        var c = new Vector2(128f, 122f);
        const float half = 72f;
        // The bands' middle heights are 122 + 72 - 14 = 180 and 122 - 72 + 14 = 64. Each is 14
        // units wider than the crate on both sides.
        float[] bands = [c.Y + half - 14f, c.Y - half + 14f];
        float Band(Vector2 q, float y) => SpritePainter.RoundedBox(q, new Vector2(c.X, y), new Vector2(half + 14f, 17f), 9f);
        // The brace runs from (74, 80) to (182, 164), ending about where the bands' inner edges
        // are, at 81 and 163, so its ends slip under them.
        var brace = (From: c + new Vector2(-half + 18f, -half + 30f), To: c + new Vector2(half - 18f, half - 30f));
        Func<Vector2, float> crate = q => SpritePainter.RoundedBox(q, c, new Vector2(half), 10f);
        p.Fill(q => MathF.Min(crate(q), MathF.Min(Band(q, bands[0]), Band(q, bands[1]))) - 8f, OutlineColor);
        p.Fill(crate, Shade(c.Y - half, c.Y + half, Color.Lerp(wood, Color.Black, 0.25f), Color.Lerp(wood, Color.White, 0.1f)));
        foreach (var y in new[] { c.Y - 20f, c.Y + 20f }) p.Fill(q => SpritePainter.Capsule(q, new Vector2(c.X - half + 6f, y), new Vector2(c.X + half - 6f, y), 2.5f), groove);
        Func<Vector2, Color> plank = Shade(c.Y - half, c.Y + half, Color.Lerp(color, Color.Black, 0.2f), Color.Lerp(color, Color.White, 0.3f));
        p.Fill(q => SpritePainter.Capsule(q, brace.From, brace.To, 20f), OutlineColor);
        p.Fill(q => SpritePainter.Capsule(q, brace.From, brace.To, 15f), plank);
        p.Fill(q => SpritePainter.Capsule(q, brace.From + new Vector2(-4f, 12f), brace.From + (brace.To - brace.From) * 0.45f + new Vector2(-4f, 8f), 3f), Gloss.WithAlpha(0.4f));
        foreach (var y in bands)
        {
            // The outline around the whole crate doesn't separate a band from the planks and the
            // brace beneath it, so each band gets its own rim of 5.
            p.Fill(q => Band(q, y) - 5f, OutlineColor);
            p.Fill(q => Band(q, y), Shade(y - 17f, y + 17f, Color.Lerp(color, Color.Black, 0.25f), Color.Lerp(color, Color.White, 0.3f)));
            p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(c.X - 18f, y + 9f), new Vector2(52f, 4f), 4f), Gloss.WithAlpha(0.45f));
            foreach (var x in new[] { c.X - half + 2f, c.X + half - 2f }) p.Fill(q => SpritePainter.Circle(q, new Vector2(x, y - 1f), 5f), OutlineColor);
        }

        // A crack in the brace, as a weakening box shows.
        var crack = new[] { c + new Vector2(16f, 28f), c + new Vector2(22f, 14f), c + new Vector2(14f, 6f), c + new Vector2(22f, -8f) };
        // Stops one short of the end because each stroke needs a following point: four points give
        // three strokes, joined by their shared round ends.
        for (var i = 0; i + 1 < crack.Length; i++)
        {
            var (a, b) = (crack[i], crack[i + 1]);
            p.Fill(q => SpritePainter.Capsule(q, a, b, 2.5f), Color.FromBytes(20, 90, 90));
        }

        return p;
    }

    /// <summary>
    /// Draws a cube seen from a corner as three four-sided faces that meet at c. A rounded hull
    /// clips them, so the faces themselves can keep sharp corners and still fit together without
    /// gaps.
    /// </summary>
    private static SpritePainter PaintIce(SpritePainter p)
    {
        var c = new Vector2(128f, 122f);
        var top = new[] { c + new Vector2(0f, 88f), c + new Vector2(-80f, 46f), c, c + new Vector2(80f, 46f) };
        var left = new[] { c + new Vector2(-80f, 46f), c + new Vector2(-80f, -46f), c + new Vector2(0f, -92f), c };
        var right = new[] { c, c + new Vector2(0f, -92f), c + new Vector2(80f, -46f), c + new Vector2(80f, 46f) };
        // Walks around the outer edge and takes the six corners that lie on it; c is left out
        // because it is inside. The corners must stay in this order around the edge, or the
        // polygon would cross itself.
        var hull = new[] { top[0], top[1], left[1], left[2], right[2], right[3] };
        // Shrinking to 90 percent and then growing by 9 rounds the corners at almost the same
        // size: the side edges move from 80 to 72 and back out to 81.
        var inset = hull.Select(v => c + (v - c) * 0.9f).ToArray();
        Func<Vector2, float> cube = q => SpritePainter.Polygon(q, inset) - 9f;
        p.Fill(q => cube(q) - 8f, OutlineColor);
        p.Fill(q => MathF.Max(cube(q), SpritePainter.Polygon(q, top)), Shade(c.Y, c.Y + 90f, Color.FromBytes(196, 236, 255), Color.FromBytes(236, 250, 255)));
        p.Fill(q => MathF.Max(cube(q), SpritePainter.Polygon(q, left)), Shade(c.Y - 92f, c.Y + 46f, Color.FromBytes(120, 196, 245), Color.FromBytes(170, 226, 255)));
        p.Fill(q => MathF.Max(cube(q), SpritePainter.Polygon(q, right)), Shade(c.Y - 92f, c.Y + 46f, Color.FromBytes(84, 164, 230), Color.FromBytes(136, 204, 250)));
        // Bright edges where the faces meet, frost streaks and a glint.
        var edge = Color.FromBytes(240, 252, 255);
        // The three edges start at c and stop short of the hull's corners, so they need no
        // clipping to stay inside the ice.
        p.Fill(q => MathF.Min(SpritePainter.Capsule(q, c, c + new Vector2(0f, -80f), 3.5f), MathF.Min(SpritePainter.Capsule(q, c, c + new Vector2(-70f, 40f), 3.5f), SpritePainter.Capsule(q, c, c + new Vector2(70f, 40f), 3.5f))), edge);
        p.Fill(q => MathF.Max(cube(q), MathF.Min(SpritePainter.Capsule(q, c + new Vector2(-60f, -10f), c + new Vector2(-40f, 20f), 6f), SpritePainter.Capsule(q, c + new Vector2(-56f, -38f), c + new Vector2(-26f, 8f), 4f))), Gloss.WithAlpha(0.7f));
        p.Fill(q => MathF.Max(cube(q), SpritePainter.Capsule(q, c + new Vector2(30f, -60f), c + new Vector2(54f, -24f), 4f)), Gloss.WithAlpha(0.45f));
        p.Fill(q => MathF.Max(cube(q), SpritePainter.Ellipse(q, c + new Vector2(-4f, 52f), new Vector2(34f, 12f))), Gloss.WithAlpha(0.6f));
        var glint = SpritePainter.StarPoints(c + new Vector2(52f, 70f), 24f, 6f, 4);
        // The glint sits across the cube's upper right edge and isn't clipped to it, so it brings
        // its own faint outline to stand out from whatever is behind the icon.
        p.Fill(q => SpritePainter.Polygon(q, glint) - 3f, OutlineColor.WithAlpha(0.6f));
        p.Fill(q => SpritePainter.Polygon(q, glint), Color.White);
        return p;
    }

    /// <summary>
    /// Paints box, lid and ribbon from the bottom up, with the bow last. Both paper parts use one
    /// pattern function and the ribbon parts one gradient, all in icon coordinates, so colours and
    /// dots run on from part to part.
    /// </summary>
    private static SpritePainter PaintGift(SpritePainter p)
    {
        var paper = Color.FromBytes(255, 120, 168);
        var dot = Color.FromBytes(255, 236, 244);
        var ribbon = Shade(30f, 220f, Color.FromBytes(236, 160, 20), GoldShine);
        Func<Vector2, float> box = q => SpritePainter.RoundedBox(q, new Vector2(128f, 88f), new Vector2(74f, 58f), 8f);
        Func<Vector2, float> lid = q => SpritePainter.RoundedBox(q, new Vector2(128f, 156f), new Vector2(86f, 18f), 8f);
        Func<Vector2, float> loops = q => MathF.Min(SpritePainter.Oval(q, new Vector2(98f, 190f), new Vector2(34f, 20f), 28f), SpritePainter.Oval(q, new Vector2(158f, 190f), new Vector2(34f, 20f), -28f));
        Func<Vector2, float> bow = q => MathF.Min(loops(q), SpritePainter.Circle(q, new Vector2(128f, 180f), 14f));
        p.Fill(q => MathF.Min(MathF.Min(box(q), lid(q)), bow(q)) - 8f, OutlineColor);
        // Splits the icon into cells of 28 units and puts a dot in the middle of those whose
        // column and row add up to an even number. At (70, 70) the cell is (2, 2) and the distance
        // 0, so the dot colour wins; at (98, 70) the cell is (3, 2), and the stand-off distance of
        // 99 gives plain paper. The clamp blends from dot to paper between 6 and 7 units, which
        // softens the dot's edge.
        Func<Vector2, Color> spotted = q =>
        {
            var cell = new Vector2(MathF.Floor(q.X / 28f), MathF.Floor(q.Y / 28f));
            var spot = ((int)cell.X + (int)cell.Y) % 2 == 0;
            var d = spot ? Vector2.Distance(q, (cell + new Vector2(0.5f)) * 28f) : 99f;
            var shade = Color.Lerp(Color.Lerp(paper, Color.Black, 0.15f), Color.Lerp(paper, Color.White, 0.1f), (q.Y - 30f) / 160f);
            return Color.Lerp(dot, shade, Math.Clamp(d - 6f, 0f, 1f));
        };
        p.Fill(box, spotted);
        // The lid's shadow covers y 130 to 150, clipped to the box. The lid is painted next and
        // starts at 138, so the visible part is the strip from 130 to 138.
        p.Fill(q => MathF.Max(box(q), MathF.Abs(q.Y - 140f) - 10f), Color.Lerp(paper, Color.Black, 0.3f).WithAlpha(0.5f));
        p.Fill(lid, spotted);
        // Joining box and lid before cutting to 15 units either side of x = 128 gives one strap
        // that runs over both without a break.
        p.Fill(q => MathF.Max(MathF.Min(box(q), lid(q)), MathF.Abs(q.X - 128f) - 15f), ribbon);
        p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(84f, 166f), new Vector2(24f, 4f), 4f), Gloss.WithAlpha(0.5f));
        p.Fill(loops, ribbon);
        // The hollows of the loops tilt with them: side -1 gives +28 degrees on the left, side 1
        // gives -28 on the right, matching the angles in loops.
        foreach (var side in new[] { -1f, 1f }) p.Fill(q => SpritePainter.Oval(q, new Vector2(128f + side * 24f, 188f), new Vector2(16f, 7f), -side * 28f), Color.FromBytes(200, 120, 10));
        p.Fill(q => SpritePainter.Circle(q, new Vector2(128f, 180f), 18f), OutlineColor);
        p.Fill(q => SpritePainter.Circle(q, new Vector2(128f, 180f), 13f), ribbon);
        return p;
    }

    /// <summary>
    /// Uses the same outline twice, large for the metal frame and smaller for the glass, so the
    /// frame follows the pane all round.
    /// </summary>
    private static SpritePainter PaintShield(SpritePainter p)
    {
        var glass = Color.FromBytes(150, 215, 255);
        var outline = ShieldOutline(new Vector2(128f, 124f), 90f, 104f);
        var inner = ShieldOutline(new Vector2(128f, 126f), 70f, 84f);
        Func<Vector2, float> shield = q => SpritePainter.Polygon(q, outline) - 4f;
        Func<Vector2, float> pane = q => SpritePainter.Polygon(q, inner);
        p.Fill(q => shield(q) - 8f, OutlineColor);
        p.Fill(shield, Shade(20f, 230f, Color.FromBytes(120, 140, 190), Color.FromBytes(226, 234, 250)));
        p.Fill(q => pane(q) - 3f, Color.FromBytes(60, 110, 170));
        p.Fill(pane, Shade(40f, 210f, Color.Lerp(glass, Color.Black, 0.25f), Color.Lerp(glass, Color.White, 0.45f)));
        // The dot product with a unit vector is the distance from a slanted line through (100,
        // 150), so this is a stripe 24 units wide, clipped to the pane. At (120, 150) the distance
        // is 20 / 1.414, about 14.1, which is just outside. The normalisation is what keeps the 12
        // a true half width.
        p.Fill(q => MathF.Max(pane(q), MathF.Abs(Vector2.Dot(q - new Vector2(100f, 150f), Vector2.Normalize(new Vector2(1f, 1f)))) - 12f), Gloss.WithAlpha(0.6f));
        p.Fill(q => MathF.Max(pane(q), MathF.Abs(Vector2.Dot(q - new Vector2(134f, 150f), Vector2.Normalize(new Vector2(1f, 1f)))) - 5f), Gloss.WithAlpha(0.5f));
        foreach (var v in new[] { new Vector2(52f, 208f), new Vector2(204f, 208f), new Vector2(128f, 36f) })
        {
            p.Fill(q => SpritePainter.Circle(q, v, 7f), Color.FromBytes(90, 100, 150));
            p.Fill(q => SpritePainter.Circle(q, v + new Vector2(-1.5f, 1.5f), 3f), Gloss);
        }

        return p;
    }

    /// <summary>
    /// Paints the cube first and the fence over its lower part, so the block appears to stand
    /// inside the pen. Screws go last because they sit on the ends of the rails.
    /// </summary>
    private static SpritePainter PaintPlaypen(SpritePainter p)
    {
        var honey = Color.FromBytes(255, 214, 140);
        var deep = Color.FromBytes(214, 150, 70);
        Cube(p, new Vector2(128f, 152f), 48f, Color.FromBytes(238, 46, 58));
        float[] pickets = [44f, 86f, 128f, 170f, 212f];
        // Each tip's base is at y 126 while the picket's box reaches 132; the overlap joins the
        // two without a seam.
        var tips = pickets.Select(x => new[] { new Vector2(x - 13f, 126f), new Vector2(x, 148f), new Vector2(x + 13f, 126f) }).ToArray();
        float Picket(Vector2 q, int i) => MathF.Min(SpritePainter.RoundedBox(q, new Vector2(pickets[i], 82f), new Vector2(13f, 50f), 4f), SpritePainter.Polygon(q, tips[i]) - 2f);
        float Rail(Vector2 q, float y) => SpritePainter.RoundedBox(q, new Vector2(128f, y), new Vector2(100f, 10f), 5f);
        // Pickets leave gaps of 16 units, and an outline of 7 from both sides narrows them to 2,
        // so very little of the cube shows between them.
        p.Fill(q => MathF.Min(Enumerable.Range(0, pickets.Length).Min(i => Picket(q, i)), MathF.Min(Rail(q, 60f), Rail(q, 106f))) - 7f, OutlineColor);
        for (var i = 0; i < pickets.Length; i++)
        {
            // A for loop has a single variable that all its lambdas would share, so each picket
            // captures its own copy. The foreach loops here need no copy, as they have a new
            // variable in each round.
            var picket = i;
            p.Fill(q => Picket(q, picket), Shade(30f, 150f, deep, honey));
        }

        foreach (var y in new[] { 60f, 106f })
        {
            p.Fill(q => Rail(q, y) - 4f, OutlineColor);
            p.Fill(q => Rail(q, y), Shade(y - 10f, y + 10f, deep, Color.Lerp(honey, Color.White, 0.3f)));
        }

        foreach (var x in pickets) p.Fill(q => SpritePainter.Capsule(q, new Vector2(x - 6f, 74f), new Vector2(x - 6f, 96f), 2.5f), Gloss.WithAlpha(0.5f));
        // The four screws in their blaster colours.
        var screws = new[] { (40f, 106f, Color.FromBytes(47, 123, 245)), (216f, 106f, Color.FromBytes(76, 203, 60)), (40f, 60f, Color.FromBytes(255, 214, 46)), (216f, 60f, Color.FromBytes(255, 111, 174)) };
        foreach (var (x, y, color) in screws)
        {
            var s = new Vector2(x, y);
            p.Fill(q => SpritePainter.Circle(q, s, 17f), OutlineColor);
            p.Fill(q => SpritePainter.Circle(q, s, 12f), Shade(y - 12f, y + 12f, Color.Lerp(color, Color.Black, 0.2f), Color.Lerp(color, Color.White, 0.35f)));
            p.Fill(q => SpritePainter.Capsule(q, s + new Vector2(-6f, 6f), s + new Vector2(6f, -6f), 2.5f), OutlineColor);
        }

        return p;
    }

    /// <summary>
    /// Draws the two blasters, then the cord over them, then the knots over the cord's ends.
    /// </summary>
    private static SpritePainter PaintRope(SpritePainter p)
    {
        var left = new Vector2(58f, 118f);
        var right = new Vector2(198f, 118f);
        Creature(p, left, 0.59f, Color.FromBytes(34, 211, 197), CreatureLook.Plain, Color.FromBytes(255, 214, 46));
        Creature(p, right, 0.59f, Color.FromBytes(255, 138, 31), CreatureLook.Plain, Color.FromBytes(142, 68, 224));
        // The cord sags between the knots at the two blasters' middles.
        var fibre = new Color(0.94f, 0.86f, 0.68f);
        var shadow = new Color(0.7f, 0.58f, 0.4f);
        var a = left + new Vector2(30f, -20f);
        var b = right + new Vector2(-30f, -20f);
        var sag = (a + b) * 0.5f - new Vector2(0f, 70f);
        // The curve is pulled towards sag but doesn't reach it: the ends are at y 98 and sag at
        // 28, so the middle hangs at 98 / 4 + 28 / 2 + 98 / 4 = 63. Twenty-one points give twenty
        // short strokes, enough to look smooth.
        var points = Enumerable.Range(0, 21).Select(i => SpritePainter.Bezier(a, sag, b, i / 20f)).ToArray();
        float Cord(Vector2 q)
        {
            var d = float.MaxValue;
            for (var i = 0; i + 1 < points.Length; i++) d = MathF.Min(d, SpritePainter.Capsule(q, points[i], points[i + 1], 10f));
            return d;
        }

        p.Fill(q => Cord(q) - 7f, OutlineColor);
        p.Fill(Cord, Shade(40f, 110f, shadow, fibre));
        // Skips the first and last point because the direction at a point is taken from its two
        // neighbours.
        for (var i = 1; i < points.Length - 1; i++)
        {
            var along = Vector2.Normalize(points[i + 1] - points[i - 1]);
            var across = new Vector2(-along.Y, along.X);
            var m = points[i];
            // The strand crosses the cord at a slant. Where the cord runs level, it goes from 4
            // left and 7 up to 4 right and 7 down; with its thickness of 2 it reaches 9 units from
            // the middle, inside the cord's 10.
            p.Fill(q => SpritePainter.Capsule(q, m + across * 7f - along * 4f, m - across * 7f + along * 4f, 2f), shadow);
        }

        foreach (var knot in new[] { a, b })
        {
            Outlined(p, q => SpritePainter.Circle(q, knot, 16f), Shade(knot.Y - 16f, knot.Y + 16f, shadow, fibre), 7f);
            p.Fill(q => SpritePainter.Arc(q, knot, 9f, 2.5f, 200f, 340f), shadow);
            p.Fill(q => SpritePainter.Circle(q, knot + new Vector2(-5f, 6f), 3.5f), Gloss.WithAlpha(0.6f));
        }

        return p;
    }

    // The shapes and colours the painters above share.
    private static readonly Color GoldShine = Color.FromBytes(255, 236, 140);

    // A little wing of three feathers fanning up and back from its root.
    private static float Wing(Vector2 q, Vector2 root, float scale)
    {
        // Starting from the largest value lets the first feather replace it, so d ends as the
        // distance to the nearest feather.
        var d = float.MaxValue;
        foreach (var (angle, length, width) in new[] { (108f, 66f, 15f), (130f, 58f, 14f), (152f, 46f, 13f) })
        {
            // Moving out by half the feather's length puts its inner end exactly on the root, so
            // the three fan out from one point whatever the scale.
            var centre = root + SpritePainter.Rotate(new Vector2(length * scale * 0.5f, 0f), angle);
            // Length is halved but width is not, so the table's width is already a half extent:
            // the first feather is 66 long and 30 across at scale 1.
            d = MathF.Min(d, SpritePainter.Oval(q, centre, new Vector2(length * 0.5f, width) * scale, angle));
        }

        return d;
    }

    /// <summary>
    /// Lists the shield's corners once around: along the arched top from left to right, down the
    /// right side to the tip, and up the left side. For the large outline, the top corners lie at y
    /// 124 + 83.2 = 207.2, the arch adds up to 12.5 in the middle and the tip is at y 20.
    /// </summary>
    private static Vector2[] ShieldOutline(Vector2 c, float halfWidth, float halfHeight)
    {
        var points = new List<Vector2>();
        var topY = c.Y + halfHeight * 0.8f;
        for (var i = 0; i <= 8; i++)
        {
            var t = i / 8f;
            points.Add(new Vector2(c.X - halfWidth + t * halfWidth * 2f, topY + MathF.Sin(t * MathF.PI) * halfHeight * 0.12f));
        }

        var side = new Vector2(c.X + halfWidth, c.Y + halfHeight * 0.1f);
        var tipPoint = new Vector2(c.X, c.Y - halfHeight);
        // Starts at 1 because the top's last point is already this curve's start. The left side
        // below also leaves out its end, which is the first point of the list, so 9 + 12 + 11 = 32
        // points come out with none repeated.
        for (var i = 1; i <= 12; i++) points.Add(SpritePainter.Bezier(new Vector2(c.X + halfWidth, topY), side, tipPoint, i / 12f));
        for (var i = 1; i < 12; i++) points.Add(SpritePainter.Bezier(tipPoint, side with { X = c.X - halfWidth }, new Vector2(c.X - halfWidth, topY), i / 12f));
        return [.. points];
    }

    // A voxel seen from the front and a little above: a darker rim, a lit face and a glossy top edge.
    private static void Cube(SpritePainter p, Vector2 c, float half, Color color)
    {
        var dark = Color.Lerp(color, Color.Black, 0.45f);
        var radius = half * 0.34f;
        // The three boxes are shifted against each other to give depth. For any half size the face
        // ends 14 units above the dark box's lower edge and 3 below the outline's top. The face's
        // half height is half - 6, so half must be larger than 6.
        p.Fill(q => SpritePainter.RoundedBox(q, c - new Vector2(0f, 5f), new Vector2(half + 6f), radius + 2f), OutlineColor);
        p.Fill(q => SpritePainter.RoundedBox(q, c - new Vector2(0f, 4f), new Vector2(half), radius), dark);
        p.Fill(q => SpritePainter.RoundedBox(q, c + new Vector2(0f, 4f), new Vector2(half, half - 6f), radius - 1f), Shade(c.Y - half, c.Y + half, color, Color.Lerp(color, Color.White, 0.35f)));
        p.Fill(q => SpritePainter.RoundedBox(q, c + new Vector2(-half * 0.25f, half - 12f), new Vector2(half * 0.5f, 5f), 5f), Gloss.WithAlpha(0.5f));
    }

    /// <summary>
    /// Fills the grown shape in the outline colour and then the shape itself, so the rim lies
    /// wholly outside it. The rim also covers whatever was painted there before, which separates
    /// overlapping parts; parts that should merge into one silhouette have to be joined into one
    /// shape first.
    /// </summary>
    private static void Outlined(SpritePainter p, Func<Vector2, float> shape, Func<Vector2, Color> fill, float outline = 8f)
    {
        p.Fill(q => shape(q) - outline, OutlineColor);
        p.Fill(shape, fill);
    }
}
