using VoxelVolley.Engine;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// Empties the game's own data folder for a wipe (after the account was deleted or another account signed in):
/// every file and sub-folder inside it goes, the folder itself stays. It works only inside that one folder: a
/// folder that is empty, relative, a root, the home folder or one above it, or itself a link, is refused; a link
/// inside is removed as a link and never followed, so nothing outside the folder is touched.
/// </summary>
public static class LocalDataWipe
{
    /// <summary>Why <paramref name="folder"/> may not be wiped, or null when it may.</summary>
    public static string? Refusal(string? folder, string? home)
    {
        if (string.IsNullOrWhiteSpace(folder)) return "no folder is named";
        if (!Path.IsPathFullyQualified(folder)) return "the folder is not a full path";
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (string.Equals(full, Path.TrimEndingDirectorySeparator(Path.GetPathRoot(full) ?? string.Empty), StringComparison.Ordinal) || full.Length == 0) return "the folder is a root";
        if (!string.IsNullOrWhiteSpace(home))
        {
            var homeFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(home));
            if (string.Equals(full, homeFull, StringComparison.Ordinal) || homeFull.StartsWith(full + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return "the folder is the home folder or holds it";
        }

        if (Directory.Exists(full) && new DirectoryInfo(full).LinkTarget is not null) return "the folder is a link";
        return null;
    }

    /// <summary>
    /// Deletes what <paramref name="folder"/> holds (files first, then sub-folders with their content). An entry
    /// that cannot be deleted is logged and the next one is tried; a folder that is refused, or cannot be listed,
    /// is logged and left as it is. The number of entries deleted.
    /// </summary>
    public static int Clear(string? folder, string? home = null)
    {
        home ??= Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (Refusal(folder, home) is { } refusal)
        {
            Log.Error($"The data folder '{folder}' is not wiped: {refusal}.");
            return 0;
        }

        if (!Directory.Exists(folder)) return 0;
        try
        {
            return ClearInside(new DirectoryInfo(folder!));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Log.Error($"The data folder '{folder}' could not be listed for its wipe: {e.Message}");
            return 0;
        }
    }

    private static int ClearInside(DirectoryInfo folder)
    {
        var deleted = 0;
        var entries = folder.GetFileSystemInfos();
        foreach (var entry in entries.Where(entry => entry is FileInfo || entry.LinkTarget is not null))
        {
            // A link goes as a link: unlinking it leaves what it points at alone.
            deleted += Delete(entry, () =>
            {
                if (entry is DirectoryInfo && OperatingSystem.IsWindows()) Directory.Delete(entry.FullName);
                else File.Delete(entry.FullName);
            });
        }

        foreach (var entry in entries.OfType<DirectoryInfo>().Where(entry => entry.LinkTarget is null))
        {
            deleted += Delete(entry, () =>
            {
                ClearInside(entry);
                entry.Delete(recursive: false);
            });
        }

        return deleted;
    }

    private static int Delete(FileSystemInfo entry, Action delete)
    {
        try
        {
            delete();
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Log.Exception(new IOException($"'{entry.FullName}' could not be deleted in the data wipe: {e.Message}", e));
            return 0;
        }
    }
}
