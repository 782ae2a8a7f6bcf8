using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Desktop.Tests;

/// <summary>
/// The dialog a windowed start shows when it cannot go on (here its data folder is a file), run as a real child
/// game: it waits for the player, closes on its OK button, Enter, Escape or the window's close button, and the
/// game then exits with its code and its one line; where no window can open, the line and the code come alone.
/// </summary>
[LongRunning]
[CasesApart]
public sealed class StartupDialogTests : IDisposable
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(120);

    private static readonly Color Backdrop = new(24, 28, 44, 255);
    private static readonly Color Button = new(76, 175, 80, 255);

    private readonly string _root = Path.Combine(Path.GetTempPath(), "vv-startup-dialog-" + Guid.NewGuid().ToString("N"));

    public StartupDialogTests()
    {
        Directory.CreateDirectory(_root);
        File.WriteAllText(DataFile, "not a folder");
    }

    private string DataFile => Path.Combine(_root, "data");

    private string Line => $"The data folder cannot be used: '{DataFile}': it is a file, not a folder.";

    public static TheoryData<string> Closes => new() { "the OK button", "Enter", "Escape", "the window's close button" };

    [Theory]
    [MemberData(nameof(Closes))]
    public void The_dialog_waits_for_the_player_and_the_game_exits_with_its_line_once_it_is_closed(string close)
    {
        // The dialog's window, the clicks, the keys and the focus they need, on a display of its own.
        using var display = TestDisplay.Start();
        var button = close == "the OK button" ? ButtonCentre(display) : default;
        using var child = ChildGame.Start(["--data-dir", DataFile], withoutDisplay: false, display: display);
        var window = WaitForWindow(display, child);
        Assert.Contains(Line, child.Output, StringComparison.Ordinal);
        Assert.False(child.HasExited, "the game did not wait on its dialog: " + child.Output);

        // The window shows before the dialog reads its input: the player's action is made again each second
        // until the game ends (each one a quick click or key tap, pressed and released at once).
        var watch = Stopwatch.StartNew();
        while (!child.HasExited && watch.Elapsed < RunLimit)
        {
            try
            {
                Act(display, close, window, button);
            }
            catch (Xunit.Sdk.XunitException) when (ExitsSoon(child))
            {
                // The action before closed the dialog: its window was gone while the game was still on its way out.
                break;
            }

            var wait = Stopwatch.StartNew();
            while (!child.HasExited && wait.Elapsed < TimeSpan.FromSeconds(1)) Thread.Sleep(10);
        }

        Assert.Equal(2, child.WaitForExit(RunLimit));
        Assert.Equal([Line], Lines(child.Output));
    }

    private static void Act(TestDisplay display, string close, string window, (int X, int Y) button)
    {
        switch (close)
        {
            case "the OK button":
                XdotoolRunner.On(display, "mousemove", "--window", window, Text(button.X), Text(button.Y), "click", "1");
                break;
            case "Enter":
                XdotoolRunner.On(display, "windowfocus", "--sync", window, "key", "Return");
                break;
            case "Escape":
                XdotoolRunner.On(display, "windowfocus", "--sync", window, "key", "Escape");
                break;
            default:
                WindowCloseRequest.Send(display, window);
                break;
        }
    }

    private static bool ExitsSoon(ChildGame child)
    {
        var wait = Stopwatch.StartNew();
        while (!child.HasExited && wait.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(10);
        return child.HasExited;
    }

    public static TheoryData<bool, int, string> NoWindows => new()
    {
        // the data folder is a file, the exit code, the one line's start
        { true, 2, "The data folder cannot be used: '" },
        { false, 1, "Could not open a window (is there a display?" },
    };

    [Theory]
    [MemberData(nameof(NoWindows))]
    public async Task Where_the_display_cannot_be_reached_the_start_ends_with_its_line_and_code_and_no_crash(bool refused, int exitCode, string said)
    {
        var dataDir = refused ? DataFile : Path.Combine(_root, "fresh");
        var info = new ProcessStartInfo(ChildGame.ExecutablePath)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var arg in new[] { "--frames", "30", "--data-dir", dataDir }) info.ArgumentList.Add(arg);
        // A display is named, but nothing answers there.
        info.Environment["DISPLAY"] = ":" + (900 + Environment.ProcessId % 90).ToString(CultureInfo.InvariantCulture);
        info.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(RunLimit);
        await process.WaitForExitAsync(limit.Token);

        var lines = Lines(await errors + await output).Where(line => !line.StartsWith("WARNING: GLFW", StringComparison.Ordinal)).ToList();
        Assert.True(process.ExitCode == exitCode, $"exit {process.ExitCode}: {string.Join('\n', lines)}");
        Assert.StartsWith(said, Assert.Single(lines), StringComparison.Ordinal);
    }

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// The dialog's screenshot after 30 frames (the run then ends with its code): the panel on the dark backdrop with
    /// the green OK button under the message; the middle of that button, in window pixels.
    /// </summary>
    private unsafe (int X, int Y) ButtonCentre(TestDisplay display)
    {
        var shot = Path.Combine(_root, "dialog.png");
        var (code, output) = ChildGame.Run(RunLimit, ["--frames", "30", "--screenshot", shot, "--data-dir", DataFile], withoutDisplay: false, display: display);
        Assert.True(code == 2, $"exit {code}: {output}");
        var image = Raylib.LoadImage(shot);
        try
        {
            var colors = Raylib.LoadImageColors(image);
            try
            {
                var (sumX, sumY, count) = (0L, 0L, 0);
                for (var y = 0; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++)
                {
                    if (!Same(colors[y * image.Width + x], Button)) continue;
                    (sumX, sumY, count) = (sumX + x, sumY + y, count + 1);
                }

                Assert.True(Same(colors[0], Backdrop) && Same(colors[image.Width * image.Height - 1], Backdrop), "the backdrop is not the dialog's");
                Assert.True(count > 4000, $"{count} pixels of the OK button");
                var centre = ((int)(sumX / count), (int)(sumY / count));
                Assert.InRange(centre.Item2, image.Height / 2, image.Height - 36);
                return centre;
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static bool Same(Color a, Color b) => Math.Abs(a.R - b.R) <= 2 && Math.Abs(a.G - b.G) <= 2 && Math.Abs(a.B - b.B) <= 2;

    private static string WaitForWindow(TestDisplay display, ChildGame child)
    {
        var watch = Stopwatch.StartNew();
        while (!child.HasExited && watch.Elapsed < RunLimit)
        {
            if (XdotoolRunner.WindowOf(display, child.Id, onlyVisible: true) is { } window) return window;
            Thread.Sleep(20);
        }

        Assert.Fail($"the dialog's window did not show (exit {(child.HasExited ? child.WaitForExit(RunLimit) : -1)}): {child.Output}");
        return string.Empty;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static List<string> Lines(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
}
