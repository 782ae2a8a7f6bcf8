/*
 * Checks how the user data folder is chosen, created and overridden from the command line. The
 * choice itself is tested through DataFolders.Resolve, which gets its variables, home and platform
 * folder as arguments, so those cases need no real folders. The tests that create folders work
 * inside a temporary one that Dispose removes.
 */
namespace VoxelVolley.Engine.Tests.Storage;

public sealed class DataFoldersTests : IDisposable
{
    private const string Home = "/home/player";

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The order shown is command line, own variable, platform folder, XDG_DATA_HOME, then
    /// .local/share under home. Empty text counts as unset, and a relative XDG path is ignored. The
    /// two explicit settings are used as given, while the shared locations get a VoxelVolley
    /// subfolder. A leading ~ becomes the home folder, and dot segments are folded:
    /// /cli/../other/./dir becomes /other/dir.
    /// </summary>
    [Theory]
    // override, VOXELVOLLEY_DATA_DIR, XDG_DATA_HOME, Windows/macOS folder -> expected
    [InlineData("/cli", "/env", "/xdg", null, "/cli")]
    [InlineData("/cli", "/env", null, "/appdata", "/cli")]
    [InlineData(null, "/env", "/xdg", null, "/env")]
    [InlineData("", "/env", "/xdg", null, "/env")]
    [InlineData(null, "/env", null, "/appdata", "/env")]
    [InlineData(null, null, "/xdg", null, "/xdg/VoxelVolley")]
    [InlineData(null, "", "/xdg", null, "/xdg/VoxelVolley")]
    [InlineData(null, null, null, null, "/home/player/.local/share/VoxelVolley")]
    [InlineData(null, null, "", null, "/home/player/.local/share/VoxelVolley")]
    [InlineData(null, null, "relative/xdg", null, "/home/player/.local/share/VoxelVolley")]
    [InlineData(null, null, "/xdg", "/appdata", "/appdata/VoxelVolley")]
    [InlineData("~/games/vv", null, null, null, "/home/player/games/vv")]
    [InlineData(null, "~", null, null, "/home/player")]
    [InlineData("/cli/../other/./dir", null, null, null, "/other/dir")]
    public void The_first_configured_location_wins(
        string? commandLine, string? dataDirVariable, string? xdgDataHome, string? platformFolder, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            [DataFolders.EnvironmentVariable] = dataDirVariable,
            ["XDG_DATA_HOME"] = xdgDataHome,
        };

        var resolved = DataFolders.Resolve(commandLine, name => environment.GetValueOrDefault(name), Home, platformFolder);

        Assert.Equal(expected, resolved);
    }

    [Fact]
    public void The_real_environment_variable_is_honoured_and_the_folder_created()
    {
        // The variable belongs to the whole process, so the earlier value is restored in the
        // finally block even when an assertion fails.
        var previous = Environment.GetEnvironmentVariable(DataFolders.EnvironmentVariable);
        var fromVariable = _folder.Combine("from-env");
        var fromCommandLine = _folder.Combine("from-cli");
        try
        {
            Environment.SetEnvironmentVariable(DataFolders.EnvironmentVariable, fromVariable);

            Assert.Equal(fromVariable, DataFolders.ResolveUserDataFolder(null));
            Assert.True(Directory.Exists(fromVariable));

            // The variable is still set here, so this also shows that the command line wins over
            // it.
            Assert.Equal(fromCommandLine, DataFolders.ResolveUserDataFolder(fromCommandLine));
            Assert.True(Directory.Exists(fromCommandLine));
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataFolders.EnvironmentVariable, previous);
        }
    }

    [Fact]
    public void The_persistent_folder_is_a_created_subfolder_of_the_user_folder()
    {
        var persistent = DataFolders.PersistentDataFolder(_folder.Path);

        Assert.Equal(_folder.Combine("data"), persistent);
        Assert.True(Directory.Exists(persistent));
    }

    /// <summary>
    /// Both spellings are accepted and the last one wins. A missing or empty value gives null, and
    /// a following option such as --windowed is not taken as the value. The name must match in
    /// full, so --data-directory is ignored.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--data-dir", "/a" }, "/a")]
    [InlineData(new[] { "--data-dir=/a b" }, "/a b")]
    [InlineData(new[] { "--windowed", "--data-dir", "/a", "--fps" }, "/a")]
    [InlineData(new[] { "--data-dir", "/a", "--data-dir=/b" }, "/b")]
    [InlineData(new[] { "--data-dir" }, null)]
    [InlineData(new[] { "--data-dir", "--windowed" }, null)]
    [InlineData(new[] { "--data-dir=" }, null)]
    [InlineData(new[] { "--data-directory", "/a" }, null)]
    public void The_override_is_found_on_the_command_line(string[] args, string? expected)
    {
        var consoleWas = Log.ConsoleEnabled;
        // The console switch is static: it is off for the call so that logged lines stay out of
        // the test output, then put back.
        Log.ConsoleEnabled = false;
        try
        {
            Assert.Equal(expected, DataFolders.FindCommandLineOverride(args));
        }
        finally
        {
            Log.ConsoleEnabled = consoleWas;
        }
    }
}
