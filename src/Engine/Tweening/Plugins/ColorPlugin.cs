/*
 * Tweens colours channel by channel, alpha included, as plain linear arithmetic without clamping t
 * or the results here.
 */
namespace VoxelVolley.Engine;

internal sealed class ColorPlugin : TweenPlugin<Color>
{
    public static readonly ColorPlugin Instance = new();

    public override Color Lerp(Color from, Color to, float t) =>
        new(
            from.R + (to.R - from.R) * t,
            from.G + (to.G - from.G) * t,
            from.B + (to.B - from.B) * t,
            from.A + (to.A - from.A) * t);

    public override Color Add(Color start, Color change) =>
        new(start.R + change.R, start.G + change.G, start.B + change.B, start.A + change.A);

    /// <summary>
    /// Adds the whole start-to-end change once per loop: red going from 0.2 to 0.5 with loops = 2
    /// raises value.R by 0.6.
    /// </summary>
    public override Color Shift(Color value, Color start, Color end, int loops) =>
        new(
            value.R + (end.R - start.R) * loops,
            value.G + (end.G - start.G) * loops,
            value.B + (end.B - start.B) * loops,
            value.A + (end.A - start.A) * loops);
}
