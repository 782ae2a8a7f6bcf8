using VoxelVolley.Engine;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.DevTools;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.DevTools;

/// <summary>
/// The whole-game player over the first levels of a new install, headless on a real data folder: what it taps, the
/// report it keeps beside the save, a run started again from a copy of the folder taken mid-run (the disk as a
/// kill leaves it), a coin change the game does not announce, and a screen it cannot leave.
/// </summary>
[LongRunning]
[CasesApart]
public sealed class WholeGameRunTests : IDisposable
{
    private readonly List<string> _folders = new();

    public void Dispose()
    {
        foreach (var folder in _folders)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A file still held open goes with the machine's temporary files.
            }
        }
    }

    [Fact]
    public void Three_levels_of_a_new_install_are_won_claimed_and_every_coin_accounted_for()
    {
        var folder = NewFolder();
        using var run = Start(folder, last: 3);
        var report = run.PlayToEnd();
        // The disk holds the run's end too, with nothing left for the game to write.
        Assert.True(WholeGameReport.FromJson(new FilePreferenceStore(folder).GetString(WholeGameReport.PreferenceKey)) is { Finished: true }, "the report on disk does not say the run finished");

        Assert.True(report is { Finished: true, Stuck: null, Mismatches.Count: 0 }, string.Join(Environment.NewLine, report.Lines()));
        Assert.Equal([1L, 2L, 3L], report.Levels.Select(level => level.Level));
        Assert.All(report.Levels, level =>
        {
            Assert.Equal(("won", 1), (level.Outcome, level.Attempts));
            Assert.Single(level.Coins, entry => entry.IsWinCredit);
            Assert.Contains(nameof(SuccessPanelController), level.Screens);
            Assert.Contains(level.Taps, tap => tap.StartsWith(nameof(SuccessPanelController) + ".claim", StringComparison.Ordinal));
        });
        Assert.Equal(4, run.Host.OnMainThread(() => LevelManager.LevelNumber.Value));
        Assert.Equal(report.ExpectedCoins, run.Host.OnMainThread(() => CurrencyManager.Coins.Value));
        // Each level starts no earlier than its day on the sped-up clock, and its clock span is the time it was played,
        // the last one's too (the home screen after its claim is no part of it).
        Assert.All(report.Levels, level =>
        {
            Assert.True(level.ClockStart >= run.Clock!.LevelStart(level.Level), level.ToString());
            var played = TimeSpan.FromSeconds(level.GameSeconds * run.Clock.Speed);
            Assert.True((level.ClockEnd - level.ClockStart - played).Duration() < played * 0.1, level.ToString());
        });
    }

    [Fact]
    public void A_run_started_again_from_its_folder_as_a_kill_left_it_goes_on_from_the_save_and_credits_the_win_once()
    {
        var folder = NewFolder();
        var copy = NewFolder();
        using (var run = Start(folder, last: 3))
        {
            // The folder as the disk holds it while level 2's success panel shows, its coins not yet claimed.
            var player = StartPlayer(run, 3);
            Assert.True(run.StepUntil(() => LevelManager.LevelNumber.Value == 2 && SuccessPanelShows(), 600), "level 2 was not won");
            CopyFolder(folder, copy);
            Assert.Equal(2, ChildSaveLevel(copy));
            Assert.False(player.IsFinished);
        }

        using var again = Start(copy, last: 3);
        var report = again.PlayToEnd();

        Assert.True(report is { Finished: true, Stuck: null, Mismatches.Count: 0, Sessions: 2 }, string.Join(Environment.NewLine, report.Lines()));
        Assert.All(report.Levels, level => Assert.Equal("won", level.Outcome));
        Assert.All(report.Levels, level => Assert.Single(level.Coins, entry => entry.IsWinCredit));
        Assert.Equal(report.ExpectedCoins, again.Host.OnMainThread(() => CurrencyManager.Coins.Value));
    }

    [Fact]
    public void A_finished_run_asked_again_for_more_levels_plays_on_to_the_new_last_level()
    {
        var folder = NewFolder();
        using (var run = Start(folder, last: 2))
        {
            Assert.True(run.PlayToEnd() is { Finished: true }, "the first run did not finish");
        }

        using var again = Start(folder, last: 3);
        var report = again.PlayToEnd();

        Assert.True(report is { Finished: true, Stuck: null, Mismatches.Count: 0 }, string.Join(Environment.NewLine, report.Lines()));
        Assert.Equal([1L, 2L, 3L], report.Levels.Select(level => level.Level));
        Assert.Equal(4, again.Host.OnMainThread(() => LevelManager.LevelNumber.Value));
    }

    /// <summary>
    /// A folder whose report does not match its save at a start (the save holds more coins than the report, or
    /// fewer): the report and the save reach the disk together, so either is a mismatch, named, and the report
    /// takes the save's coins from there on.
    /// </summary>
    [Theory]
    [InlineData(-30)]
    [InlineData(30)]
    public void A_start_on_a_save_whose_coins_differ_from_the_report_is_a_mismatch_either_way(long reportAhead)
    {
        var folder = NewFolder();
        using (var run = Start(folder, last: 2))
        {
            var player = StartPlayer(run, 2);
            Assert.True(run.StepUntil(() => LevelManager.LevelNumber.Value == 2 && player.Report.Levels.Count == 2, 600), "level 1 was not claimed");
            run.Host.RunOnMainThread(player.Stop);
            run.Host.RunOnMainThread(() => CloudSaveManager.Instance!.SaveToLocal());
        }

        var store = new FilePreferenceStore(folder);
        var kept = WholeGameReport.FromJson(store.GetString(WholeGameReport.PreferenceKey))!;
        kept.StartCoins += reportAhead;
        store.SetString(WholeGameReport.PreferenceKey, kept.ToJson());
        store.Save();

        using var again = Start(folder, last: 2);
        var report = again.PlayToEnd();

        Assert.True(report is { Finished: true, Stuck: null }, string.Join(Environment.NewLine, report.Lines()));
        Assert.Contains(report.Mismatches, mismatch => mismatch.Contains("at a start", StringComparison.Ordinal));
        Assert.Single(report.Mismatches);
        Assert.Equal(report.ExpectedCoins, again.Host.OnMainThread(() => CurrencyManager.Coins.Value));
    }

    [Fact]
    public void A_player_started_while_a_level_loads_counts_that_attempt_once()
    {
        using var run = Start(NewFolder(), last: 1);
        WholeGamePlayer player = null!;
        run.Host.RunOnMainThread(() =>
        {
            // The level loads again and its start is still to come when the player starts, as in a window's first frames.
            LevelManager.Instance!.LoadCurrentLevel();
            player = WholeGamePlayer.Start(p =>
            {
                p.seed = 7;
                p.lastLevel = 1;
                p.clock = run.Clock;
            });
        });
        Assert.True(run.StepUntil(() => player.IsFinished, 600), "the run did not end");

        var level = Assert.Single(player.Report.Levels);
        Assert.True(level is { Outcome: "won", Attempts: 1 }, level.ToString());
    }

    [Fact]
    public void A_coin_change_the_game_does_not_announce_is_reported_as_a_mismatch()
    {
        using var run = Start(NewFolder(), last: 2);
        var player = StartPlayer(run, 2);
        Assert.True(run.StepUntil(() => LevelManager.LevelNumber.Value == 2, 600), "level 1 was not claimed");
        run.Host.RunOnMainThread(() => CurrencyManager.Coins.Value += 7);
        Assert.True(run.StepUntil(() => player.IsFinished, 600), "the run did not end");

        var mismatch = Assert.Single(player.Report.Mismatches);
        Assert.Contains("changed by 7", mismatch, StringComparison.Ordinal);
        Assert.Equal(player.Report.ExpectedCoins, run.Host.OnMainThread(() => CurrencyManager.Coins.Value));
    }

    [Fact]
    public void A_screen_that_never_lets_go_ends_the_run_with_what_was_on_it()
    {
        using var run = Start(NewFolder(), last: 2);
        var player = StartPlayer(run, 2, p => p.stuckSeconds = 20f);
        Assert.True(run.StepUntil(() => SuccessPanelShows(), 600), "level 1 was not won");
        // An input block nobody lifts: nothing on the screen can be tapped any more.
        run.Host.RunOnMainThread(() => UIInputBlocker.Instance.TrySetInputAllowed(false, this));
        Assert.True(run.StepUntil(() => player.IsFinished, 120), "the player did not give up");

        Assert.False(player.Report.Finished);
        Assert.NotNull(player.Report.Stuck);
        Assert.Contains("input blocked", player.Report.Stuck, StringComparison.Ordinal);
        Assert.Equal("stuck", player.Report.Levels[0].Outcome);
    }

    private string NewFolder()
    {
        var folder = Directory.CreateTempSubdirectory("voxelvolley-whole-game-").FullName;
        _folders.Add(folder);
        return folder;
    }

    private static WholeGameRun Start(string folder, int last) => WholeGameRun.Start(new WholeGameRunOptions
    {
        DataFolder = folder,
        Seed = 7,
        LastLevel = last,
        DaysPerLevel = 0.7,
        ClockStart = new DateTime(2026, 1, 26, 8, 0, 0, DateTimeKind.Utc),
    });

    private static WholeGamePlayer StartPlayer(WholeGameRun run, int last, Action<WholeGamePlayer>? configure = null)
    {
        WholeGamePlayer player = null!;
        run.Host.RunOnMainThread(() => player = WholeGamePlayer.Start(p =>
        {
            p.seed = 7;
            p.lastLevel = last;
            p.clock = run.Clock;
            configure?.Invoke(p);
        }));
        return player;
    }

    private static bool SuccessPanelShows() => SceneManager.FindObjectsOfType<SuccessPanelController>().Any(panel => panel.successPopup is { IsVisible: true });

    private static long ChildSaveLevel(string folder) => CloudSaveData.FromJson(new FilePreferenceStore(folder).GetString(CloudSaveManager.PlayerPrefsKey)).LevelNumber.Value;

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
