using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level.Board;

/// <summary>
/// How much a board must shrink to stay inside its part of the screen while it turns about the upright axis
/// through its pivot: a point at height y and distance r from that axis reaches, as the board turns, every place of
/// that circle, so on the screen it reaches up to y·u + r·|u_xz| along the camera's up vector u and out to r·|s_xz|
/// along its right vector s. The board's boxes' corners stand for it.
/// </summary>
public static class BoardFit
{
    /// <summary>
    /// The factor (at most 1) that keeps every corner of <paramref name="boxes"/>, turned about the upright axis
    /// through <paramref name="pivot"/>, within <paramref name="region"/> (offsets from the camera's centre along
    /// its up and right vectors); 1 when it fits already or there is nothing to fit.
    /// </summary>
    public static float Factor(IReadOnlyList<Bounds> boxes, Vector3 pivot, Transform view, (float Bottom, float Top, float HalfWidth) region)
    {
        ArgumentNullException.ThrowIfNull(boxes);
        ArgumentNullException.ThrowIfNull(view);
        var up = view.Up;
        var right = view.Right;
        var upAcross = MathF.Sqrt((up.X * up.X) + (up.Z * up.Z));
        var rightAcross = MathF.Sqrt((right.X * right.X) + (right.Z * right.Z));
        var centre = Vector3.Dot(pivot - view.Position, up);
        float top = 0f, bottom = 0f, side = 0f;
        foreach (var box in boxes)
        {
            for (var corner = 0; corner < 8; corner++)
            {
                var point = new Vector3((corner & 1) == 0 ? box.Min.X : box.Max.X, (corner & 2) == 0 ? box.Min.Y : box.Max.Y, (corner & 4) == 0 ? box.Min.Z : box.Max.Z) - pivot;
                var across = MathF.Sqrt((point.X * point.X) + (point.Z * point.Z));
                top = MathF.Max(top, (point.Y * up.Y) + (across * upAcross));
                bottom = MathF.Min(bottom, (point.Y * up.Y) - (across * upAcross));
                side = MathF.Max(side, (across * rightAcross) + MathF.Abs(point.Y * right.Y));
            }
        }

        var factor = 1f;
        if (top > 0f) factor = MathF.Min(factor, MathF.Max(0f, region.Top - centre) / top);
        if (bottom < 0f) factor = MathF.Min(factor, MathF.Max(0f, centre - region.Bottom) / -bottom);
        if (side > 0f) factor = MathF.Min(factor, MathF.Max(0f, region.HalfWidth) / side);
        // A region the pivot itself lies outside would shrink the board to nothing; a quarter of it stays visible.
        return MathF.Max(0.25f, factor);
    }
}
