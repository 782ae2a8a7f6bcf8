namespace VoxelVolley.Game.Backend;

/// <summary>
/// A flag record whose values have limits of their own beyond their types (a price that cannot be negative, a
/// duration that must be positive). A text whose values break them is refused whole, like one that does not read.
/// </summary>
internal interface IFlagRecordCheck
{
    /// <summary>What in the record's values the game cannot use, or null when every value fits.</summary>
    string? FindProblem();
}
