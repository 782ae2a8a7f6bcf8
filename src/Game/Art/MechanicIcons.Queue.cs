/*
 * Paints the icons of the queue's mechanics and the tools, layer by layer, from functions that
 * give a point's distance to a shape, negative inside it. QueuePainters pairs each icon's name
 * with its paint method, which fills the painter it is given and returns that same one. In these
 * functions Min joins shapes, Max keeps their overlap, Abs(d) - w turns an edge into a band, and
 * subtracting a number grows a shape by it. Later fills cover earlier ones, so most icons start
 * with a dark silhouette grown by Edge and the order of fills decides what lies in front.
 * Positions are fixed numbers with Y upwards, so another canvas size would not rescale the
 * drawings.
 */
using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Art;

// The queue's mechanics and the tools, in the colours of their models: steel chain links, a barrel in colour
// bands, a blaster caged in a steel trap, a hidden blaster (a grey shadow with two bright eyes), the slate
// generator bringing out a blaster, a pilot blaster in a flying cap under its propeller, the red mallet, a golden
// key across a blue padlock, the red octagonal stop sign, red-handled scissors, a sword with a golden guard, a
// three-bladed propeller round a teal hub and a green-handled machete.
public static partial class MechanicIcons
{
    /// <summary>Width of the dark outline round every part of the queue's and the tools' icons, in pixels.</summary>
    private const float Edge = 8f;

    /// <summary>
    /// Shared by the chain's links and the trap's front bars and rim, so a change here recolours
    /// both icons.
    /// </summary>
    private static readonly Color ChainSteel = new(0.66f, 0.69f, 0.76f);
    private static readonly Color Wood = new(0.78f, 0.55f, 0.32f);

    /// <summary>
    /// Building this list paints nothing; each entry only holds its method until the caller passes
    /// in a painter. A new icon needs its name and its method added here as a pair.
    /// </summary>
    private static IEnumerable<(string Name, Func<SpritePainter, SpritePainter> Paint)> QueuePainters() =>
    [
        (Chain, PaintChain),
        (ColorBarrel, PaintColorBarrel),
        (Trap, PaintTrap),
        (HiddenBlaster, PaintHiddenBlaster),
        (Generator, PaintGenerator),
        (Pilot, PaintPilot),
        (Hammer, PaintHammer),
        (KeyAndLock, PaintKeyAndLock),
        (StopSign, PaintStopSign),
        (Scissors, PaintScissors),
        (Sword, PaintSword),
        (Propeller, PaintPropeller),
        (Machete, PaintMachete),
    ];

    // Three links along the diagonal: two seen flat, the middle one edge-on through both.
    private static SpritePainter PaintChain(SpritePainter p)
    {
        // Unit length, so that every multiple of it below is a distance in pixels along the
        // diagonal.
        var axis = Vector2.Normalize(new Vector2(1f, 1f));
        var c = p.Center;
        // Measured along the diagonal from the icon's centre, an outer link's wire crosses at 74 -
        // 48 = 26 and fills 16 to 36. The middle link reaches 48 + 11 = 59, past that wire and
        // into the link's opening, so the three look threaded. Changing Pitch, Straight or Round
        // alone can pull them apart.
        const float Pitch = 74f, Straight = 20f, Round = 28f, Wire = 10f;
        // The absolute distance to a capsule's edge, less Wire, leaves a ring 20 pixels thick: its
        // straight sides run from 18 to 38 pixels from the link's axis, with the opening between
        // them.
        float Link(Vector2 q, Vector2 at) => MathF.Abs(SpritePainter.Capsule(q, at - axis * Straight, at + axis * Straight, Round)) - Wire;
        // Uses the same Straight + Round as the flat links, so the link seen from its side is as
        // long as they are.
        float Bar(Vector2 q) => SpritePainter.Capsule(q, c - axis * (Straight + Round), c + axis * (Straight + Round), Wire + 1f);
        var lower = c - axis * Pitch;
        var upper = c + axis * Pitch;
        float Whole(Vector2 q) => MathF.Min(MathF.Min(Link(q, lower), Link(q, upper)), Bar(q));
        // The silhouette goes down first as one shape; the steel painted on it leaves 8 pixels of
        // it showing all round.
        p.Fill(q => Whole(q) - Edge, OutlineColor);
        foreach (var at in new[] { lower, upper })
        {
            p.Fill(q => Link(q, at), Shade(ChainSteel, at.Y - 60f, at.Y + 60f));
            // The same ring with a half-width of 3 instead of 10: a glint along the middle of the
            // wire.
            p.Fill(q => MathF.Abs(SpritePainter.Capsule(q, at - axis * Straight, at + axis * Straight, Round)) - 3f, new Color(1f, 1f, 1f, 0.3f));
        }

        // The edge-on link lies over the lower link and passes under the upper one's near side.
        p.Fill(q => Bar(q) - Edge, OutlineColor);
        // Covers the inner part of the outline just drawn. That second outline is needed because
        // the bar now lies over both finished links, where the first silhouette no longer shows.
        p.Fill(Bar, Shade(ChainSteel, c.Y - 50f, c.Y + 50f));
        // A dark line along the bar, stopping 14 pixels short of its end centres, marks the narrow
        // opening of a link seen from its side.
        p.Fill(q => SpritePainter.Capsule(q, c - axis * (Straight + Round - 14f), c + axis * (Straight + Round - 14f), 3f), new Color(0.36f, 0.38f, 0.47f));
        // The middle of the upper link's near end, 26 pixels from the icon's centre. The steps
        // below paint the upper link again only round this point, which puts it over the bar here
        // while the bar stays on top at the lower link.
        var crossing = upper - axis * (Straight + Round);
        float Near(Vector2 q) => Vector2.Distance(q, crossing) - 30f;
        // Max with Near clips the repainting to a disc of radius 30, so the rest of the bar is
        // left alone.
        p.Fill(q => MathF.Max(Link(q, upper) - Edge, Near(q)), OutlineColor);
        // The steel reaches 2 pixels further than the outline patch, a radius of 32 against 30, so
        // no dark seam stays where the patch meets the link painted earlier.
        p.Fill(q => MathF.Max(Link(q, upper), Near(q) - 2f), Shade(ChainSteel, upper.Y - 60f, upper.Y + 60f));
        // The repainted steel has covered the glint here, so it is drawn again within the same
        // disc.
        p.Fill(q => MathF.Max(MathF.Abs(SpritePainter.Capsule(q, upper - (axis * Straight), upper + (axis * Straight), Round)) - 3f, Near(q) - 2f), new Color(1f, 1f, 1f, 0.3f));
        return p;
    }

