namespace VoxelVolley.Engine;

/// <summary>
/// One game per user data folder: an exclusive lock on a lock file in the folder, held for the life of the
/// process. It is the operating system's lock (a FileStream opened with FileShare.None, an flock on Linux), so it
/// goes with the process however the process ends: a killed game frees its folder at once.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string FileName = "voxelvolley.lock";

    private readonly FileStream? _stream;

    private DataFolderLock(string folder, FileStream? stream)
    {
        Folder = folder;
        _stream = stream;
    }

    public string Folder { get; }

    /// <summary>
    /// Takes the lock on <paramref name="folder"/> (which must exist). A folder the game cannot write to is not
    /// locked: no save of any game can land there, so none can overwrite another's.
    /// </summary>
    /// <exception cref="DataFolderInUseException">Another process holds the lock.</exception>
    public static DataFolderLock Acquire(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var path = Path.Combine(folder, FileName);
        try
        {
            return new DataFolderLock(folder, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new DataFolderInUseException(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ReadOnly(folder, path);
        }
    }

    /// <summary>The open failed because another process holds the lock (EWOULDBLOCK from flock, a sharing violation on Windows).</summary>
    private static bool IsHeldElsewhere(IOException e) => e.HResult switch
    {
        11 => OperatingSystem.IsLinux(),
        35 => OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD(),
        unchecked((int)0x80070020) or unchecked((int)0x80070021) => OperatingSystem.IsWindows(),
        _ => false,
    };

    /// <summary>A folder that cannot be written: its lock file is still locked when there is one to lock.</summary>
    private static DataFolderLock ReadOnly(string folder, string path)
    {
        if (!File.Exists(path)) return new DataFolderLock(folder, null);
        try
        {
            return new DataFolderLock(folder, new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new DataFolderInUseException(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(folder, null);
        }
    }

    public void Dispose() => _stream?.Dispose();
}
