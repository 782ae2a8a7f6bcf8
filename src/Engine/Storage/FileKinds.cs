using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace VoxelVolley.Engine;

/// <summary>
/// Tells a plain file from a pipe, a device or a socket at the same path. .NET does not say which a path is, and
/// opening a pipe to read it waits for a writer, so the check opens without waiting and asks whether the file
/// can be sought: of what a settings file may turn out to be, only a plain file can.
/// </summary>
public static class FileKinds
{
    /// <summary>Whether <paramref name="path"/> is a plain file; false for a missing path or a folder.</summary>
    public static bool IsRegularFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!File.Exists(path)) return false;
        if (OperatingSystem.IsWindows()) return true;
        var flags = OpenReadOnly | (OperatingSystem.IsLinux() ? LinuxNonBlocking : BsdNonBlocking);
        var descriptor = Open(path, flags);
        if (descriptor < 0) return true; // Unreadable for another reason: the reader that follows says which.
        using var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        try
        {
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            return stream.CanSeek;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    private const int OpenReadOnly = 0;
    private const int LinuxNonBlocking = 0x800;
    private const int BsdNonBlocking = 0x4;

    [DllImport("libc", EntryPoint = "open", CharSet = CharSet.Ansi, SetLastError = true)]
    private static extern int Open(string path, int flags);
}
