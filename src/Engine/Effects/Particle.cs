using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// One live particle. Positions and velocities are in the system's simulation space (world, or the emitter's
/// local space: see <see cref="ParticleSystem.SimulationToWorld"/> and <see cref="ParticleSystem.GetWorldPosition"/>).
/// <see cref="Size"/> and <see cref="Color"/> already include the over-lifetime modules, so a renderer draws them as they are.
/// </summary>
public struct Particle
{
    public Vector3 Position;

    /// <summary>The particle's own velocity (start speed along the shape direction, plus gravity so far).</summary>
    public Vector3 Velocity;

    /// <summary>The velocity-over-lifetime module's contribution this frame (added to <see cref="Velocity"/> when moving).</summary>
    public Vector3 AnimatedVelocity;

    public float StartSize;

    /// <summary>The current size: start size times size over lifetime.</summary>
    public float Size;

    public Color StartColor;

    /// <summary>The current colour: start colour times colour over lifetime.</summary>
    public Color Color;

    /// <summary>Rotation about the view axis, degrees.</summary>
    public float Rotation;

    public float StartLifetime;

    public float RemainingLifetime;

    /// <summary>The particle's own random number (0..1) that picks within two-constant or two-curve ranges.</summary>
    public float RandomValue;

    /// <summary>0 when born, 1 at the end of its life.</summary>
    public readonly float NormalizedAge =>
        StartLifetime <= 0f ? 1f : Mathf.Clamp01(1f - RemainingLifetime / StartLifetime);

    /// <summary>
    /// The axis a mesh particle turns about by <see cref="Rotation"/>: a unit vector fixed by the particle's own
    /// random number, so every piece of debris tumbles its own way without another random draw.
    /// </summary>
    public readonly Vector3 RotationAxis
    {
        get
        {
            // Two well-spread angles from one number (golden-ratio steps), evenly over the sphere.
            var u = RandomValue * 2f - 1f;
            var phi = (RandomValue * 1618.034f % 1f) * MathF.Tau;
            var r = MathF.Sqrt(MathF.Max(0f, 1f - u * u));
            return new Vector3(r * MathF.Cos(phi), u, r * MathF.Sin(phi));
        }
    }

    /// <summary>The velocity it moves with now.</summary>
    public readonly Vector3 TotalVelocity => Velocity + AnimatedVelocity;
}
