namespace VoxelVolley.Engine;

/// <summary>A colour each particle's start colour is multiplied by over its life.</summary>
public sealed class ParticleColorOverLifetimeModule
{
    public bool Enabled { get; set; }

    public MinMaxGradient Color { get; set; } = new Gradient();
}
