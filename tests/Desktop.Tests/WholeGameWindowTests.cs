using System.Globalization;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Desktop.Tests;

/// <summary>
/// The whole-game player in a window: a save the player took headless to level 11 is played on in the window to
/// level 14, every tap a press and a release of the operating system's mouse (xdotool) on the game's window, and
/// the outcome read from the game's own log file.
/// </summary>
[LongRunning(Seconds = 200)]
public sealed class WholeGameWindowTests
{
    private const int Seed = 54;

    private static readonly TimeSpan HeadlessLimit = TimeSpan.FromMinutes(10);

    private static readonly TimeSpan WindowLimit = TimeSpan.FromMinutes(20);

    [Fact]
    [Trait("Category", "Proof")]
    public void Levels_11_to_14_are_won_in_the_window_through_the_system_mouse_and_the_log_says_so()
    {
        ChildGame.InFreshDataFolder("whole-game-window", folder =>
        {
            var (headlessCode, headlessOutput) = ChildGame.Run(HeadlessLimit, Arguments(folder, "1-10", "--headless"));
            Assert.True(headlessCode == 0, headlessOutput);
            Assert.Equal(11, ChildGame.SaveField(folder, "Level"));

            // The system mouse on a display of its own, which no other test's window or mouse shares.
            using var display = TestDisplay.Start();
            var (code, output) = ChildGame.Run(WindowLimit, Arguments(folder, "11-14", "--os-mouse"), withoutDisplay: false, display: display);
            Assert.True(code == 0, output);
            Assert.Equal(15, ChildGame.SaveField(folder, "Level"));

            var log = File.ReadAllLines(Path.Combine(folder, "logs", "VoxelVolley.log"));
            var lines = log.Where(line => line.Contains("[WholeGamePlayer] ", StringComparison.Ordinal)).ToList();
            var text = string.Join(Environment.NewLine, lines) + Environment.NewLine + output;
            for (var level = 11; level <= 14; level++)
            {
                var start = string.Create(CultureInfo.InvariantCulture, $"[WholeGamePlayer] Level {level}: won");
                Assert.True(lines.Count(line => line.Contains(start, StringComparison.Ordinal)) == 1, text);
            }

            Assert.True(lines.Any(line => line.Contains("[WholeGamePlayer] Finished: every level to 14 won and claimed.", StringComparison.Ordinal)), text);
            Assert.DoesNotContain(lines, line => line.Contains("Level 10:", StringComparison.Ordinal));
            Assert.Single(lines, line => line.Contains("[WholeGamePlayer] clicks with the system mouse, through xdotool", StringComparison.Ordinal));
            Assert.DoesNotContain(log, line => line.Contains("[error] ", StringComparison.Ordinal) || line.Contains("[exception] ", StringComparison.Ordinal));
            return 0;
        });
    }

    private static string[] Arguments(string folder, string levels, string mode) =>
    [
        mode, "--autoplay", "--whole-game", "--levels", levels, "--data-dir", folder, "--seed", Seed.ToString(CultureInfo.InvariantCulture),
        "--days-per-level", "0.7", "--clock-start", "2026-01-26T08:00",
    ];
}
