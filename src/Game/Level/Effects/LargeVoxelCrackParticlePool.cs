using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Level.Effects;

/// <summary>
/// Chips knocked off a large voxel where a bullet strikes it: one emitter slot per colour, taken by the first
/// crack of that colour and kept for the life of the pool, so a new crack of a colour restarts that slot at the
/// new point. The slots made with the emitter serve the first colours asked for.
/// </summary>
public sealed class LargeVoxelCrackParticlePool : UnifiedParticleEmitter
{
    private readonly Dictionary<ColorType, int> _slotByColor = new();

    /// <summary>The slot each colour plays in.</summary>
    public IReadOnlyDictionary<ColorType, int> SlotByColor => _slotByColor;

    protected override void Awake()
    {
        template ??= DestructionEffectArt.CrackChipsTemplate();
        base.Awake();
    }

    protected override void OnEnable() => EventManager.OnLargeVoxelCrackParticleRequested += OnRequested;

    protected override void OnDisable() => EventManager.OnLargeVoxelCrackParticleRequested -= OnRequested;

    private void OnRequested(ColorType colorType, Vector3 position, Vector3 normal)
    {
        var entry = VoxelColorDataSo.Instance.GetData(colorType);
        if (entry is null) return;
        if (!_slotByColor.TryGetValue(colorType, out var slot))
        {
            slot = _slotByColor.Count;
            if (slot >= SlotCount) instances.Add(SpawnInstance());
            _slotByColor[colorType] = slot;
            AssignMaterial(slot, entry.destructionParticleMaterial);
        }

        EmitSlotOriented(slot, position, normal, entry.color);
    }
}
