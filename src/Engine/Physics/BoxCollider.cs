using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// A box in the object's local space (<see cref="Center"/>, <see cref="Size"/>), so it turns, scales and
/// shears with the transform.
/// </summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    public override Bounds Bounds => new Bounds(Center, Size).Transform(Transform.LocalToWorldMatrix);

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var toLocal = Transform.WorldToLocalMatrix;
        // The transform keeps identity in place of an inverse it could not take, so an identity inverse of a
        // non-identity matrix means a flattened box; inverting again settles it in that rare case only.
        if (toLocal.IsIdentity && !Transform.LocalToWorldMatrix.IsIdentity && !Matrix4x4.Invert(Transform.LocalToWorldMatrix, out toLocal)) return false;

        // In local space the box is axis-aligned; the local direction is not unit length, but it maps back to
        // the unit world direction, so the parameter along it is the world distance.
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        var half = Vector3.Abs(Size) * 0.5f;
        if (!Bounds.IntersectSlabs(origin, direction, Center - half, Center + half, out var enter, out _, out var axis)) return false;
        if (axis < 0 || enter < 0f || enter > maxDistance) return false;

        var localNormal = Vector3.Zero;
        localNormal[axis] = direction[axis] > 0f ? -1f : 1f;
        // Normals go to world space with the inverse transpose.
        var normal = Vector3.Normalize(Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal)));
        hit = new RaycastHit(ray.GetPoint(enter), normal, enter, this);
        return true;
    }
}
