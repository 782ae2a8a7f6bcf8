using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>An extra velocity read over each particle's life, in the system's simulation space.</summary>
public sealed class ParticleVelocityOverLifetimeModule
{
    public bool Enabled { get; set; }

    public MinMaxCurve X { get; set; }

    public MinMaxCurve Y { get; set; }

    public MinMaxCurve Z { get; set; }

    public Vector3 Evaluate(float normalizedAge, float lerp) =>
        new(X.Evaluate(normalizedAge, lerp), Y.Evaluate(normalizedAge, lerp), Z.Evaluate(normalizedAge, lerp));
}
