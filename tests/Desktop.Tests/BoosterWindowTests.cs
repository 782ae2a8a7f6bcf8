/*
 * The test loads a level with two magnets in stock, clicks the booster's button and then a blaster
 * in the second row, and checks that the blaster docks and one magnet is spent. Clicks go to the
 * real window, while the game advances only as the host is stepped, so each wait is a bounded loop
 * of steps. Those loops do not fail by themselves; the assertions after them do.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Engine.Desktop;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Desktop.Tests;

/// <summary>The booster bar under real mouse clicks, in the game's own portrait window.</summary>
[Collection(ProcessWindowCollection.Name)]
public sealed class BoosterWindowTests : IDisposable
{
    /// <summary>
    /// Counted from one; the level lookup counts from zero, so it is asked for 13.
    /// </summary>
    private const int LevelNumber = 14;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vv-booster-window-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_click_on_the_magnet_and_one_on_a_blaster_behind_the_front_row_pull_that_blaster_into_a_dock()
    {
        using var host = GameWindow.Start(_folder, h => LoaderSceneManager.IsHandedOver(h.Runtime), "the game scene");
        // Posted work runs on the game's main thread once the host steps, so nothing here has
        // taken effect before the Step calls below.
        host.Runtime.MainThread.Post(_ =>
        {
            TutorialManager.SuppressTutorials();
            // Two, so that the count of one at the end shows exactly one magnet used.
            CurrencyManager.Instance!.GetCurrency(CurrencyType.Booster1).Value = 2;
            LevelManager.Instance!.LoadLevelExternally(LevelManager.Instance.GetLevelData(LevelNumber - 1, includeRemoteLevels: false)!);
        }, null);
        host.Step(30);
        for (var i = 0; i < 600 && UIInputBlocker.Instance.IsInputBlocked; i++) host.Step();
        var magnet = BoosterGenerator.Instance!.GetBooster(CurrencyType.Booster1)!;
        // The button may still refuse clicks after the input blocker lifts, so it is waited for
        // separately.
        for (var i = 0; i < 600 && !magnet.IsInteractable; i++) host.Step();
        host.Step(60);
        var window = XdotoolRunner.OwnWindow();

        // Brings the layout up to date first; otherwise the button's rectangle could be a stale
        // one and the click miss.
        Canvas.ForceUpdateCanvases();
        var button = RectTransformUtility.ScreenRect((RectTransform)magnet.button!.Transform, null);
        WindowClicks.Click(host, window, new Vector2(button.X + button.Width / 2f, button.Y + button.Height / 2f));
        // Waits for the prevent controller too, so the second click comes only when the magnet's
        // selection state is fully up.
        WindowClicks.StepUntil(host, () => MagnetBoosterController.IsActive && BoosterPreventController.Instance!.IsShown, 180);
        Assert.True(MagnetBoosterController.IsActive, "the click on the magnet did not start it");
        host.Step(30);

        // Rows count from zero, so row 1 stands directly behind the front.
        var rear = PlaceableManager.Instance!.PlaceablesInQueue.OfType<BlasterController>().First(b => b.Row == 1);
        // Aims a little above the blaster's origin, then projects that point to the screen.
        var point = Camera.Main!.WorldToScreenPoint(rear.Transform.Position + new Vector3(0f, 0.25f, 0f));
        WindowClicks.Click(host, window, new Vector2(point.X, point.Y));
        WindowClicks.StepUntil(host, () => rear.IsPlacedToDock, 240);

        Assert.True(rear.IsPlacedToDock, "the clicked blaster was not pulled into a dock");
        // Docking comes before the magnet has finished, so its end is awaited before the state and
        // the count are checked.
        for (var i = 0; i < 120 && MagnetBoosterController.IsMagnetInUsage; i++) host.Step();
        Assert.False(MagnetBoosterController.IsActive);
        Assert.Equal(1, CurrencyManager.Instance!.GetCurrency(CurrencyType.Booster1).Value);
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