    // A round-bellied barrel whose three bands between two steel hoops are three blaster colours, under its lid.
    private static SpritePainter PaintColorBarrel(SpritePainter p)
    {
        const float Cx = 128f, Bottom = 34f, Top = 206f, Half = 74f, Tilt = 16f;
        // A sine bulge: 0.8 of Half, 59.2 pixels, at the top and bottom, and the full 74 at the
        // middle height of 120. The clamp holds the width at 59.2 beyond both ends, where the sine
        // would otherwise turn negative.
        float HalfWidth(float y) => Half * (0.8f + (0.2f * MathF.Sin(MathF.PI * Math.Clamp((y - Bottom) / (Top - Bottom), 0f, 1f))));
        // The larger of the sideways and the vertical distance, which gives a barrel outline with
        // curved sides and flat ends. The ellipses in Body and Shape round those ends off.
        float Staves(Vector2 q) => MathF.Max(MathF.Abs(q.X - Cx) - HalfWidth(q.Y), MathF.Abs(q.Y - ((Top + Bottom) * 0.5f)) - ((Top - Bottom) * 0.5f));
        var rim = new Vector2(HalfWidth(Top), Tilt);
        // Leaves the top ellipse out, since the lid is painted over that end later; Shape adds it
        // for the outline.
        float Body(Vector2 q) => MathF.Min(Staves(q), SpritePainter.Ellipse(q, new Vector2(Cx, Bottom), new Vector2(HalfWidth(Bottom), Tilt)));
        float Shape(Vector2 q) => MathF.Min(Body(q), SpritePainter.Ellipse(q, new Vector2(Cx, Top), rim));

        // Heights across the front curve down towards the middle, as rings round a barrel seen from a little above.
        float Sag(Vector2 q)
        {
            // Goes from -1 to 1 across the barrel. Without the clamp, points outside the sides
            // would put a negative number under the square root and give NaN.
            var x = Math.Clamp((q.X - Cx) / HalfWidth(q.Y), -1f, 1f);
            // 16 at the middle and 0 at the sides. A ring is drawn where q.Y + Sag equals its
            // height, so the hoop at 88 lies at 88 by the sides and at 72 in the middle.
            return Tilt * MathF.Sqrt(1f - (x * x));
        }

        // From the bottom up, in the order Band picks them.
        Color[] bands = [PaletteArt.ColorOf(Level.ColorType.Blue), PaletteArt.ColorOf(Level.ColorType.Yellow), PaletteArt.ColorOf(Level.ColorType.Red)];
        // These heights both place the hoops and divide the bands. They must rise, and there must
        // be one fewer than the colours; another hoop also needs another case in Band.
        float[] hoops = [88f, 156f];
        Color Band(Vector2 q)
        {
            // The height with the curve taken out. At y = 80 the middle gives 96, in the yellow
            // band, while the side gives 80, still in the blue one, so the border follows the
            // hoop.
            var y = q.Y + Sag(q);
            var band = y < hoops[0] ? 0 : y < hoops[1] ? 1 : 2;
            // The band's lower and upper limits, between which its colour lightens upwards. The
            // outer bands have a hoop on one side only, so they use the barrel's end moved out by
            // Tilt: the top band runs from 156 to 222, the value reached at the middle of the
            // upper edge.
            var from = band == 0 ? Bottom - Tilt : hoops[band - 1];
            var to = band == 2 ? Top + Tilt : hoops[band];
            var color = bands[band];
            // Each band darkens towards its sides, so the barrel looks round.
            var side = MathF.Abs((q.X - Cx) / HalfWidth(q.Y));
            var lit = Color.Lerp(Color.Lerp(color, Color.Black, 0.16f), Color.Lerp(color, Color.White, 0.22f), Math.Clamp((y - from) / (to - from), 0f, 1f));
            // The fourth power keeps the darkening near the edges: halfway out it is about 6
            // percent, at nine tenths about 66 percent.
            return Color.Lerp(lit, Color.Lerp(color, Color.Black, 0.38f), MathF.Pow(side, 4f));
        }

        p.Fill(q => Shape(q) - Edge, OutlineColor);
        p.Fill(Body, Band);
        foreach (var phase in new[] { -0.62f, -0.22f, 0.22f, 0.62f })
        {
            // Each seam stays at a fixed share of the half-width, so it bulges with the barrel.
            // Body + 4 ends it 4 pixels inside the edge.
            p.Fill(q => MathF.Max(MathF.Abs(q.X - (Cx + (HalfWidth(q.Y) * phase))) - 1.6f, Body(q) + 4f), new Color(0f, 0f, 0f, 0.2f));
        }

        foreach (var hoop in hoops)
        {
            // The dark ring is 9 pixels to each side and the steel over it 6, leaving a 3-pixel
            // border. Staves - 3 lets the hoops stand out 3 pixels beyond the wood.
            p.Fill(q => MathF.Max(MathF.Abs(q.Y + Sag(q) - hoop) - 9f, Staves(q) - 3f), OutlineColor);
            p.Fill(q => MathF.Max(MathF.Abs(q.Y + Sag(q) - hoop) - 6f, Staves(q) - 3f), q => Color.Lerp(new Color(0.5f, 0.53f, 0.62f), new Color(0.9f, 0.92f, 0.97f), Math.Clamp((q.Y + Sag(q) - hoop + 6f) / 12f, 0f, 1f)));
        }

        p.Fill(q => MathF.Max(Staves(q) + 10f, SpritePainter.Ellipse(q, new Vector2(Cx - 46f, 128f), new Vector2(9f, 44f))), new Color(1f, 1f, 1f, 0.35f));
        var lid = new Vector2(Cx, Top);
        // The lid comes after the bands and hoops because it has to hide the flat upper end of the
        // staves.
        p.Fill(q => SpritePainter.Ellipse(q, lid, rim), new Color(0.42f, 0.26f, 0.14f));
        p.Fill(q => SpritePainter.Ellipse(q, lid + new Vector2(0f, 2f), rim - new Vector2(10f, 5f)), Shade(new Color(0.66f, 0.45f, 0.26f), Top - 10f, Top + 10f));
        p.Fill(q => SpritePainter.Ellipse(q, lid + new Vector2(0f, 4f), new Vector2(16f, 8f)) - 4f, OutlineColor);
        p.Fill(q => SpritePainter.Ellipse(q, lid + new Vector2(0f, 4f), new Vector2(16f, 8f)), Shade(new Color(0.66f, 0.45f, 0.26f), Top - 4f, Top + 12f));
        return p;
    }

