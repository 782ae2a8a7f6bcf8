using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Tutorial;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The mechanics' looping demonstrations: for each mechanic a short scripted scene on a little stage like the
/// game's own - blocks of the board above, the dock row, the front of the queue below - where a hand taps, blasters
/// hop into their docks and shoot, and the mechanic does what it does. Each clip is painted frame by frame from its
/// script (a function of the time into the loop), with the mechanics' icons and the blaster creature as actors, and
/// fades through the backdrop where it loops, so it never jumps. The board's mechanics are scripted in
/// MechanicClipArt.Board.cs, the queue's and the tools' in MechanicClipArt.Queue.cs.
/// </summary>
public static partial class MechanicClipArt
{
    public const int Width = 240;
    public const int Height = 320;
    public const float FrameRate = 20f;

    /// <summary>Seconds at each end of the loop spent fading from and into the backdrop.</summary>
    private const float FadeIn = 0.25f;
    private const float FadeOut = 0.35f;

    private static readonly Lazy<Dictionary<string, (float Seconds, Action<Stage> Script)>> Scripts = new(static () =>
    {
        var scripts = new Dictionary<string, (float, Action<Stage>)>(StringComparer.Ordinal);
        foreach (var (name, seconds, script) in BoardClips()) scripts.Add(name, (seconds, script));
        foreach (var (name, seconds, script) in QueueClips()) scripts.Add(name, (seconds, script));
        return scripts;
    });

    // The same backdrop under every frame, painted once.
    private static readonly Lazy<SpritePainter> Backdrop = new(static () =>
    {
        var backdrop = new Stage(0f, 1f);
        backdrop.Backdrop(1f);
        return backdrop.Painter;
    });

    /// <summary>Every clip's name.</summary>
    public static IReadOnlyCollection<string> Names => Scripts.Value.Keys;

    /// <summary>The clip of that name, ready to be prepared; none when there is no such clip.</summary>
    public static MechanicClip? Find(string name)
    {
        if (!Scripts.Value.TryGetValue(name, out var clip)) return null;
        var frames = (int)MathF.Round(clip.Seconds * FrameRate);
        return new MechanicClip(name, Width, Height, frames, FrameRate, index => Paint(clip.Script, clip.Seconds, index / FrameRate));
    }

    private static byte[] Paint(Action<Stage> script, float seconds, float time)
    {
        var stage = new Stage(time, seconds);
        stage.Painter.CopyFrom(Backdrop.Value);
        script(stage);
        stage.DrawOverlays();
        var veil = MathF.Max(1f - (time / FadeIn), (time - (seconds - FadeOut)) / FadeOut);
        if (veil > 0f) stage.Backdrop(MathF.Min(1f, veil));
        return stage.Painter.ToBytes();
    }

    /// <summary>A blaster standing at <paramref name="queueAt"/> until the hand taps it, then hopping into its dock; where it stands now.</summary>
    private static Vector2 TappedIn(Stage s, Vector2 queueAt, int dock, float tapAt, Color color, bool hidden = false)
    {
        s.Tap(queueAt, tapAt);
        var at = s.Hop(queueAt, Stage.Dock(dock), tapAt + 0.05f);
        s.Blaster(at, color, hidden: hidden);
        return at;
    }

    /// <summary>Blocks shot away by one blaster, one shot at each in turn from <paramref name="start"/>.</summary>
    private static void ShootBlocks(Stage s, Vector2 gun, (float Column, float Row, ColorType Color)[] blocks, float start, float interval)
    {
        s.Blocks(blocks, i => Stage.HitTime(start, interval, i));
        if (blocks.Length == 0) return;
        s.Volley(Stage.Muzzle(gun), blocks.Select(b => Stage.BoardCell(b.Column, b.Row)).ToArray(), start, interval, Of(blocks[0].Color));
    }

    private static Color Of(ColorType color) => PaletteArt.ColorOf(color);

    /// <summary>0 before <paramref name="from"/>, 1 after <paramref name="to"/>, in between a straight ramp.</summary>
    private static float Ramp(float t, float from, float to) => Math.Clamp((t - from) / (to - from), 0f, 1f);

    private static float Smooth(float p) => p * p * (3f - (2f * p));

    private static float OutBack(float p)
    {
        const float c = 1.70158f;
        var q = p - 1f;
        return 1f + (q * q * (((c + 1f) * q) + c));
    }

    /// <summary>
    /// The stage of one frame: its painter, the time into the loop, where things stand, and the actors. The board's
    /// cells are 28 pixels apart in six columns and five rows above the dock row of four docks; the queue's three
    /// columns stand below, their front row at the bottom of the dock row.
    /// </summary>
    private sealed class Stage
    {
        public const float Cell = 28f;
        public const float BlockSize = 26f;
        public const float BlasterSize = 48f;

