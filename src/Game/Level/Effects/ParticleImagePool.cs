/*
 * Hands each burst a link to this pool when it is created, which the burst uses to recycle itself
 * once its last icon lands.
 */
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Level.Effects;

/// <summary>The flying-icon bursts, made ahead and reused; a burst handed back stops and drops its icons.</summary>
public sealed class ParticleImagePool : ObjectPool<ParticleImageController>
{
    public ParticleImagePool() => InitialSpawnCount = FlyingIconArt.BurstsMadeAhead;

    protected override void Awake()
    {
        // A template that is already set is kept; the default is in place before the base Awake
        // runs.
        Template ??= FlyingIconArt.BurstTemplate();
        base.Awake();
    }

    protected override void OnInstanceCreated(ParticleImageController instance)
    {
        base.OnInstanceCreated(instance);
        instance.SetPool(this);
    }

    protected override void OnInstanceRecycled(ParticleImageController instance)
    {
        base.OnInstanceRecycled(instance);
        // A burst with no emitter has no icons to stop or clear.
        if (instance.ParticleImage is not { } emitter) return;
        emitter.Stop();
        emitter.Clear();
    }
}
