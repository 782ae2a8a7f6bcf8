namespace VoxelVolley.Desktop;

/// <summary>
/// A throw-away copy of a user data folder, for runs that must leave the player's own progress where it is: the
/// copy lives in the temporary folder and is deleted on dispose.
/// </summary>
public sealed class SaveCopy : IDisposable
{
    private SaveCopy(string path)
    {
        Path = path;
    }

    /// <summary>The copy's folder.</summary>
    public string Path { get; }

    /// <summary>Copies every file and folder of <paramref name="dataDir"/> (which may be empty or missing) into a new temporary folder.</summary>
    public static SaveCopy Of(string dataDir)
    {
        var target = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "voxelvolley-copy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(target);
        if (Directory.Exists(dataDir))
        {
            var source = new DirectoryInfo(dataDir);
            foreach (var folder in source.EnumerateDirectories("*", SearchOption.AllDirectories))
                Directory.CreateDirectory(System.IO.Path.Combine(target, System.IO.Path.GetRelativePath(source.FullName, folder.FullName)));
            foreach (var file in source.EnumerateFiles("*", SearchOption.AllDirectories))
                file.CopyTo(System.IO.Path.Combine(target, System.IO.Path.GetRelativePath(source.FullName, file.FullName)));
        }

        return new SaveCopy(target);
    }

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"The copy of the save in {Path} could not be removed: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            Console.Error.WriteLine($"The copy of the save in {Path} could not be removed: {e.Message}");
        }
    }
}
