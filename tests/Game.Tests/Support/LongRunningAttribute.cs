namespace VoxelVolley.Game.Tests.Support;

/// <summary>
/// A test class whose cases take many seconds between them (a flow over several levels, child games, a long
/// table of games): <see cref="LongRunningFirstOrderer"/> starts such classes before the rest, so none of them
/// starts last and holds up the end of the run while the other threads stand idle.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class LongRunningAttribute : Attribute;
