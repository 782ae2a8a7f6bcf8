namespace VoxelVolley.Engine;

/// <summary>
/// Where the game keeps the player's files. First match wins: the <c>--data-dir DIR</c> command-line option,
/// the <c>VOXELVOLLEY_DATA_DIR</c> environment variable, then the platform's per-user data location
/// (<c>$XDG_DATA_HOME/VoxelVolley</c> or <c>~/.local/share/VoxelVolley</c> on Linux, the local application
/// data folder on Windows and macOS).
/// </summary>
public static class DataFolders
{
    public const string CommandLineOption = "--data-dir";
    public const string EnvironmentVariable = "VOXELVOLLEY_DATA_DIR";
    public const string GameFolderName = "VoxelVolley";
    public const string PersistentSubfolderName = "data";

    /// <summary>The subfolder of the user data folder where unreadable files and saves are kept, dated, for a person to look at.</summary>
    public const string CorruptSubfolderName = "corrupt";

    /// <summary>
    /// The value of <c>--data-dir DIR</c> or <c>--data-dir=DIR</c> in <paramref name="args"/>, the last one if
    /// repeated; null when absent. A dangling option is reported and ignored rather than stopping the game.
    /// </summary>
    public static string? FindCommandLineOverride(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? found = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg.StartsWith(CommandLineOption + "=", StringComparison.Ordinal))
            {
                found = arg[(CommandLineOption.Length + 1)..];
            }
            else if (arg == CommandLineOption)
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    found = args[++i];
                else
                    Log.Warning($"{CommandLineOption} needs a folder after it; ignoring it.");
            }
        }

        return string.IsNullOrWhiteSpace(found) ? null : found;
    }

    /// <summary>The full path of the user data folder, created if missing.</summary>
    /// <exception cref="DataFolderException">The folder cannot be made or used; the message names it and says why.</exception>
    public static string ResolveUserDataFolder(string? commandLineOverride)
    {
        var folder = Locate(commandLineOverride);
        Prepare(folder);
        return folder;
    }

    /// <summary>The full path of the user data folder, as <see cref="ResolveUserDataFolder"/> finds it, without making it.</summary>
    public static string Locate(string? commandLineOverride)
    {
        var platformFolder = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
            : null;
        return Resolve(
            commandLineOverride,
            Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            platformFolder);
    }

    /// <summary>
    /// Makes <paramref name="folder"/> if missing and checks that the game can keep its files there: it is a folder
    /// (not a file or a device, nor below one), and its preference file and that file's temporary twin, where they
    /// exist, are plain files. A pipe there would hang the start and a folder there would fail every save.
    /// </summary>
    /// <exception cref="DataFolderException">What is wrong, naming the path.</exception>
    public static void Prepare(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        if (File.Exists(folder)) throw new DataFolderException(folder, "it is a file, not a folder");
        for (var parent = Path.GetDirectoryName(folder); !string.IsNullOrEmpty(parent); parent = Path.GetDirectoryName(parent))
        {
            if (File.Exists(parent)) throw new DataFolderException(folder, $"'{parent}' above it is a file, not a folder");
            if (Directory.Exists(parent)) break;
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(folder, "it cannot be made: " + e.Message);
        }

        foreach (var name in new[] { FilePreferenceStore.DefaultFileName, FilePreferenceStore.DefaultFileName + FilePreferenceStore.TempSuffix })
        {
            var path = Path.Combine(folder, name);
            if (Directory.Exists(path)) throw new DataFolderException(path, "it is a folder, where the game keeps a file");
            if (File.Exists(path) && !FileKinds.IsRegularFile(path)) throw new DataFolderException(path, "it is not a plain file (a pipe, a device or a socket)");
        }
    }

    /// <summary>The folder for the game's own files inside <paramref name="userDataFolder"/>, created if missing.</summary>
    public static string PersistentDataFolder(string userDataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(userDataFolder);
        var folder = Path.GetFullPath(Path.Combine(userDataFolder, PersistentSubfolderName));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// The precedence itself, free of the real process environment so it can be checked case by case.
    /// <paramref name="platformDataFolder"/> is the Windows/macOS application data folder, or null where the
    /// XDG rules apply.
    /// </summary>
    internal static string Resolve(
        string? commandLineOverride,
        Func<string, string?> environment,
        string homeFolder,
        string? platformDataFolder)
    {
        if (!string.IsNullOrWhiteSpace(commandLineOverride)) return FullPath(commandLineOverride, homeFolder);

        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return FullPath(fromEnvironment, homeFolder);

        if (platformDataFolder is not null) return Path.GetFullPath(Path.Combine(platformDataFolder, GameFolderName));

        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = environment("XDG_DATA_HOME");
        var dataHome = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg)
            ? xdg
            : Path.Combine(homeFolder, ".local", "share");
        return Path.GetFullPath(Path.Combine(dataHome, GameFolderName));
    }

    /// <summary>Absolute form of a user-given folder; "~" is expanded because a quoted or "=" form escapes the shell.</summary>
    private static string FullPath(string folder, string homeFolder)
    {
        if (folder == "~") return Path.GetFullPath(homeFolder);
        if (folder.StartsWith("~/", StringComparison.Ordinal) || folder.StartsWith("~\\", StringComparison.Ordinal))
            return Path.GetFullPath(Path.Combine(homeFolder, folder[2..]));
        return Path.GetFullPath(folder);
    }
}