        /// <summary>Seconds a bullet flies from its blaster to its target.</summary>
        public const float Flight = 0.18f;

        private static readonly Color Top = new(0.62f, 0.8f, 1f);
        private static readonly Color Bottom = new(0.9f, 0.86f, 1f);
        private static readonly Color Pad = new(0.3f, 0.24f, 0.55f, 0.35f);
        private static readonly Color OutlineColor = new(0.16f, 0.1f, 0.36f);
        private static readonly Dictionary<Color, Texture2D> BlockPictures = new();

        private readonly List<Action> _overlays = new();

        public Stage(float time, float seconds)
        {
            T = time;
            Seconds = seconds;
            Painter = new SpritePainter(Width, Height);
        }

        public SpritePainter Painter { get; }

        /// <summary>Seconds into the loop.</summary>
        public float T { get; }

        /// <summary>Seconds of the whole loop.</summary>
        public float Seconds { get; }

        public static Vector2 BoardCell(float column, float row) => new(120f + ((column - 2.5f) * Cell), 176f + (row * Cell));

        public static Vector2 Dock(float index) => new(120f + ((index - 1.5f) * 52f), 128f);

        public static Vector2 Queue(float column, float row) => new(120f + ((column - 1f) * 60f), 70f - (row * 44f));

        /// <summary>How far a step from <paramref name="from"/> to <paramref name="to"/> seconds has gone.</summary>
        public float Ramp(float from, float to) => MechanicClipArt.Ramp(T, from, to);

        public bool After(float time) => T >= time;

        /// <summary>Draws <paramref name="draw"/> over everything the script paints (the hand goes over the actors).</summary>
        public void Later(Action draw) => _overlays.Add(draw);

        public void DrawOverlays()
        {
            foreach (var draw in _overlays) draw();
            _overlays.Clear();
        }

        public void Backdrop(float opacity)
        {
            var top = Top.WithAlpha(opacity);
            var bottom = Bottom.WithAlpha(opacity);
            Painter.Fill(_ => -1f, q => Color.Lerp(bottom, top, q.Y / Height));
        }

        /// <summary>The four dock pads under the board.</summary>
        public void Docks(int count = 4)
        {
            for (var i = 0; i < count; i++)
            {
                var at = Dock(i) - new Vector2(0f, 20f);
                Box(at, new Vector2(21f, 6f), 5f, Pad);
            }
        }

        /// <summary>A voxel block: a bevelled cube face in its colour.</summary>
        public void Block(Vector2 at, Color color, float size = BlockSize, float opacity = 1f, float degrees = 0f)
        {
            if (opacity <= 0f || size <= 0f) return;
            Painter.Stamp(BlockPicture(color), at, new Vector2(size), degrees, opacity);
        }

        public void Block(float column, float row, ColorType color, float opacity = 1f) => Block(BoardCell(column, row), Of(color), opacity: opacity);

        /// <summary>Blocks of the board that fall to the shots: each one pops at its hit time, then is gone.</summary>
        public void Blocks(IReadOnlyList<(float Column, float Row, ColorType Color)> blocks, Func<int, float>? hitAt = null)
        {
            for (var i = 0; i < blocks.Count; i++)
            {
                var (column, row, color) = blocks[i];
                var hit = hitAt?.Invoke(i) ?? float.MaxValue;
                var at = BoardCell(column, row);
                if (T < hit) Block(at, Of(color));
                else Burst(at, Of(color), Ramp(hit, hit + 0.45f));
            }
        }

        /// <summary>The blaster creature in a colour, <paramref name="at"/> its middle.</summary>
        public void Blaster(Vector2 at, Color body, float size = BlasterSize, float opacity = 1f, bool hidden = false, bool pilot = false, float degrees = 0f)
        {
            if (opacity <= 0f) return;
            Painter.Stamp(Picture(MechanicIcons.BlasterFigure(body, hidden, pilot)), at, new Vector2(size), degrees, opacity);
        }

        /// <summary>Where the muzzle of a blaster standing at <paramref name="at"/> is.</summary>
        public static Vector2 Muzzle(Vector2 at, float size = BlasterSize) => at + new Vector2(size * 0.06f, size * 0.44f);

        public void Icon(string name, Vector2 at, float size, float degrees = 0f, float opacity = 1f, Color? tint = null)
        {
            if (opacity <= 0f || size <= 0f) return;
            Painter.Stamp(Picture(MechanicIcons.Get(name)), at, new Vector2(size), degrees, opacity, tint);
        }

