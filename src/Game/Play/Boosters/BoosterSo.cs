using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>
/// The settings asset of the in-level boosters: their records, in bar order, and which of its two effects the
/// fifth booster has: the extra slot, or the cannon with a record of its own, by default and for chosen levels.
/// The class holds no records; the shipped list is the settings file content/settings/BoosterSo.json, checked
/// as it loads (a bad record is one line and only that booster is left out; a bad effect name is one line and is
/// not used, the extra slot standing where nothing else is chosen).
/// </summary>
public class BoosterSo : SettingsAsset
{
    /// <summary>The boosters a bar may hold.</summary>
    public static readonly IReadOnlyCollection<CurrencyType> InLevelBoosters =
        [CurrencyType.Booster1, CurrencyType.Booster2, CurrencyType.Booster3, CurrencyType.Booster4, CurrencyType.Booster5];

    private static readonly IReadOnlyCollection<CurrencyType> FifthBooster = [CurrencyType.Booster5];

    [JsonConverter(typeof(BoosterRecordListConverter))]
    public List<BoosterBaseData> boosterData = new();

    /// <summary>The fifth booster's effect on every level not named in <see cref="fifthBoosterEffectLevels"/>: "ExtraSlot" or "Cannon".</summary>
    public string fifthBoosterEffect = nameof(BoosterEffect.ExtraSlot);

    /// <summary>Levels, by record name, whose fifth booster has the effect given here.</summary>
    public Dictionary<string, string> fifthBoosterEffectLevels = new(StringComparer.Ordinal);

    [JsonProperty("cannonBooster")]
    private JToken? _cannonBooster = null;

    /// <summary>The fifth booster's default effect, as checked.</summary>
    [JsonIgnore]
    public BoosterEffect FifthBoosterEffect { get; private set; } = BoosterEffect.ExtraSlot;

    /// <summary>The fifth booster's effect a level chooses itself, or none.</summary>
    public BoosterEffect? FifthBoosterEffectOf(string levelName) =>
        fifthBoosterEffectLevels.TryGetValue(levelName, out var effect) ? EffectOf(effect, "Booster settings fifthBoosterEffectLevels." + levelName) : null;

    /// <summary>The cannon's record (its own name, icon, text, price and unlock level), or none.</summary>
    [JsonIgnore]
    public BoosterBaseData? CannonBooster { get; private set; }

    /// <summary>The bar's records when the fifth booster has <paramref name="fifth"/>: the cannon's record takes the fifth booster's place.</summary>
    public List<BoosterBaseData> BarRecords(BoosterEffect fifth)
    {
        if (fifth != BoosterEffect.Cannon || CannonBooster is null) return boosterData;
        var records = new List<BoosterBaseData>(boosterData);
        var at = records.FindIndex(static r => r.boosterType == CurrencyType.Booster5);
        if (at < 0) return records;
        CannonBooster.index = at;
        records[at] = CannonBooster;
        return records;
    }

    protected override void OnLoaded()
    {
        var name = "Booster settings (" + ResourceName + ")";
        BoosterRecords.Check(boosterData, name, InLevelBoosters);
        if (_cannonBooster is not null)
        {
            var cannon = BoosterRecordListConverter.Read(new JArray(_cannonBooster.DeepClone()), name + " cannonBooster");
            BoosterRecords.Check(cannon, name + " cannonBooster", FifthBooster);
            CannonBooster = cannon.Count == 1 ? cannon[0] : null;
        }

        FifthBoosterEffect = EffectOf(fifthBoosterEffect, name + " fifthBoosterEffect") ?? BoosterEffect.ExtraSlot;
        foreach (var (level, effect) in fifthBoosterEffectLevels.ToList())
        {
            if (EffectOf(effect, name + " fifthBoosterEffectLevels." + level) is null) fifthBoosterEffectLevels.Remove(level);
        }
    }

    /// <summary>The fifth booster's effect a name gives; none, with a line naming the place, for any other name or a cannon without its record.</summary>
    public BoosterEffect? EffectOf(string? effect, string place)
    {
        switch (effect)
        {
            case nameof(BoosterEffect.ExtraSlot):
                return BoosterEffect.ExtraSlot;
            case nameof(BoosterEffect.Cannon) when CannonBooster is not null:
                return BoosterEffect.Cannon;
            case nameof(BoosterEffect.Cannon):
                Log.Error(string.Format(CultureInfo.InvariantCulture, "{0}: the cannon has no record (cannonBooster), so it is not used.", place));
                return null;
            default:
                Log.Error(string.Format(CultureInfo.InvariantCulture, "{0}: \"{1}\" is no effect of the fifth booster (ExtraSlot or Cannon); it is not used.", place, effect));
                return null;
        }
    }
}
