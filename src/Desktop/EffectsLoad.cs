using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level.Effects;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Docks;

namespace VoxelVolley.Desktop;

/// <summary>
/// What the board's effects cost a frame, measured side by side in one run: shipped level <see cref="Level"/> on
/// the board, then phases of <see cref="PhaseSeconds"/> each, taking turns: the board alone, and the board with at
/// least <see cref="Particles"/> destruction particles alive (voxel bursts of the board's own colours, requested
/// through the bus at visible voxels) and <see cref="Bullets"/> bullets in flight from the dock row to visible
/// voxels (each taken back just before it lands, so the board stays the same for both). The first
/// <see cref="SettleSeconds"/> of each phase (the last phase's particles dying out, the new ones building up) are
/// not counted. At the end it prints the frame times of each kind and the ratio of their medians, and quits. Run
/// it with --stats, which lifts the frame cap.
/// </summary>
public static class EffectsLoad
{
    public const string Name = "effects-load";

    public const int Level = 15;

    public const int Particles = 200;

    public const int Bullets = 50;

    public const float WarmUpSeconds = 3f;

    public const float PhaseSeconds = 4f;

    public const float SettleSeconds = 1.2f;

    /// <summary>Phases of each kind.</summary>
    public const int Rounds = 3;

    public static void Build(Scene scene)
    {
        var bench = new GameObject("Effects Load").AddComponent<Bench>();
        SceneManager.DontDestroyOnLoad(bench.GameObject);
    }

    private sealed class Bench : LevelStage
    {
        private readonly FrameStatistics boardAlone = new();
        private readonly FrameStatistics withEffects = new();
        private readonly List<ParticleSystem> systems = new();
        private readonly List<VoxelController> voxels = new();
        private readonly List<BulletController> bullets = new();
        private readonly Random random = new(23);
        private long lastFrame;
        private long lastAllocated;
        private double startedAt = -1;
        private float bulletDestroyDistance;
        private int aliveMin = int.MaxValue;
        private int bulletsMin = int.MaxValue;
        private long aliveSum;
        private int aliveFrames;
        private bool done;
        private VoxelDestructionParticlePool? burstPool;
        private BulletPool? bulletPool;

        protected override int LevelNumber => Level;

        protected override int SettleFrames => 30;

        protected override void BoardFrame(int frame)
        {
            var now = Stopwatch.GetTimestamp();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var frameMs = lastFrame == 0 ? 0 : Stopwatch.GetElapsedTime(lastFrame, now).TotalMilliseconds;
            var frameAllocated = allocated - lastAllocated;
            lastFrame = now;
            lastAllocated = allocated;
            if (done) return;
            var seconds = Stopwatch.GetElapsedTime(0, now).TotalSeconds;
            if (startedAt < 0) startedAt = seconds;
            var t = seconds - startedAt - WarmUpSeconds;
            if (t < 0) return;

            var phase = (int)(t / PhaseSeconds);
            if (phase >= Rounds * 2)
            {
                Finish();
                return;
            }

            var effects = phase % 2 == 1;
            var counted = t - (phase * PhaseSeconds) >= SettleSeconds;
            if (effects) KeepEffectsUp(counted);
            else TakeBulletsBack();
            if (counted && frameMs > 0) (effects ? withEffects : boardAlone).Add(frameMs, frameAllocated);
        }

        private void KeepEffectsUp(bool counted)
        {
            if (voxels.Count == 0 && !FindVoxels()) return;
            RefreshSystems();
            var alive = 0;
            foreach (var system in systems) alive += system.ParticleCount;
            if (counted)
            {
                aliveMin = Math.Min(aliveMin, alive);
                aliveSum += alive;
                aliveFrames++;
            }

            // Bursts at random visible voxels while fewer than twice the aim are alive (each throws eleven): many
            // bursts end in the same frame, and the count must not drop below the aim before the next ones start.
            for (var i = 0; alive + (i * 11) < Particles * 2 && i < 40; i++)
            {
                var voxel = voxels[random.Next(voxels.Count)];
                EventManager.OnVoxelDestructionParticleRequested.Raise(voxel.Transform.Position, voxel.ColorType);
            }

            for (var i = bullets.Count - 1; i >= 0; i--)
            {
                var bullet = bullets[i];
                if (bullet.IsAlive() && bullet.GameObject.ActiveSelf && bullet.Target.IsAlive() && bullet.SquaredDistance > 0.04f) continue;
                TakeBack(bullet);
                bullets.RemoveAt(i);
            }

            while (bullets.Count < Bullets && Fire() is { } fired) bullets.Add(fired);
            if (counted) bulletsMin = Math.Min(bulletsMin, bulletPool?.AliveBullets.Count ?? 0);
        }

        // The pool grows when a burst is asked for while all are playing: its systems are gathered every frame.
        private void RefreshSystems()
        {
            burstPool ??= SceneManager.FindObjectsOfType<VoxelDestructionParticlePool>().FirstOrDefault();
            systems.Clear();
            burstPool?.GameObject.GetComponentsInChildren(systems, includeInactive: true);
        }

        private bool FindVoxels()
        {
            if (GridManager.Instance is not { } grid) return false;
            foreach (var target in grid.VisibleTargetables)
            {
                if (target is VoxelController voxel && !voxel.IsDestroyed) voxels.Add(voxel);
            }

            return voxels.Count > 0;
        }

        private BulletController? Fire()
        {
            bulletPool ??= SceneManager.FindObjectsOfType<BulletPool>().FirstOrDefault();
            if (bulletPool is not { } pool || DockManager.Instance is not { BlasterDocks: { Length: > 0 } docks }) return null;
            var target = voxels[random.Next(voxels.Count)];
            var bullet = pool.Get();
            if (bulletDestroyDistance == 0f) bulletDestroyDistance = bullet.destroyDistance;
            // Never lands: it is taken back just before, so the board is the same in both kinds of phase.
            bullet.destroyDistance = -1f;
            bullet.Transform.Position = docks[random.Next(docks.Length)].Transform.Position + new Vector3(0f, 0.3f, 0f);
            bullet.Initialize(target, target.GetShootingPoint(), target.ColorType);
            return bullet;
        }

        private void TakeBack(BulletController bullet)
        {
            if (!bullet.IsAlive()) return;
            bullet.destroyDistance = bulletDestroyDistance;
            if (bullet.GameObject.ActiveSelf) bullet.Recycle();
        }

        private void TakeBulletsBack()
        {
            foreach (var bullet in bullets) TakeBack(bullet);
            bullets.Clear();
        }

        private void Finish()
        {
            done = true;
            TakeBulletsBack();
            var ratio = boardAlone.Median() > 0 ? withEffects.Median() / boardAlone.Median() : 0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
                Board alone ({Rounds} phases of {PhaseSeconds - SettleSeconds:0.0} s counted):
                {boardAlone.Report()}
                With effects (at least {Particles} particles alive: fewest {aliveMin}, {(aliveFrames > 0 ? (double)aliveSum / aliveFrames : 0):0} on average; at least {Bullets} bullets in flight: fewest {bulletsMin}):
                {withEffects.Report()}
                Median with effects / board alone: {ratio:0.00}.
                """));
            Application.Quit();
        }
    }
}
