using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.LiveOps.Leaderboard;
using VoxelVolley.Game.Tests.App.Screens;
using VoxelVolley.Platform.LiveOps;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.LiveOps.Leaderboard;

/// <summary>
/// The whole game for the leaderboard tests, on a stepped clock: a save of the test's making (level, tutorial
/// bits, cycles), the shipped flags with the test's own, and optionally a content folder of the test's making.
/// </summary>
internal static class LeaderboardGame
{
    /// <summary>Both tutorials done, so no tutorial screen takes the home screen unless a test wants one.</summary>
    public const LeaderboardTutorialController.Phase Done = LeaderboardTutorialController.Phase.Introduction | LeaderboardTutorialController.Phase.Tutorial;

    /// <summary>A new save at <paramref name="level"/>, newest layout, both tutorials done; <paramref name="edit"/> changes it further.</summary>
    public static MemoryPreferenceStore Save(long level, Action<CloudSaveData>? edit = null, Action<MemoryPreferenceStore>? prefs = null)
    {
        var save = new CloudSaveData { Version = CloudSaveData.MaxVersion };
        save.LevelNumber.Value = level;
        save.Lives.Value = 5;
        save.IsProfileTutorialShown = true;
        save.IsWinStreakTutorialShown = true;
        // The journey has been seen up to here, so no catch-up climb takes the home screen.
        save.LatestMetaProgressLevel.Value = level;
        save.MidGameLeaderboard.Tutorial = Done;
        save.LateGameLeaderboard.Tutorial = Done;
        // Today's delivery is claimed, so the calendar takes no turn either.
        save.WithoutDailyDelivery();
        edit?.Invoke(save);
        // The season pass and the star chain have introduced themselves too (this month: the tests' March).
        var store = new MemoryPreferenceStore().MarkSeen(Support.HostFixture.DefaultStart);
        store.SetString(CloudSaveManager.PlayerPrefsKey, save.ToJson());
        prefs?.Invoke(store);
        return store;
    }

    public static LevelFlowGame Start(MemoryPreferenceStore save, DateTime? now = null, string? contentRoot = null, string? dataPath = null, params LiveOpsFlag[] flags)
    {
        var options = LevelFlowGame.Options(dataPath: dataPath, now: now, flags: flags);
        options.Preferences = now is { } date ? save.MarkSeen(date) : save;
        if (contentRoot is not null) options.ContentRoot = contentRoot;
        var game = new LevelFlowGame(options);
        // Headless, layouts run only when pointer events come; the panel measures its view, so it is laid out first.
        game.Host.RunOnMainThread(Canvas.ForceUpdateCanvases);
        return game;
    }

    /// <summary>The stepped wall clock the game runs on (the one <see cref="Start"/> was given a time for, or the fixture's).</summary>
    public static ManualWallClock ClockOf(LevelFlowGame game) => (ManualWallClock)game.Runtime.Clock.WallClock;

    /// <summary>A copy of the shipped content folder, with <paramref name="edit"/> applied to the named live-ops file's text.</summary>
    public static string ContentWith(string file, Func<string, string> edit)
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        var root = Directory.CreateTempSubdirectory("vv-leaderboard-content-").FullName;
        foreach (var path in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(shipped, path));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(path, target);
        }

        var liveOps = Path.Combine(root, "liveops", file + ".json");
        File.WriteAllText(liveOps, edit(File.ReadAllText(liveOps)));
        return root;
    }

    /// <summary>Local wall time: the tests' clocks run with no zone offset, so local and universal agree.</summary>
    public static DateTime At(int year, int month, int day, int hour = 0, int minute = 0) => new(year, month, day, hour, minute, 0, DateTimeKind.Utc);
}
