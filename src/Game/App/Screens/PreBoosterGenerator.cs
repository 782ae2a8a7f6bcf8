using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Play.Boosters;

namespace VoxelVolley.Game.App.Screens;

/// <summary>
/// The pre-level booster toggles of the level-start popup (and of the fail panel): on its first frame one toggle
/// per record of the pre-booster settings, in their order, copied from the template under the generator.
/// </summary>
public sealed class PreBoosterGenerator : Behaviour
{
    /// <summary>The records the toggles are made from; the shipped settings unless a scene sets its own.</summary>
    public PreBoosterSo? preBoosterSo { get; set; }

    /// <summary>Copied once per record.</summary>
    public Prefab? preBoosterTemplate;

    /// <summary>The toggles made, in the order of the pre-booster settings.</summary>
    public List<PreBooster> generatedBoosters { get; } = new();

    /// <summary>The generator has made its toggles.</summary>
    public bool IsBuilt { get; private set; }

    /// <summary>The pre-booster records, in toggle order.</summary>
    public IReadOnlyList<BoosterBaseData> Records => (preBoosterSo ??= Resources.Load<PreBoosterSo>(nameof(PreBoosterSo)))?.preBoosterData ?? [];

    protected override void Start() => Build();

    /// <summary>Makes the toggles, once.</summary>
    public void Build()
    {
        if (IsBuilt) return;
        IsBuilt = true;
        foreach (var record in Records)
        {
            var template = preBoosterTemplate ?? throw new InvalidOperationException("The pre-level boosters have no toggle template.");
            var toggle = template.Instantiate<PreBooster>(Transform);
            toggle.GameObject.Name = "Pre Booster " + record.boosterType;
            toggle.Initialize(record);
            generatedBoosters.Add(toggle);
        }
    }

    /// <summary>Switches every toggle off.</summary>
    public void ResetUsage()
    {
        foreach (var toggle in generatedBoosters)
        {
            if (toggle.IsAlive()) toggle.ResetUsage();
        }
    }

    /// <summary>The toggle of a pre-booster, or none.</summary>
    public PreBooster? GetBooster(CurrencyType type) => generatedBoosters.FirstOrDefault(toggle => toggle.Data?.boosterType == type);
}
