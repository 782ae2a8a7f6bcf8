using System.Globalization;

namespace VoxelVolley.Engine;

/// <summary>
/// The <see cref="DataFolders.CorruptSubfolderName"/> folder of a user data folder: every file or save the game
/// could not read whole is kept there byte for byte, under its own name and the date and time it was found
/// (name.yyyyMMdd-HHmmss, with -2, -3 ... when one moment finds more than one), so that nothing a player had is
/// lost to a damaged file and a person can look at it. Nothing there is ever read back or removed by the game.
/// </summary>
public static class CorruptCopies
{
    /// <summary>The folder of kept copies for <paramref name="dataFolder"/>.</summary>
    public static string FolderOf(string dataFolder) => Path.Combine(dataFolder, DataFolders.CorruptSubfolderName);

    /// <summary>Moves the file at <paramref name="path"/> into the copies of <paramref name="dataFolder"/>; its new path, or null (with <paramref name="problem"/>) when it could not be moved.</summary>
    public static string? MoveIn(string dataFolder, string path, out string? problem) =>
        Keep(dataFolder, Path.GetFileName(path), target => File.Move(path, target), out problem);

    /// <summary>Writes <paramref name="bytes"/> as a new copy named after <paramref name="name"/>; its path, or null (with <paramref name="problem"/>) when it could not be written.</summary>
    public static string? Write(string dataFolder, string name, byte[] bytes, out string? problem) =>
        Keep(dataFolder, name, target =>
        {
            using var stream = new FileStream(target, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }, out problem);

    private static string? Keep(string dataFolder, string name, Action<string> place, out string? problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentException.ThrowIfNullOrEmpty(name);
        var folder = FolderOf(dataFolder);
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            Directory.CreateDirectory(folder);
            var target = Path.Combine(folder, $"{name}.{stamp}");
            for (var attempt = 2; File.Exists(target); attempt++) target = Path.Combine(folder, $"{name}.{stamp}-{attempt.ToString(CultureInfo.InvariantCulture)}");
            place(target);
            problem = null;
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }
}
