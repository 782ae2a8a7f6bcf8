using VoxelVolley.Engine;
using VoxelVolley.Game.Ads;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Desktop;

/// <summary>
/// A tour of the level-flow screens on frame numbers (at a fixed 60 frames per second): the game starts in level 1;
/// at frame 150 the progress moves to level 14, the front blasters are docked and the level is lost, so the fail panel's "Oops!" shows (until about
/// frame 240), then the play-on screen with its offer carousel (settled by frame 280); at 300 the play-on is
/// declined and the fail screen slides in (settled by 350); at 380 the level is won and the success panel opens,
/// its rewards settled by frame 480; at 500 the in-level settings open (settled by 540); at 570 a rewarded ad is
/// asked for and the sample ad card plays (frames 575 to about 870); at 900 two lives are left and the lives popup
/// opens (settled by 940). Take screenshots with --frames N --screenshot.
/// </summary>
public static class LevelFlowTour
{
    public const string Name = "level-flow";

    public const int FailFrame = 150;
    public const int DeclineFrame = 300;
    public const int WinFrame = 380;
    public const int SettingsFrame = 500;
    public const int AdFrame = 570;
    public const int LivesFrame = 900;

    public static void Build(Scene scene)
    {
        var tour = new GameObject("Level Flow Tour").AddComponent<Guide>();
        SceneManager.DontDestroyOnLoad(tour.GameObject);
    }

    private sealed class Guide : Behaviour
    {
        protected override void Start() => TourStart.LoadGamePastTutorials();

        protected override void Update()
        {
            switch (Time.FrameCount)
            {
                case FailFrame:
                    // Past the home-screen level, so the lives, the home button and the free video show.
                    Game.Level.LevelManager.LevelNumber.Value = 14;
                    DockBlasters(3);
                    EventManager.OnLevelFailed.Raise();
                    break;
                case DeclineFrame:
                    Find<FailPanelController>()?.OnPlayOnCloseClicked();
                    break;
                case WinFrame:
                    Find<FailPanelController>()?.failPopupController?.Hide();
                    EventManager.OnLevelSucceeded.Raise();
                    break;
                case SettingsFrame:
                    Find<SuccessPanelController>()?.successPopup?.Hide();
                    Find<SettingPanelController>()?.Show();
                    break;
                case AdFrame:
                    Find<SettingPanelController>()?.Hide();
                    ZelvAdLogicManager.Instance?.TryShowRewarded(null, "tour");
                    break;
                case LivesFrame:
                    HeartManager.Hearts.Value = 2;
                    UIManager.Instance?.HeartPurchasePopup.Show(null);
                    break;
            }
        }

        private static T? Find<T>()
            where T : Behaviour => SceneManager.FindObjectsOfType<T>().FirstOrDefault();

        // The dock row takes the front blasters of the queue, as taps would.
        private static void DockBlasters(int count)
        {
            if (DockManager.Instance is not { } docks || PlaceableManager.Instance is not { } queue) return;
            var placed = 0;
            foreach (var placeable in queue.PlaceablesInQueue.ToList())
            {
                if (placed >= count || placed >= docks.BlasterDocks.Length) break;
                if (!PlaceableManager.TryGetBlasterFromPlaceable(placeable, out var blaster) || blaster is null) continue;
                docks.BlasterDocks[placed].Fill(blaster);
                placed++;
            }
        }
    }
}
