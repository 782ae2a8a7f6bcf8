using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Desktop.Tests;

/// <summary>
/// Tests that open a window of this test process (raylib allows one per process: a renderer test class's
/// <see cref="WindowFixture"/>, <see cref="GameWindow"/>, the executable's entry point run here in its window) run
/// one after another in this collection, beside the rest of the assembly. They alone use the display the test
/// process was given, so the mouse they move and the window they read back are theirs; a child game's window goes
/// to a <see cref="TestDisplay"/> of its own instead. In turn they take a minute and a half or more, so the
/// collection starts with the long classes.
/// </summary>
[CollectionDefinition(Name)]
[LongRunning(Seconds = 100)]
public sealed class ProcessWindowCollection : ICollectionFixture<ProcessDisplayHold>
{
    public const string Name = "Process window";
}
