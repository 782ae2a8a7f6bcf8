namespace VoxelVolley.Engine;

public enum LightType
{
    /// <summary>Parallel rays along the light's forward axis, from infinitely far away.</summary>
    Directional,

    /// <summary>Light from the light's position, fading to nothing at <see cref="Light.Range"/>.</summary>
    Point,
}
