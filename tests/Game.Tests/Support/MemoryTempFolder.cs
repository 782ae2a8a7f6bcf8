using System.Runtime.CompilerServices;

namespace VoxelVolley.Game.Tests.Support;

/// <summary>
/// The tests' temporary files (players' data folders, the server's database, fuzzed preference files, child
/// games' folders) go to a folder of this process in memory where the machine has one (/dev/shm): they are real
/// files all the same, but a save's flush to disk costs nothing there, where on a shared disk each one waited
/// behind every other test's (a thousand fuzzed preference files took 10 s instead of 1.5 s). Set before any
/// test runs, through TMPDIR, so <see cref="Path.GetTempPath"/> and the child processes started here follow it.
/// <c>VOXELVOLLEY_TESTS_ON_DISK=1</c> keeps them in the usual temporary folder.
/// </summary>
internal static class MemoryTempFolder
{
    public const string OnDiskVariable = "VOXELVOLLEY_TESTS_ON_DISK";

    private const string MemoryRoot = "/dev/shm";
    private const string Prefix = "voxelvolley-tests-";

    [ModuleInitializer]
    internal static void Use()
    {
        if (!OperatingSystem.IsLinux() || !Directory.Exists(MemoryRoot) || Environment.GetEnvironmentVariable(OnDiskVariable) == "1") return;
        string folder;
        try
        {
            RemoveLeftOvers();
            folder = Directory.CreateDirectory(Path.Combine(MemoryRoot, Prefix + Environment.ProcessId)).FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        Environment.SetEnvironmentVariable("TMPDIR", folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        };
    }

    /// <summary>Folders of test processes that are gone without removing theirs (killed, say): memory until the machine restarts otherwise.</summary>
    private static void RemoveLeftOvers()
    {
        foreach (var left in Directory.EnumerateDirectories(MemoryRoot, Prefix + "*"))
        {
            if (!int.TryParse(Path.GetFileName(left)[Prefix.Length..], out var pid) || Directory.Exists("/proc/" + pid)) continue;
            try
            {
                Directory.Delete(left, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}
