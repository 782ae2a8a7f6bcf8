using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Play.Docks;

/// <summary>The badge on the extra-slot placeholder: shown while the player holds extra-slot boosters, so a tap spends one rather than buying.</summary>
public sealed class ExtraSlotCountBadge : Behaviour
{
    public GameObject? badge;

    private ObservableBooster? _count;

    protected override void OnEnable()
    {
        _count = CurrencyManager.ExtraSlot;
        _count.OnValueChanged += Apply;
        Apply(_count.Value);
    }

    protected override void OnDisable()
    {
        if (_count is not null) _count.OnValueChanged -= Apply;
        _count = null;
    }

    private void Apply(long count) => badge?.SetActive(count > 0);
}
