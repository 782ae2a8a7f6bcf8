namespace VoxelVolley.Game.Level;

/// <summary>The kind of a queue placeable: a blaster, a generator of blasters, or one of the tools.</summary>
public enum BlasterType
{
    Normal = 0,
    Key = 1,
    Lock = 2,
    Scissors = 3,
    Generator = 4,
    Hammer = 5,
    Sword = 6,
    Propeller = 7,
    StopSign = 8,
    Machete = 9,
}
