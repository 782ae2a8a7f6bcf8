using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// The game's one global random generator. Everything goes through <see cref="Source"/>, which tests replace
/// (typically with a <see cref="ScriptedRandomSource"/>). Main thread only.
/// </summary>
public static class GameRandom
{
    private const float TwoPi = MathF.PI * 2f;

    private static IRandomSource _source = new SystemRandomSource();

    public static IRandomSource Source
    {
        get => _source;
        set => _source = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>An integer in [min, max); <paramref name="minInclusive"/> when the range is empty, without drawing.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _source.Next(minInclusive, maxExclusive);

    /// <summary>A float between the two bounds, both included; the bounds may come in either order.</summary>
    public static float Range(float minInclusive, float maxInclusive)
    {
        var value = minInclusive + (maxInclusive - minInclusive) * _source.NextFloat();
        // The multiply can round a hair past the far bound; callers rely on never leaving the range.
        return minInclusive <= maxInclusive
            ? Math.Clamp(value, minInclusive, maxInclusive)
            : Math.Clamp(value, maxInclusive, minInclusive);
    }

    /// <summary>A float in [0, 1].</summary>
    public static float Value => _source.NextFloat();

    /// <summary>A point uniformly distributed over the unit disc.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            // Polar sampling with a square-rooted radius keeps the density even across the area and always takes
            // exactly two draws, which keeps scripted tests predictable (rejection sampling would not).
            var angle = _source.NextFloat() * TwoPi;
            var radius = MathF.Sqrt(_source.NextFloat());
            var (sin, cos) = MathF.SinCos(angle);
            return new Vector2(cos * radius, sin * radius);
        }
    }

    /// <summary>A point uniformly distributed over the unit ball.</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            var direction = OnUnitSphere;
            return direction * MathF.Cbrt(_source.NextFloat());
        }
    }

    /// <summary>A direction uniformly distributed over the unit sphere.</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            // A uniform height on the axis gives a uniform area on the sphere (Archimedes' hat-box theorem).
            var z = 1f - 2f * _source.NextFloat();
            var angle = _source.NextFloat() * TwoPi;
            var ring = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            var (sin, cos) = MathF.SinCos(angle);
            return Vector3.Normalize(new Vector3(ring * cos, ring * sin, z));
        }
    }

    /// <summary>A rotation uniformly distributed over all orientations.</summary>
    public static Quaternion RotationUniform
    {
        get
        {
            // Shoemake's subgroup method: uniform over the unit 3-sphere, hence over rotations.
            var u1 = _source.NextFloat();
            var a = _source.NextFloat() * TwoPi;
            var b = _source.NextFloat() * TwoPi;
            var low = MathF.Sqrt(1f - u1);
            var high = MathF.Sqrt(u1);
            var (sinA, cosA) = MathF.SinCos(a);
            var (sinB, cosB) = MathF.SinCos(b);
            return Quaternion.Normalize(new Quaternion(low * sinA, low * cosA, high * sinB, high * cosB));
        }
    }
}
