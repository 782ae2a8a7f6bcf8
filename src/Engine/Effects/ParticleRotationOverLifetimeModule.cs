namespace VoxelVolley.Engine;

/// <summary>
/// How fast each particle turns over its life, in degrees per second: billboards about the view axis, mesh
/// particles about their own <see cref="Particle.RotationAxis"/>, so debris tumbles.
/// </summary>
public sealed class ParticleRotationOverLifetimeModule
{
    public bool Enabled { get; set; }

    /// <summary>Degrees per second, read at the particle's normalised age with its own random number.</summary>
    public MinMaxCurve AngularVelocity { get; set; } = 45f;
}
