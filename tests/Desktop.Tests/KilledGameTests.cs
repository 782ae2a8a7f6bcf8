using System.Diagnostics;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Desktop.Tests;

/// <summary>The executable as a separate process that the operating system kills while the player is at the success panel.</summary>
[LongRunning]
public sealed class KilledGameTests : IDisposable
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(300);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vv-killed-game-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_game_killed_while_its_success_panel_shows_credits_the_win_once_at_the_next_start()
    {
        // The walk-through plays level 1 by taps and holds the success panel before it claims; the kill lands there.
        // Headless, that hold is a few seconds of game time and well under one of the wall clock, so on a busy machine
        // the look that sees the win can come after the claim has begun: such a run shows nothing about the panel and
        // is played again on a fresh folder.
        long coins = 0, reward = 0;
        var landed = false;
        for (var attempt = 0; attempt < 4 && !landed; attempt++)
        {
            if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
            using (var child = ChildGame.Start("--headless", "--script", "--data-dir", _folder))
            {
                var watch = Stopwatch.StartNew();
                while (!child.HasExited && watch.Elapsed < RunLimit && ReadInt("IsLevelSuccessFromPreviousSession") != 1) Thread.Sleep(1);
                Assert.False(child.HasExited, "the game ended by itself before its win showed: " + child.Output);
                child.Kill();
                Assert.True(ReadInt("IsLevelSuccessFromPreviousSession") == 1, "the win did not show in time: " + child.Output);
            }

            // What the kill left behind: the win shown and kept for the next start, the level not moved on, the coins not paid.
            coins = ChildGame.SaveField(_folder, "Coins");
            reward = ReadInt("CoinAmountFromPreviousSession");
            landed = ChildGame.SaveField(_folder, "Level") == 1 && reward > 0;
        }

        Assert.True(landed, "in four runs the kill never landed while the success panel held its unclaimed coins");

        for (var start = 0; start < 2; start++)
        {
            var (code, output) = ChildGame.Run(RunLimit, "--headless", "--frames", "30", "--data-dir", _folder);
            Assert.True(code == 0, output);
            Assert.DoesNotContain("[error]", output, StringComparison.OrdinalIgnoreCase);
            Assert.Equal(2, ChildGame.SaveField(_folder, "Level"));
            Assert.Equal(coins + reward, ChildGame.SaveField(_folder, "Coins"));
            Assert.Equal(0, ReadInt("IsLevelSuccessFromPreviousSession"));
            Assert.Equal(0, ReadInt("CoinAmountFromPreviousSession"));
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private int ReadInt(string key)
    {
        try
        {
            return ChildGame.Preference(_folder, key)?.GetInt32() ?? 0;
        }
        catch (IOException)
        {
            // The game replaced the file while it was being read; the next look finds the new one.
            return 0;
        }
    }
}
