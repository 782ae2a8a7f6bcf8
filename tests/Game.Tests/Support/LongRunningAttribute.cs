namespace VoxelVolley.Game.Tests.Support;

/// <summary>
/// A test class whose cases take many seconds between them (a flow over several levels, child games, a long
/// table of games), or a collection definition whose classes run one after another for as long:
/// <see cref="LongRunningFirstOrderer"/> starts such collections before the rest, so none of them starts last and
/// holds up the end of the run while the other threads stand idle.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class LongRunningAttribute : Attribute
{
    /// <summary>
    /// About how many seconds of wall time the class (or the collection) takes in a whole run: among the long ones
    /// the longest start first, so that the last to end is one that started at once. Unset (0): after those that
    /// set it, in the order found.
    /// </summary>
    public int Seconds { get; init; }
}
