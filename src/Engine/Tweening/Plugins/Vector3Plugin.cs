/*
 * Tweens three components linearly; EulerPlugin inherits this arithmetic and replaces only how the
 * end value is resolved, so changes here reach angle tweens too.
 */
using System.Numerics;

namespace VoxelVolley.Engine;

internal class Vector3Plugin : TweenPlugin<Vector3>
{
    public static readonly Vector3Plugin Instance = new();

    public override Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + (to - from) * t;

    public override Vector3 Add(Vector3 start, Vector3 change) => start + change;

    public override Vector3 Shift(Vector3 value, Vector3 start, Vector3 end, int loops) => value + (end - start) * loops;
}
