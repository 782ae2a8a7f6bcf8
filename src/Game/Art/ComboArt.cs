/*
 * Builds the two places where the combo shows. BuildBar lays out the gauge for the HUD and returns
 * a ComboBarUI holding the parts that change: fill, level text, bullet count and sparkles.
 * AddDockFire makes one particle fire per combo level under a dock, from Flames and, above the
 * first level, Sparks, and gives the list to BlasterDockComboFeedback. Nothing here follows the
 * combo itself: the gauge starts empty and the fires switched off, and those two components
 * receive the references for changing that.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Play.Combo;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The combo meter's look. On the level screen: a slim upright gauge down the left edge, beside the board, with a
/// round badge on top that reads "x1", "x2", "x3" and sparkles when the level goes up, and the bullets counted
/// under it. On each blaster dock: a fire for every combo level, hotter the higher it goes (orange flames, then
/// red flames with sparks, then blue-white flames with a gold shower).
/// </summary>
public static class ComboArt
{
    /// <summary>The gauge's size and where its top sits, in canvas units from the HUD's top-left corner.</summary>
    public static readonly Vector2 BarSize = new(100f, 640f), BarTop = new(84f, -400f);

    /// <summary>
    /// The badge's and the count's share of the gauge's height; the track gets what is left.
    /// </summary>
    private const float BadgeSize = 112f, LabelHeight = 48f;

    private static readonly Color Flame = Color.FromBytes(255, 150, 30);
    private static readonly Color BadgeBack = Color.FromBytes(255, 96, 40);
    private static readonly Color Tube = new(1f, 1f, 1f, 0.2f);

    /// <summary>The gauge on the level screen's HUD column.</summary>
    public static ComboBarUI BuildBar(RectTransform hud)
    {
        // The pivot is at the top middle, so BarTop places the top edge: 84 in from the left and
        // 400 down, with the gauge hanging 640 below.
        var root = ShellArt.Rect("Combo Bar", hud, new Vector2(0f, 1f), new Vector2(0f, 1f), BarSize, BarTop, new Vector2(0.5f, 1f));
        // Room kept free above and below the track: 122 for the badge and 56 for the count, their
        // gaps included. The track is therefore 640 - 178 = 462 high, and its centre moves by (56
        // - 122) / 2 = -33 to leave exactly those two margins.
        var top = BadgeSize + 10f;
        var bottom = LabelHeight + 8f;
        var track = ShellArt.Rect("Track", root, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(50f, -(top + bottom)), new Vector2(0f, (bottom - top) * 0.5f));
        ShellArt.Image(track, "bar", ShellArt.PillBack, ImageType.Sliced);
        var inner = ShellArt.Rect("Inner", track, Vector2.Zero, Vector2.One, new Vector2(-14f, -14f), Vector2.Zero);
        ShellArt.Image(inner, "bar", Tube, ImageType.Sliced);
        // Clips the fill and the shine to the inner tube.
        inner.GameObject.AddComponent<RectMask2D>();
        var fillRt = ShellArt.Stretched("Fill", inner);
        var fill = ShellArt.Image(fillRt, "bar", Flame, ImageType.Filled);
        fill.FillMethod = FillMethod.Vertical;
        fill.FillOrigin = 0;
        // Empty at the start. The level only changes this amount; the fill's rectangle keeps its
        // full size.
        fill.FillAmount = 0f;
        var shine = ShellArt.Rect("Shine", inner, new Vector2(0.15f, 0.02f), new Vector2(0.4f, 0.98f), Vector2.Zero, Vector2.Zero);
        ShellArt.Image(shine, "bar", new Color(1f, 1f, 1f, 0.16f), ImageType.Sliced);

        // Half its height below the top anchor, so the badge's upper edge meets the gauge's. At
        // 112 it is wider than the 100 of the gauge and stands out by 6 on each side.
        var badge = ShellArt.Rect("Badge", root, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(BadgeSize, BadgeSize), new Vector2(0f, -BadgeSize * 0.5f));
        ShellArt.Image(badge, "knob", BadgeBack);
        var levelRt = ShellArt.Stretched("Level", badge);
        var level = ShellArt.Label(levelRt, "x0", 50f, Color.White, shadow: true);
        // Wider than the gauge, so that longer counts have room.
        var progress = ShellArt.Label(ShellArt.Rect("Progress", root, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(180f, LabelHeight), new Vector2(0f, LabelHeight * 0.5f)), "0/0", 26f, Color.White, shadow: true);

        var sparkleRt = ShellArt.Centered("Sparkles", badge, 10f, 10f);
        var sparkles = sparkleRt.GameObject.AddComponent<UIParticleEmitter>();
        sparkles.Sprite = SpriteLibrary.Current.Get("sparkle");
        // With no duration and no steady rate, the 14 sparkles come as one burst.
        sparkles.Duration = 0f;
        sparkles.CountOverDuration = 14;
        sparkles.RateOverTime = 0f;
        sparkles.StartLifetime = new MinMaxCurve(0.35f, 0.6f);
        sparkles.StartSpeed = new MinMaxCurve(180f, 420f);
        sparkles.StartSize = new MinMaxCurve(26f, 46f);
        sparkles.StartColor = new MinMaxGradient(Color.White, Color.FromBytes(255, 230, 120));
        sparkles.Shape = UIParticleShape.Circle;
        // Smaller than the badge's own radius of 56, so the sparkles start on the badge and fly
        // out past its rim.
        sparkles.Radius = 40f;
        sparkles.ColorOverLifetime = new Gradient(
            [new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
        // Runs on scaled time, so the sparkles slow down and stop along with the game.
        sparkles.UseUnscaledTime = false;

        var bar = root.GameObject.AddComponent<ComboBarUI>();
        bar.fillImage = fill;
        bar.comboText = level;
        bar.progressText = progress;
        // The text's rectangle goes along with the text itself, so the bar can move or scale the
        // label without looking it up.
        bar.comboTextRect = levelRt;
        bar.sparkleParticle = sparkles;
        return bar;
    }

    /// <summary>The fire of every combo level under a blaster dock, each level's root off until a level-up lights it.</summary>
    public static void AddDockFire(GameObject dock, int levels)
    {
        // At least one fire is made, even for zero or negative levels. Each call adds new roots
        // and another feedback component, so a dock should get only one.
        var roots = new GameObject[Math.Max(1, levels)];
        for (var i = 0; i < roots.Length; i++)
        {
            // Runs from 0 at the first level to 1 at the last: three levels give 0, 0.5 and 1. A
            // single level is set to 1 directly, as the division would be 0 / 0.
            var heat = roots.Length == 1 ? 1f : i / (roots.Length - 1f);
            var root = ArtNodes.Node("Combo Fire " + (i + 1), dock.Transform);
            var core = Color.Lerp(Color.FromBytes(255, 220, 80), Color.FromBytes(200, 240, 255), heat);
            var edge = Color.Lerp(Color.FromBytes(255, 110, 20), Color.FromBytes(80, 120, 255), heat);
            // Each level is denser, larger and taller than the one before. For the first three the
            // rate is 26, 48 and 70, the size 0.13, 0.17 and 0.21, and the rise 0.9, 1.25 and 1.6.
            Flames(root.Transform, "Flames", core, edge, 26f + 22f * i, 0.13f + 0.04f * i, 0.9f + 0.35f * i);
            // The first level has no sparks, even when it is the only one. The last level's are
            // gold and the ones between orange; with three levels the rates are 16 and 24.
            if (i > 0) Sparks(root.Transform, i == roots.Length - 1 ? Color.FromBytes(255, 215, 90) : Color.FromBytes(255, 160, 60), 8f + 8f * i);
            root.SetActive(false);
            roots[i] = root;
        }

        // The index in this array is the level less one: entry 0 holds "Combo Fire 1".
        dock.AddComponent<BlasterDockComboFeedback>().levelRoots = roots;
    }

    /// <summary>
    /// A looping fire in which rate, size and rise set the strength, and core and edge are the two
    /// ends of the start colour.
    /// </summary>
    private static void Flames(Transform parent, string name, Color core, Color edge, float rate, float size, float rise)
    {
        var system = BoardEffectArt.Looping(parent, name, rate, new MinMaxCurve(0.35f, 0.6f), false);
        var main = system.Main;
        main.StartSpeed = new MinMaxCurve(0.02f, 0.08f);
        main.StartSize = new MinMaxCurve(size * 0.7f, size);
        main.StartColor = new MinMaxGradient(core, edge);
        system.Shape.ShapeType = ParticleSystemShapeType.Box;
        // Flames start in a thin layer over nine tenths of the pad, so they stay clear of its
        // edges.
        system.Shape.Scale = new Vector3(DockArt.PadSize.X * 0.9f, 0.02f, DockArt.PadSize.Z * 0.9f);
        system.VelocityOverLifetime.Enabled = true;
        system.VelocityOverLifetime.X = new MinMaxCurve(-0.12f, 0.12f);
        // The climb comes from here, since the start speed is almost nothing. With a rise of 0.9 a
        // flame moves up at 0.63 to 0.9, and so gets at most about half a unit high in its longest
        // life of 0.6.
        system.VelocityOverLifetime.Y = new MinMaxCurve(rise * 0.7f, rise);
        system.VelocityOverLifetime.Z = new MinMaxCurve(-0.12f, 0.12f);
        system.SizeOverLifetime.Enabled = true;
        // Each flame shrinks to a fifth of its size, which gives the fire its pointed tips.
        system.SizeOverLifetime.Size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0.2f));
        system.ColorOverLifetime.Enabled = true;
        // Multiplies the start colour: unchanged for the first half of a flame's life, then
        // redder. The alpha rises from zero and falls back to it, so flames neither pop in nor
        // vanish at once.
        system.ColorOverLifetime.Color = new Gradient(
            [new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 0.5f), new GradientColorKey(new Color(1f, 0.55f, 0.4f), 1f)],
            [new GradientAlphaKey(0f, 0f), new GradientAlphaKey(0.95f, 0.15f), new GradientAlphaKey(0f, 1f)]);
    }

    /// <summary>
    /// A looping spray of small bright points, quicker and longer-lived than the flames.
    /// </summary>
    private static void Sparks(Transform parent, Color color, float rate)
    {
        var system = BoardEffectArt.Looping(parent, "Sparks", rate, new MinMaxCurve(0.4f, 0.8f), false);
        var main = system.Main;
        main.StartSpeed = new MinMaxCurve(0.8f, 1.6f);
        main.StartSize = new MinMaxCurve(0.03f, 0.06f);
        main.StartColor = new MinMaxGradient(color, Color.White);
        // A quarter of normal gravity bends the sparks' paths without pulling them straight down.
        main.GravityModifier = 0.25f;
        system.Shape.ShapeType = ParticleSystemShapeType.Cone;
        system.Shape.Angle = 30f;
        system.Shape.Radius = 0.2f;
        // Turns the cone a quarter round, from its forward axis to the vertical.
        system.Shape.Rotation = new Vector3(-90f, 0f, 0f);
        system.ColorOverLifetime.Enabled = true;
        system.ColorOverLifetime.Color = new Gradient(
            [new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
    }
}
