/*
 * Answers each break request from the event bus with one particle burst taken from a pool.
 * MakeInstance copies the template, links the copy's controller to this pool and records the start
 * size of every system in the copy under its main system. OnRequested later takes such a main
 * system, places, colours and sizes it, and plays it together with its children.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Level.Effects;

/// <summary>
/// The shards of broken large voxels: each request plays one pooled burst at the block, in the block's colour,
/// with the count, spread and size the block asks for (sizes always from the authored ones).
/// </summary>
public sealed class LargeVoxelBreakParticlePool : ParticleSystemListPool
{
    /// <summary>
    /// Keyed by object identity and filled in MakeInstance, so the sizes are noted before
    /// OnRequested overwrites them.
    /// </summary>
    private readonly Dictionary<ParticleSystem, (ParticleSystem System, MinMaxCurve StartSize)[]> _startSizeBaselines = new(ReferenceEqualityComparer.Instance);

    public LargeVoxelBreakParticlePool() => poolSize = 5;

    /// <summary>The authored start size of every system of the instance whose main system is <paramref name="main"/>.</summary>
    public IReadOnlyList<(ParticleSystem System, MinMaxCurve StartSize)> StartSizeBaselinesOf(ParticleSystem main) =>
        _startSizeBaselines.TryGetValue(main, out var baselines) ? baselines : Array.Empty<(ParticleSystem, MinMaxCurve)>();

    protected override void Awake()
    {
        // Built only when no template is set, and before the base Awake so that it already finds
        // one.
        template ??= DestructionEffectArt.LargeVoxelShardsTemplate();
        base.Awake();
    }

    protected override void Subscribe() => EventManager.OnLargeVoxelBreakParticleRequested += OnRequested;

    protected override void Unsubscribe() => EventManager.OnLargeVoxelBreakParticleRequested -= OnRequested;

    protected override ParticleSystem? MakeInstance()
    {
        var copy = CopyTemplate(out var systems);
        if (copy is null) return null;
        var controller = copy.GetComponentInChildren<ParticleController>(includeInactive: true);
        if (controller is not null) controller.Pool = this;
        // The controller's own system is preferred; without one, the first system found in the
        // copy serves as main.
        var main = controller?.System ?? (systems.Count > 0 ? systems[0] : null);
        if (main is null)
        {
            Log.Error($"{Name}: the template {template?.Name} has no particle system; no break effect can be made from it.", this);
            EngineObject.DestroyImmediate(copy);
            return null;
        }

        var baselines = new (ParticleSystem, MinMaxCurve)[systems.Count];
        for (var i = 0; i < systems.Count; i++) baselines[i] = (systems[i], systems[i].Main.StartSize);
        _startSizeBaselines[main] = baselines;
        return main;
    }

    private void OnRequested(ColorType colorType, Vector3 position, int emission, float radius, float sizeMultiplier)
    {
        var main = Get();
        if (main is null) return;
        main.Transform.Position = position;
        var entry = VoxelColorDataSo.Instance.GetData(colorType);
        // Without a palette entry, the instance keeps the material and start colour it already
        // has.
        if (entry is not null)
        {
            if (entry.destructionParticleMaterial is { } material) main.GetComponent<ParticleController>()?.UpdateColor(material);
            main.Main.StartColor = entry.color;
        }

        if (radius > 0f) main.Shape.Radius = radius;
        // Only the first burst's count changes; the check on BurstCount avoids reading a burst
        // that does not exist.
        if (emission > 0 && main.Emission.BurstCount > 0) main.Emission.SetBurst(0, main.Emission.GetBurst(0) with { Count = emission });
        // Scaling starts from the recorded size: two requests at 0.5 both give half of it, not a
        // quarter the second time.
        foreach (var (system, startSize) in StartSizeBaselinesOf(main)) system.Main.StartSize = startSize.Scaled(sizeMultiplier);
        main.Play(withChildren: true);
    }
}
