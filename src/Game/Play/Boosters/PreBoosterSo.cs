using Newtonsoft.Json;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>
/// The settings asset of the pre-level boosters, the toggles of the level-start popup: their records, in toggle
/// order. The shipped list is content/settings/PreBoosterSo.json, checked as it loads like the in-level list.
/// </summary>
public class PreBoosterSo : SettingsAsset
{
    public static readonly IReadOnlyCollection<CurrencyType> PreLevelBoosters =
        [CurrencyType.PreBooster1, CurrencyType.PreBooster2, CurrencyType.PreBooster3, CurrencyType.PreBooster4, CurrencyType.PreBooster5];

    [JsonConverter(typeof(BoosterRecordListConverter))]
    public List<BoosterBaseData> preBoosterData = new();

    protected override void OnLoaded() => BoosterRecords.Check(preBoosterData, "Pre-level booster settings (" + ResourceName + ")", PreLevelBoosters);
}
