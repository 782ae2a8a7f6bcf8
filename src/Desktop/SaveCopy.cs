using VoxelVolley.Engine;

namespace VoxelVolley.Desktop;

/// <summary>
/// A throw-away copy of a user data folder, for runs that must leave the player's own progress where it is: the
/// copy lives in the temporary folder, is locked by its run (<see cref="DataFolderLock"/>) and is deleted on
/// dispose. A run that was killed cannot delete its copy, so every start removes the copies whose lock no live
/// process holds (<see cref="RemoveStale"/>).
/// </summary>
public sealed class SaveCopy : IDisposable
{
    /// <summary>The start of every copy's folder name in the temporary folder.</summary>
    public const string Prefix = "voxelvolley-copy-";

    // A copy is locked a moment after its folder is made: one younger than this without its lock may be starting.
    private static readonly TimeSpan StartingGrace = TimeSpan.FromMinutes(1);

    private readonly DataFolderLock _lock;

    private SaveCopy(string path, DataFolderLock folderLock)
    {
        Path = path;
        _lock = folderLock;
    }

    /// <summary>The copy's folder.</summary>
    public string Path { get; }

    /// <summary>
    /// Copies every file and folder of <paramref name="dataDir"/> (which may be empty or missing; its lock file
    /// is not copied) into a new temporary folder and locks the copy.
    /// </summary>
    public static SaveCopy Of(string dataDir)
    {
        var target = System.IO.Path.Combine(System.IO.Path.GetTempPath(), Prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(target);
        var folderLock = DataFolderLock.Acquire(target);
        if (Directory.Exists(dataDir))
        {
            var source = new DirectoryInfo(dataDir);
            foreach (var folder in source.EnumerateDirectories("*", SearchOption.AllDirectories))
                Directory.CreateDirectory(System.IO.Path.Combine(target, System.IO.Path.GetRelativePath(source.FullName, folder.FullName)));
            foreach (var file in source.EnumerateFiles("*", SearchOption.AllDirectories))
            {
                var relative = System.IO.Path.GetRelativePath(source.FullName, file.FullName);
                if (relative == DataFolderLock.FileName) continue;
                file.CopyTo(System.IO.Path.Combine(target, relative));
            }
        }

        return new SaveCopy(target, folderLock);
    }

    /// <summary>
    /// Deletes the copies in the temporary folder that no live run holds: a run killed before it could delete its
    /// own leaves its copy behind. Those that cannot be deleted are left for the next start. The number removed.
    /// </summary>
    public static int RemoveStale()
    {
        var removed = 0;
        IEnumerable<DirectoryInfo> copies;
        try
        {
            copies = new DirectoryInfo(System.IO.Path.GetTempPath()).EnumerateDirectories(Prefix + "*").ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }

        foreach (var copy in copies)
        {
            try
            {
                var lockFile = System.IO.Path.Combine(copy.FullName, DataFolderLock.FileName);
                if (!File.Exists(lockFile) && DateTime.UtcNow - copy.CreationTimeUtc < StartingGrace) continue;
                using (DataFolderLock.Acquire(copy.FullName))
                {
                    copy.Delete(recursive: true);
                }

                removed++;
            }
            catch (DataFolderInUseException)
            {
                // A live run's copy.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left for the next start.
            }
        }

        return removed;
    }

    public void Dispose()
    {
        _lock.Dispose();
        try
        {
            if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The copy of the save in {Path} could not be removed: {e.Message}");
        }
    }
}
