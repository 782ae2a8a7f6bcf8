using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// Where particles start and which way they fly (see <see cref="ParticleSystemShapeType"/>). Off: every particle
/// starts at the emitter and flies forward (+Z).
/// </summary>
public sealed class ParticleShapeModule
{
    public bool Enabled { get; set; } = true;

    public ParticleSystemShapeType ShapeType { get; set; } = ParticleSystemShapeType.Cone;

    public float Radius { get; set; } = 1f;

    /// <summary>How deep into the shape particles may start: 0 on the surface or rim only, 1 anywhere inside.</summary>
    public float RadiusThickness { get; set; } = 1f;

    /// <summary>Opening angle of the cone, degrees (0 = straight forward, 90 = flat out).</summary>
    public float Angle { get; set; } = 25f;

    /// <summary>The part of the circle or cone used, degrees from +X anticlockwise.</summary>
    public float Arc { get; set; } = 360f;

    /// <summary>Offset of the shape from the emitter.</summary>
    public Vector3 Position { get; set; }

    /// <summary>Turn of the shape, Euler degrees.</summary>
    public Vector3 Rotation { get; set; }

    /// <summary>Scale of the shape; the box's size.</summary>
    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>Start each particle flying in a random direction instead of the shape's.</summary>
    public bool RandomDirection { get; set; }
}
