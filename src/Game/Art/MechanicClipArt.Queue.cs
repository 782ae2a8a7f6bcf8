/*
 * Draws short looping-style demonstrations as pure functions of time: each script reads the
 * stage's clock s.T and works out every position, count and opacity afresh, so nothing is stored
 * between frames. QueueClips hands the scripts out with their names and lengths; a script then
 * sets docks and board blocks, and draws its actors. Shared helpers carry the motion: Forward
 * steps a column up, CountDepartures plays two exits, and ToolTo flies a tool to its target.
 * Timings are literal seconds that depend on one another, so moving one event usually means moving
 * those after it.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Art;

// The queue's mechanics and the tools at work: a chain breaking once its blasters stand in the front row, a barrel
// counting the blasters of its colour that leave, a trap snapping open and shut, a hidden blaster showing its
// colour at the front, the generator handing out blasters, the pilot flying to its own dock, and the tools - the
// hammer, key, stop sign, scissors, sword, propeller and machete - each doing its one job.
public static partial class MechanicClipArt
{
    /// <summary>
    /// Shared by the chain's links, the cage's bars and the generator's burst, so a change of tint
    /// shows in all three clips.
    /// </summary>
    private static readonly Color Steel = new(0.66f, 0.69f, 0.78f);
    private static readonly Color HiddenGrey = new(0.55f, 0.57f, 0.66f);

    /// <summary>
    /// Holds the scripts as method references; none runs here. Seconds has to outlast the script's
    /// last event: Chain's second blaster starts its hop at 2.9 s and needs the rest of its 4 s to
    /// land and be seen.
    /// </summary>
    private static IEnumerable<(string Name, float Seconds, Action<Stage> Script)> QueueClips() =>
    [
        ("clip_chain", 4f, Chain),
        ("clip_color_barrel", 4f, ColorBarrel),
        ("clip_trap", 4f, Trap),
        ("clip_hidden_blaster", 3.6f, HiddenBlaster),
        ("clip_generator", 4f, Generator),
        ("clip_pilot", 3.8f, Pilot),
        ("clip_hammer", 3.8f, Hammer),
        ("clip_key_and_lock", 4f, KeyAndLock),
        ("clip_stop_sign", 4f, StopSign),
        ("clip_scissors", 3.8f, Scissors),
        ("clip_sword", 4f, Sword),
        ("clip_propeller", 3.6f, Propeller),
        ("clip_machete", 3.8f, Machete),
    ];

    /// <summary>A placeable moving up a row of its column over 0.3 s from <paramref name="start"/>.</summary>
    private static Vector2 Forward(Stage s, float column, float start, float fromRow = 1f) =>
        Vector2.Lerp(Stage.Queue(column, fromRow), Stage.Queue(column, fromRow - 1f), Smooth(s.Ramp(start, start + 0.3f)));

    /// <summary>
    /// Fills six columns per row from row 2 upwards; i / 6 is integer division, so a seventh colour
    /// would land in column 0 of row 3. An empty list draws nothing.
    /// </summary>
    private static void BoardRow(Stage s, params ColorType[] colors)
    {
        for (var i = 0; i < colors.Length; i++) s.Block(i % 6, 2f + (i / 6), colors[i]);
    }

    /// <summary>
    /// The yellow blaster must leave column 2 first, at 0.6 s, because the blue one moves into its
    /// place from 1.0 to 1.3 s. Only then can the chain snap at 1.55 s and the two blasters be
    /// tapped in turn.
    /// </summary>
    private static void Chain(Stage s)
    {
        s.Docks();
        BoardRow(s, ColorType.Red, ColorType.Blue, ColorType.Yellow, ColorType.Red, ColorType.Blue, ColorType.Yellow);
        TappedIn(s, Stage.Queue(2f, 0f), 0, 0.6f, Of(ColorType.Yellow));
        const float snap = 1.55f;
        var first = s.Hop(Stage.Queue(0f, 0f), Stage.Dock(1), 2.25f);
        // Up to 2.9 s this is the step forward, which ends at 1.3 s and then holds row 0. The hop
        // starts from that same spot, so the change of formula makes no jump.
        var second = s.T < 2.9f ? Forward(s, 2f, 1f) : s.Hop(Stage.Queue(2f, 0f), Stage.Dock(2), 2.9f);
        s.Tap(Stage.Queue(0f, 0f), 2.2f);
        s.Tap(Stage.Queue(2f, 0f), 2.85f);
        s.Blaster(first, Of(ColorType.Red));
        s.Blaster(second, Of(ColorType.Blue));
        if (s.T < snap)
        {
            // Links from one chained blaster to the other; they shiver as the second one reaches the front.
            var shiver = s.T > snap - 0.3f ? 1.5f * MathF.Sin(s.T * 70f) : 0f;
            var a = first + new Vector2(12f, -4f);
            var b = second + new Vector2(-12f, -4f);
            // Spaces the rings about 11 units apart, with at least 3 gaps: a distance of 66 gives
            // 6 gaps and, as the loop includes both ends, 7 rings. The count follows the distance
            // while the second blaster is still moving up.
            var links = (int)MathF.Max(3f, Vector2.Distance(a, b) / 11f);
            for (var i = 0; i <= links; i++)
            {
                var at = Vector2.Lerp(a, b, i / (float)links) + new Vector2(0f, shiver);
                var wide = i % 2 == 0;
                // The wider dark ring goes down before the thinner steel one, which leaves a dark
                // rim around each link. Even links are larger than odd ones. The box of 8 units
                // each way has to hold the largest ring, 5.5 + 1.8 = 7.3.
                s.Painter.Fill(q => SpritePainter.Ring(q, at, wide ? 5.5f : 4f, 1.8f), Color.Lerp(Steel, Color.Black, 0.35f), at - new Vector2(8f), at + new Vector2(8f));
                s.Painter.Fill(q => SpritePainter.Ring(q, at, wide ? 5.5f : 4f, 1f), Steel, at - new Vector2(8f), at + new Vector2(8f));
            }
        }
        else
        {
            // Burst and sparkle sit midway between the blasters and are over by 2.15 s, before the
            // first one hops at 2.25 s. If they lasted longer, the midpoint would drift along with
            // the hop.
            s.Burst((first + second) * 0.5f, Steel, s.Ramp(snap, snap + 0.5f), 1.4f);
            s.Sparkle((first + second) * 0.5f, s.Ramp(snap, snap + 0.6f));
        }

        // A start of 5 s lies beyond the clip's 4 s, so the ramp stays at 0 and this blaster
        // simply stands in row 0.
        s.Blaster(Forward(s, 1f, 5f, 0f), Of(ColorType.Green));
    }

    /// <summary>When a placeable that counts the two departures of <see cref="CountDepartures"/> has counted them.</summary>
    private const float CountedOut = 1.85f;

    /// <summary>
    /// Two blasters tapped away into the docks from either side of a placeable that counts them, at 0.6 s and 1.45 s:
    /// how many have left by now, and how far the counting placeable swings as each one goes.
    /// </summary>
    private static (int Left, float Wobble) CountDepartures(Stage s, Color first, Color second, float swing)
    {
        // Besides returning values, the method draws both departing blasters, so a script calls it
        // once per frame. Whatever is drawn after it can lie over them.
        TappedIn(s, Stage.Queue(0f, 0f), 0, 0.6f, first);
        TappedIn(s, Stage.Queue(2f, 0f), 1, 1.45f, second);
        // Each departure counts 0.05 s after its tap: 0 before 0.65 s, 1 until 1.5 s, then 2.
        // CountedOut comes 0.35 s after the second count, which leaves time for the callers to
        // show a 0.
        var left = (s.T >= 0.65f ? 1 : 0) + (s.T >= 1.5f ? 1 : 0);
        // Swings for 0.3 s after each count, from 0.65 to 0.95 s and from 1.5 to 1.8 s, and is 0
        // otherwise. The last swing must end before CountedOut, where the callers replace the icon
        // with a burst.
        var wobble = left > 0 && s.T < (left == 1 ? 0.95f : 1.8f) ? swing * MathF.Sin(s.T * 30f) : 0f;
        return (left, wobble);
    }

    private static void ColorBarrel(Stage s)
    {
        s.Docks();
        BoardRow(s, ColorType.Red, ColorType.Red, ColorType.Purple, ColorType.Purple, ColorType.Red, ColorType.Red);
        var barrel = Stage.Queue(1f, 0f);
        var (left, wobble) = CountDepartures(s, Of(ColorType.Red), Of(ColorType.Red), 8f);
        if (s.T < CountedOut)
        {
            s.Icon(MechanicIcons.ColorBarrel, barrel, 60f, wobble);
            s.Disc(barrel + new Vector2(22f, 24f), 11f, Of(ColorType.Red));
            s.Number(barrel + new Vector2(22f, 24f), 2 - left, 11f);
        }
        else
        {
            // Drawn only once the barrel is gone, so the purple blaster is not seen inside it. Its
            // tap at 2.7 s comes after the burst and sparkle, which end by 2.45 s.
            TappedIn(s, barrel, 2, 2.7f, Of(ColorType.Purple));
            s.Burst(barrel, new Color(0.7f, 0.5f, 0.3f), s.Ramp(CountedOut, CountedOut + 0.5f), 1.6f);
            s.Sparkle(barrel, s.Ramp(CountedOut, CountedOut + 0.6f));
        }
    }

    /// <summary>
    /// The trapped blaster's tap at 1.55 s has to fall while the cage is open, between 0.85 and
    /// 1.65 s. The cage is drawn after that blaster so that its bars lie over it.
    /// </summary>
    private static void Trap(Stage s)
    {
        s.Docks();
        BoardRow(s, ColorType.Green, ColorType.Yellow, ColorType.Blue, ColorType.Blue, ColorType.Yellow, ColorType.Green);
        var trapped = Stage.Queue(1f, 0f);
        TappedIn(s, Stage.Queue(0f, 0f), 0, 0.6f, Of(ColorType.Yellow));
        TappedIn(s, trapped, 1, 1.55f, Of(ColorType.Blue));
        // Shut at first; each blaster that leaves flips it: open after the first, shut again after the second.
        var openness = Smooth(s.Ramp(0.65f, 0.85f)) - Smooth(s.Ramp(1.65f, 1.8f));
        // The phase counts from 1.65 s, so the rattle starts at zero offset instead of with a
        // jolt, and it runs on for 0.15 s after the cage has shut.
        var snap = s.T > 1.65f && s.T < 1.95f ? 2.5f * MathF.Sin((s.T - 1.65f) * 50f) : 0f;
        Cage(s, trapped + new Vector2(snap, openness * 34f), 1f - (0.3f * openness));
        s.Blaster(Stage.Queue(2f, 0f), Of(ColorType.Green));
    }

    /// <summary>The trap's cage: steel bars between a top and a bottom rail, set over the blaster it holds.</summary>
    private static void Cage(Stage s, Vector2 at, float opacity)
    {
        var dark = Color.Lerp(Steel, Color.Black, 0.45f).WithAlpha(opacity);
        var steel = Steel.WithAlpha(opacity);
        // Five bars stand 9 units apart, from -18 to 18. The whole dark set is drawn before the
        // thinner steel set, which turns it into an outline; the rails come afterwards and cover
        // the bars' ends.
        foreach (var (half, color) in new[] { (2.6f, dark), (1.5f, steel) })
        {
            for (var i = -2; i <= 2; i++) s.Line(at + new Vector2(i * 9f, -24f), at + new Vector2(i * 9f, 20f), half, color);
        }

        s.Box(at + new Vector2(0f, 22f), new Vector2(25f, 4.5f), 3f, dark);
        s.Box(at + new Vector2(0f, 22f), new Vector2(23.5f, 3f), 2f, Of(ColorType.Red).WithAlpha(opacity));
        s.Box(at + new Vector2(0f, -25f), new Vector2(25f, 4.5f), 3f, dark);
        s.Box(at + new Vector2(0f, -25f), new Vector2(23.5f, 3f), 2f, Of(ColorType.Red).WithAlpha(opacity));
    }

    private static void HiddenBlaster(Stage s)
    {
        s.Docks();
        BoardRow(s, ColorType.Orange, ColorType.Green, ColorType.Orange, ColorType.Green, ColorType.Orange, ColorType.Green);
        TappedIn(s, Stage.Queue(1f, 0f), 0, 0.6f, Of(ColorType.Orange));
        // Comes after the step forward has ended at 1.3 s, so the colour appears only when the
        // blaster stands at the front.
        const float reveal = 1.45f;
        var at = s.T < 2.3f ? Forward(s, 1f, 1f) : s.Hop(Stage.Queue(1f, 0f), Stage.Dock(1), 2.35f);
        s.Tap(Stage.Queue(1f, 0f), 2.3f);
        var shown = Smooth(s.Ramp(reveal, reveal + 0.25f));
        // The coloured and the grey blaster are drawn at the same spot with opacities that add up
        // to 1. The change is therefore a cross-fade, and from 1.7 s the grey one has opacity 0.
        s.Blaster(at, Of(ColorType.Green), opacity: shown);
        s.Blaster(at, HiddenGrey, hidden: true, opacity: 1f - shown);
        s.Sparkle(Stage.Queue(1f, 0f), s.Ramp(reveal, reveal + 0.6f));
        s.Blaster(Stage.Queue(0f, 0f), Of(ColorType.Yellow));
        s.Blaster(Stage.Queue(2f, 0f), Of(ColorType.Blue));
    }

    private static void Generator(Stage s)
    {
        s.Docks();
        BoardRow(s, ColorType.Red, ColorType.Blue, ColorType.Yellow, ColorType.Yellow, ColorType.Blue, ColorType.Red);
        var generator = Stage.Queue(1f, 0f);
        float[] taps = [0.6f, 1.5f, 2.4f];
        ColorType[] colors = [ColorType.Red, ColorType.Blue, ColorType.Yellow];
        // Counts the taps already reached, so the number shown, 3 - handed, goes 3, 2, 1, 0. That
        // 3 has to match the length of taps, and colors needs an entry for each tap.
        var handed = taps.Count(t => s.T >= t);
        // Leaves the empty generator on view with its 0 from 2.4 to 2.9 s before it bursts.
        var spent = taps[^1] + 0.5f;
        for (var i = 0; i < taps.Length; i++)
        {
            s.Tap(generator, taps[i]);
            // Without this skip, the blasters still to come would be drawn waiting at the
            // generator from the first frame.
            if (s.T < taps[i]) continue;
            var at = s.Hop(generator + new Vector2(0f, 10f), Stage.Dock(i), taps[i] + 0.05f, 0.4f, 40f);
            s.Blaster(at, Of(colors[i]), BlasterSizeAt(s.Ramp(taps[i], taps[i] + 0.2f)));
        }

        if (s.T < spent)
        {
            var pulse = taps.Any(t => s.T > t && s.T < t + 0.2f) ? 6f : 0f;
            s.Icon(MechanicIcons.Generator, generator, 62f + pulse);
            s.Number(generator + new Vector2(22f, 24f), 3 - handed, 12f);
        }
        else
        {
            s.Burst(generator, Steel, s.Ramp(spent, spent + 0.5f), 1.5f);
        }

        s.Blaster(Stage.Queue(0f, 0f), Of(ColorType.Green));
        s.Blaster(Stage.Queue(2f, 0f), Of(ColorType.Green));
    }

    /// <summary>A blaster growing to its full size as it comes out of the generator.</summary>
    private static float BlasterSizeAt(float p) => Stage.BlasterSize * (0.4f + (0.6f * OutBack(p)));

    private static void Pilot(Stage s)
    {
        s.Docks();
        var side = new Vector2(214f, 222f);
        s.Box(side - new Vector2(0f, 20f), new Vector2(16f, 5f), 4f, new Color(0.3f, 0.24f, 0.55f, 0.45f));
        (float, float, ColorType)[] targets = [(1f, 2f, ColorType.Pink), (2f, 3f, ColorType.Pink), (1f, 3f, ColorType.Pink), (2f, 2f, ColorType.Pink)];
        foreach (var (column, row) in new[] { (3f, 2f), (3f, 3f), (0f, 2f), (0f, 3f) }) s.Block(column, row, ColorType.Yellow);
        const float tap = 0.6f;
        s.Tap(Stage.Queue(1f, 0f), tap);
        var flight = s.Ramp(tap + 0.1f, tap + 0.9f);
        // The hop runs from 0.7 to 1.5 s, and the bobbing is added only strictly inside that span.
        // The pilot, and with it the gun position taken from it, is therefore still when the first
        // shot leaves at 1.7 s.
        var pilot = s.Hop(Stage.Queue(1f, 0f), side, tap + 0.1f, 0.8f, 50f) + new Vector2(0f, flight is > 0f and < 1f ? 3f * MathF.Sin(s.T * 30f) : 0f);
        s.Blaster(pilot, Of(ColorType.Pink), 44f, pilot: true);
        var gun = pilot + new Vector2(-20f, 0f);
        s.Blocks(targets, i => Stage.HitTime(1.7f, 0.3f, i));
        for (var i = 0; i < targets.Length; i++)
        {
            // Uses the same 1.7 s start and 0.3 s gap that HitTime gets above. Change both
            // together, or the blocks will no longer break as their bullets arrive.
            var fired = 1.7f + (i * 0.3f);
            s.Bullet(gun, Stage.BoardCell(targets[i].Item1, targets[i].Item2), s.Ramp(fired, fired + Stage.Flight), Of(ColorType.Pink));
        }

        s.Blaster(Stage.Queue(0f, 0f), Of(ColorType.Yellow));
        s.Blaster(Stage.Queue(2f, 0f), Of(ColorType.Yellow));
    }

    /// <summary>
    /// Time runs in three stretches: the hammer steps to the front by 1.2 s, rises from 1.3 to 1.95
    /// s, then sweeps along the four stones until 2.49 s and fades by 2.75 s.
    /// </summary>
    private static void Hammer(Stage s)
    {
        s.Docks();
        foreach (var (column, row, color) in new[] { (1f, 3f, ColorType.Green), (2f, 3f, ColorType.Blue), (3f, 3f, ColorType.Green), (4f, 3f, ColorType.Blue) }) s.Block(column, row, color);
        float[] columns = [1f, 2f, 3f, 4f];
        const float smash = 1.95f;
        for (var i = 0; i < columns.Length; i++)
        {
            // Stones break 0.18 s apart, at 1.95, 2.13, 2.31 and 2.49 s. The sweep below lasts 3 ×
            // 0.18 s, so the hammer passes each stone as it breaks: at 2.13 s the sweep is 1/3,
            // which is column 2.
            var hit = smash + (i * 0.18f);
            var at = Stage.BoardCell(columns[i], 1.5f);
            if (s.T < hit) StoneBlock(s, at);
            else s.Burst(at, Stone, s.Ramp(hit, hit + 0.45f));
        }

        TappedIn(s, Stage.Queue(1f, 0f), 0, 0.5f, Of(ColorType.Green));
        var front = Forward(s, 1f, 0.9f);
        if (s.T < 1.3f)
        {
            s.Icon(MechanicIcons.Hammer, front, 50f);
        }
        else
        {
            // Up to the wall, then along it, a swing at each stone.
            var rise = Smooth(s.Ramp(1.3f, smash));
            var sweep = s.Ramp(smash, smash + (0.18f * 3f));
            var at = rise < 1f ? Vector2.Lerp(front, Stage.BoardCell(1f, 1.5f) + new Vector2(-6f, -14f), rise) : Vector2.Lerp(Stage.BoardCell(1f, 1.5f), Stage.BoardCell(4f, 1.5f), sweep) + new Vector2(-6f, -14f);
            // Leans back to -40 degrees on the way up, then makes two full sine cycles along the
            // wall, which is four half-swings for four stones.
            var swing = rise < 1f ? -40f * rise : 35f * MathF.Sin(sweep * MathF.PI * 4f);
            s.Icon(MechanicIcons.Hammer, at, 54f, swing, 1f - s.Ramp(smash + 0.6f, smash + 0.8f));
        }

        s.Blaster(Stage.Queue(0f, 0f), Of(ColorType.Blue));
        s.Blaster(Stage.Queue(2f, 0f), Of(ColorType.Green));
    }

    private static void KeyAndLock(Stage s)
    {
        s.Docks();
        BoardRow(s, ColorType.Red, ColorType.Blue, ColorType.Red, ColorType.Blue, ColorType.Red, ColorType.Blue);
        var locked = Stage.Queue(2f, 0f);
        const float opened = 2.05f;
        TappedIn(s, Stage.Queue(0f, 0f), 0, 0.6f, Of(ColorType.Red));
        TappedIn(s, locked, 1, 2.75f, Of(ColorType.Blue));
        if (s.T < opened)
        {
            s.Icon(MechanicIcons.KeyAndLock, locked, 58f, 0f, 0.95f);
        }
        else
        {
            s.Sparkle(locked, s.Ramp(opened, opened + 0.6f), 1.3f);
        }

        // The key steps forward once the red blaster has left, then hops for opened - 1.55 = 0.5 s
        // and lands at 1.95 s. The last 0.1 s before the lock opens shows it in place, still
        // turning towards 20 degrees.
        var key = s.T < 1.45f ? Forward(s, 0f, 1f) : s.Hop(Stage.Queue(0f, 0f), locked + new Vector2(-14f, 6f), 1.45f, opened - 1.55f, 34f);
        if (s.T < opened) Key(s, key, 20f * s.Ramp(1.45f, opened));
        s.Blaster(Stage.Queue(1f, 0f), Of(ColorType.Yellow));
    }

    /// <summary>A golden key lying on its side, its bow at the left, turned by <paramref name="degrees"/>.</summary>
    private static void Key(Stage s, Vector2 at, float degrees)
    {
        var gold = new Color(1f, 0.78f, 0.2f);
        var dark = new Color(0.16f, 0.1f, 0.36f);
        // Turns a point given in the key's own frame about its centre, so shaft, teeth and bow
        // rotate as one piece.
        Vector2 P(float x, float y) => at + SpritePainter.Rotate(new Vector2(x, y), degrees);
        foreach (var (half, color) in new[] { (3.4f, dark), (2f, gold) })
        {
            s.Line(P(-6f, 0f), P(14f, 0f), half, color);
            s.Line(P(10f, 0f), P(10f, -6f), half, color);
            s.Line(P(15f, 0f), P(15f, -5f), half, color);
            // The box does not turn with the key, so it has to fit any angle: the bow reaches 11 +
            // 6.5 + 3.4 = 20.9 units from the centre, inside the 24 allowed.
            s.Painter.Fill(q => SpritePainter.Ring(q, P(-11f, 0f), 6.5f, half), color, at - new Vector2(24f), at + new Vector2(24f));
        }
    }

    private static void StopSign(Stage s)
    {
        s.Docks();
        BoardRow(s, ColorType.Green, ColorType.Yellow, ColorType.Green, ColorType.Yellow, ColorType.Green, ColorType.Yellow);
        var sign = Stage.Queue(1f, 0f);
        var (left, wobble) = CountDepartures(s, Of(ColorType.Green), Of(ColorType.Yellow), 10f);
        // The blaster behind waits in row 1 until 2.2 s, after the sign has given way at
        // CountedOut, and reaches the front at 2.5 s, ahead of its tap at 2.8 s.
        var held = s.T < 2.2f ? Stage.Queue(1f, 1f) : Forward(s, 1f, 2.2f);
        var behind = s.T < 2.85f ? held : s.Hop(Stage.Queue(1f, 0f), Stage.Dock(2), 2.85f);
        s.Tap(Stage.Queue(1f, 0f), 2.8f);
        s.Blaster(behind, Of(ColorType.Pink));
        if (s.T < CountedOut)
        {
            s.Icon(MechanicIcons.StopSign, sign, 58f, wobble);
            s.Number(sign + new Vector2(0f, -24f), 2 - left, 12f);
        }
        else
        {
            s.Burst(sign, Of(ColorType.Red), s.Ramp(CountedOut, CountedOut + 0.5f), 1.5f);
        }
    }

    private static void Scissors(Stage s)
    {
        s.Docks();
        var gift = Stage.BoardCell(2.5f, 2.5f);
        const float cut = 2.15f;
        foreach (var (column, row) in new[] { (0f, 2f), (5f, 2f), (0f, 3f), (5f, 3f) }) s.Block(column, row, ColorType.Yellow);
        if (s.T < cut)
        {
            s.Icon(MechanicIcons.Gift, gift, 62f);
        }
        else
        {
            Unwrap(s, gift, Of(ColorType.Pink), Of(ColorType.Blue), cut);
        }

        TappedIn(s, Stage.Queue(1f, 0f), 0, 0.5f, Of(ColorType.Yellow));
        if (s.T < 1.3f) s.Icon(MechanicIcons.Scissors, Forward(s, 1f, 0.9f), 46f);
        else ToolTo(s, MechanicIcons.Scissors, Stage.Queue(1f, 0f), gift, 1.3f, cut, snip: true);
        s.Blaster(Stage.Queue(0f, 0f), Of(ColorType.Blue));
        s.Blaster(Stage.Queue(2f, 0f), Of(ColorType.Blue));
    }

    /// <summary>A tool leaving the front row by itself at <paramref name="start"/> and striking <paramref name="target"/> at <paramref name="strike"/>.</summary>
    private static void ToolTo(Stage s, string icon, Vector2 from, Vector2 target, float start, float strike, bool snip = false, bool spin = false)
    {
        // Gone 0.15 s after the strike, when the fade below has reached 0. Before start the tool
        // is still drawn, resting at from, so a caller may call this from the clip's first frame.
        if (s.T > strike + 0.15f) return;
        // The flight ends 0.15 s before the strike, so start must be earlier than that. For the
        // scissors, 1.3 and 2.15 s give a flight until 2.0 s, a short hold at the target, and a
        // fade until 2.3 s.
        var flying = s.Ramp(start, strike - 0.15f);
        // The icon's centre stops 16 and 10 units short of the target. A caller that wants it
        // centred, as Propeller does, adds that offset to the target first.
        var at = s.Hop(from, target - new Vector2(16f, 10f), start, strike - 0.15f - start, 40f);
        // A spinning tool makes 2.5 turns over the flight. A snipping one rocks by up to 20
        // degrees in the 0.3 s before the strike and is back at 0 as it lands; otherwise the tool
        // tilts steadily to -25 degrees.
        var degrees = spin ? flying * 900f : snip && s.T > strike - 0.3f ? 20f * MathF.Sin((s.T - strike) * 40f) : -25f * flying;
        s.Icon(icon, at, 46f + (10f * MathF.Sin(flying * MathF.PI)), degrees, 1f - s.Ramp(strike, strike + 0.15f));
    }

    private static void Sword(Stage s)
    {
        s.Docks();
        var shield = Stage.BoardCell(2.5f, 2f);
        const float first = 1.3f;
        const float second = 2.75f;
        foreach (var (column, row) in new[] { (1.5f, 3f), (2.5f, 3f), (3.5f, 3f), (2f, 4f), (3f, 4f) }) s.Block(column, row, ColorType.Red);
        // The shield's number: 2 until 1.3 s, 1 until 2.75 s, then 0, which swaps the shield for
        // its burst. The strike times are also the swords' arrival times, so the count drops on
        // contact.
        var points = 2 - (s.T >= first ? 1 : 0) - (s.T >= second ? 1 : 0);
        if (points > 0)
        {
            var shake = s.T > first && s.T < first + 0.3f ? 3f * MathF.Sin(s.T * 60f) : 0f;
            s.Icon(MechanicIcons.Shield, shield + new Vector2(shake, 0f), 74f, 0f, 0.92f);
            if (points == 1)
            {
                // The crack the first strike left.
                var c = shield + new Vector2(shake, 0f);
                s.Line(c + new Vector2(-4f, 18f), c + new Vector2(3f, 4f), 1.2f, Color.White);
                s.Line(c + new Vector2(3f, 4f), c + new Vector2(-3f, -8f), 1.2f, Color.White);
                s.Line(c + new Vector2(3f, 4f), c + new Vector2(12f, -2f), 1.2f, Color.White);
            }

            s.Number(shield + new Vector2(24f, -24f), points, 12f);
        }
        else
        {
            s.Burst(shield, new Color(0.7f, 0.9f, 1f), s.Ramp(second, second + 0.5f), 2.2f);
        }

        FlyingTool(s, MechanicIcons.Sword, Stage.Queue(1f, 0f), shield, 0.55f, first);
        // The second sword waits in row 1 until the first has struck, steps up from 1.6 to 1.9 s
        // and flies off at 2 s from that same front spot.
        var next = s.T < 1.6f ? Stage.Queue(1f, 1f) : Forward(s, 1f, 1.6f);
        if (s.T < 2f) s.Icon(MechanicIcons.Sword, next, 46f);
        else FlyingTool(s, MechanicIcons.Sword, Stage.Queue(1f, 0f), shield, 2f, second);
        s.Sparkle(shield - new Vector2(0f, 10f), s.Ramp(first, first + 0.4f), 0.8f);
        s.Blaster(Stage.Queue(0f, 0f), Of(ColorType.Red));
        s.Blaster(Stage.Queue(2f, 0f), Of(ColorType.Red));
    }

    private static void Propeller(Stage s)
    {
        s.Docks();
        var impact = Stage.BoardCell(2f, 1f);
        const float blast = 1.85f;
        ColorType[] colors = [ColorType.Blue, ColorType.Yellow, ColorType.Green, ColorType.Pink];
        for (var column = 0; column < 6; column++)
        {
            for (var row = 1; row <= 4; row++)
            {
                var at = Stage.BoardCell(column, row);
                var color = Of(colors[(column + row) % colors.Length]);
                var distance = Vector2.Distance(at, impact);
                // Blocks farther from the impact go later, 0.1 s for every 50 units, so the blast
                // spreads outwards.
                var gone = blast + (distance / 500f);
                // The 1.5-cell limit takes in the diagonal neighbours, about 1.41 cells away, but
                // not blocks two cells off. With rows starting at 1, that clears columns 1 to 3 in
                // rows 1 and 2.
                if (distance > Stage.Cell * 1.5f || s.T < gone) s.Block(at, color);
                else s.Burst(at, color, s.Ramp(gone, gone + 0.5f));
            }
        }

        // The flash grows from radius 8 to 58 while it fades. The last factor is needed because
        // the ramp is also 0 before the blast, which would otherwise leave a small disc showing
        // from the start.
        s.Painter.Fill(q => SpritePainter.Circle(q, impact, 8f + (50f * s.Ramp(blast, blast + 0.35f))), new Color(1f, 0.95f, 0.7f, 0.7f * (1f - s.Ramp(blast, blast + 0.35f)) * (s.T >= blast ? 1f : 0f)), impact - new Vector2(60f), impact + new Vector2(60f));
        TappedIn(s, Stage.Queue(1f, 0f), 0, 0.5f, Of(ColorType.Blue));
        if (s.T < 1.25f) s.Icon(MechanicIcons.Propeller, Forward(s, 1f, 0.9f), 46f, s.T * 200f);
        else ToolTo(s, MechanicIcons.Propeller, Stage.Queue(1f, 0f), impact + new Vector2(16f, 10f), 1.25f, blast, spin: true);
        s.Blaster(Stage.Queue(0f, 0f), Of(ColorType.Yellow));
        s.Blaster(Stage.Queue(2f, 0f), Of(ColorType.Green));
    }

    /// <summary>
    /// Three docks are filled from the outset and the fourth is overgrown. The red blaster is
    /// tapped at 2.2 s, once the ivy is cut at 1.35 s and its leaves have faded by 1.95 s.
    /// </summary>
    private static void Machete(Stage s)
    {
        s.Docks();
        BoardRow(s, ColorType.Red, ColorType.Blue, ColorType.Yellow, ColorType.Red, ColorType.Blue, ColorType.Yellow);
        s.Blaster(Stage.Dock(0), Of(ColorType.Blue));
        s.Blaster(Stage.Dock(1), Of(ColorType.Yellow));
        s.Blaster(Stage.Dock(2), Of(ColorType.Blue));
        var locked = Stage.Dock(3);
        const float cut = 1.35f;
        if (s.T < cut)
        {
            Ivy(s, locked, 1f);
        }
        else
        {
            var p = s.Ramp(cut, cut + 0.6f);
            for (var i = 0; i < 7; i++)
            {
                // Fans the seven leaves out from 20 to 164 degrees in steps of 24. The p * p term
                // in the next line pulls them back ever faster, so they arc and fall.
                var direction = SpritePainter.Rotate(Vector2.UnitX, 20f + (i * 24f));
                var at = locked + (direction * 34f * p) + new Vector2(0f, -40f * p * p);
                Leaf(s, at, i * 50f + (p * 300f), 1f - p);
            }
        }

        ToolTo(s, MechanicIcons.Machete, Stage.Queue(1f, 0f), locked + new Vector2(16f, 14f), 0.55f, cut);
        s.Tap(Stage.Queue(1f, 0f), 0.5f);
        TappedIn(s, Stage.Queue(0f, 0f), 3, 2.2f, Of(ColorType.Red));
        s.Blaster(Forward(s, 1f, 1f), Of(ColorType.Yellow));
        s.Blaster(Stage.Queue(2f, 0f), Of(ColorType.Red));
    }

    /// <summary>Ivy grown over a dock: twisting vines and leaves.</summary>
    private static void Ivy(Stage s, Vector2 dock, float opacity)
    {
        var vine = new Color(0.22f, 0.5f, 0.2f, opacity);
        for (var i = 0; i < 3; i++)
        {
            var y = dock.Y - 22f + (i * 14f);
            for (var k = 0; k < 6; k++)
            {
                // Each piece ends at the height where the next begins, as b uses k + 1 in the same
                // sine, so the six pieces join into one wavy vine 48 units wide. Adding i shifts
                // the wave from vine to vine.
                var a = new Vector2(dock.X - 24f + (k * 8f), y + (4f * MathF.Sin((k + i) * 1.7f)));
                var b = new Vector2(dock.X - 16f + (k * 8f), y + (4f * MathF.Sin((k + i + 1) * 1.7f)));
                s.Line(a, b, 2.2f, vine);
            }
        }

        // The remainder i % 3 spreads the leaves over three heights, -16, -4 and 8, as they step
        // across the dock.
        for (var i = 0; i < 7; i++) Leaf(s, dock + new Vector2(-20f + (i * 7f), -16f + ((i % 3) * 12f)), i * 50f, opacity);
    }

    private static void Leaf(Stage s, Vector2 at, float degrees, float opacity)
    {
        // Skips leaves that have faded out, as those of the cut ivy do when p reaches 1.
        if (opacity <= 0f) return;
        s.Painter.Fill(q => SpritePainter.Oval(q, at, new Vector2(7f, 3.8f), degrees), new Color(0.16f, 0.38f, 0.16f, opacity), at - new Vector2(9f), at + new Vector2(9f));
        s.Painter.Fill(q => SpritePainter.Oval(q, at, new Vector2(5.5f, 2.6f), degrees), new Color(0.35f, 0.72f, 0.3f, opacity), at - new Vector2(9f), at + new Vector2(9f));
    }
}
