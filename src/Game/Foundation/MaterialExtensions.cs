using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>Materials: the colour at another opacity.</summary>
public static class MaterialExtensions
{
    public static void SetOpacity(this Material material, float opacity) => material.Color = material.Color.WithOpacity(opacity);
}
