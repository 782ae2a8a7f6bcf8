using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Input;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Desktop;

/// <summary>
/// A tour of the booster bar on frame numbers (at a fixed 60 frames per second), on shipped level
/// <see cref="LevelNumber"/>, which every booster has unlocked: at frame 150 the level loads with a stock of each
/// booster but the bounce, whose button shows its price; the bar is up from about frame 260; at 320 the magnet
/// starts and its overlay darkens the board by 360; at 420 it is cancelled, at 450 the shuffle starts and at 500
/// its wand waves, the front blasters changing places from about 545 to 575; at 690 two blasters are docked and
/// a bounce is bought, at 700 the bounce starts, the docks rise and pulse by 740, and at 760 the first docked
/// blaster is picked, in its ghost dock by 800.
/// Take screenshots with --frames N --screenshot.
/// </summary>
public static class BoosterTour
{
    public const string Name = "booster-tour";

    public const int LevelNumber = 14;

    public const int LoadFrame = 150, MagnetFrame = 320, CancelFrame = 420, ShuffleFrame = 450, WaveFrame = 500;
    public const int DockFrame = 690, BounceFrame = 700, PickFrame = 760;

    public static void Build(Scene scene)
    {
        var tour = new GameObject("Booster Tour").AddComponent<Guide>();
        SceneManager.DontDestroyOnLoad(tour.GameObject);
    }

    private sealed class Guide : Behaviour
    {
        protected override void Start() => SceneManager.LoadScene(GameBoot.LoaderScene);

        protected override void Update()
        {
            switch (Time.FrameCount)
            {
                case LoadFrame:
                    TutorialManager.SuppressTutorials();
                    SetStock(CurrencyType.Booster1, 3);
                    SetStock(CurrencyType.Booster2, 2);
                    SetStock(CurrencyType.Booster3, 0);
                    SetStock(CurrencyType.Booster4, 1);
                    SetStock(CurrencyType.Booster5, 2);
                    if (LevelManager.Instance?.GetLevelData(LevelNumber - 1, includeRemoteLevels: false) is { } level) LevelManager.Instance.LoadLevelExternally(level);
                    else Log.Error($"The tour needs shipped level {LevelNumber}, which the catalogue does not have.");
                    break;
                case MagnetFrame:
                    Fire(CurrencyType.Booster1);
                    break;
                case CancelFrame:
                    BoosterPreventController.Instance?.OnCancelButtonClicked();
                    break;
                case ShuffleFrame:
                    Fire(CurrencyType.Booster2);
                    break;
                case WaveFrame:
                    BoosterPreventController.Instance?.OnShuffleButtonClicked();
                    break;
                case DockFrame:
                    SetStock(CurrencyType.Booster3, 1);
                    DockFront(2);
                    break;
                case BounceFrame:
                    Fire(CurrencyType.Booster3);
                    break;
                case PickFrame:
                    if (DockManager.Instance?.BlasterDocks.FirstOrDefault(d => d.DockedPlaceable is not null)?.DockedPlaceable is { } docked) InputManager.Instance?.OnPlaceableClicked(docked);
                    break;
            }
        }

        private static void DockFront(int count)
        {
            if (DockManager.Instance is not { } docks || PlaceableManager.Instance is not { } queue) return;
            foreach (var placeable in queue.PlaceablesInQueue.Where(p => p.Row == 0).Take(count).ToList())
            {
                if (PlaceableManager.TryGetBlasterFromPlaceable(placeable, out var blaster) && blaster is not null) docks.TryPlaceBlaster(blaster);
            }
        }

        private static void SetStock(CurrencyType type, long stock)
        {
            if (CurrencyManager.Instance is { } currencies) currencies.GetCurrency(type).Value = stock;
        }

        private static void Fire(CurrencyType type)
        {
            if (BoosterGenerator.Instance?.GetBooster(type) is { } button) button.TryActivate();
            else Log.Error($"The tour needs the bar's {type} button.");
        }
    }
}
