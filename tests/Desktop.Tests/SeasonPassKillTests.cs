using System.Diagnostics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.LiveOps.Kit;
using VoxelVolley.Game.LiveOps.Leaderboard;
using VoxelVolley.Game.LiveOps.SeasonPass;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Desktop.Tests;

/// <summary>
/// The season pass in the executable as a separate process that the operating system kills: in the middle of the
/// screen's fill (in its window, so the fill takes real seconds), and with the month-end screens waiting for a tap.
/// Whatever the kill leaves on disk loses no key, credits nothing twice, and the next start carries on from it.
/// </summary>
[LongRunning]
[CasesApart]
public sealed class SeasonPassKillTests : IDisposable
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(120);

    private readonly string _root = Path.Combine(Path.GetTempPath(), "vv-season-pass-kill-" + Guid.NewGuid().ToString("N"));

    public SeasonPassKillTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "tmp"));
        Directory.CreateDirectory(Path.Combine(_root, "data"));
    }

    private static SeasonPassSo Track
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "content", LiveOpsContent.Folder, SeasonPassSo.FileName + ".json");
            Assert.True(LiveOpsContent.TryParse<SeasonPassSo>(File.ReadAllText(path), SeasonPassSo.FileName, out var track, out var problem), problem);
            return track!;
        }
    }

    [Fact]
    public void A_game_killed_in_the_middle_of_the_fill_keeps_every_key_and_the_next_start_finishes_the_fill()
    {
        // The tour plays on a copy of the data folder in the temporary folder it is given; the kill leaves the copy.
        var start = new SeasonPassState(SeasonPassTour.StartCheckPoint, SeasonPassTour.StartCollectedKeys, SeasonPassTour.StartBarFill, 0);
        string copy;
        using var display = TestDisplay.Start();
        using (var child = ChildGame.Start(["--scene", SeasonPassTour.Name, "--frames", "3000", "--data-dir", Path.Combine(_root, "data")], withoutDisplay: false, tempFolder: Path.Combine(_root, "tmp"), display: display))
        {
            var watch = Stopwatch.StartNew();
            SeasonPassState? seen = null;
            while (!child.HasExited && watch.Elapsed < RunLimit && seen is not { CheckPoint: > SeasonPassTour.StartCheckPoint, CollectedKey: > 0 }) seen = Read(CopyFolder());
            Assert.False(child.HasExited, "the tour ended before its fill had committed a step: " + child.Output);
            child.Kill();
            Assert.True(seen is { CheckPoint: > SeasonPassTour.StartCheckPoint, CollectedKey: > 0 }, "the fill committed no step in time: " + child.Output);
            // Every start clears the copies no live run holds, so what the kill left moves out of the temporary folder.
            copy = Path.Combine(_root, "killed");
            Directory.Move(CopyFolder()!, copy);
        }

        // What the kill left: a step of the fill, not its end, with every key either applied or still collected.
        var killed = Read(copy)!.Value;
        var plan = SeasonPassFillPlan.Build(Track, start);
        var end = SeasonPassFillPlan.FinalState(start, plan);
        Assert.NotEqual(end, killed);
        var reached = new List<SeasonPassState>();
        foreach (var step in plan.Where(s => s.Kind == SeasonPassFillStepKind.Commit)) reached.Add((reached.Count > 0 ? reached[^1] : start).With(step.Commit));
        Assert.Contains(killed, reached);
        Assert.Equal(SeasonPassController.Project(Track, start), SeasonPassController.Project(Track, killed));
        Assert.Equal(SeasonPassTour.StartCoins, ChildGame.SaveField(copy, "Coins"));

        // Started again on what the kill left, the tour takes the player as they are: the fill ends where it would have.
        var (code, output) = ChildGame.Run(RunLimit, ["--headless", "--scene", SeasonPassTour.Name, "--frames", "1200", "--data-dir", copy], withoutDisplay: true, tempFolder: Path.Combine(_root, "tmp"));
        Assert.True(code == 0, output);
        Assert.Contains(SeasonPassTour.StateLine("opens", killed), output, StringComparison.Ordinal);
        Assert.Contains(SeasonPassTour.StateLine("filled", end), output, StringComparison.Ordinal);
        Assert.DoesNotContain("[error]", output, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_game_killed_while_the_month_end_screens_wait_shows_them_again_at_the_next_start_and_pays_once()
    {
        // Checkpoints 0 to 3 of last month complete, only the gift claimed: 60 and 80 coins and a magnet left to pay.
        var data = Path.Combine(_root, "data");
        var now = DateTime.Now;
        var preferences = new FilePreferenceStore(data);
        var save = new CloudSaveData { Version = CloudSaveData.MaxVersion };
        save.LevelNumber.Value = 30;
        save.Coins.Value = 1000;
        save.LatestMetaProgressLevel.Value = 30;
        // Today's delivery is claimed, so the calendar takes no turn before the month's end.
        save.DailyDeliveryLastClaimDate = now;
        save.IsWinStreakTutorialShown = true;
        save.IsProfileTutorialShown = true;
        save.IsStarterBundlePurchased.Value = true;
        save.IsNoAdsPurchased.Value = true;
        save.MidGameLeaderboard.Tutorial = LeaderboardTutorialController.Phase.Introduction | LeaderboardTutorialController.Phase.Tutorial;
        preferences.SetString(CloudSaveManager.PlayerPrefsKey, save.ToJson());
        preferences.SetString(SeasonPassController.VisitDateKey, SaveManager.FormatDateTime(now.AddMonths(-1)));
        preferences.SetInt("IsSeasonPassTutorialCompleted", 1);
        preferences.SetInt("CurrentSeasonPassCheckPoint", 4);
        preferences.SetString(SeasonPassController.ClaimedRewardsKey, string.Join('|', Enumerable.Range(0, Track.CheckpointCount).Select(i => i == 0 ? "1:0" : "0:0")));
        preferences.Save();

        using (var child = ChildGame.Start(["--headless", "--frames", "1000000", "--data-dir", data], withoutDisplay: true, tempFolder: Path.Combine(_root, "tmp")))
        {
            var watch = Stopwatch.StartNew();
            while (!child.HasExited && watch.Elapsed < RunLimit && ChildGame.Preference(data, "SeasonPassMonthEndPending")?.GetInt32() != 1) Thread.Sleep(5);
            Assert.False(child.HasExited, "the game ended before it found the month's end: " + child.Output);
            // The screens wait for a tap that never comes; a moment more, and the app is gone.
            Thread.Sleep(300);
            child.Kill();
        }

        Assert.Equal(1, ChildGame.Preference(data, "SeasonPassMonthEndPending")?.GetInt32());
        Assert.Equal(now.Month, DateTime.ParseExact(ChildGame.Preference(data, SeasonPassController.VisitDateKey)!.Value.GetString()!, "MM/dd/yyyy h:mm:ss tt", System.Globalization.CultureInfo.InvariantCulture).Month);
        Assert.Equal(4, ChildGame.Preference(data, "CurrentSeasonPassCheckPoint")?.GetInt32());
        Assert.Equal(1000, ChildGame.SaveField(data, "Coins"));

        // The next start shows the month end again; its panels pay what was left, once.
        using (var game = Game(data))
        {
            var flow = SeasonPassController.Instance!.seasonPassResultController!;
            Assert.True(game.StepUntil(() => flow.IsShowing, 600), "the month-end screens did not show again");
            var magnets = CloudSaveData.Instance.Magnet.Value;
            game.RunOnMainThread(flow.Continue);
            game.StepSeconds(1.5f);
            game.RunOnMainThread(flow.ClaimRewards);
            game.StepSeconds(1.5f);
            Assert.False(flow.IsShowing);
            Assert.Equal(1000 + 60 + 80, CloudSaveData.Instance.Coins.Value);
            Assert.Equal(magnets + 1, CloudSaveData.Instance.Magnet.Value);
            Assert.Equal(1, SeasonPassController.CurrentSeasonPassCheckPoint.Value);
            Assert.False(SeasonPassController.IsMonthEndPending.Value);
        }

        using var again = Game(data);
        again.StepSeconds(3f);
        Assert.False(SeasonPassController.Instance!.seasonPassResultController!.IsShowing);
        Assert.Equal(1140, CloudSaveData.Instance.Coins.Value);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static HeadlessHost Game(string data) => GameBoot.StartHeadless(new GameBootOptions { UserDataPath = data }.WithPlatform(p => p with { Clock = new SystemWallClock() }));

    private string? CopyFolder() => Directory.EnumerateDirectories(Path.Combine(_root, "tmp"), SaveCopy.Prefix + "*").FirstOrDefault();

    /// <summary>The season pass's saved state in a data folder's preference file; null while there is none yet.</summary>
    private static SeasonPassState? Read(string? folder)
    {
        if (folder is null) return null;
        try
        {
            var k = ChildGame.Preference(folder, "CurrentSeasonPassCheckPoint");
            if (k is null) return null;
            return new SeasonPassState(
                k.Value.GetInt32(),
                ChildGame.Preference(folder, "SeasonPassCollectedKey")?.GetInt32() ?? 0,
                ChildGame.Preference(folder, "SeasonPassCurrentBarFill")?.GetInt32() ?? 0,
                ChildGame.Preference(folder, "SeasonPassBonusBankBarFill")?.GetInt32() ?? 0);
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException)
        {
            // The game replaced the file while it was being read; the next look finds the new one.
            return null;
        }
    }
}