        /// <summary>A bullet on its way, <paramref name="p"/> from 0 (leaving) to 1 (landing); not drawn outside that.</summary>
        public void Bullet(Vector2 from, Vector2 to, float p, Color color)
        {
            if (p <= 0f || p >= 1f) return;
            var at = Vector2.Lerp(from, to, p);
            var trail = Vector2.Lerp(from, to, MathF.Max(0f, p - 0.12f));
            Painter.Fill(q => SpritePainter.Capsule(q, trail, at, 2.5f), color.WithAlpha(0.45f), Vector2.Min(trail, at) - new Vector2(4f), Vector2.Max(trail, at) + new Vector2(4f));
            Disc(at, 4.5f, OutlineColor);
            Disc(at, 3.5f, color);
            Disc(at + new Vector2(-1f, 1f), 1.5f, Color.White.WithAlpha(0.9f));
        }

        /// <summary>Shots from one blaster, one every <paramref name="interval"/> seconds from <paramref name="start"/>, each at its target in turn.</summary>
        public void Volley(Vector2 gun, IReadOnlyList<Vector2> targets, float start, float interval, Color color)
        {
            for (var i = 0; i < targets.Count; i++)
            {
                var fired = start + (i * interval);
                Bullet(gun, targets[i], Ramp(fired, fired + Flight), color);
            }
        }

        /// <summary>When the shot <paramref name="index"/> of a volley lands.</summary>
        public static float HitTime(float start, float interval, int index) => start + (index * interval) + Flight;

        /// <summary>A block bursting: a ring spreading and little cubes flying out and falling, <paramref name="p"/> from 0 to 1.</summary>
        public void Burst(Vector2 at, Color color, float p, float scale = 1f)
        {
            if (p <= 0f || p >= 1f) return;
            var fade = 1f - p;
            var radius = (6f + (20f * Smooth(p))) * scale;
            Painter.Fill(q => SpritePainter.Ring(q, at, radius, 2.5f * scale), Color.White.WithAlpha(0.8f * fade), at - new Vector2(radius + 4f), at + new Vector2(radius + 4f));
            for (var i = 0; i < 6; i++)
            {
                var direction = SpritePainter.Rotate(Vector2.UnitX, 30f + (i * 60f));
                var offset = (direction * 26f * p * scale) + new Vector2(0f, -30f * p * p * scale);
                Block(at + offset, color, 9f * scale * (1f - (0.5f * p)), fade, i * 40f * p);
            }
        }

        /// <summary>A golden burst of stars: something opened or was won.</summary>
        public void Sparkle(Vector2 at, float p, float scale = 1f)
        {
            if (p <= 0f || p >= 1f) return;
            var fade = 1f - p;
            for (var i = 0; i < 8; i++)
            {
                var direction = SpritePainter.Rotate(Vector2.UnitX, 22.5f + (i * 45f));
                var center = at + (direction * (8f + (30f * Smooth(p))) * scale);
                var star = SpritePainter.StarPoints(center, 6f * scale * fade + 1f, 2.5f * scale * fade + 0.5f, 4, i * 20f);
                Painter.Fill(q => SpritePainter.Polygon(q, star), new Color(1f, 0.86f, 0.3f, fade), center - new Vector2(9f * scale), center + new Vector2(9f * scale));
            }
        }

        /// <summary>A coin, as the board pays them.</summary>
        public void Coin(Vector2 at, float size = 14f, float opacity = 1f)
        {
            if (opacity <= 0f) return;
            var r = size * 0.5f;
            Disc(at, r + 1.5f, OutlineColor.WithAlpha(opacity));
            Disc(at, r, new Color(0.86f, 0.55f, 0.08f, opacity));
            Disc(at + new Vector2(0f, 0.8f), r * 0.72f, new Color(1f, 0.8f, 0.2f, opacity));
            Disc(at + new Vector2(-r * 0.3f, r * 0.3f), r * 0.22f, new Color(1f, 1f, 0.85f, opacity * 0.9f));
        }

        /// <summary>The player's finger: the tutorial glove, its fingertip at <paramref name="tip"/>.</summary>
        public void Hand(Vector2 tip, bool pressed, float opacity = 1f)
        {
            if (opacity <= 0f) return;
            const float size = 64f;
            var picture = Picture(BotHandArt.Get(pressed ? BotHandArt.Pressed : BotHandArt.Released));
            Painter.Stamp(picture, tip + new Vector2(0f, size * (0.5f - (10f / 128f))), new Vector2(size), 0f, opacity);
        }

        /// <summary>A tap at <paramref name="at"/> at <paramref name="time"/>: the hand comes in before it, presses, and lifts away after.</summary>
        public void Tap(Vector2 at, float time)
        {
            var arrive = Ramp(time - 0.45f, time - 0.1f);
            var leave = Ramp(time + 0.15f, time + 0.4f);
            if (arrive <= 0f || leave >= 1f) return;
            var lift = (1f - Smooth(arrive)) * 30f + (Smooth(leave) * 24f);
            var pressed = T >= time - 0.05f && T < time + 0.15f;
            var opacity = MathF.Min(arrive * 2f, 1f - leave);
            Later(() => Hand(at + new Vector2(8f, lift - 6f), pressed, opacity));
        }

