using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level.Effects;

namespace VoxelVolley.Desktop;

/// <summary>
/// A tour of the board's effects on frame numbers (at a fixed 60 frames per second): the game starts, and half a
/// second after the game scene is ready shipped level <see cref="Level"/> (every special target) is put on the
/// board; the frames below count from there (the log names the frame it happened at, about 40 in a window; give a fresh
/// --data-dir so that the home screen of a player further on does not cover the board).
/// From <see cref="PopFrame"/> to <see cref="PopEndFrame"/> visible targets are hit through the board's own hit
/// path (two every third frame), with a few walls broken at <see cref="WallFrame"/>, so debris fly (around
/// frame 60 for a screenshot). At <see cref="EachBurstFrame"/> every other break effect plays once round the board
/// (a wall's chips at the upper left, a large voxel's shards in the middle, a plank's splinters at the upper right,
/// a crack's chips at the top and the last target's confetti below; around frame 128). At <see cref="DimFrame"/>, with the board turned to face
/// the camera, the dim overlay goes on (settled by 190) and at <see cref="UndimFrame"/> it fades out (gone by 260).
/// At <see cref="CoinFrame"/> coins burst from the board and fly to the coin counter (mid-flight around frame 305). Take screenshots with --frames N --screenshot.
/// </summary>
public static class EffectsTour
{
    public const string Name = "effects";

    public const int Level = 15;

    /// <summary>Frames between the game scene being ready and the level being put on the board.</summary>
    public const int SettleFrames = 30;
    public const int PopFrame = 20;
    public const int WallFrame = 40;
    public const int PopEndFrame = 70;
    public const int EachBurstFrame = 120;
    public const int DimFrame = 170;
    public const int UndimFrame = 240;
    public const int CoinFrame = 280;

    public static void Build(Scene scene)
    {
        var tour = new GameObject("Effects Tour").AddComponent<Guide>();
        SceneManager.DontDestroyOnLoad(tour.GameObject);
    }

    private sealed class Guide : LevelStage
    {
        protected override int LevelNumber => Level;

        protected override int SettleFrames => EffectsTour.SettleFrames;

        protected override void BoardFrame(int frame)
        {
            if (frame >= PopFrame && frame < PopEndFrame && (frame - PopFrame) % 3 == 0) HitVisibleTargets(2);
            if (frame == WallFrame) BreakWalls(4);
            if (frame == EachBurstFrame) BurstEachKind();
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

        // Every other break effect once, round the board as the camera sees it, through the requests the board makes.
        private static void BurstEachKind()
        {
            if (ObjectManager.Instance?.CurrentObject is not { } board || Camera.Main is not { } camera) return;
            var centre = board.Transform.Position;
            var right = camera.Transform.Right;
            var up = camera.Transform.Up;
            EventManager.OnWallDestructionParticleRequested.Raise(centre - (right * 0.75f) + (up * 0.55f));
            EventManager.OnLargeVoxelBreakParticleRequested.Raise(ColorType.Red, centre + (up * 0.1f), 0, 0f, 1f);
            EventManager.OnColorBoxPlankShatterRequested.Raise(ColorType.Blue, centre + (right * 0.75f) + (up * 0.55f), camera.Transform.Rotation, 0.6f);
            EventManager.OnLargeVoxelCrackParticleRequested.Raise(ColorType.Yellow, centre + (up * 0.75f), -camera.Forward);
            if (LevelStateManager.Instance?.lastVoxelParticle is { } last)
            {
                last.Transform.Position = centre - (up * 0.6f);
                last.Play();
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