    // A blaster behind the steel bars of a round cage on its base.
    private static SpritePainter PaintTrap(SpritePainter p)
    {
        const float Cx = 128f, Foot = 58f, Head = 200f, Radius = 78f, Depth = 17f;
        // Eight angles 45 degrees apart, in radians. The sine of each decides whether its bar is
        // painted before or after the blaster.
        var bars = Enumerable.Range(0, 8).Select(i => (float)(i * Math.PI / 4.0)).ToArray();
        float Bar(Vector2 q, float angle)
        {
            var x = Cx + (Radius * MathF.Cos(angle));
            var dy = -Depth * MathF.Sin(angle);
            return SpritePainter.Capsule(q, new Vector2(x, Foot + dy), new Vector2(x, Head + dy), 7f);
        }

        // A flat elliptical ring. It is painted in two halves, cut at Head: the upper one behind
        // the blaster and the lower one in front of it.
        float Rim(Vector2 q) => MathF.Abs(SpritePainter.Ellipse(q, new Vector2(Cx, Head), new Vector2(Radius, Depth))) - 8f;
        // A short cylinder: the box fills the heights from 30 to 58 and an ellipse centred on each
        // of those closes its end. The upper one is centred at Foot, so the two must move
        // together.
        float Base(Vector2 q) => MathF.Min(
            SpritePainter.RoundedBox(q, new Vector2(Cx, 44f), new Vector2(Radius + 12f, 14f), 4f),
            MathF.Min(SpritePainter.Ellipse(q, new Vector2(Cx, 30f), new Vector2(Radius + 12f, Depth + 2f)), SpritePainter.Ellipse(q, new Vector2(Cx, 58f), new Vector2(Radius + 12f, Depth + 2f))));
        // Starts from the rim and base and takes in each bar, so the whole cage gets one outline
        // without dark lines at its joints.
        float Cage(Vector2 q) => bars.Aggregate(MathF.Min(Rim(q), Base(q)), (d, a) => MathF.Min(d, Bar(q, a)));

        p.Fill(q => Cage(q) - Edge, OutlineColor);
        var back = new Color(0.42f, 0.45f, 0.54f);
        // Picks the bars at 45, 90 and 135 degrees, which must be painted before the blaster to
        // stand behind it. The limit of 0.1 instead of 0 keeps rounding from deciding about the
        // side bars at 0 and 180 degrees, whose sine is nearly zero; they go with the front ones.
        foreach (var angle in bars.Where(a => MathF.Sin(a) > 0.1f)) p.Fill(q => Bar(q, angle), back);
        // Head - q.Y is negative only above Head, so this keeps the rim's far half.
        p.Fill(q => MathF.Max(Rim(q), Head - q.Y), back);
        Creature(p, new Vector2(Cx, 114f), 0.62f, PaletteArt.ColorOf(Level.ColorType.Pink), CreatureLook.Plain);
        // Comes after the creature and so covers the lower part of its feet, which reach down to
        // 114 - 81 * 0.62, about 64, while the base's top rises to 77.
        p.Fill(Base, Shade(new Color(0.5f, 0.54f, 0.63f), 16f, 76f));
        p.Fill(q => SpritePainter.Ellipse(q, new Vector2(Cx, 58f), new Vector2(Radius + 4f, Depth - 4f)), new Color(0.7f, 0.73f, 0.8f));
        foreach (var angle in bars.Where(a => MathF.Sin(a) <= 0.1f))
        {
            // Each of the five front bars needs its own outline, because it crosses the creature
            // and the first silhouette is hidden there.
            p.Fill(q => Bar(q, angle) - Edge, OutlineColor);
            p.Fill(q => Bar(q, angle), Shade(ChainSteel, Foot, Head));
            var x = Cx + (Radius * MathF.Cos(angle)) - 2.5f;
            var dy = -Depth * MathF.Sin(angle);
            p.Fill(q => SpritePainter.Capsule(q, new Vector2(x, Foot + dy + 8f), new Vector2(x, Head + dy - 8f), 2f), new Color(1f, 1f, 1f, 0.5f));
        }

        // The rim's front half goes over the bars and the blaster.
        p.Fill(q => MathF.Max(Rim(q) - Edge, q.Y - Head), OutlineColor);
        // The steel runs 2 pixels above the cut at Head, over the end of the outline patch, so the
        // two halves of the rim join without a seam.
        p.Fill(q => MathF.Max(Rim(q), q.Y - Head - 2f), Shade(ChainSteel, Head - 28f, Head + 4f));
        p.Fill(q => MathF.Max(MathF.Abs(SpritePainter.Ellipse(q, new Vector2(Cx, Head), new Vector2(Radius, Depth))) - 2f, q.Y - Head + 4f), new Color(1f, 1f, 1f, 0.45f));
        return p;
    }

