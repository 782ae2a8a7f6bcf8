using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>Start positions and directions for the shape module, drawn from <see cref="EffectsRandom"/>.</summary>
internal static class ParticleShapeSampler
{
    /// <summary>A start point and unit direction in the emitter's local space.</summary>
    public static void Sample(ParticleShapeModule shape, out Vector3 position, out Vector3 direction)
    {
        if (!shape.Enabled)
        {
            position = Vector3.Zero;
            direction = Vector3.UnitZ;
            return;
        }

        var radius = MathF.Max(0f, shape.Radius);
        var thickness = Mathf.Clamp01(shape.RadiusThickness);
        switch (shape.ShapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
            {
                direction = EffectsRandom.OnUnitSphere;
                if (shape.ShapeType == ParticleSystemShapeType.Hemisphere && direction.Z < 0f) direction.Z = -direction.Z;
                position = direction * radius * ShellFraction(thickness, 3);
                break;
            }

            case ParticleSystemShapeType.Cone:
            {
                var (cos, sin) = ArcPoint(shape.Arc);
                var fraction = ShellFraction(thickness, 2);
                position = new Vector3(cos * radius * fraction, sin * radius * fraction, 0f);
                // The direction leans outwards with the distance from the axis, the rim leaning by the full angle.
                var lean = Math.Clamp(shape.Angle, 0f, 90f) * Mathf.Deg2Rad * fraction;
                var (leanSin, leanCos) = MathF.SinCos(lean);
                direction = new Vector3(cos * leanSin, sin * leanSin, leanCos);
                break;
            }

            case ParticleSystemShapeType.Circle:
            {
                var (cos, sin) = ArcPoint(shape.Arc);
                var fraction = ShellFraction(thickness, 2);
                position = new Vector3(cos * radius * fraction, sin * radius * fraction, 0f);
                direction = new Vector3(cos, sin, 0f);
                break;
            }

            case ParticleSystemShapeType.Box:
            {
                position = new Vector3(EffectsRandom.Value - 0.5f, EffectsRandom.Value - 0.5f, EffectsRandom.Value - 0.5f);
                direction = Vector3.UnitZ;
                break;
            }

            default:
            {
                position = new Vector3((EffectsRandom.Value * 2f - 1f) * radius, 0f, 0f);
                direction = Vector3.UnitY;
                break;
            }
        }

        if (shape.RandomDirection) direction = EffectsRandom.OnUnitSphere;

        var scale = shape.Scale;
        var turn = shape.Rotation == Vector3.Zero ? Quaternion.Identity : Quat.Euler(shape.Rotation);
        position = Vector3.Transform(position * scale, turn) + shape.Position;
        if (turn != Quaternion.Identity) direction = Vector3.Transform(direction, turn);
    }

    // A point on the arc as (cos, sin) of an angle drawn uniformly within it.
    private static (float Cos, float Sin) ArcPoint(float arcDegrees)
    {
        var arc = Math.Clamp(arcDegrees, 0f, 360f) * Mathf.Deg2Rad;
        var (sin, cos) = MathF.SinCos(EffectsRandom.Value * arc);
        return (cos, sin);
    }

    // How far out from the centre, so that points spread evenly over the area (2) or volume (3) of the shell
    // between (1 - thickness) and 1 of the radius.
    private static float ShellFraction(float thickness, int dimensions)
    {
        var inner = 1f - thickness;
        var innerPower = dimensions == 2 ? inner * inner : inner * inner * inner;
        var u = innerPower + (1f - innerPower) * EffectsRandom.Value;
        return dimensions == 2 ? MathF.Sqrt(u) : MathF.Cbrt(u);
    }
}
