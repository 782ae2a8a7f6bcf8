using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>Colours: the same colour at another opacity.</summary>
public static class ColorExtensions
{
    public static Color WithOpacity(this Color color, float opacity) => new(color.R, color.G, color.B, opacity);
}
