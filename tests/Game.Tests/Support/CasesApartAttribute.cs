namespace VoxelVolley.Game.Tests.Support;

/// <summary>
/// A test class whose cases may run side by side (<see cref="CasesApartFramework"/>): each case starts what it
/// uses (a game, a folder, a server) for itself, and nothing of the class is shared between cases but what is read
/// only. Its cases then spread over the run's threads instead of queueing on one.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class CasesApartAttribute : Attribute;
