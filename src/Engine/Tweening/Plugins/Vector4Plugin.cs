/*
 * Tweens four components linearly and independently; nothing is normalized, so a unit-length input
 * can change length on the way.
 */
using System.Numerics;

namespace VoxelVolley.Engine;

internal sealed class Vector4Plugin : TweenPlugin<Vector4>
{
    public static readonly Vector4Plugin Instance = new();

    public override Vector4 Lerp(Vector4 from, Vector4 to, float t) => from + (to - from) * t;

    public override Vector4 Add(Vector4 start, Vector4 change) => start + change;

    public override Vector4 Shift(Vector4 value, Vector4 start, Vector4 end, int loops) => value + (end - start) * loops;
}
