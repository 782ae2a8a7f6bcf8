namespace VoxelVolley.Game.Level.Board;

/// <summary>The widths, in cells, a hidden chest may have; each has its own model.</summary>
public enum HiddenChestSize
{
    x5 = 5,
    x6 = 6,
    x8 = 8,
    x10 = 10,
}
