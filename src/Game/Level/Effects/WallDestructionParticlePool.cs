/*
 * Answers each wall destruction request raised on EventManager by playing one pooled burst at the
 * given position; walls have one look, so no colour is passed.
 */
using System.Numerics;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Level.Effects;

/// <summary>The bursts of destroyed walls, played where a wall asks for one.</summary>
public sealed class WallDestructionParticlePool : DestructionParticlePool<WallDestructionParticleController>
{
    public WallDestructionParticlePool() => InitialSpawnCount = DestructionEffectArt.WallBurstsMadeAhead;

    protected override void Awake()
    {
        Template ??= DestructionEffectArt.WallBurstTemplate();
        base.Awake();
    }

    protected override void OnInstanceCreated(WallDestructionParticleController instance)
    {
        base.OnInstanceCreated(instance);
        // Records the authored explosion size that Play scales from, so a reused burst's flash
        // does not compound earlier multipliers.
        instance.Initialize(this);
    }

    protected override void Subscribe() => EventManager.OnWallDestructionParticleRequested += OnRequested;

    protected override void Unsubscribe() => EventManager.OnWallDestructionParticleRequested -= OnRequested;

    /// <summary>
    /// The multiplier is read per request, so a change affects only later bursts.
    /// </summary>
    private void OnRequested(Vector3 position) => Get().Play(position, sizeMultiplier);
}
