/*
 * Supplies linear, unclamped float arithmetic for tweens.
 */
namespace VoxelVolley.Engine;

internal sealed class FloatPlugin : TweenPlugin<float>
{
    public static readonly FloatPlugin Instance = new();

    public override float Lerp(float from, float to, float t) => from + (to - from) * t;

    public override float Add(float start, float change) => start + change;

    /// <summary>
    /// With start 2, end 5 and loops 2, a value of 3 becomes 9.
    /// </summary>
    public override float Shift(float value, float start, float end, int loops) => value + (end - start) * loops;
}
