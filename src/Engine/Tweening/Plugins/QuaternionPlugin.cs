using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>Rotations, slerped. A relative change is applied in the start's own frame (<c>start * change</c>).</summary>
internal sealed class QuaternionPlugin : TweenPlugin<Quaternion>
{
    public static readonly QuaternionPlugin Instance = new();

    public override Quaternion Lerp(Quaternion from, Quaternion to, float t) => Quaternion.Normalize(Quaternion.Slerp(from, to, t));

    public override Quaternion Add(Quaternion start, Quaternion change) => Quaternion.Normalize(start * change);

    public override Quaternion Shift(Quaternion value, Quaternion start, Quaternion end, int loops) =>
        Quaternion.Normalize(value * Power(Quaternion.Inverse(start) * end, loops));

    // The same turn repeated n times: same axis, n times the angle.
    private static Quaternion Power(Quaternion q, int n)
    {
        q = Quaternion.Normalize(q);
        var sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - q.W * q.W));
        if (sinHalf < 1e-6f) return Quaternion.Identity;
        var axis = new Vector3(q.X, q.Y, q.Z) / sinHalf;
        var half = MathF.Acos(Math.Clamp(q.W, -1f, 1f)) * n;
        var (sin, cos) = MathF.SinCos(half);
        return new Quaternion(axis * sin, cos);
    }
}
