/*
 * Answers each voxel destruction request raised on EventManager by taking one burst from the
 * inherited pool and playing it in the requested colour.
 */
using System.Numerics;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Level.Effects;

/// <summary>The bursts of destroyed voxels, played where a voxel asks for one.</summary>
public sealed class VoxelDestructionParticlePool : DestructionParticlePool<VoxelDestructionParticleController>
{
    public VoxelDestructionParticlePool() => InitialSpawnCount = DestructionEffectArt.VoxelBurstsMadeAhead;

    protected override void Awake()
    {
        // Fills in the built-in burst only when no template is assigned, and does so before the
        // base Awake runs.
        Template ??= DestructionEffectArt.VoxelBurstTemplate();
        base.Awake();
    }

    protected override void OnInstanceCreated(VoxelDestructionParticleController instance)
    {
        base.OnInstanceCreated(instance);
        // Without this the burst's pool reference stays null and its Recycle does nothing.
        instance.Initialize(this);
    }

    protected override void Subscribe() => EventManager.OnVoxelDestructionParticleRequested += OnRequested;

    protected override void Unsubscribe() => EventManager.OnVoxelDestructionParticleRequested -= OnRequested;

    private void OnRequested(Vector3 position, ColorType colorType) => Get().Play(position, colorType, sizeMultiplier);
}
