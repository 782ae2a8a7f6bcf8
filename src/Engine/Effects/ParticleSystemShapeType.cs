namespace VoxelVolley.Engine;

/// <summary>
/// The volume particles start in, in the shape's space (the emitter's space moved by the shape offsets). Forward
/// is +Z for the cone, the hemisphere and the box; the circle and the edge lie in the XY plane.
/// </summary>
public enum ParticleSystemShapeType
{
    /// <summary>Out of a ball of <see cref="ParticleShapeModule.Radius"/> in every direction.</summary>
    Sphere,

    /// <summary>Out of the forward (+Z) half of a ball.</summary>
    Hemisphere,

    /// <summary>From a disc of the radius in the XY plane, opening forward by <see cref="ParticleShapeModule.Angle"/>.</summary>
    Cone,

    /// <summary>From a disc of the radius in the XY plane, outwards within the plane.</summary>
    Circle,

    /// <summary>From inside a box of <see cref="ParticleShapeModule.Scale"/>, forward.</summary>
    Box,

    /// <summary>From a line along X, as long as twice the radius, upwards (+Y).</summary>
    Edge,
}
