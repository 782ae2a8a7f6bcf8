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
        private readonly FrameStatistics _boardAlone = new();
        private readonly FrameStatistics _withEffects = new();
        private readonly List<ParticleSystem> _systems = new();
        private readonly List<VoxelController> _voxels = new();
        private readonly List<BulletController> _bullets = new();
        private readonly Random _random = new(23);
        private long _lastFrame;
        private long _lastAllocated;
        private double _startedAt = -1;
        private float _bulletDestroyDistance;
        private int _aliveMin = int.MaxValue;
        private int _bulletsMin = int.MaxValue;
        private long _aliveSum;
        private int _aliveFrames;
        private bool _done;
        private VoxelDestructionParticlePool? _burstPool;
        private BulletPool? _bulletPool;

        protected override int LevelNumber => Level;

        protected override int SettleFrames => 30;

        protected override void BoardFrame(int frame)
        {
            var now = Stopwatch.GetTimestamp();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var frameMs = _lastFrame == 0 ? 0 : Stopwatch.GetElapsedTime(_lastFrame, now).TotalMilliseconds;
            var frameAllocated = allocated - _lastAllocated;
            _lastFrame = now;
            _lastAllocated = allocated;
            if (_done) return;
            var seconds = Stopwatch.GetElapsedTime(0, now).TotalSeconds;
            if (_startedAt < 0) _startedAt = seconds;
            var t = seconds - _startedAt - WarmUpSeconds;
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
            if (counted && frameMs > 0) (effects ? _withEffects : _boardAlone).Add(frameMs, frameAllocated);
        }

        private void KeepEffectsUp(bool counted)
        {
            if (_voxels.Count == 0 && !FindVoxels()) return;
            RefreshSystems();
            var alive = 0;
            foreach (var system in _systems) alive += system.ParticleCount;
            if (counted)
            {
                _aliveMin = Math.Min(_aliveMin, alive);
                _aliveSum += alive;
                _aliveFrames++;
            }

            // Bursts at random visible voxels while fewer than twice the aim are alive (each throws eleven): many
            // bursts end in the same frame, and the count must not drop below the aim before the next ones start.
            for (var i = 0; alive + (i * 11) < Particles * 2 && i < 40; i++)
            {
                var voxel = _voxels[_random.Next(_voxels.Count)];
                EventManager.OnVoxelDestructionParticleRequested.Raise(voxel.Transform.Position, voxel.ColorType);
            }

            for (var i = _bullets.Count - 1; i >= 0; i--)
            {
                var bullet = _bullets[i];
                if (bullet.IsAlive() && bullet.GameObject.ActiveSelf && bullet.Target.IsAlive() && bullet.SquaredDistance > 0.04f) continue;
                TakeBack(bullet);
                _bullets.RemoveAt(i);
            }

            while (_bullets.Count < Bullets && Fire() is { } fired) _bullets.Add(fired);
            if (counted) _bulletsMin = Math.Min(_bulletsMin, _bulletPool?.AliveBullets.Count ?? 0);
        }

        // The pool grows when a burst is asked for while all are playing: its systems are gathered every frame.
        private void RefreshSystems()
        {
            _burstPool ??= SceneManager.FindObjectsOfType<VoxelDestructionParticlePool>().FirstOrDefault();
            _systems.Clear();
            _burstPool?.GameObject.GetComponentsInChildren(_systems, includeInactive: true);
        }

        private bool FindVoxels()
        {
            if (GridManager.Instance is not { } grid) return false;
            foreach (var target in grid.VisibleTargetables)
            {
                if (target is VoxelController voxel && !voxel.IsDestroyed) _voxels.Add(voxel);
            }

            return _voxels.Count > 0;
        }

        private BulletController? Fire()
        {
            _bulletPool ??= SceneManager.FindObjectsOfType<BulletPool>().FirstOrDefault();
            if (_bulletPool is not { } pool || DockManager.Instance is not { BlasterDocks: { Length: > 0 } docks }) return null;
            var target = _voxels[_random.Next(_voxels.Count)];
            var bullet = pool.Get();
            if (_bulletDestroyDistance == 0f) _bulletDestroyDistance = bullet.destroyDistance;
            // Never lands: it is taken back just before, so the board is the same in both kinds of phase.
            bullet.destroyDistance = -1f;
            bullet.Transform.Position = docks[_random.Next(docks.Length)].Transform.Position + new Vector3(0f, 0.3f, 0f);
            bullet.Initialize(target, target.GetShootingPoint(), target.ColorType);
            return bullet;
        }

        private void TakeBack(BulletController bullet)
        {
            if (!bullet.IsAlive()) return;
            bullet.destroyDistance = _bulletDestroyDistance;
            if (bullet.GameObject.ActiveSelf) bullet.Recycle();
        }

        private void TakeBulletsBack()
        {
            foreach (var bullet in _bullets) TakeBack(bullet);
            _bullets.Clear();
        }

        private void Finish()
        {
            _done = true;
            TakeBulletsBack();
            var ratio = _boardAlone.Median() > 0 ? _withEffects.Median() / _boardAlone.Median() : 0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
                Board alone ({Rounds} phases of {PhaseSeconds - SettleSeconds:0.0} s counted):
                {_boardAlone.Report()}
                With effects (at least {Particles} particles alive: fewest {_aliveMin}, {(_aliveFrames > 0 ? (double)_aliveSum / _aliveFrames : 0):0} on average; at least {Bullets} bullets in flight: fewest {_bulletsMin}):
                {_withEffects.Report()}
                Median with effects / board alone: {ratio:0.00}.
                """));
            Application.Quit();
        }
    }
}
