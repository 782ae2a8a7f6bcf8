using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>One live particle of a <see cref="UIParticleEmitter"/>, in the emitter's local space.</summary>
public struct UIParticle
{
    /// <summary>Where it is drawn (with the attractor's pull applied).</summary>
    public Vector2 Position;

    /// <summary>Where it would be without the attractor.</summary>
    public Vector2 FreePosition;

    public Vector2 Velocity;

    public float Age;

    public float Lifetime;

    /// <summary>Its width in canvas units.</summary>
    public float Size;

    /// <summary>Its height as a fraction of <see cref="Size"/>.</summary>
    public float HeightOverWidth;

    public Color StartColor;

    /// <summary>Per-particle random 0..1 for curves and gradients between two values.</summary>
    public float Random;

    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
