namespace VoxelVolley.Engine;

/// <summary>Standard draw-order values of <see cref="Material.RenderQueue"/>: lower draws first within a camera pass.</summary>
public static class RenderQueue
{
    public const int Opaque = 2000;
    public const int Transparent = 3000;
}
