/*
 * Numbers the mechanics from 0, so each value is one below the number in its name: Mechanic1 is 0,
 * Mechanic25 is 24. MechanicData keeps it apart from its list index.
 */
namespace VoxelVolley.Game.App;

/// <summary>The level mechanics; the value names are the tutorial keys.</summary>
public enum MechanicType
{
    Mechanic1 = 0,
    Mechanic2 = 1,
    Mechanic3 = 2,
    Mechanic4 = 3,
    Mechanic5 = 4,
    Mechanic6 = 5,
    Mechanic7 = 6,
    Mechanic8 = 7,
    Mechanic9 = 8,
    Mechanic10 = 9,
    Mechanic11 = 10,
    Mechanic12 = 11,
    Mechanic13 = 12,
    Mechanic14 = 13,
    Mechanic15 = 14,
    Mechanic16 = 15,
    Mechanic17 = 16,
    Mechanic18 = 17,
    Mechanic19 = 18,
    Mechanic20 = 19,
    Mechanic21 = 20,
    Mechanic22 = 21,
    Mechanic23 = 22,
    Mechanic24 = 23,
    Mechanic25 = 24,
}
