/*
 * Paints short looping demonstrations of the board's mechanics, one frame at a time. BoardClips
 * pairs a clip's name and length with a script, and the script paints the whole picture for the
 * stage's current time, s.T. Scripts keep nothing between frames: positions, counts and sizes are
 * worked out anew from s.T and fixed times. The order of calls is the order of layers, later over
 * earlier. Shots, hits and effects stay in step by using the same start times and intervals, so
 * moving one event means moving those that depend on it.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Art;

// The board's mechanics at work: the chest dug out and opened, shots going round stone walls, a large block
// counted down, a bomb blowing its neighbours away, the piggy burst for coins, the cover shrinking row by row, the
// colour box counting shots, ice melting as blasters leave, the gift cut by scissors, the shield broken by a sword,
// the playpen's screws shot out, and two roped blasters leaving together.
public static partial class MechanicClipArt
{
    private static readonly Color Stone = new(0.64f, 0.67f, 0.75f);

    /// <summary>
    /// A script's times count from the start of its loop, so the length has to outlast the last
    /// event. In the chest clip the last coin fades out at 3.25 + 0.7 + 0.16 = 4.11 seconds, just
    /// inside 4.2. FlyingPiggy also takes its circling speed from the length.
    /// </summary>
    private static IEnumerable<(string Name, float Seconds, Action<Stage> Script)> BoardClips() =>
    [
        ("clip_hidden_chest", 4.2f, HiddenChest),
        ("clip_walls", 3.8f, Walls),
        ("clip_large_block", 3.8f, LargeBlock),
        ("clip_bomb", 3.8f, Bomb),
        ("clip_flying_piggy", 4f, FlyingPiggy),
        ("clip_shrinking_cover", 3.9f, ShrinkingCover),
        ("clip_color_box", 3.9f, ColorBox),
        ("clip_ice", 4.2f, Ice),
        ("clip_gift", 3.8f, Gift),
        ("clip_shield", 3.8f, Shield),
        ("clip_playpen", 4f, Playpen),
        ("clip_rope", 3.6f, Rope),
    ];

    private static void HiddenChest(Stage s)
    {
        s.Docks();
        var chest = Stage.BoardCell(2.5f, 2f);
        // Has to come after the last blue hit; the third shot of that volley leaves at 2.45 + 2 *
        // 0.25 = 2.95.
        var opened = 3.25f;
        // Half a sine wave over 0.4 seconds: the scale is 1 at 3.25, 1.25 at 3.45 and 1 again at
        // 3.65, so the chest swells without a jump at either end.
        var bounce = s.T > opened ? 1f + (0.25f * MathF.Sin(s.Ramp(opened, opened + 0.4f) * MathF.PI)) : 1f;
        // The lock wobbles at each hit of its colour.
        var wobble = 0f;
        for (var i = 0; i < 3; i++)
        {
            var hit = Stage.HitTime(2.45f, 0.25f, i);
            // The sine turns the chest by up to 14 degrees and the ramp damps it to nothing in
            // 0.25 seconds. That equals the gap between hits, so one hit at a time sets the angle.
            // Start and interval repeat those of the blue volley below.
            if (s.T > hit && s.T < hit + 0.25f) wobble = 14f * MathF.Sin((s.T - hit) * 40f) * (1f - s.Ramp(hit, hit + 0.25f));
        }

        s.Icon(MechanicIcons.HiddenChest, chest, 78f * bounce, wobble);
        foreach (var corner in new[] { (0f, 0f), (5f, 0f), (0f, 4f), (5f, 4f), (0f, 2f), (5f, 2f) }) s.Block(corner.Item1, corner.Item2, ColorType.Blue);
        (float, float, ColorType)[] sand = [(2.5f, 2f, ColorType.Beige), (1.5f, 2f, ColorType.Beige), (3.5f, 2f, ColorType.Beige), (2.5f, 1f, ColorType.Beige), (1.5f, 1f, ColorType.Beige), (3.5f, 1f, ColorType.Beige), (2.5f, 3f, ColorType.Beige), (1.5f, 3f, ColorType.Beige), (3.5f, 3f, ColorType.Beige)];
        var digger = TappedIn(s, Stage.Queue(0f, 0f), 1, 0.5f, Of(ColorType.Beige));
        // Painted after the chest, so the sand hides it. Nine shots 0.14 seconds apart end at 0.95
        // + 8 * 0.14 = 2.07, which leaves the chest bare before the blue volley starts at 2.45.
        ShootBlocks(s, digger, sand, 0.95f, 0.14f);
        var key = TappedIn(s, Stage.Queue(2f, 0f), 2, 1.6f, Of(ColorType.Blue));
        s.Volley(Stage.Muzzle(key), [chest, chest, chest], 2.45f, 0.25f, Of(ColorType.Blue));
        s.Blaster(Stage.Queue(1f, 0f), Of(ColorType.Blue));
        s.Sparkle(chest, s.Ramp(opened, opened + 0.6f), 1.6f);
        for (var i = 0; i < 3; i++)
        {
            var rise = s.Ramp(opened + (i * 0.08f), opened + 0.7f + (i * 0.08f));
            if (rise > 0f && rise < 1f) s.Coin(chest + new Vector2((i - 1) * 22f, 10f + (rise * 50f)), 16f, 1f - rise);
        }
    }

    private static void Walls(Stage s)
    {
        s.Docks();
        var wall = new[] { 1f, 2f, 3f, 4f };
        (float, float, ColorType)[] reds = [(1f, 1f, ColorType.Red), (2f, 1f, ColorType.Red), (3f, 1f, ColorType.Red), (4f, 1f, ColorType.Red), (0f, 3f, ColorType.Red), (5f, 3f, ColorType.Red), (0f, 2f, ColorType.Red), (5f, 2f, ColorType.Red)];
        var gun = TappedIn(s, Stage.Queue(1f, 0f), 1, 0.45f, Of(ColorType.Red));
        ShootBlocks(s, gun, reds, 0.9f, 0.2f);
        // One shot at the stone: it rings off and the wall stands.
        var clink = Stage.HitTime(2.7f, 0f, 0);
        s.Bullet(Stage.Muzzle(gun), Stage.BoardCell(2f, 2f), s.Ramp(2.7f, clink), Of(ColorType.Red));
        foreach (var column in wall)
        {
            // The exact comparison works because the columns are whole-number literals. The stone
            // that was hit shakes by up to 3 units for 0.3 seconds while its neighbours stand
            // still.
            var shake = column == 2f && s.T > clink && s.T < clink + 0.3f ? 3f * MathF.Sin((s.T - clink) * 60f) : 0f;
            StoneBlock(s, Stage.BoardCell(column, 2f) + new Vector2(shake, 0f));
        }

        foreach (var column in wall) StoneBlock(s, Stage.BoardCell(column, 3f));
        var spark = s.Ramp(clink, clink + 0.3f);
        if (spark > 0f && spark < 1f) s.Sparkle(Stage.BoardCell(2f, 2f) - new Vector2(0f, 12f), spark, 0.6f);
        s.Blaster(Stage.Queue(0f, 0f), Of(ColorType.Yellow));
        s.Blaster(Stage.Queue(2f, 0f), Of(ColorType.Green));
    }

    /// <summary>A wrapping opened at <paramref name="opened"/>: it bursts, and four blocks pop up where it stood.</summary>
    private static void Unwrap(Stage s, Vector2 at, Color wrapping, Color inside, float opened)
    {
        // Meant to be called from the opening time on; the gift and the colour box show their
        // closed icon until then. The blocks start 0.1 seconds after the burst and grow from
        // nothing to 26 units.
        s.Burst(at, wrapping, s.Ramp(opened, opened + 0.5f), 1.8f);
        var grow = OutBack(s.Ramp(opened + 0.1f, opened + 0.45f));
        foreach (var offset in new[] { new Vector2(-14f, -14f), new Vector2(14f, -14f), new Vector2(-14f, 14f), new Vector2(14f, 14f) }) s.Block(at + offset, inside, 26f * grow);
    }

    private static void StoneBlock(Stage s, Vector2 at)
    {
        s.Block(at, Stone);
        s.Line(at + new Vector2(-10f, 1f), at + new Vector2(10f, 1f), 0.8f, new Color(0.42f, 0.45f, 0.55f, 0.8f));
        s.Line(at + new Vector2(-2f, 1f), at + new Vector2(-2f, 9f), 0.8f, new Color(0.42f, 0.45f, 0.55f, 0.8f));
        s.Line(at + new Vector2(4f, 1f), at + new Vector2(4f, -8f), 0.8f, new Color(0.42f, 0.45f, 0.55f, 0.8f));
    }

    private static void LargeBlock(Stage s)
    {
        s.Docks();
        var center = Stage.BoardCell(2.5f, 2.5f);
        const int hp = 6;
        const float start = 1f;
        const float interval = 0.3f;
        var hits = 0;
        var squash = 0f;
        for (var i = 0; i < hp; i++)
        {
            var hit = Stage.HitTime(start, interval, i);
            if (s.T < hit) continue;
            hits++;
            // Full at the moment of a hit and gone 0.15 seconds later. The larger value wins, so a
            // hit that has faded to 0 does not wipe out one still fading.
            squash = MathF.Max(squash, 1f - s.Ramp(hit, hit + 0.15f));
        }

        foreach (var (column, row) in new[] { (0f, 1f), (5f, 1f), (0f, 4f), (5f, 4f), (1f, 4f), (4f, 4f) }) s.Block(column, row, ColorType.Yellow);
        var gun = TappedIn(s, Stage.Queue(1f, 0f), 1, 0.5f, Of(ColorType.Green));
        var last = Stage.HitTime(start, interval, hp - 1);
        // The sixth hit makes hits equal to hp at the very time held in last, so the burst starts
        // from its beginning as the block disappears. The number shown runs from 6 down to 1.
        if (hits < hp)
        {
            s.Block(center, Of(ColorType.Green), 54f * (1f - (0.08f * squash)));
            s.Number(center + new Vector2(0f, 1f), hp - hits, 18f);
        }
        else
        {
            s.Burst(center, Of(ColorType.Green), s.Ramp(last, last + 0.55f), 2f);
        }

        s.Volley(Stage.Muzzle(gun), Enumerable.Repeat(center - new Vector2(0f, 20f), hp).ToArray(), start, interval, Of(ColorType.Green));
        s.Blaster(Stage.Queue(0f, 0f), Of(ColorType.Yellow));
        s.Blaster(Stage.Queue(2f, 0f), Of(ColorType.Yellow));
    }

    private static void Bomb(Stage s)
    {
        s.Docks();
        var bomb = Stage.BoardCell(2f, 2f);
        const float start = 1f;
        const float interval = 0.32f;
        var blow = Stage.HitTime(start, interval, 2);
        var hits = Enumerable.Range(0, 3).Count(i => s.T >= Stage.HitTime(start, interval, i));
        ColorType[] colors = [ColorType.Green, ColorType.Blue, ColorType.Pink, ColorType.Yellow];
        for (var column = 0; column < 6; column++)
        {
            for (var row = 1; row <= 3; row++)
            {
                var at = Stage.BoardCell(column, row);
                if (MathF.Abs(at.X - bomb.X) < 4f && row == 2) continue;
                // A reach of 1.9 cells takes in the eight neighbours, 1 or about 1.41 cells away,
                // and leaves out blocks 2 cells away.
                var near = Vector2.Distance(at, bomb) < Stage.Cell * 1.9f;
                var color = Of(colors[(column + (row * 2)) % colors.Length]);
                // The blast spreads at 400 units a second: a block 40 units off goes 0.1 seconds
                // after the bomb, and diagonal neighbours go a little later than straight ones.
                var gone = blow + (Vector2.Distance(at, bomb) / 400f);
                if (!near || s.T < gone) s.Block(at, color);
                else s.Burst(at, color, s.Ramp(gone, gone + 0.5f));
            }
        }

        if (s.T < blow)
        {
            var shake = hits > 0 ? 2.5f * MathF.Sin(s.T * 50f) * hits : 0f;
            s.Disc(bomb, 17f, Of(ColorType.Orange).WithAlpha(0.8f));
            s.Icon(MechanicIcons.Bomb, bomb + new Vector2(shake, 2f), 40f + (hits * 3f));
            s.Number(bomb + new Vector2(15f, -12f), 3 - hits, 12f);
        }
        else
        {
            var flash = s.Ramp(blow, blow + 0.4f);
            // The circle grows from 10 to 70 units while its opacity falls from 0.8 to 0. The
            // corners, 75 units out, bound the painted area, so a larger circle needs larger
            // corners.
            s.Painter.Fill(q => SpritePainter.Circle(q, bomb, 10f + (60f * flash)), new Color(1f, 0.9f, 0.5f, 0.8f * (1f - flash)), bomb - new Vector2(75f), bomb + new Vector2(75f));
            s.Sparkle(bomb, flash, 1.8f);
        }

        var gun = TappedIn(s, Stage.Queue(1f, 0f), 1, 0.5f, Of(ColorType.Orange));
        s.Volley(Stage.Muzzle(gun), [bomb, bomb, bomb], start, interval, Of(ColorType.Orange));
        s.Blaster(Stage.Queue(0f, 0f), Of(ColorType.Green));
        s.Blaster(Stage.Queue(2f, 0f), Of(ColorType.Blue));
    }

    private static void FlyingPiggy(Stage s)
    {
        s.Docks();
        // The piggy circles the board once per loop.
        Vector2 PiggyAt(float time)
        {
            // Dividing by the clip's length gives one full turn per loop, so the last position
            // meets the first without a jump. The 0.6 shifts the starting point along an ellipse
            // that reaches 92 units sideways and 46 up and down.
            var a = (time / s.Seconds * MathF.PI * 2f) + 0.6f;
            return new Vector2(120f + (92f * MathF.Cos(a)), 236f + (46f * MathF.Sin(a)));
        }

        const float start = 0.9f;
        const float interval = 0.55f;
        var burst = Stage.HitTime(start, interval, 2);
        foreach (var (column, row) in new[] { (1f, 1f), (2f, 1f), (3f, 1f), (4f, 1f), (2f, 2f), (3f, 2f) }) s.Block(column, row, ColorType.Red);
        var gun = Stage.Dock(1);
        s.Blaster(gun, Of(ColorType.Red));
        s.Blaster(Stage.Dock(2), Of(ColorType.Blue));
        for (var i = 0; i < 3; i++)
        {
            var fired = start + (i * interval);
            var hit = fired + Stage.Flight;
            // Aimed at where the piggy will be when the shot lands, not where it is when fired;
            // otherwise the bullet would end behind it.
            s.Bullet(Stage.Muzzle(gun), PiggyAt(hit), s.Ramp(fired, hit), Of(ColorType.Red));
        }

        var piggy = PiggyAt(s.T);
        if (s.T < burst)
        {
            // Lights up for 0.12 seconds after a hit. Just the first two hits can show here, since
            // the third is the burst time and leads to the other branch.
            var flash = Enumerable.Range(0, 3).Select(i => Stage.HitTime(start, interval, i)).Any(h => s.T > h && s.T < h + 0.12f);
            s.Icon(MechanicIcons.FlyingPiggy, piggy, flash ? 50f : 46f, 8f * MathF.Sin(s.T * 6f), tint: flash ? new Color(1f, 0.85f, 0.85f) : null);
        }
        else
        {
            // One progress over 0.9 seconds drives the effects at different paces: the pop ends at
            // 0.5, the coins stop at 0.625 and fade from 0.65 to 1.
            var p = s.Ramp(burst, burst + 0.9f);
            s.Burst(piggy, Of(ColorType.Pink), MathF.Min(1f, p * 2f), 1.4f);
            for (var i = 0; i < 5; i++)
            {
                // Five directions 28 degrees apart, from -56 to 56 around straight up. The coins
                // start from the fixed point PiggyAt(burst), so they do not go on circling.
                var direction = SpritePainter.Rotate(Vector2.UnitY, (i - 2) * 28f);
                s.Coin(PiggyAt(burst) + (direction * 60f * Smooth(MathF.Min(1f, p * 1.6f))), 15f, 1f - Ramp(p, 0.65f, 1f));
            }
        }

        s.Blaster(Stage.Queue(0f, 0f), Of(ColorType.Red));
        s.Blaster(Stage.Queue(1f, 0f), Of(ColorType.Blue));
        s.Blaster(Stage.Queue(2f, 0f), Of(ColorType.Red));
    }

    private static void ShrinkingCover(Stage s)
    {
        s.Docks();
        ColorType[] colors = [ColorType.Yellow, ColorType.Green, ColorType.Blue, ColorType.Orange];
        for (var column = 0; column < 6; column++)
        {
            for (var row = 0; row < 4; row++) s.Block(column, row, colors[(column + row) % colors.Length]);
        }

        const float start = 1.05f;
        const float interval = 0.5f;
        // Four rows under the lid; each hit of its colour frees the lowest one.
        var rows = 4f;
        // A ramp is 0 before its hit and 1 once it is over, so every landed hit takes one row
        // away, eased over 0.2 seconds. After two hits rows is 2.
        for (var i = 0; i < 4; i++) rows -= Smooth(s.Ramp(Stage.HitTime(start, interval, i), Stage.HitTime(start, interval, i) + 0.2f));
        var purple = Of(ColorType.Purple);
        // The top stays put and the lower edge climbs one cell for each row lost. With rows at 2
        // the lower two rows are free and the upper two still covered.
        var bottom = Stage.BoardCell(0f, 0f).Y - (Stage.Cell * 0.5f) + ((4f - rows) * Stage.Cell);
        var top = Stage.BoardCell(0f, 3f).Y + (Stage.Cell * 0.5f);
        if (rows > 0.02f)
        {
            var center = new Vector2(120f, (bottom + top) * 0.5f);
            var half = new Vector2(88f, (top - bottom) * 0.5f);
            s.Box(center, half + new Vector2(2.5f), 8f, Color.Lerp(purple, Color.Black, 0.5f));
            s.Box(center, half, 7f, purple);
            // Taking the larger of two distances gives the overlap of both shapes, which keeps the
            // stripes inside a box 3 units smaller than the cover.
            s.Painter.Fill(
                q => MathF.Max(SpritePainter.RoundedBox(q, center, half - new Vector2(3f), 6f), SpritePainter.Stripes(q, 18f, 45f)),
                Color.Lerp(purple, Color.White, 0.25f),
                center - half,
                center + half);
        }

        var gun = TappedIn(s, Stage.Queue(1f, 0f), 1, 0.5f, purple);
        for (var i = 0; i < 4; i++)
        {
            var fired = start + (i * interval);
            // Shot i goes to row i, because i rows are gone by the time it lands and that row is
            // then the lid's lowest. The 0.5 seconds between shots leave time for the 0.2 second
            // shrink.
            s.Bullet(Stage.Muzzle(gun), new Vector2(110f + (i * 8f), Stage.BoardCell(0f, i).Y - 10f), s.Ramp(fired, fired + Stage.Flight), purple);
        }

        s.Blaster(Stage.Queue(0f, 0f), Of(ColorType.Yellow));
        s.Blaster(Stage.Queue(2f, 0f), Of(ColorType.Green));
    }

    private static void ColorBox(Stage s)
    {
        s.Docks();
        const float start = 0.95f;
        const float interval = 0.3f;
        var box = Stage.BoardCell(2.5f, 3f);
        var opened = Stage.HitTime(start, interval, 3);
        // The box is not shot at itself: it counts the hits on the red blocks, using the same
        // start and interval as the ShootBlocks call below. Its 4 has to match the number of reds;
        // after three hits it shows 1, and the fourth opens it.
        var count = 4 - Enumerable.Range(0, 4).Count(i => s.T >= Stage.HitTime(start, interval, i));
        (float, float, ColorType)[] reds = [(0f, 1f, ColorType.Red), (1f, 1f, ColorType.Red), (4f, 1f, ColorType.Red), (5f, 1f, ColorType.Red)];
        foreach (var (column, row) in new[] { (2f, 1f), (3f, 1f), (0f, 3f), (5f, 3f) }) s.Block(column, row, ColorType.Green);
        if (s.T < opened)
        {
            s.Icon(MechanicIcons.ColorBox, box, 60f);
            s.Number(box + new Vector2(0f, -2f), count, 17f);
        }
        else
        {
            Unwrap(s, box, new Color(0.7f, 0.5f, 0.3f), Of(ColorType.Red), opened);
        }

        var gun = TappedIn(s, Stage.Queue(1f, 0f), 1, 0.45f, Of(ColorType.Red));
        ShootBlocks(s, gun, reds, start, interval);
        s.Blaster(Stage.Queue(0f, 0f), Of(ColorType.Green));
        s.Blaster(Stage.Queue(2f, 0f), Of(ColorType.Green));
    }

    private static void Ice(Stage s)
    {
        s.Docks();
        foreach (var (column, row) in new[] { (0f, 3f), (5f, 3f), (0f, 2f), (5f, 2f) }) s.Block(column, row, ColorType.Green);
        var icedAt = Stage.Queue(1f, 0f);
        var red = TappedIn(s, Stage.Queue(0f, 0f), 0, 0.6f, Of(ColorType.Red));
        var yellow = TappedIn(s, Stage.Queue(2f, 0f), 1, 1.5f, Of(ColorType.Yellow));
        var freed = 1.9f;
        // Painted before the ice, so the ice covers this blaster while it waits. Its tap at 2.7
        // has to come after the ice shatters at 1.9.
        var blue = TappedIn(s, icedAt, 2, 2.7f, Of(ColorType.Blue));
        ShootBlocks(s, red, [(1f, 2f, ColorType.Red), (4f, 2f, ColorType.Red)], 1.1f, 0.3f);
        ShootBlocks(s, yellow, [(2f, 2f, ColorType.Yellow), (3f, 3f, ColorType.Yellow)], 2f, 0.3f);
        ShootBlocks(s, blue, [(3f, 2f, ColorType.Blue), (2f, 3f, ColorType.Blue)], 3.15f, 0.25f);
        // The ice melts a step as each blaster leaves, then shatters.
        var steps = (s.T >= 0.65f ? 1 : 0) + (s.T >= 1.55f ? 1 : 0);
        if (s.T < freed)
        {
            var melt = 1f - (steps * 0.18f);
            s.Icon(MechanicIcons.Ice, icedAt, 64f * melt, 0f, 0.85f);
            s.Number(icedAt + new Vector2(18f, 18f), 2 - steps, 13f);
        }
        else
        {
            s.Burst(icedAt, new Color(0.75f, 0.92f, 1f), s.Ramp(freed, freed + 0.5f), 1.6f);
        }

        foreach (var step in new[] { 0.65f, 1.55f }) s.Sparkle(icedAt, s.Ramp(step, step + 0.4f), 0.7f);
    }

    private static void Gift(Stage s)
    {
        s.Docks();
        var gift = Stage.BoardCell(2.5f, 2.5f);
        const float cut = 2.05f;
        foreach (var (column, row) in new[] { (0f, 1f), (1f, 1f), (4f, 1f), (5f, 1f), (0f, 4f), (5f, 4f) }) s.Block(column, row, ColorType.Red);
        var gun = Stage.Dock(1);
        s.Blaster(gun, Of(ColorType.Red));
        var bounce = Stage.HitTime(0.5f, 0f, 0);
        s.Bullet(Stage.Muzzle(gun), gift - new Vector2(0f, 24f), s.Ramp(0.5f, bounce), Of(ColorType.Red));
        s.Sparkle(gift - new Vector2(0f, 24f), s.Ramp(bounce, bounce + 0.3f), 0.5f);
        if (s.T < cut)
        {
            s.Icon(MechanicIcons.Gift, gift, 62f);
        }
        else
        {
            Unwrap(s, gift, Of(ColorType.Pink), Of(ColorType.Green), cut);
        }

        FlyingTool(s, MechanicIcons.Scissors, Stage.Queue(1f, 0f), gift, 1.2f, cut, snip: true);
        s.Blaster(Stage.Queue(0f, 0f), Of(ColorType.Green));
        s.Blaster(Stage.Queue(2f, 0f), Of(ColorType.Red));
    }

    /// <summary>A tool tapped at <paramref name="tapAt"/> flying from the queue to <paramref name="target"/>, striking there at <paramref name="strike"/>.</summary>
    private static void FlyingTool(Stage s, string icon, Vector2 from, Vector2 target, float tapAt, float strike, bool snip = false, bool spin = false)
    {
        s.Tap(from, tapAt);
        if (s.T > strike + 0.15f) return;
        var flying = s.Ramp(tapAt + 0.1f, strike - 0.15f);
        // The hop starts 0.1 seconds after the tap and ends 0.15 before the strike, like the ramp
        // above. For the gift it runs from 1.3 to 1.9 with the strike at 2.05, and the tool waits
        // at the target in between. The strike has to come more than 0.25 seconds after the tap,
        // or no time is left for the flight.
        var at = s.Hop(from, target - new Vector2(16f, 10f), tapAt + 0.1f, strike - 0.25f - tapAt, 40f);
        // Spin is checked first and gives two full turns in flight. Without it, snip rocks the
        // tool by up to 20 degrees from 0.3 seconds before the strike; otherwise it leans
        // gradually to -20.
        var degrees = spin ? flying * 720f : snip && s.T > strike - 0.3f ? 20f * MathF.Sin((s.T - strike) * 40f) : -20f * flying;
        var size = 46f + (10f * MathF.Sin(flying * MathF.PI));
        s.Icon(icon, at, size, degrees, 1f - s.Ramp(strike, strike + 0.15f));
    }

    private static void Shield(Stage s)
    {
        s.Docks();
        var shield = Stage.BoardCell(2.5f, 1.5f);
        const float broken = 2f;
        (float, float, ColorType)[] behind = [(1.5f, 2.5f, ColorType.Red), (2.5f, 2.5f, ColorType.Red), (3.5f, 2.5f, ColorType.Red), (2f, 3.5f, ColorType.Red), (3f, 3.5f, ColorType.Red)];
        var gun = Stage.Dock(1);
        s.Blaster(gun, Of(ColorType.Red));
        var clink = Stage.HitTime(0.55f, 0f, 0);
        s.Bullet(Stage.Muzzle(gun), shield - new Vector2(0f, 18f), s.Ramp(0.55f, clink), Of(ColorType.Red));
        // Painted before the shield, so the shield lies over these blocks. The first shot leaves
        // at 2.35, after the shield breaks at 2.
        ShootBlocks(s, gun, behind, 2.35f, 0.2f);
        if (s.T < broken)
        {
            s.Icon(MechanicIcons.Shield, shield, 74f, 0f, 0.92f);
            s.Sparkle(shield - new Vector2(0f, 18f), s.Ramp(clink, clink + 0.3f), 0.5f);
        }
        else
        {
            s.Burst(shield, new Color(0.7f, 0.9f, 1f), s.Ramp(broken, broken + 0.5f), 2.2f);
        }

        FlyingTool(s, MechanicIcons.Sword, Stage.Queue(1f, 0f), shield, 1.2f, broken);
        s.Blaster(Stage.Queue(0f, 0f), Of(ColorType.Yellow));
        s.Blaster(Stage.Queue(2f, 0f), Of(ColorType.Red));
    }

    private static void Playpen(Stage s)
    {
        s.Docks();
        var pen = Stage.BoardCell(2.5f, 2.5f);
        const float start = 0.8f;
        const float interval = 0.3f;
        var free = Stage.HitTime(start, interval, 3) + 0.1f;
        var freed = OutBack(s.Ramp(free, free + 0.4f));
        foreach (var offset in new[] { new Vector2(-12f, -12f), new Vector2(12f, -12f), new Vector2(-12f, 12f), new Vector2(12f, 12f) })
        {
            // Offsets of 12 with blocks of 24 make the four touch while penned in. Once freed, the
            // offset settles at 18, which leaves 12 units between them.
            s.Block(pen + (offset * (1f + (0.5f * freed))), Of(ColorType.Red), 24f);
        }

        if (s.T < free) s.Icon(MechanicIcons.Playpen, pen, 96f, 0f, 0.95f);
        else s.Sparkle(pen, s.Ramp(free, free + 0.6f), 1.8f);

        var red = Stage.Dock(1);
        var blue = Stage.Dock(2);
        s.Blaster(red, Of(ColorType.Red));
        s.Blaster(blue, Of(ColorType.Blue));
        (Vector2 Offset, ColorType Color)[] screws = [(new(-40f, -40f), ColorType.Red), (new(40f, -40f), ColorType.Blue), (new(-40f, 40f), ColorType.Red), (new(40f, 40f), ColorType.Blue)];
        for (var i = 0; i < screws.Length; i++)
        {
            var (offset, color) = screws[i];
            var at = pen + offset;
            var fired = start + (i * interval);
            var hit = fired + Stage.Flight;
            // The screw's colour decides which of the two docked blasters fires, so the shots
            // alternate between red and blue as the list does.
            s.Bullet(Stage.Muzzle(color == ColorType.Red ? red : blue), at, s.Ramp(fired, hit), Of(color));
            var out_ = s.Ramp(hit, hit + 0.45f);
            if (out_ >= 1f) continue;
            // The x carries the screw 24 units outwards. The y is a small throw: 4.5 units up at
            // 0.3 of the way, back at the starting height at 0.6, and 20 units below it at the
            // end.
            var pop = at + new Vector2(offset.X * 0.6f * out_, (30f * out_) - (50f * out_ * out_));
            s.Disc(pop, 8f, new Color(0.16f, 0.1f, 0.36f, 1f - out_));
            s.Disc(pop, 6.5f, Of(color).WithAlpha(1f - out_));
            s.Line(pop + SpritePainter.Rotate(new Vector2(-4f, 0f), out_ * 400f), pop + SpritePainter.Rotate(new Vector2(4f, 0f), out_ * 400f), 1.2f, new Color(0.16f, 0.1f, 0.36f, 1f - out_));
        }

        s.Blaster(Stage.Queue(0f, 0f), Of(ColorType.Yellow));
        s.Blaster(Stage.Queue(2f, 0f), Of(ColorType.Green));
    }

    private static void Rope(Stage s)
    {
        s.Docks();
        (float, float, ColorType)[] reds = [(1f, 2f, ColorType.Red), (2f, 2f, ColorType.Red), (1f, 3f, ColorType.Red)];
        (float, float, ColorType)[] blues = [(3f, 2f, ColorType.Blue), (4f, 2f, ColorType.Blue), (4f, 3f, ColorType.Blue)];
        const float tap = 0.7f;
        s.Tap(Stage.Queue(0f, 0f), tap);
        var red = s.Hop(Stage.Queue(0f, 0f), Stage.Dock(0), tap + 0.05f);
        // One tap on the red blaster moves both: blue has no tap of its own and sets off 0.07
        // seconds later, as if pulled along.
        var blue = s.Hop(Stage.Queue(1f, 0f), Stage.Dock(1), tap + 0.12f);
        ShootBlocks(s, red, reds, 1.4f, 0.3f);
        ShootBlocks(s, blue, blues, 1.5f, 0.3f);
        // The rope sags between the two and goes with them.
        var a = red + new Vector2(10f, -6f);
        var b = blue + new Vector2(-10f, -6f);
        // The control point of the curve, 12 units below the middle. A curve with one control
        // point goes halfway towards it, so the rope sags by 6 units at its lowest.
        var sag = (a + b) * 0.5f - new Vector2(0f, 12f);
        for (var i = 0; i < 12; i++)
        {
            // Twelve straight pieces, where one ends at the point the next starts from, so the
            // rope has no gaps. Its ends come from the blasters' positions in this frame, which
            // makes it follow their hop.
            var p0 = SpritePainter.Bezier(a, sag, b, i / 12f);
            var p1 = SpritePainter.Bezier(a, sag, b, (i + 1) / 12f);
            s.Line(p0, p1, 2.6f, new Color(0.45f, 0.3f, 0.16f));
            s.Line(p0, p1, 1.4f, new Color(0.78f, 0.58f, 0.34f));
        }

        s.Blaster(red, Of(ColorType.Red));
        s.Blaster(blue, Of(ColorType.Blue));
        s.Blaster(Stage.Queue(2f, 0f), Of(ColorType.Green));
    }
}