        /// <summary>A hop along an arc from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/> seconds from <paramref name="start"/>.</summary>
        public Vector2 Hop(Vector2 from, Vector2 to, float start, float duration = 0.35f, float height = 26f)
        {
            var p = Smooth(Ramp(start, start + duration));
            return Vector2.Lerp(from, to, p) + new Vector2(0f, MathF.Sin(p * MathF.PI) * height);
        }

        /// <summary>A whole number in chunky white digits with a dark outline, centred on <paramref name="at"/>.</summary>
        public void Number(Vector2 at, int value, float height = 14f, float opacity = 1f)
        {
            if (opacity <= 0f) return;
            var text = Math.Max(0, value).ToString(CultureInfo.InvariantCulture);
            var width = height * 0.62f;
            var advance = width + (height * 0.22f);
            var left = at.X - ((text.Length - 1) * advance * 0.5f);
            for (var i = 0; i < text.Length; i++)
            {
                Digit(new Vector2(left + (i * advance), at.Y), text[i] - '0', width, height, 3.4f, OutlineColor.WithAlpha(opacity));
            }

            for (var i = 0; i < text.Length; i++)
            {
                Digit(new Vector2(left + (i * advance), at.Y), text[i] - '0', width, height, 1.6f, Color.White.WithAlpha(opacity));
            }
        }

        public void Disc(Vector2 at, float radius, Color color) =>
            Painter.Fill(q => SpritePainter.Circle(q, at, radius), color, at - new Vector2(radius + 1f), at + new Vector2(radius + 1f));

        public void Box(Vector2 at, Vector2 half, float corner, Color color) =>
            Painter.Fill(q => SpritePainter.RoundedBox(q, at, half, corner), color, at - half - Vector2.One, at + half + Vector2.One);

        public void Line(Vector2 a, Vector2 b, float halfThickness, Color color) =>
            Painter.Fill(q => SpritePainter.Capsule(q, a, b, halfThickness), color, Vector2.Min(a, b) - new Vector2(halfThickness + 1f), Vector2.Max(a, b) + new Vector2(halfThickness + 1f));

        /// <summary>One digit of seven rounded strokes.</summary>
        private void Digit(Vector2 at, int digit, float width, float height, float half, Color color)
        {
            // Segments a to g: top, top right, bottom right, bottom, bottom left, top left, middle.
            ReadOnlySpan<byte> masks = [0b0111111, 0b0000110, 0b1011011, 0b1001111, 0b1100110, 0b1101101, 0b1111101, 0b0000111, 0b1111111, 0b1101111];
            var mask = masks[Math.Clamp(digit, 0, 9)];
            var w = width * 0.5f;
            var h = height * 0.5f;
            Vector2 P(float x, float y) => at + new Vector2(x * w, y * h);
            (Vector2, Vector2)[] segments =
            [
                (P(-1f, 1f), P(1f, 1f)), (P(1f, 1f), P(1f, 0f)), (P(1f, 0f), P(1f, -1f)), (P(-1f, -1f), P(1f, -1f)),
                (P(-1f, -1f), P(-1f, 0f)), (P(-1f, 0f), P(-1f, 1f)), (P(-1f, 0f), P(1f, 0f)),
            ];
            for (var s = 0; s < segments.Length; s++)
            {
                if ((mask & (1 << s)) != 0) Line(segments[s].Item1, segments[s].Item2, half, color);
            }
        }

        /// <summary>The pixels of a painted sprite; the game's painted sprites are all in-memory pictures.</summary>
        private static Texture2D Picture(Sprite sprite) => sprite.Texture as Texture2D ?? throw new InvalidOperationException($"The sprite {sprite.Name} has no pixels to paint from.");

        private static Texture2D BlockPicture(Color color)
        {
            lock (BlockPictures)
            {
                if (BlockPictures.TryGetValue(color, out var painted) && painted.IsAlive()) return painted;
                var p = new SpritePainter(48, 48);
                var dark = Color.Lerp(color, Color.Black, 0.3f);
                var light = Color.Lerp(color, Color.White, 0.35f);
                p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(24f), new Vector2(22f), 8f), Color.Lerp(color, Color.Black, 0.55f));
                p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(24f, 24.5f), new Vector2(20f, 19.5f), 7f), p.VerticalGradient(dark, color));
                p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(24f, 27f), new Vector2(16f, 14f), 6f), p.VerticalGradient(color, light));
                p.Fill(q => SpritePainter.Capsule(q, new Vector2(14f, 36f), new Vector2(24f, 36f), 2f), Color.White.WithAlpha(0.6f));
                painted = p.ToTexture("sprite:clip_block");
                BlockPictures[color] = painted;
                return painted;
            }
        }
    }
}
