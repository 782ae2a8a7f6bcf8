using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level.Effects;

/// <summary>
/// A few copies of one effect kept as numbered slots, each played at a point in a colour. A slot outside the
/// slots makes every slot operation do nothing.
/// </summary>
public abstract class UnifiedParticleEmitter : Behaviour
{
    private readonly List<ParticleSystem> _collected = new(4);
    private readonly List<ParticleSystemRenderer> _renderers = new(4);

    /// <summary>The effect every slot copies.</summary>
    public Prefab? template;

    /// <summary>Slots made when the emitter is created (at least 1).</summary>
    public int poolSize = 1;

    /// <summary>The slots, by index.</summary>
    protected readonly List<Instance> instances = new();

    /// <summary>How many slots there are.</summary>
    public int SlotCount => instances.Count;

    /// <summary>Makes the first slots, when there is a template.</summary>
    protected override void Awake()
    {
        if (template is null) return;
        var count = Math.Max(1, poolSize);
        for (var i = 0; i < count; i++) instances.Add(SpawnInstance());
    }

    /// <summary>A new copy of the template under the emitter, its systems in world space, idle until asked and never stopping by themselves.</summary>
    protected Instance SpawnInstance()
    {
        if (template is null) throw new InvalidOperationException($"{GetType().Name} on {Name} has no template to make a slot from.");
        var copy = template.Instantiate(Transform);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalRotation = Quaternion.Identity;
        _collected.Clear();
        copy.GetComponentsInChildren(_collected, includeInactive: true);
        _renderers.Clear();
        foreach (var system in _collected)
        {
            system.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
            system.Main.PlayOnAwake = false;
            system.Main.StopAction = ParticleSystemStopAction.None;
            if (system.GetComponent<ParticleSystemRenderer>() is { } renderer) _renderers.Add(renderer);
        }

        var root = _collected.Count > 0 ? _collected[0] : null;
        var children = _collected.Count > 1 ? _collected.Skip(1).ToArray() : null;
        return new Instance(root, children, _renderers.ToArray(), root?.GetComponent<ParticleSystemRenderer>());
    }

    /// <summary>The slot's root renderer draws with <paramref name="material"/> (an empty one is ignored).</summary>
    protected void AssignMaterial(int slotIndex, Material? material)
    {
        if (material is null || GetSlotRenderer(slotIndex) is not { } renderer) return;
        if (!ReferenceEquals(renderer.SharedMaterial, material)) renderer.SharedMaterial = material;
    }

    /// <summary>The slot's root renderer's particles are copies of <paramref name="mesh"/> (an empty one is ignored).</summary>
    protected void AssignMesh(int slotIndex, VoxelVolley.Engine.Mesh? mesh)
    {
        if (mesh is null || GetSlotRenderer(slotIndex) is not { } renderer) return;
        if (!ReferenceEquals(renderer.Mesh, mesh)) renderer.Mesh = mesh;
    }

    /// <summary>The slot's root renderer, or null.</summary>
    protected ParticleSystemRenderer? GetSlotRenderer(int slotIndex) => IsSlot(slotIndex) ? instances[slotIndex].rootRenderer : null;

    protected void EmitSlot(int slotIndex, Vector3 worldPosition, Color color, int count) =>
        EmitSlot(slotIndex, worldPosition, color, color, count, 0f);

    protected void EmitSlot(int slotIndex, Vector3 worldPosition, Color color, int count, float startSize) =>
        EmitSlot(slotIndex, worldPosition, color, color, count, startSize);

    /// <summary>
    /// Moves the slot's systems to the point, gives the root <paramref name="rootColor"/> and the others
    /// <paramref name="childColor"/>, and plays their authored emission (the count and size are the authored ones).
    /// </summary>
    protected void EmitSlot(int slotIndex, Vector3 worldPosition, Color rootColor, Color childColor, int count, float startSize)
    {
        if (!IsSlot(slotIndex)) return;
        var slot = instances[slotIndex];
        if (slot.root is { } root) Start(root, worldPosition, rootColor);
        if (slot.children is null) return;
        foreach (var child in slot.children) Start(child, worldPosition, childColor);
    }

    /// <summary>
    /// Plays the slot at the point facing along <paramref name="worldNormal"/> in <paramref name="color"/>. A busy
    /// slot restarts its emission there; the particles it already made finish where they are.
    /// </summary>
    protected void EmitSlotOriented(int slotIndex, Vector3 worldPosition, Vector3 worldNormal, Color color)
    {
        if (!IsSlot(slotIndex) || instances[slotIndex].root is not { } root) return;
        var facing = worldNormal.LengthSquared() > 1e-12f ? Quat.LookRotation(Vector3.Normalize(worldNormal), Vector3.UnitY) : Quaternion.Identity;
        root.Transform.SetPositionAndRotation(worldPosition, facing);
        root.Main.StartColor = color;
        root.Stop(withChildren: true, ParticleSystemStopBehavior.StopEmitting);
        root.Play(withChildren: true);
    }

    private bool IsSlot(int slotIndex) => slotIndex >= 0 && slotIndex < instances.Count;

    private static void Start(ParticleSystem system, Vector3 position, Color color)
    {
        system.Transform.Position = position;
        system.Main.StartColor = color;
        system.Play(withChildren: false);
    }

    /// <summary>One slot: the copy's first particle system, its other systems, and their renderers.</summary>
    protected readonly record struct Instance(ParticleSystem? root, ParticleSystem[]? children, ParticleSystemRenderer[] renderers, ParticleSystemRenderer? rootRenderer);
}
