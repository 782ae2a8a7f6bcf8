/*
 * Intersects rays with a sphere in world space by solving t² + 2bt + c = 0 for the nearer root,
 * which is a distance only if the ray's direction has unit length.
 */
using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>A sphere around the local <see cref="Center"/>; the radius scales with the largest world scale axis.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    public float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            // Absolute values keep mirrored scales usable: radius 0.5 under scale (-2, 1, 1) gives
            // 1.
            return MathF.Abs(Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    public override Bounds Bounds => new(WorldCenter, new Vector3(WorldRadius * 2f));

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var center = WorldCenter;
        var radius = WorldRadius;
        var toOrigin = ray.Origin - center;
        var c = toOrigin.LengthSquared() - radius * radius;
        // An origin inside or on the sphere gives no hit.
        if (c <= 0f) return false;
        var b = Vector3.Dot(toOrigin, ray.Direction);
        if (b > 0f) return false;
        var discriminant = b * b - c;
        if (discriminant < 0f) return false;
        // With the centre 5 straight ahead and radius 1, b = -5, c = 24, the discriminant is 1 and
        // the distance 4.
        var distance = -b - MathF.Sqrt(discriminant);
        if (distance < 0f || distance > maxDistance) return false;
        var point = ray.GetPoint(distance);
        var normal = point - center;
        normal = normal.LengthSquared() > 1e-20f ? Vector3.Normalize(normal) : -ray.Direction;
        hit = new RaycastHit(point, normal, distance, this);
        return true;
    }
}
