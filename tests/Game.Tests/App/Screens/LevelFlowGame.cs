using System.Diagnostics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Ads;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Platform.Ads;
using VoxelVolley.Platform.LiveOps;
using VoxelVolley.Platform.RemoteConfig;

namespace VoxelVolley.Game.Tests.App.Screens;

/// <summary>
/// The whole game for the level-flow screens: a sample-ad service that loads at once and plays half a second,
/// optional live-ops flags, and helpers to dock blasters, lose or win the level and step past transitions.
/// </summary>
internal class LevelFlowGame : GameFixture
{
    public LevelFlowGame(GameBootOptions options)
        : base(options)
    {
    }

    public SampleAdService Ads => (SampleAdService)PlatformServices.Require<IRewardedAdService>(Runtime);

    public static FailPanelController FailPanel => SceneManager.FindObjectsOfType<FailPanelController>(includeInactive: true).Single();

    public static SuccessPanelController SuccessPanel => SceneManager.FindObjectsOfType<SuccessPanelController>(includeInactive: true).Single();

    public static SettingPanelController Settings => SceneManager.FindObjectsOfType<SettingPanelController>(includeInactive: true).Single();

    /// <summary>
    /// Boot options: the sample ads as given (ready at once by default), the flags given (the shipped ones otherwise),
    /// a data folder when given. The offers keep out of the way (<see cref="OfferRules.OutOfTheWay"/>) unless the flags
    /// name the offers' rules, which then hold from the first frame.
    /// </summary>
    public static GameBootOptions Options(double fillRate = 1.0, string? dataPath = null, DateTime? now = null, params LiveOpsFlag[] flags)
    {
        var options = new GameBootOptions { UserDataPath = dataPath };
        if (now is { } start) options.WithPlatform(p => p with { Clock = new ManualWallClock(start) });
        options.WithPlatform(p => p with { Ads = _ => new SampleAdService(new SampleAdSettings { LoadLatencyMilliseconds = 0, FillRate = fillRate, ShowSeconds = 0.5f }, seed: 7) });
        if (!flags.Any(flag => flag.Name == SatoriOfferPopupConfigFlag.DefaultKey)) flags = [.. flags, OfferRules.OutOfTheWay];
        options.Configure<RemoteConfigManager>(config => config.LiveOpsClient = new LocalLiveOpsFlagClient(ShippedFlagsWith(flags)));
        OfferRules.HoldFromTheStart(options, flags);
        return options;
    }

    /// <summary>Fixes the remote switch that hides capped rewarded options from players who can pay with coins.</summary>
    public static void CheckRewardedByCoins(bool on)
    {
        var variable = RemoteConfigManager.Instance!.remoteIsRewardedActivationCheckByCoinAmount;
        SaveManager.SetBool(variable.SecurityPrefKey, true);
        SaveManager.SetBool(variable.DefaultValuePrefKey, on);
    }

    public int Frames(float seconds) => (int)MathF.Ceiling(seconds / Host.DeltaTime);

    /// <summary>Steps past the end of a screen transition.</summary>
    public void PassTransition() => Host.Step(Frames(UITransitionController.EndTime) + 2);

    /// <summary>
    /// Steps frames until the condition holds, giving the ad service's threads (or a loopback server) real time to
    /// report; a minute of it, which only a report that never comes takes up.
    /// </summary>
    public void StepUntilReported(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromMinutes(1)) throw new Xunit.Sdk.XunitException("Timed out waiting until " + what + ".");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    public void WaitForRewardedAd() => StepUntilReported(() => AdManager.Instance?.RewardedAd?.IsAdReady() == true, "a rewarded ad is ready");

    /// <summary>Puts the level in play at <paramref name="level"/> (past the home-screen level when 12 or more).</summary>
    public void PlayLevel(long level)
    {
        LevelManager.LevelNumber.Value = level;
        Host.RunOnMainThread(() => LevelManager.Instance!.LoadCurrentLevel());
        Host.Step();
    }

    /// <summary>The player on the home screen at <paramref name="level"/>, its record loaded.</summary>
    public void OnHomeScreen(long level, LevelDifficulty? difficulty = null)
    {
        LevelManager.LevelNumber.Value = level;
        Host.RunOnMainThread(() =>
        {
            LevelManager.Instance!.QuitLevel();
            LevelManager.Instance.RefreshCurrentLevel();
            if (difficulty is { } value) LevelManager.Instance.CurrentLevel!.Difficulty = value;
            UIManager.Instance!.SetMainCanvas(MainCanvasType.PreGame, false);
        });
        Host.Step();
    }

    /// <summary>The first blasters of the queue into the blaster docks, as taps would put them.</summary>
    public int DockBlasters(int count)
    {
        var docks = DockManager.Instance!;
        var placed = 0;
        foreach (var placeable in PlaceableManager.Instance!.PlaceablesInQueue.ToList())
        {
            if (placed >= count || placed >= docks.BlasterDocks.Length) break;
            if (!PlaceableManager.TryGetBlasterFromPlaceable(placeable, out var blaster) || blaster is null) continue;
            docks.BlasterDocks[placed].Fill(blaster);
            placed++;
        }

        return placed;
    }

    public void Fail()
    {
        Host.RunOnMainThread(EventManager.OnLevelFailed.Raise);
        Host.Step();
    }

    public void Win()
    {
        Host.RunOnMainThread(EventManager.OnLevelSucceeded.Raise);
        Host.Step();
    }

    /// <summary>Past the intro, with the next screen slid in.</summary>
    public void PassIntro(float intro) => Host.Step(Frames(intro + 0.6f));

    private static LiveOpsFlag[] ShippedFlagsWith(LiveOpsFlag[] flags)
    {
        var shipped = ShippedRemoteDefaults.Load(Path.Combine(AppContext.BaseDirectory, "content")).Flags;
        var names = flags.Select(flag => flag.Name).ToHashSet(StringComparer.Ordinal);
        return shipped.Where(flag => !names.Contains(flag.Name)).Concat(flags).ToArray();
    }
}
