namespace VoxelVolley.Desktop.Tests;

/// <summary>The renderer's tests in one window of this process, shared; run alone, as <see cref="ProgramCollection"/> is.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}
