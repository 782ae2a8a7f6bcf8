using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level.Effects;

namespace VoxelVolley.Desktop;

/// <summary>
/// A tour of the board's effects on frame numbers (at a fixed 60 frames per second): the game starts, and half a
/// second after its loading screen has opened shipped level <see cref="Level"/> (every special target) is put on the
/// board; the frames below count from there (the log names the frame it happened at, about 400 in a window).
/// From <see cref="PopFrame"/> to <see cref="PopEndFrame"/> visible targets are hit through the board's own hit
/// path (two every third frame), with a few walls broken at <see cref="WallFrame"/>, so debris fly (around
/// frame 60 for a screenshot). At <see cref="DimFrame"/> the dim overlay goes on (settled by 110) and at
/// <see cref="UndimFrame"/> it fades out (gone by 170). At <see cref="CoinFrame"/> coins burst from the board
/// and fly to the coin counter (mid-flight around frame 225). Take screenshots with --frames N --screenshot.
/// </summary>
public static class EffectsTour
{
    public const string Name = "effects";

    public const int Level = 15;

    /// <summary>Frames between the loading screen's opening and the level being put on the board.</summary>
    public const int SettleFrames = 30;
    public const int PopFrame = 20;
    public const int WallFrame = 40;
    public const int PopEndFrame = 70;
    public const int DimFrame = 90;
    public const int UndimFrame = 150;
    public const int CoinFrame = 200;

    public static void Build(Scene scene)
    {
        var tour = new GameObject("Effects Tour").AddComponent<Guide>();
        SceneManager.DontDestroyOnLoad(tour.GameObject);
    }

    private sealed class Guide : Behaviour
    {
        private int loadedAt = -1;
        private int openedAt = -1;

        protected override void Start()
        {
            EventManager.OnSessionTransitionCompleted += OnOpened;
            SceneManager.LoadScene(GameBoot.LoaderScene);
        }

        protected override void OnDestroy() => EventManager.OnSessionTransitionCompleted -= OnOpened;

        // The level screen is up once the loading screen has opened (and, past the home-screen level, the home screen with it).
        private void OnOpened() => openedAt = Time.FrameCount;

        protected override void Update()
        {
            if (loadedAt < 0)
            {
                if (openedAt < 0 || Time.FrameCount < openedAt + SettleFrames || LevelManager.Instance?.GetLevelData(Level - 1, includeRemoteLevels: false) is not { } level) return;
                LevelOption.LoadBoard(level);
                loadedAt = Time.FrameCount;
                Console.WriteLine($"Effects tour: level {Level} is on the board at frame {loadedAt}.");
                return;
            }

            var frame = Time.FrameCount - loadedAt;
            if (frame >= PopFrame && frame < PopEndFrame && (frame - PopFrame) % 3 == 0) HitVisibleTargets(2);
            if (frame == WallFrame) BreakWalls(4);
            if (frame == DimFrame) IDimEffectTarget.DimEverythingExceptStandardVoxels();
            if (frame == UndimFrame) IDimEffectTarget.StopActiveDimEffect();
            if (frame == CoinFrame) BurstCoins();
        }

        // As a bullet would: the hit is committed, then it lands.
        private static void HitVisibleTargets(int count)
        {
            if (GridManager.Instance is not { } grid) return;
            var hit = 0;
            foreach (var target in grid.VisibleTargetables.ToList())
            {
                if (hit >= count) break;
                if (target is not VoxelController voxel || voxel.IsDestroyed) continue;
                voxel.DecreaseHealthData();
                voxel.DecreaseHealthVisually();
                hit++;
            }
        }

        private static void BreakWalls(int count)
        {
            if (ObjectManager.Instance is not { } board || board.GetClosestWall() is not { } wall) return;
            board.BreakWallsByHammer(wall, board.MarkWallsToBreakByHammer(wall, count), 0.3f);
        }

        private static void BurstCoins()
        {
            if (ParticleImageManager.Instance is not { } icons || ObjectManager.Instance?.CurrentObject is not { } board) return;
            icons.Play(ParticleImageType.Coin, board.Transform.Position);
        }
    }
}
