/*
 * Plays the full game in a window and clicks its blasters with real mouse events sent by xdotool.
 * Each test waits for the game scene, loads a small level made in code, lets it settle, then
 * projects a blaster's world position to a screen point and clicks there. A blaster counts as
 * placed once its CurrentDock is set. The second test repeats one click with and without another
 * window on top.
 */
using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Engine.Desktop;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Desktop.Tests;

/// <summary>Real mouse clicks on the real game in its own portrait window.</summary>
[Collection(ProcessWindowCollection.Name)]
public sealed class GameInputTests : IDisposable
{
    private const int Columns = 3, Rows = 2;

    /// <summary>
    /// A fresh folder for each test instance keeps saved progress from one run out of the next;
    /// Dispose removes it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vv-game-input-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_click_with_no_hold_on_a_front_blaster_places_it_six_times_out_of_six()
    {
        using var host = GameWindow.Start(_folder, h => LoaderSceneManager.IsHandedOver(h.Runtime), "the game scene");

        var columns = Enumerable.Range(0, Columns).Select(_ => Enumerable.Range(0, Rows).Select(_ => new BlasterData { Type = BlasterType.Normal, color = ColorType.Red, bulletCount = 3 }).ToArray()).ToArray();
        // The load is posted to the game's main thread, so it runs only once the host steps. One
        // dock per blaster means that no click can fail for lack of room.
        host.Runtime.MainThread.Post(_ => LevelManager.Instance!.LoadLevelExternally(new SoLevelData { name = "clicks", dockCount = Columns * Rows, BlasterData = columns }), null);
        host.Step(30);
        // Input stays blocked for a while after loading, and a click then would be lost. The bound
        // of 600 steps keeps a stuck blocker from hanging the test.
        for (var i = 0; i < 600 && UIInputBlocker.Instance.IsInputBlocked; i++) host.Step();
        var queue = PlaceableManager.Instance!;
        var window = XdotoolRunner.OwnWindow();

        var placed = 0;
        for (var click = 0; click < Columns * Rows; click++)
        {
            // The next row has moved up to the front before it is clicked.
            host.Step(30);
            // Clicks 0 to 2 take the front row across the columns, and 3 to 5 the blasters that
            // moved up behind them.
            var blaster = queue.GetFrontBlaster(click % Columns)!;
            var point = Camera.Main!.WorldToScreenPoint(blaster.Transform.Position + new Vector3(0f, 0.25f, 0f));
            WindowClicks.Click(host, window, new Vector2(point.X, point.Y));
            if (WindowClicks.StepUntil(host, () => blaster.CurrentDock is not null, 60)) placed++;
        }

        Assert.Equal(Columns * Rows, placed);
        Assert.Empty(queue.PlaceablesInQueue);
    }

    [Fact]
    public void A_click_on_a_window_over_the_game_stays_out_of_it_and_the_same_click_with_the_cover_gone_places_the_blaster()
    {
        using var host = GameWindow.Start(_folder, h => LoaderSceneManager.IsHandedOver(h.Runtime), "the game scene");
        var record = new BlasterData { Type = BlasterType.Normal, color = ColorType.Red, bulletCount = 3 };
        host.Runtime.MainThread.Post(_ => LevelManager.Instance!.LoadLevelExternally(new SoLevelData { name = "cover", dockCount = 2, BlasterData = [[record]] }), null);
        host.Step(30);
        for (var i = 0; i < 600 && UIInputBlocker.Instance.IsInputBlocked; i++) host.Step();
        host.Step(30);
        var blaster = PlaceableManager.Instance!.GetFrontBlaster(0)!;
        var window = XdotoolRunner.OwnWindow();
        var point = Camera.Main!.WorldToScreenPoint(blaster.Transform.Position + new Vector3(0f, 0.25f, 0f));
        var x = ((int)MathF.Round(point.X)).ToString(CultureInfo.InvariantCulture);
        // World-to-screen points count y up from the bottom while xdotool counts it down from the
        // window's top, hence the flip.
        var y = ((int)MathF.Round(host.Screen.Height - point.Y)).ToString(CultureInfo.InvariantCulture);

        using (CoverWindow.Over(window))
        {
            XdotoolRunner.Run("mousemove", "--window", window, x, y, "click", "1");
            // The wait goes by the wall clock because the click comes from another process;
            // stepping throughout gives a leaked click time to place the blaster.
            var wait = System.Diagnostics.Stopwatch.StartNew();
            while (wait.Elapsed < TimeSpan.FromSeconds(2) && blaster.CurrentDock is null) host.Step();
            Assert.Null(blaster.CurrentDock);
        }

        // The same point must work once uncovered, which shows that the cover, and not a bad aim,
        // stopped the first click.
        WindowClicks.Click(host, window, new Vector2(point.X, point.Y));
        WindowClicks.StepUntil(host, () => blaster.CurrentDock is not null, 60);
        Assert.NotNull(blaster.CurrentDock);
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

}
