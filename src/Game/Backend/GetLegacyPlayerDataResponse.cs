using System.Globalization;
using Newtonsoft.Json;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// The player's records from the game server's old economy, inventory and stats, as the legacy RPC answers
/// them. Absent members keep their defaults; unknown ones are ignored.
/// </summary>
public sealed class GetLegacyPlayerDataResponse
{
    [JsonProperty("lives_infinite_duration")]
    public string LivesInfiniteDurationProxy { get; set; } = string.Empty;

    [JsonProperty("ad_revenue")]
    public double AdRevenue { get; set; }

    [JsonProperty("iap_revenue")]
    public double IapRevenue { get; set; }

    [JsonProperty("economy")]
    public Dictionary<string, string>? EconomyProxy { get; set; }

    [JsonProperty("inventory")]
    public Dictionary<string, string>? InventoryProxy { get; set; }

    [JsonProperty("stats")]
    public Dictionary<string, string>? StatsProxy { get; set; }

    /// <summary>The remaining infinite-lives time; 0 when the text is not a whole number.</summary>
    [JsonIgnore]
    public long LivesInfiniteDuration => long.TryParse(LivesInfiniteDurationProxy, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    [JsonIgnore]
    public Dictionary<string, string> Economy => EconomyProxy ?? new Dictionary<string, string>();

    [JsonIgnore]
    public Dictionary<string, string> Inventory => InventoryProxy ?? new Dictionary<string, string>();

    [JsonIgnore]
    public Dictionary<string, string> Stats => StatsProxy ?? new Dictionary<string, string>();
}
