using Newtonsoft.Json;

namespace VoxelVolley.Game.Foundation;

/// <summary>A booster stock and its lifetime use count; written to JSON as {"Value", "TotalUsage"}.</summary>
[JsonConverter(typeof(DefaultObservableValueConverter))]
[JsonObject(MemberSerialization.OptIn)]
public class ObservableBooster : ObservableLong
{
    public ObservableBooster()
    {
    }

    public ObservableBooster(long value)
        : base(value)
    {
    }

    /// <summary>How many times the booster has been used in total; a plain number without an event.</summary>
    [JsonProperty("TotalUsage", Order = 1)]
    public long TotalUsage;

    [JsonProperty("Value", Order = 0)]
    private long JsonValue
    {
        get => Value;
        set => Value = value;
    }
}
