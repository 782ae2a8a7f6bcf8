/*
 * Covers a windowed start on a machine without a display, first as the bare decision over a table
 * of environment values, then by running the whole game through ChildGame. The two runs of the
 * game keep save and screenshot under one temporary folder, which Dispose removes. Exit code 0
 * means the game ran headless instead, and 2 that it refused.
 */
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Desktop.Tests;

/// <summary>A start that asks for the window on a machine with no display.</summary>
[LongRunning]
[CasesApart]
public sealed class NoDisplayTests : IDisposable
{
    /// <summary>Only a run that hangs reaches it, on a machine however loaded.</summary>
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(300);

    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees another's save.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vv-no-display-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData(false, null, null, false)]
    [InlineData(false, "", "  ", false)]
    [InlineData(false, ":99", null, true)]
    [InlineData(false, null, "wayland-0", true)]
    [InlineData(true, null, null, true)]
    public void A_display_is_an_X_or_Wayland_name_in_the_environment_or_a_desktop_system(bool desktopAlways, string? display, string? wayland, bool expected)
    {
        // The lookup reads this dictionary and not the real environment, so the result does not
        // depend on the machine that runs the test.
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        Assert.Equal(expected, DisplayCheck.HasDisplay(desktopAlways, name => environment.GetValueOrDefault(name)));
    }

    [Fact]
    public void Without_a_display_the_game_names_xvfb_run_in_one_line_runs_headless_and_leaves_the_save_as_it_was()
    {
        // A first run in the headless form makes a save (and counts its attempt), as a player's earlier play would.
        var (code, output) = ChildGame.Run(RunLimit, "--headless", "--frames", "10", "--data-dir", _folder);
        Assert.True(code == 0, output);
        var prefs = Path.Combine(_folder, "prefs.json");
        var before = File.ReadAllBytes(prefs);
        var attempts = ChildGame.SaveField(_folder, "LevelAttempt");

        (code, var printed) = ChildGame.Run(RunLimit, ["--frames", "60", "--data-dir", _folder], withoutDisplay: true);

        Assert.True(code == 0, printed);
        var lines = printed.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The notice has to come first, and the check after it allows no second line that mentions
        // xvfb-run.
        Assert.Equal(DisplayCheck.NoDisplayLine, lines[0]);
        Assert.Single(lines, line => line.Contains("xvfb-run", StringComparison.Ordinal));
        Assert.Contains(lines, line => line.StartsWith("Ran 60 frames", StringComparison.Ordinal));
        // Comparing bytes catches a rewrite of the save that a comparison of single fields would
        // miss.
        Assert.Equal(before, File.ReadAllBytes(prefs));
        Assert.Equal(attempts, ChildGame.SaveField(_folder, "LevelAttempt"));
    }

    [Fact]
    public void Without_a_display_a_screenshot_is_refused()
    {
        var (code, printed) = ChildGame.Run(RunLimit, ["--frames", "5", "--screenshot", Path.Combine(_folder, "x.png"), "--data-dir", _folder], withoutDisplay: true);

        Assert.Equal(2, code);
        Assert.Contains("xvfb-run", printed, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(_folder, "x.png")));
    }

    public void Dispose()
    {
        // The table's cases never create the folder, and Directory.Delete throws on a missing one.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
