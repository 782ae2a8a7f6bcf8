using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.LiveOps.CrazyCoins;
using VoxelVolley.Game.LiveOps.DailyDelivery;
using VoxelVolley.Game.LiveOps.SeasonPass;

namespace VoxelVolley.TestHost;

/// <summary>
/// The game on the headless host over a data folder of its own, run as a child process by tests that kill it:
/// "claim delivery|crazy-coins N" sets a player up (on a fresh folder), waits for the feature's popup, taps its
/// claim and runs N more frames, prints "HOLDING" and then stops running frames until the process is killed (N −1:
/// holds before the tap); "report" starts the game on the folder and prints what the player has.
/// </summary>
public static class Program
{
    public const string HoldingLine = "HOLDING";

    /// <summary>The level of the players set up here: past the daily delivery's and the crazy coins' gates, within the shipped levels.</summary>
    public const int Level = 51;

    public const long StartCoins = 1000;

    /// <summary>Levels counted for the crazy coins: past the first two goals.</summary>
    public const int CountedLevels = 7;

    public static int Main(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: VoxelVolley.TestHost DATA-DIR claim delivery|crazy-coins FRAMES | DATA-DIR report");
            return 2;
        }

        var folder = args[0];
        Log.ConsoleEnabled = false;
        if (args[1] == "report") return Report(folder);
        if (args.Length != 4 || args[1] != "claim" || !int.TryParse(args[3], CultureInfo.InvariantCulture, out var frames)) return 2;
        return Claim(folder, args[2], frames);
    }

    private static int Report(string folder)
    {
        using var host = GameBoot.StartHeadless(new GameBootOptions { UserDataPath = folder });
        host.Step(30);
        var save = CloudSaveData.Instance;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"coins={CurrencyManager.Coins.Value}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"delivery={save.DailyDeliveryCycle}:{save.DailyDeliveryClaimedDayCount}"));
        Console.WriteLine("goals=" + string.Join(',', CrazyCoinsController.ClaimedGoalIndices.Value));
        return 0;
    }

    private static int Claim(string folder, string feature, int framesAfterTap)
    {
        if (!File.Exists(Path.Combine(folder, FilePreferenceStore.DefaultFileName))) SetUp(folder, feature);
        var host = GameBoot.StartHeadless(new GameBootOptions { UserDataPath = folder });
        RectTransform? button;
        if (feature == "delivery")
        {
            var delivery = SceneManager.FindObjectsOfType<DailyDeliveryController>().Single();
            if (!host.StepUntil(() => delivery.IsShown && delivery.popup!.AnchoredPosition.Y == 0f, maxFrames: 600)) return Fail("the calendar did not show");
            button = delivery.claimButton?.RectTransform;
        }
        else
        {
            var manager = SceneManager.FindObjectsOfType<CrazyCoinsManager>(includeInactive: true).Single();
            if (!host.StepUntil(() => manager.IsVisible, maxFrames: 600)) return Fail("the crazy coins did not show " + HomePageCoordinator.Instance?.Current + " " + string.Join(",", HomePageCoordinator.Instance?.Pending ?? []));
            button = manager.GeneratedGoals[0].claimButton?.RectTransform;
        }

        // Past the popup's fade, which holds the taps.
        host.Step(30);
        if (framesAfterTap >= 0 && button is not null)
        {
            Tap(host, button);
            host.Step(framesAfterTap);
        }

        Console.WriteLine(HoldingLine);
        Console.Out.Flush();
        // Inside the claim, with no frame run again: the only way out is the kill.
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }

    private static void SetUp(string folder, string feature)
    {
        Directory.CreateDirectory(folder);
        var save = new CloudSaveData { Version = CloudSaveData.MaxVersion };
        save.LevelNumber.Value = Level;
        save.Coins.Value = StartCoins;
        save.Lives.Value = 5;
        // The features that would take the home screen before these two have been seen.
        save.LatestMetaProgressLevel.Value = Level;
        save.IsWinStreakTutorialShown = true;
        save.IsProfileTutorialShown = true;
        save.MidGameLeaderboard.Tutorial = VoxelVolley.Game.LiveOps.Leaderboard.LeaderboardTutorialController.Phase.Introduction | VoxelVolley.Game.LiveOps.Leaderboard.LeaderboardTutorialController.Phase.Tutorial;
        save.LateGameLeaderboard.Tutorial = save.MidGameLeaderboard.Tutorial;
        if (feature != "delivery") save.DailyDeliveryLastClaimDate = new DateTime(9000, 1, 1);
        save.IsCrazyCoinsPurchased.Value = true;
        // The starter pack's session-start turn would come first.
        save.IsStarterBundlePurchased.Value = true;
        var store = new FilePreferenceStore(folder);
        store.SetString(CloudSaveManager.PlayerPrefsKey, save.ToJson());
        store.SetInt("IsForcedVevezIzizShown", 1);
        store.SetString(SeasonPassController.VisitDateKey, SaveManager.FormatDateTime(DateTime.Now));
        store.SetInt("IsSeasonPassTutorialCompleted", 1);
        store.SetInt("IsJewelForcedShowed", 1);
        store.SetInt("CrazyCoinsShownCompletedLevelCount", CountedLevels);
        // The crazy coins open by themselves only for the run they start; the delivery's player has seen it.
        if (feature == "delivery") store.SetInt("IsForcedCrazyCoinsShown", 1);
        store.Save();
    }

    private static void Tap(HeadlessHost host, RectTransform rect)
    {
        host.RunOnMainThread(Canvas.ForceUpdateCanvases);
        var area = RectTransformUtility.ScreenRect(rect, null);
        var point = new Vector2(area.X + area.Width / 2f, area.Y + area.Height / 2f);
        var pointer = host.Runtime.GetService<PointerInput>();
        pointer.Feed(point, pressed: true);
        host.Step();
        pointer.Feed(point, pressed: false);
        host.Step();
    }

    private static int Fail(string why)
    {
        Console.WriteLine("FAILED: " + why);
        return 1;
    }
}
