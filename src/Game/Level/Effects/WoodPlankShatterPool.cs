using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Level.Effects;

/// <summary>
/// The splinters of a colour box's planks: each request plays one pooled burst where the plank was, turned as it
/// was, its coloured material slot in the plank's colour and its spread grown with the plank.
/// </summary>
public sealed class WoodPlankShatterPool : ParticleSystemListPool
{
    private readonly Dictionary<ParticleSystem, float> _baseRadius = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ParticleSystem, ParticleSystemRenderer> _rendererByPs = new(ReferenceEqualityComparer.Instance);

    /// <summary>Multiplier on the root system's authored spread; the plank's scale is multiplied on top.</summary>
    public float radiusMultiplier = 1f;

    /// <summary>The root renderer's material slot recoloured on each burst; the other slots stay as authored.</summary>
    public int coloredMaterialIndex;

    public WoodPlankShatterPool() => poolSize = 8;

    protected override void Awake()
    {
        template ??= DestructionEffectArt.PlankSplintersTemplate();
        base.Awake();
    }

    protected override void Subscribe() => EventManager.OnColorBoxPlankShatterRequested += OnRequested;

    protected override void Unsubscribe() => EventManager.OnColorBoxPlankShatterRequested -= OnRequested;

    protected override ParticleSystem? MakeInstance()
    {
        var copy = CopyTemplate(out _);
        if (copy is null) return null;
        var root = copy.GetComponent<ParticleSystem>();
        if (root is null)
        {
            Log.Error($"{Name}: the root of template {template?.Name} carries no particle system; no splinters can be made from it.", this);
            EngineObject.DestroyImmediate(copy);
            return null;
        }

        root.Main.StopAction = ParticleSystemStopAction.Callback;
        var releaser = copy.AddComponent<WoodPlankShatterReleaser>();
        releaser.pool = this;
        releaser.system = root;
        _baseRadius[root] = root.Shape.Enabled ? root.Shape.Radius : 0f;
        if (copy.GetComponent<ParticleSystemRenderer>() is { } renderer) _rendererByPs[root] = renderer;
        return root;
    }

    private void OnRequested(ColorType colorType, Vector3 position, Quaternion rotation, float scale)
    {
        var root = Get();
        if (root is null) return;
        root.Transform.SetPositionAndRotation(position, rotation);
        if (_rendererByPs.TryGetValue(root, out var renderer))
        {
            var materials = renderer.SharedMaterials;
            if (coloredMaterialIndex >= 0 && coloredMaterialIndex < materials.Length)
            {
                materials[coloredMaterialIndex] = ColorBoxColorDataSO.Instance.GetParticleMaterial(colorType);
                renderer.SharedMaterials = materials;
            }
        }

        if (_baseRadius.TryGetValue(root, out var baseRadius) && root.Shape.Enabled) root.Shape.Radius = baseRadius * radiusMultiplier * scale;
        root.Play(withChildren: true);
    }
}
