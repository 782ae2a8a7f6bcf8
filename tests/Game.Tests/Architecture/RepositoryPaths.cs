namespace VoxelVolley.Game.Tests.Architecture;

/// <summary>The repository the tests were built from: the folder above the build output that holds the solution.</summary>
internal static class RepositoryPaths
{
    public static string Root { get; } = FindRoot();

    public static string Combine(params string[] parts) => Path.Combine([Root, .. parts]);

    private static string FindRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "VoxelVolley.slnx"))) return folder.FullName;
        }

        throw new InvalidOperationException("No VoxelVolley.slnx above " + AppContext.BaseDirectory + ": the tests run from a build inside the repository.");
    }
}
