using System.Collections;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;

namespace VoxelVolley.Game.Play.Meteor;

/// <summary>
/// One meteor of a shower: a burning rock that flies within its own depth plane toward the place where its voxel
/// is seen on screen (following it as the board turns), tumbling as it goes, and bursts when it gets there or when
/// its voxel is gone. It belongs to its level's attempt: leaving the level takes the meteor away with it.
/// </summary>
public sealed class MeteorController : Behaviour
{
    /// <summary>How long a burst meteor stays for its effects to play out.</summary>
    public const float LingerAfterImpact = 2f;

    /// <summary>The range its uniform scale is drawn from.</summary>
    public const float MinScale = 0.22f, MaxScale = 0.42f;

    /// <summary>Units a second.</summary>
    public float meteorTravelSpeed = 20f;

    /// <summary>Degrees a second about the rock's up axis.</summary>
    public float meteorRotationSpeed = 90f;

    /// <summary>The depth plane of a meteor whose voxel is seen on screen.</summary>
    public float visibleTargetSpawnZ;

    /// <summary>The depth plane of a meteor whose voxel is hidden behind others.</summary>
    public float hiddenTargetSpawnZ = -10f;

    public GameObject? meteorVisual;

    public ParticleSystem? explosionParticle;

    public ParticleSystem? scatteringParticle;

    public ParticleSystem? fireParticle;

    public ParticleSystem? trailParticle;

    private Camera? _camera;

    /// <summary>The meteor has burst.</summary>
    public bool HasImpacted { get; private set; }

    /// <summary>
    /// Sizes the meteor at random, sets it at the spawn point's x and y in the plane its target calls for and
    /// starts its flight; the flight time in seconds at full speed.
    /// </summary>
    public float Init(Vector3 spawnPosition, BaseTargetableController target)
    {
        ArgumentNullException.ThrowIfNull(target);
        _camera = Camera.Main;
        Transform.LocalScale = new Vector3(GameRandom.Range(MinScale, MaxScale));
        var depth = target.IsVisibleOnScreen ? visibleTargetSpawnZ : hiddenTargetSpawnZ;
        var start = new Vector3(spawnPosition.X, spawnPosition.Y, depth);
        Transform.Position = start;
        var travel = Vector3.Distance(start, GetTargetPoint(target.Transform.Position, depth)) / meteorTravelSpeed;
        if (LevelAttempt.StartRoutineInCurrent(Fly(target.Transform)) is null) Destroy(GameObject);
        return travel;
    }

    /// <summary>Where <paramref name="world"/> is seen on screen, in the plane z = <paramref name="depth"/>: on the camera's ray through its screen point.</summary>
    public Vector3 GetTargetPoint(Vector3 world, float depth)
    {
        if (_camera is not { } camera || !camera.IsAlive()) return new Vector3(world.X, world.Y, depth);
        var ray = camera.ScreenPointToRay(camera.WorldToScreenPoint(world));
        if (MathF.Abs(ray.Direction.Z) < 1e-6f) return new Vector3(world.X, world.Y, depth);
        var t = (depth - ray.Origin.Z) / ray.Direction.Z;
        return ray.Origin + ray.Direction * t;
    }

    private IEnumerator Fly(Transform target)
    {
        try
        {
            var depth = Transform.Position.Z;
            while (target.GameObject.IsAlive())
            {
                var goal = GetTargetPoint(target.Position, depth);
                var dt = Time.DeltaTime;
                var position = MoveTowards(Transform.Position, goal, meteorTravelSpeed * dt);
                Transform.Position = position;
                meteorVisual?.Transform.Rotate(new Vector3(0f, meteorRotationSpeed * dt, 0f));
                if (Vector3.DistanceSquared(position, goal) < 1e-10f) break;
                yield return null;
            }

            Impact();
            yield return BetterWaitForSeconds.Wait(LingerAfterImpact);
        }
        finally
        {
            Destroy(GameObject);
        }
    }

    private void Impact()
    {
        HasImpacted = true;
        meteorVisual?.SetActive(false);
        explosionParticle?.Play();
        scatteringParticle?.Play();
        fireParticle?.Stop(withChildren: true);
        trailParticle?.Stop(withChildren: true);
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        var length = delta.Length();
        return length <= maxStep || length == 0f ? to : from + delta / length * maxStep;
    }
}
