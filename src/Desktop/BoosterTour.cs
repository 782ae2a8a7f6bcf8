using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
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
/// blaster is picked, in its ghost dock by 800. At 860 the level loads again; at 900 the vacuum slides in, the
/// board dimmed but for its plain voxels, and at 950 a pink voxel is tapped: the pink voxels fly into the hose
/// from about 970 to 1150. At 1300 a copy of the level that takes the cannon as its fifth booster loads, at 1340
/// the cannon slides up under the board and at 1380 a voxel is tapped: the shell is in the air from about 1405
/// to 1430.
/// Take screenshots with --frames N --screenshot.
/// </summary>
public static class BoosterTour
{
    public const string Name = "booster-tour";

    public const int LevelNumber = 14;

    public const int LoadFrame = 150, MagnetFrame = 320, CancelFrame = 420, ShuffleFrame = 450, WaveFrame = 500;
    public const int DockFrame = 690, BounceFrame = 700, PickFrame = 760;
    public const int ReloadFrame = 860, VacuumFrame = 900, SuckFrame = 950, CannonLevelFrame = 1300, CannonFrame = 1340, ShotFrame = 1380;

    /// <summary>The name of the tour's copy of the level that takes the cannon.</summary>
    public const string CannonLevelName = "booster-tour-cannon";

    public static void Build(Scene scene)
    {
        var tour = new GameObject("Booster Tour").AddComponent<Guide>();
        SceneManager.DontDestroyOnLoad(tour.GameObject);
    }

    private sealed class Guide : Behaviour
    {
        protected override void Start() => TourStart.LoadGamePastTutorials();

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
                    if (Shipped() is { } level) LevelManager.Instance!.LoadLevelExternally(level);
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
                case ReloadFrame:
                    SetStock(CurrencyType.Booster4, 1);
                    if (Shipped() is { } again) LevelManager.Instance!.LoadLevelExternally(again);
                    break;
                case VacuumFrame:
                    Fire(CurrencyType.Booster4);
                    break;
                case SuckFrame:
                    Tap<VacuumBoosterController>(ColorType.Pink, static (vacuum, point) => vacuum.TryTapAt(point));
                    break;
                case CannonLevelFrame:
                    LoadCannonLevel();
                    break;
                case CannonFrame:
                    SetStock(CurrencyType.Booster5, 3);
                    Fire(CurrencyType.Booster5);
                    break;
                case ShotFrame:
                    Tap<CannonBoosterController>(ColorType.White, static (cannon, point) => cannon.TryTapAt(point));
                    break;
            }
        }

        private static SoLevelData? Shipped()
        {
            var level = LevelManager.Instance?.GetLevelData(LevelNumber - 1, includeRemoteLevels: false);
            if (level is null) Log.Error($"The tour needs shipped level {LevelNumber}, which the catalogue does not have.");
            return level;
        }

        // A copy of the level under a name of its own, which the booster settings give the cannon for the tour.
        private static void LoadCannonLevel()
        {
            if (Shipped() is not { } shipped || SoHolder.Instance?.BoosterSo is not { } settings) return;
            settings.fifthBoosterEffectLevels[CannonLevelName] = nameof(BoosterEffect.Cannon);
            var copy = LevelRecordStore.Read(LevelRecordStore.Write(shipped), CannonLevelName);
            copy.name = CannonLevelName;
            LevelManager.Instance!.LoadLevelExternally(copy);
        }

        // A tap at the screen point of a visible voxel of that colour, as the booster takes it.
        private static void Tap<T>(ColorType color, Func<T, Vector2, bool> tap)
            where T : BaseBoosterController
        {
            var booster = SceneManager.FindObjectOfType<T>();
            var voxel = ObjectManager.Instance?.Targetables.FirstOrDefault(t => t is VoxelController v && v.ColorType == color && v.IsTargetable);
            if (booster is null || voxel is null || Camera.Main is not { } camera)
            {
                Log.Error($"The tour found no {color} voxel to tap for the {typeof(T).Name}.");
                return;
            }

            var point = camera.WorldToScreenPoint(voxel.Transform.Position);
            if (!tap(booster, new Vector2(point.X, point.Y))) Log.Error($"The {typeof(T).Name} did not take the tour's tap.");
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
