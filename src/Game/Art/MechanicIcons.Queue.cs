using VoxelVolley.Engine;

namespace VoxelVolley.Game.Art;

public static partial class MechanicIcons
{
    private static IEnumerable<(string Name, Func<SpritePainter, SpritePainter> Paint)> QueuePainters() => [];
}