    // The blaster before it shows its colour: a grey shadow of itself with two bright eyes.
    private static SpritePainter PaintHiddenBlaster(SpritePainter p)
    {
        // With the Hidden look, Creature uses this grey for the hat too, paints glowing eyes and
        // leaves out the cheeks and mouth.
        Creature(p, new Vector2(128f, 106f), 0.94f, new Color(0.36f, 0.37f, 0.46f), CreatureLook.Hidden);
        return p;
    }

    // The slate dispenser with its roof badge, warning stripe and lamps, a blaster stepping out of its hatch.
    private static SpritePainter PaintGenerator(SpritePainter p)
    {
        var slate = new Color(0.45f, 0.53f, 0.72f);
        var roof = new Vector2(128f, 186f);
        var badge = new Vector2(128f, 214f);
        // A rounded box with an ellipse centred on its upper edge at 186, which makes the domed
        // roof.
        float Housing(Vector2 q) => MathF.Min(
            SpritePainter.RoundedBox(q, new Vector2(128f, 113f), new Vector2(76f, 73f), 22f),
            SpritePainter.Ellipse(q, roof, new Vector2(68f, 28f)));
        float Step(Vector2 q) => SpritePainter.RoundedBox(q, new Vector2(128f, 32f), new Vector2(104f, 14f), 7f);
        float Badge(Vector2 q) => SpritePainter.Circle(q, badge, 21f);
        p.Fill(q => MathF.Min(MathF.Min(Housing(q), Step(q)), Badge(q)) - Edge, OutlineColor);
        p.Fill(Housing, Shade(slate, 40f, 214f));
        // Only the part of the dome above 190 and at least 6 pixels inside its edge, as a gloss
        // along the top.
        p.Fill(q => MathF.Max(SpritePainter.Ellipse(q, roof, new Vector2(68f, 28f)) + 6f, roof.Y + 4f - q.Y), new Color(1f, 1f, 1f, 0.3f));
        p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(64f, 114f), new Vector2(5f, 46f), 5f), new Color(1f, 1f, 1f, 0.22f));
        p.Fill(q => Badge(q) - 5f, OutlineColor);
        p.Fill(Badge, Shade(new Color(0.3f, 0.36f, 0.58f), badge.Y - 21f, badge.Y + 21f));
        p.Fill(q => SpritePainter.Ring(q, badge, 12f, 3.5f), new Color(0.75f, 0.82f, 1f));

        // The warning stripe with its slanted marks, and a green lamp at each end.
        float Stripe(Vector2 q) => SpritePainter.RoundedBox(q, new Vector2(128f, 170f), new Vector2(46f, 9f), 4f);
        p.Fill(q => Stripe(q) - 3f, OutlineColor);
        p.Fill(Stripe, ToolGold);
        // Folds X + Y into 0 to 22 and marks what lies within 4 of 11, giving slanted bars that
        // repeat every 22 pixels. A sum of 298 folds to 12 and is marked; 290 folds to 4 and is
        // not. C#'s remainder keeps the sign, so 22 is added and the remainder taken again to fold
        // negative sums as well. Max with Stripe cuts the marks off at its edge.
        p.Fill(q => MathF.Max(Stripe(q), MathF.Abs((((q.X + q.Y) % 22f) + 22f) % 22f - 11f) - 4f), new Color(0.2f, 0.18f, 0.3f, 0.85f));
        foreach (var x in new[] { 68f, 188f })
        {
            p.Fill(q => SpritePainter.Circle(q, new Vector2(x, 170f), 12f), OutlineColor);
            p.Fill(q => SpritePainter.Circle(q, new Vector2(x, 170f), 9f), Shade(new Color(0.4f, 0.95f, 0.62f), 161f, 179f));
            p.Fill(q => SpritePainter.Circle(q, new Vector2(x - 3f, 173f), 3f), Color.White);
        }

        var hatch = new Color(0.2f, 0.22f, 0.34f);
        p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(128f, 100f), new Vector2(52f, 52f), 18f), hatch);
        // The same box drawn 5 pixels smaller, which leaves the colour below as a frame.
        p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(128f, 100f), new Vector2(52f, 52f), 18f) + 5f, new Color(0.13f, 0.14f, 0.24f));
        p.Fill(Step, Shade(Color.Lerp(slate, new Color(0.2f, 0.2f, 0.3f), 0.4f), 18f, 46f));
        // Painted last so that it stands in front of both hatch and step: at this scale its feet
        // reach down to about 45, just over the step's upper edge at 46.
        Creature(p, new Vector2(128f, 82f), 0.46f, PaletteArt.ColorOf(Level.ColorType.Orange), CreatureLook.Plain);
        return p;
    }

    // The blaster in its flying cap and goggles, a two-bladed propeller on a mast above it.
    private static SpritePainter PaintPilot(SpritePainter p)
    {
        // Centred below the middle to leave room for the propeller, whose blades sit 130 units
        // above the body's centre, at 98 + 130 * 0.92, about 218.
        Creature(p, new Vector2(128f, 98f), 0.92f, PaletteArt.ColorOf(Level.ColorType.Blue), CreatureLook.Pilot);
        return p;
    }

    // The red mallet, steel caps at both ends of its head, leaning to the right.
    private static SpritePainter PaintHammer(SpritePainter p)
    {
        var origin = new Vector2(126f, 124f);
        const float Turn = -32f;
        // Takes a pixel back into the upright mallet's own coordinates by undoing the turn and the
        // scale, so the parts below are laid out as if it stood straight. Distances stay in those
        // units, so an outline of 8 shows as 7.2 pixels.
        Vector2 L(Vector2 q) => SpritePainter.Rotate(q - origin, -Turn) / 0.9f;
        var red = new Color(0.93f, 0.27f, 0.3f);
        float Handle(Vector2 l) => SpritePainter.Capsule(l, new Vector2(0f, -60f), new Vector2(0f, 40f), 13f);
        float Grip(Vector2 l) => SpritePainter.Capsule(l, new Vector2(0f, -100f), new Vector2(0f, -46f), 18f);
        float Head(Vector2 l) => SpritePainter.RoundedBox(l, new Vector2(0f, 62f), new Vector2(60f, 34f), 14f);
        float Cap(Vector2 l, float side) => SpritePainter.RoundedBox(l, new Vector2(side * 70f, 62f), new Vector2(14f, 40f), 9f);
        float Whole(Vector2 l) => MathF.Min(MathF.Min(Handle(l), Grip(l)), MathF.Min(Head(l), MathF.Min(Cap(l, -1f), Cap(l, 1f))));
        p.Fill(q => Whole(L(q)) - Edge, OutlineColor);
        // Shaded by the local X, so the light runs across the handle and turns with it. Shade goes
        // by height in the picture and would not.
        p.Fill(q => Handle(L(q)), q => LocalShade(Wood, L(q).X, -13f, 13f));
        p.Fill(q => Grip(L(q)), q => LocalShade(red, L(q).X, -18f, 18f));
        p.Fill(q => SpritePainter.RoundedBox(L(q), new Vector2(0f, -44f), new Vector2(19f, 6f), 3f) - 3f, OutlineColor);
        p.Fill(q => SpritePainter.RoundedBox(L(q), new Vector2(0f, -44f), new Vector2(19f, 6f), 3f), ToolGold);
        // Follows the handle, whose rounded end at 53 reaches into the head, which starts at 28.
        p.Fill(q => Head(L(q)), q => LocalShade(red, L(q).Y, 28f, 96f));
        p.Fill(q => SpritePainter.RoundedBox(L(q), new Vector2(0f, 62f), new Vector2(22f, 8f), 4f), ToolGold);
        foreach (var side in new[] { -1f, 1f })
        {
            p.Fill(q => Cap(L(q), side) - 4f, OutlineColor);
            // The caps begin at 56 and the head ends at 60 on each side, so they overlap by 4 and
            // must come after it.
            p.Fill(q => Cap(L(q), side), q => LocalShade(ToolSteel, L(q).Y, 22f, 102f));
        }

        p.Fill(q => SpritePainter.Capsule(L(q), new Vector2(-40f, 84f), new Vector2(30f, 84f), 5f), Gloss);
        p.Fill(q => SpritePainter.Capsule(L(q), new Vector2(-6f, -90f), new Vector2(-6f, -58f), 4f), new Color(1f, 1f, 1f, 0.4f));
        return p;
    }

    // A golden key with its ruby lying across a blue padlock.
    private static SpritePainter PaintKeyAndLock(SpritePainter p)
    {
        var blue = new Color(0.36f, 0.5f, 0.92f);
        var body = new Vector2(116f, 92f);
        // A ring cut to its upper half, with two legs going on down from its ends. Below 152 the
        // ring counts as 100, far outside, so Min picks the legs there. The legs stand at 116 - 42
        // and 116 + 42 with the ring's half-thickness of 12, which makes the joints smooth.
        float Shackle(Vector2 q) => MathF.Min(
            q.Y < 152f ? 100f : SpritePainter.Ring(q, new Vector2(116f, 152f), 42f, 12f),
            MathF.Min(SpritePainter.Capsule(q, new Vector2(74f, 152f), new Vector2(74f, 120f), 12f), SpritePainter.Capsule(q, new Vector2(158f, 152f), new Vector2(158f, 120f), 12f)));
        float Body(Vector2 q) => SpritePainter.RoundedBox(q, body, new Vector2(72f, 56f), 22f);
        p.Fill(q => MathF.Min(Shackle(q), Body(q)) - Edge, OutlineColor);
        p.Fill(Shackle, q => LocalShade(ToolSteel, q.X, 56f, 168f));
        p.Fill(q => SpritePainter.Capsule(q, new Vector2(70f, 130f), new Vector2(70f, 154f), 3.5f), Gloss);
        // The body needs an outline of its own where it covers the legs of the shackle.
        p.Fill(q => Body(q) - 6f, OutlineColor);
        p.Fill(Body, Shade(blue, 26f, 146f));
        p.Fill(q => SpritePainter.RoundedBox(q, body, new Vector2(76f, 11f), 5f) - 4f, OutlineColor);
        p.Fill(q => SpritePainter.RoundedBox(q, body, new Vector2(76f, 11f), 5f), Shade(ToolGold, body.Y - 12f, body.Y + 12f));
        p.Fill(q => SpritePainter.Capsule(q, body + new Vector2(-54f, 20f), body + new Vector2(-54f, 40f), 5f), Gloss);
        p.Fill(q => MathF.Min(SpritePainter.Circle(q, body + new Vector2(0f, -24f), 11f), SpritePainter.Capsule(q, body + new Vector2(0f, -26f), body + new Vector2(0f, -42f), 5f)), Ink);

        // The key, bow up at the right, its bit at the lower left.
        var bow = new Vector2(196f, 180f);
        var tip = new Vector2(54f, 70f);
        // Unit vectors along the shaft and square to it, so the key's parts can be placed in
        // pixels from bow and tip. Here along is about (-0.79, -0.61) and across about (-0.61,
        // 0.79).
        var along = Vector2.Normalize(tip - bow);
        var across = new Vector2(along.Y, -along.X);
        float Key(Vector2 q) => MathF.Min(
            SpritePainter.Circle(q, bow, 40f),
            MathF.Min(
                SpritePainter.Capsule(q, bow, tip, 13f),
                MathF.Min(
                    Bit(q, tip - (along * 8f) + (across * 20f)),
                    Bit(q, tip - (along * 34f) + (across * 16f)))));
        // Turns the point so that local Y runs along the shaft; the half-size of 12 then points
        // away from it and 8 lies along it. The tooth placed 20 out covers 8 to 32 from the axis,
        // overlapping the shaft's radius of 13; the other, at 16, reaches only 28.
        float Bit(Vector2 q, Vector2 at) => SpritePainter.RoundedBox(SpritePainter.Rotate(q - at, -AngleOf(along)), Vector2.Zero, new Vector2(12f, 8f), 3f);
        // The key is painted after the finished padlock, and its outline separates the two.
        p.Fill(q => Key(q) - Edge, OutlineColor);
        p.Fill(Key, Shade(ToolGold, 50f, 220f));
        p.Fill(q => SpritePainter.Circle(q, bow, 27f), new Color(0.86f, 0.58f, 0.12f));
        p.Fill(q => SpritePainter.Circle(q, bow, 18f) - 4f, OutlineColor);
        p.Fill(q => SpritePainter.Circle(q, bow, 18f), Shade(new Color(0.95f, 0.25f, 0.42f), bow.Y - 18f, bow.Y + 18f));
        p.Fill(q => SpritePainter.Circle(q, bow + new Vector2(-6f, 6f), 5f), new Color(1f, 1f, 1f, 0.8f));
        p.Fill(q => SpritePainter.Capsule(q, bow + (along * 40f), bow + (along * 50f), 16f) - 3f, OutlineColor);
        p.Fill(q => SpritePainter.Capsule(q, bow + (along * 40f), bow + (along * 50f), 16f), new Color(0.86f, 0.58f, 0.12f));
        p.Fill(q => SpritePainter.Capsule(q, bow + (along * 60f) - (across * 5f), tip - (along * 40f) - (across * 5f), 3f), Gloss);
        return p;
    }

    // The red octagon with its white border and white bar, on a short steel post.
    private static SpritePainter PaintStopSign(SpritePainter p)
    {
        var centre = new Vector2(128f, 150f);
        // The half step of 22.5 degrees gives the octagon a flat top and bottom. Both polygons
        // need the same turn for an even white border, 14 pixels at the corners and about 13 at
        // the sides.
        var outer = SpritePainter.RegularPolygonPoints(centre, 88f, 8, 22.5f);
        var inner = SpritePainter.RegularPolygonPoints(centre, 74f, 8, 22.5f);
        float Post(Vector2 q) => MathF.Min(
            SpritePainter.RoundedBox(q, new Vector2(128f, 48f), new Vector2(11f, 36f), 4f),
            SpritePainter.RoundedBox(q, new Vector2(128f, 22f), new Vector2(40f, 10f), 8f));
        p.Fill(q => MathF.Min(Post(q), SpritePainter.Polygon(q, outer)) - Edge, OutlineColor);
        p.Fill(Post, q => LocalShade(new Color(0.72f, 0.75f, 0.82f), q.X, 100f, 156f));
        // Painted after the post, whose top at 84 ends behind the sign's lower edge at about 69.
        p.Fill(q => SpritePainter.Polygon(q, outer), Shade(Color.White, 60f, 240f));
        p.Fill(q => SpritePainter.Polygon(q, inner) - 2f, new Color(0.6f, 0.06f, 0.12f));
        p.Fill(q => SpritePainter.Polygon(q, inner), Shade(new Color(0.93f, 0.16f, 0.2f), 76f, 224f));
        p.Fill(q => MathF.Max(SpritePainter.Polygon(q, inner) + 10f, 196f - q.Y), new Color(1f, 1f, 1f, 0.3f));
        // The bar's own shape moved 2 pixels down in dark red, showing as a thin shadow under the
        // white one.
        p.Fill(q => SpritePainter.RoundedBox(q, centre - new Vector2(0f, 2f), new Vector2(52f, 16f), 6f), new Color(0.6f, 0.06f, 0.12f));
        p.Fill(q => SpritePainter.RoundedBox(q, centre, new Vector2(52f, 16f), 6f), Shade(Color.White, centre.Y - 16f, centre.Y + 16f));
        return p;
    }

    // Red-handled scissors standing on their rings, the steel blades a little open.
    private static SpritePainter PaintScissors(SpritePainter p)
    {
        var screw = new Vector2(128f, 120f);
        var red = new Color(0.93f, 0.25f, 0.32f);
        // One blade in coordinates centred on the screw, used for both. Its straight side at X =
        // -12 is the one that faces the other blade.
        Vector2[] blade = [new(-12f, -14f), new(15f, -14f), new(17f, 50f), new(9f, 94f), new(-7f, 116f), new(-12f, 100f)];
        float Blade(Vector2 q, float lean)
        {
            var l = SpritePainter.Rotate(q - screw, -lean);
            // Mirrors the blade that leans left, so the straight sides of the pair face each
            // other.
            if (lean > 0f) l.X = -l.X;
            return SpritePainter.Polygon(l, blade) - 4f;
        }

        var rings = new[] { new Vector2(86f, 62f), new Vector2(170f, 62f) };
        // The arm starts 30 pixels from the ring's centre with a radius of 12, so it comes no
        // nearer than 18 and leaves the finger hole of radius 16 open.
        float Handle(Vector2 q, Vector2 ring) => MathF.Min(SpritePainter.Ring(q, ring, 28f, 12f), SpritePainter.Capsule(q, ring + (Vector2.Normalize(screw - ring) * 30f), screw, 12f));
        float Whole(Vector2 q) => MathF.Min(MathF.Min(Blade(q, -15f), Blade(q, 15f)), MathF.Min(Handle(q, rings[0]), Handle(q, rings[1])));
        p.Fill(q => Whole(q) - Edge, OutlineColor);
        // The blade leaning right comes second and so lies on top; the glint after the loop uses
        // its angle.
        foreach (var lean in new[] { 15f, -15f })
        {
            p.Fill(q => Blade(q, lean) - 4f, OutlineColor);
            // Multiplying by the sign of the lean repeats the mirroring in Blade, so the shading
            // runs from the straight side to the outer one on both.
            p.Fill(q => Blade(q, lean), q => LocalShade(ToolSteel, SpritePainter.Rotate(q - screw, -lean).X * MathF.Sign(lean), -20f, 16f));
        }

        p.Fill(q => SpritePainter.Capsule(SpritePainter.Rotate(q - screw, 15f), new Vector2(-2f, 14f), new Vector2(-2f, 80f), 3f), new Color(1f, 1f, 1f, 0.7f));
        foreach (var ring in rings)
        {
            p.Fill(q => Handle(q, ring) - 4f, OutlineColor);
            p.Fill(q => Handle(q, ring), Shade(red, 20f, 130f));
        }

        // The condition works as a mask: -1 lets the thin ring through in the upper left quarter,
        // from 6 pixels above the ring's centre, and 100 shuts it out elsewhere.
        foreach (var ring in rings) p.Fill(q => MathF.Max(SpritePainter.Ring(q, ring, 28f, 3f), q.Y - ring.Y - 6f > 0f && q.X < ring.X ? -1f : 100f), Gloss);
        p.Fill(q => SpritePainter.Circle(q, screw, 12f), OutlineColor);
        p.Fill(q => SpritePainter.Circle(q, screw, 8f), Shade(ToolGold, screw.Y - 8f, screw.Y + 8f));
        return p;
    }

    // A steel sword pointing up to the right, its golden guard and pommel round a blue grip.
    private static SpritePainter PaintSword(SpritePainter p)
    {
        var origin = p.Center;
        const float Turn = -45f;
        // The sword is laid out upright and turned here. Its scale of 1.14 also widens the
        // outline, from 8 units to about 9 pixels.
        Vector2 L(Vector2 q) => SpritePainter.Rotate(q - origin, -Turn) / 1.14f;
        Vector2[] blade = [new(-17f, -42f), new(17f, -42f), new(17f, 78f), new(0f, 112f), new(-17f, 78f)];
        float Blade(Vector2 l) => SpritePainter.Polygon(l, blade) - 2f;
        float Guard(Vector2 l) => SpritePainter.RoundedBox(l, new Vector2(0f, -50f), new Vector2(46f, 11f), 10f);
        float Grip(Vector2 l) => SpritePainter.Capsule(l, new Vector2(0f, -94f), new Vector2(0f, -58f), 11f);
        float Pommel(Vector2 l) => SpritePainter.Circle(l, new Vector2(0f, -104f), 15f);
        float Whole(Vector2 l) => MathF.Min(MathF.Min(Blade(l), Guard(l)), MathF.Min(Grip(l), Pommel(l)));
        p.Fill(q => Whole(L(q)) - Edge, OutlineColor);
        // Two plain tones split at the blade's middle line make it look ridged.
        p.Fill(q => Blade(L(q)), q => L(q).X < 0f ? Color.Lerp(ToolSteel, Color.White, 0.5f) : Color.Lerp(ToolSteel, new Color(0.45f, 0.5f, 0.64f), 0.4f));
        p.Fill(q => SpritePainter.Capsule(L(q), new Vector2(0f, -36f), new Vector2(0f, 74f), 3f), new Color(0.5f, 0.56f, 0.7f));
        p.Fill(q => Grip(L(q)), q => LocalShade(new Color(0.28f, 0.38f, 0.86f), -L(q).X, -11f, 11f));
        foreach (var y in new[] { -84f, -70f }) p.Fill(q => SpritePainter.Capsule(L(q), new Vector2(-11f, y), new Vector2(11f, y + 4f), 2f), new Color(0.16f, 0.2f, 0.5f));
        // The guard covers -61 to -39 and hides both the blade's lower end at -44 and the grip's
        // upper end at -47, so it has to follow them.
        p.Fill(q => Guard(L(q)) - 4f, OutlineColor);
        p.Fill(q => Guard(L(q)), q => LocalShade(ToolGold, L(q).Y, -61f, -39f));
        p.Fill(q => SpritePainter.Circle(L(q), new Vector2(0f, -50f), 7f), new Color(0.28f, 0.38f, 0.86f));
        p.Fill(q => Pommel(L(q)) - 4f, OutlineColor);
        // Shaded by height in the picture, not by local Y; the turned pommel's centre lies about
        // 84 pixels below the origin.
        p.Fill(q => Pommel(L(q)), q => LocalShade(ToolGold, q.Y, origin.Y - 90f, origin.Y - 60f));
        p.Fill(q => SpritePainter.Circle(L(q), new Vector2(-4f, -100f), 4f), Gloss);
        return p;
    }

    // Three yellow blades swept round a teal hub with a golden cap, seen from above.
    private static SpritePainter PaintPropeller(SpritePainter p)
    {
        var hub = p.Center;
        var yellow = new Color(1f, 0.82f, 0.25f);
        var teal = new Color(0.15f, 0.78f, 0.74f);
        float[] angles = [90f, 210f, 330f];
        float Blade(Vector2 q, float angle)
        {
            // Turns the point so that the blade lies along X, then the step below shifts Y by the
            // square of X to bend it: 10 pixels at X = 50, about 45 at the tip at 106.
            var l = SpritePainter.Rotate(q - hub, -angle);
            // A blade widens from the hub and sweeps round at its tip.
            l.Y -= 0.004f * l.X * l.X;
            return SpritePainter.Ellipse(l, new Vector2(54f, 0f), new Vector2(52f, 28f));
        }

        float Hub(Vector2 q) => SpritePainter.Circle(q, hub, 36f);
        float Whole(Vector2 q) => MathF.Min(Hub(q), angles.Min(a => Blade(q, a)));
        p.Fill(q => Whole(q) - Edge, OutlineColor);
        foreach (var angle in angles)
        {
            // Shaded across the unbent blade: the light tone from Y = 20 upwards, the dark one
            // from -20 downwards, a blend between.
            p.Fill(q => Blade(q, angle), q => Color.Lerp(Color.Lerp(yellow, Color.White, 0.3f), Color.Lerp(yellow, new Color(0.8f, 0.45f, 0.05f), 0.5f), Math.Clamp(0.5f - (SpritePainter.Rotate(q - hub, -angle).Y / 40f), 0f, 1f)));
            p.Fill(q => SpritePainter.Ellipse(SpritePainter.Rotate(q - hub, -angle), new Vector2(64f, 10f), new Vector2(22f, 5f)), new Color(1f, 1f, 1f, 0.5f));
        }

        // Covers the roots of the blades, which start 2 pixels from the centre, well inside the
        // hub's radius of 36.
        p.Fill(q => Hub(q), Shade(teal, hub.Y - 36f, hub.Y + 36f));
        p.Fill(q => SpritePainter.Ring(q, hub, 28f, 3f), new Color(0.08f, 0.5f, 0.5f));
        p.Fill(q => SpritePainter.Circle(q, hub, 16f) - 4f, OutlineColor);
        p.Fill(q => SpritePainter.Circle(q, hub, 16f), Shade(ToolGold, hub.Y - 16f, hub.Y + 16f));
        p.Fill(q => SpritePainter.Circle(q, hub + new Vector2(-5f, 6f), 5f), new Color(1f, 1f, 1f, 0.8f));
        return p;
    }

    // A broad steel machete pointing up to the left, a golden strip on its back and a banded green handle.
    private static SpritePainter PaintMachete(SpritePainter p)
    {
        var origin = new Vector2(132f, 124f);
        const float Turn = 38f;
        // Laid out upright like the other turned tools; the positive Turn leans it to the left.
        Vector2 L(Vector2 q) => SpritePainter.Rotate(q - origin, -Turn) / 1.06f;
        var green = new Color(0.25f, 0.72f, 0.36f);
        var darkGreen = new Color(0.14f, 0.42f, 0.22f);
        Vector2[] blade = [new(-20f, -36f), new(20f, -36f), new(30f, 30f), new(36f, 76f), new(28f, 104f), new(6f, 118f), new(-20f, 112f)];
        float Blade(Vector2 l) => SpritePainter.Polygon(l, blade) - 3f;
        float Handle(Vector2 l) => SpritePainter.RoundedBox(l, new Vector2(0f, -80f), new Vector2(16f, 38f), 12f);
        float Guard(Vector2 l) => SpritePainter.RoundedBox(l, new Vector2(2f, -40f), new Vector2(30f, 8f), 6f);
        float Whole(Vector2 l) => MathF.Min(Blade(l), MathF.Min(Handle(l), Guard(l)));
        p.Fill(q => Whole(L(q)) - Edge, OutlineColor);
        p.Fill(q => Blade(L(q)), q => LocalShade(ToolSteel, -L(q).X, -36f, 20f));
        p.Fill(q => SpritePainter.Capsule(L(q), new Vector2(-12f, -30f), new Vector2(-12f, 104f), 5f), ToolGold);
        p.Fill(q => SpritePainter.Capsule(L(q), new Vector2(8f, -20f), new Vector2(14f, 70f), 3f), new Color(1f, 1f, 1f, 0.6f));
        p.Fill(q => Handle(L(q)), q => LocalShade(green, -L(q).X, -16f, 16f));
        // As wide as the handle, so the bands run from edge to edge.
        foreach (var y in new[] { -96f, -72f }) p.Fill(q => SpritePainter.RoundedBox(L(q), new Vector2(0f, y), new Vector2(16f, 4f), 2f), darkGreen);
        // Comes after blade and handle because it bridges the gap between them: the blade ends at
        // -39, the handle at -42, and the guard covers -48 to -32.
        p.Fill(q => Guard(L(q)) - 4f, OutlineColor);
        p.Fill(q => Guard(L(q)), darkGreen);
        p.Fill(q => SpritePainter.Circle(L(q), new Vector2(0f, -112f), 6f), ToolGold);
        return p;
    }

    /// <summary>
    /// The turn in degrees from straight up to the direction, anticlockwise positive: up gives 0,
    /// left 90, right -90. Results run from -270 to 90, so the key's shaft gives about -232, the
    /// same turn as 128. The length of the vector does not matter.
    /// </summary>
    private static float AngleOf(Vector2 direction) => (MathF.Atan2(direction.Y, direction.X) * 180f / MathF.PI) - 90f;
}
