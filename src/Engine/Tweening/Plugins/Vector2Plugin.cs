/*
 * Tweens both components linearly with the same t, so the point follows a straight line, past
 * either end if t leaves 0..1.
 */
using System.Numerics;

namespace VoxelVolley.Engine;

internal sealed class Vector2Plugin : TweenPlugin<Vector2>
{
    public static readonly Vector2Plugin Instance = new();

    public override Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + (to - from) * t;

    public override Vector2 Add(Vector2 start, Vector2 change) => start + change;

    public override Vector2 Shift(Vector2 value, Vector2 start, Vector2 end, int loops) => value + (end - start) * loops;
}
