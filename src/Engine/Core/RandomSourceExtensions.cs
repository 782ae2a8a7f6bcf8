using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>Distributions drawn from any <see cref="IRandomSource"/>, with a fixed number of draws each.</summary>
public static class RandomSourceExtensions
{
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>An integer in [min, max); <paramref name="minInclusive"/> when the range is empty, without drawing.</summary>
    public static int Range(this IRandomSource source, int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : source.Next(minInclusive, maxExclusive);

    /// <summary>A float between the two bounds, both included; the bounds may come in either order.</summary>
    public static float Range(this IRandomSource source, float minInclusive, float maxInclusive)
    {
        var value = minInclusive + (maxInclusive - minInclusive) * source.NextFloat();
        // The multiply can round a hair past the far bound; callers rely on never leaving the range.
        return minInclusive <= maxInclusive
            ? Math.Clamp(value, minInclusive, maxInclusive)
            : Math.Clamp(value, maxInclusive, minInclusive);
    }

    /// <summary>A float in [0, 1].</summary>
    public static float Value(this IRandomSource source) => source.NextFloat();

    /// <summary>A point uniformly distributed over the unit disc.</summary>
    public static Vector2 InsideUnitCircle(this IRandomSource source)
    {
        // Polar sampling with a square-rooted radius keeps the density even across the area and always takes
        // exactly two draws, which keeps scripted tests predictable (rejection sampling would not).
        var angle = source.NextFloat() * TwoPi;
        var radius = MathF.Sqrt(source.NextFloat());
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector2(cos * radius, sin * radius);
    }

    /// <summary>A point uniformly distributed over the unit ball.</summary>
    public static Vector3 InsideUnitSphere(this IRandomSource source)
    {
        var direction = source.OnUnitSphere();
        return direction * MathF.Cbrt(source.NextFloat());
    }

    /// <summary>A direction uniformly distributed over the unit sphere.</summary>
    public static Vector3 OnUnitSphere(this IRandomSource source)
    {
        // A uniform height on the axis gives a uniform area on the sphere (Archimedes' hat-box theorem).
        var z = 1f - 2f * source.NextFloat();
        var angle = source.NextFloat() * TwoPi;
        var ring = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var (sin, cos) = MathF.SinCos(angle);
        return Vector3.Normalize(new Vector3(ring * cos, ring * sin, z));
    }

    /// <summary>A rotation uniformly distributed over all orientations.</summary>
    public static Quaternion RotationUniform(this IRandomSource source)
    {
        // Shoemake's subgroup method: uniform over the unit 3-sphere, hence over rotations.
        var u1 = source.NextFloat();
        var a = source.NextFloat() * TwoPi;
        var b = source.NextFloat() * TwoPi;
        var low = MathF.Sqrt(1f - u1);
        var high = MathF.Sqrt(u1);
        var (sinA, cosA) = MathF.SinCos(a);
        var (sinB, cosB) = MathF.SinCos(b);
        return Quaternion.Normalize(new Quaternion(low * sinA, low * cosA, high * sinB, high * cosB));
    }
}
