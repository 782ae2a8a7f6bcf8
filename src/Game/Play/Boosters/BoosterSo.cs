using Newtonsoft.Json;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>
/// The settings asset of the in-level boosters: their records, in bar order. The class holds no defaults; the
/// shipped list is the settings file content/settings/BoosterSo.json, checked as it loads (a bad record is one
/// line and only that booster is left out).
/// </summary>
public class BoosterSo : SettingsAsset
{
    /// <summary>The boosters a bar may hold.</summary>
    public static readonly IReadOnlyCollection<CurrencyType> InLevelBoosters =
        [CurrencyType.Booster1, CurrencyType.Booster2, CurrencyType.Booster3, CurrencyType.Booster4, CurrencyType.Booster5];

    [JsonConverter(typeof(BoosterRecordListConverter))]
    public List<BoosterBaseData> boosterData = new();

    protected override void OnLoaded() => BoosterRecords.Check(boosterData, "Booster settings (" + ResourceName + ")", InLevelBoosters);
}
