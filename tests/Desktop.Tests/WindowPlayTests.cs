using System.Diagnostics;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Engine.Desktop;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Desktop.Tests;

/// <summary>Level 1 played in the real window by the operating system's mouse: moves, presses, releases and a drag.</summary>
[Collection(ProcessWindowCollection.Name)]
public sealed class WindowPlayTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vv-window-play-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Level_1_is_turned_by_a_drag_paused_in_its_settings_won_by_clicks_and_claimed_to_level_2_in_the_window()
    {
        using var host = GameWindow.Start(_folder, h => StartupTimes.LevelTakesTaps(h.Runtime), "level 1 taking taps");
        Assert.Equal(1, LevelManager.LevelNumber.Value);
        var level = LevelManager.Instance!.CurrentLevel!;
        var window = XdotoolRunner.OwnWindow();

        // A drag down the board turns it by hand, once its opening spin has ended.
        Assert.True(StepFor(host, TimeSpan.FromSeconds(20), () => CameraManager.Instance!.IsManualRotationAllowed), "the board never let a drag turn it");
        var turned = false;
        WindowClicks.Press(host, window, FromTop(host, 270, 250));
        for (var y = 260; y <= 420; y += 20)
        {
            WindowClicks.MoveTo(host, window, FromTop(host, 270, y));
            host.Step(3);
            turned |= CameraManager.Instance!.IsRotatingCameraManually;
        }

        WindowClicks.Release(host);
        host.Step(10);
        Assert.True(turned, "the drag did not turn the board");
        Assert.False(CameraManager.Instance!.IsRotatingCameraManually);

        // The gear opens the settings panel over the level; its continue button closes it again.
        var settings = SceneManager.FindObjectsOfType<SettingPanelController>().Single();
        Click(host, window, settings.settingsButton!);
        Assert.True(StepFor(host, TimeSpan.FromSeconds(10), () => settings.IsOpen), "the gear did not open the settings panel");
        // Input is held while the panel slides in.
        host.Step(5);
        Assert.True(StepFor(host, TimeSpan.FromSeconds(30), () => !UIInputBlocker.Instance.IsInputBlocked), "the settings panel held input");
        host.Step(10);
        Click(host, window, settings.continueButton!);
        Assert.True(StepFor(host, TimeSpan.FromSeconds(10), () => !settings.IsOpen), "the continue button did not close the settings panel");
        Assert.True(StepFor(host, TimeSpan.FromSeconds(10), () => StartupTimes.LevelTakesTaps(host.Runtime)), "the level did not take taps again");

        // Each front blaster the level's stored way names is pressed, held a moment and released.
        foreach (var column in level.SolutionColumns!)
        {
            var blaster = PlaceableManager.Instance!.GetFrontBlaster(column);
            if (blaster is null) continue;
            StepFor(host, TimeSpan.FromSeconds(20), () => Game.Play.Docks.DockManager.Instance!.CanPlaceBlaster(blaster));
            host.Step(20);
            var point = Camera.Main!.WorldToScreenPoint(blaster.Transform.Position + new Vector3(0f, 0.25f, 0f));
            WindowClicks.Press(host, window, new Vector2(point.X, point.Y));
            host.Step(3);
            WindowClicks.Release(host);
            Assert.True(WindowClicks.StepUntil(host, () => blaster.CurrentDock is not null, 60), $"the click did not dock blaster {blaster.Id}");
        }

        var panel = SceneManager.FindObjectsOfType<SuccessPanelController>().Single();
        Assert.True(StepFor(host, TimeSpan.FromSeconds(60), () => panel.successPopup!.IsVisible), "the success panel did not open");
        Assert.True(LevelManager.IsLevelSuccessFromPreviousSession.Value);
        // The panel's content slides up once its opening is over (in game time, whatever the machine's speed).
        Assert.True(StepFor(host, TimeSpan.FromSeconds(60), () => panel.contentPanel!.AnchoredPosition == Vector2.Zero && panel.claimButton!.Interactable), "the claim button never came up");
        host.Step(10);

        Click(host, window, panel.claimButton!);
        Assert.True(
            // The next level's load: 20 s was passed at load 150, so the limit is one only a hang reaches.
            StepFor(host, TimeSpan.FromSeconds(120), () => LevelManager.LevelNumber.Value == 2 && PlaceableManager.Instance!.PlaceablesInQueue.Count > 0),
            "the claim did not lead to level 2");
        Assert.Equal("level-002", LevelManager.Instance.CurrentLevel!.name);
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A press and, three frames later, a release at the middle of a button.</summary>
    private static void Click(DesktopHost host, string window, Button button)
    {
        var area = RectTransformUtility.ScreenRect((RectTransform)button.Transform, null);
        WindowClicks.Press(host, window, new Vector2(area.X + area.Width / 2, area.Y + area.Height / 2));
        host.Step(3);
        WindowClicks.Release(host);
    }

    /// <summary>A window pixel counted from its top-left corner, as a point of the game's screen.</summary>
    private static Vector2 FromTop(DesktopHost host, int x, int y) => new(x, host.Screen.Height - y);

    /// <summary>Steps frames until the condition holds or the real time runs out (a guard against a hang).</summary>
    private static bool StepFor(DesktopHost host, TimeSpan limit, Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > limit) return false;
            host.Step();
        }

        return true;
    }
}
