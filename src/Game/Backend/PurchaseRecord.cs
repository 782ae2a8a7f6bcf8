using Newtonsoft.Json;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// One store purchase as the save keeps it: the store's transaction, the product, when it was delivered and what
/// it granted to the save (a <see cref="Foundation.CurrencyType"/> name of the save's wallet with the amount it
/// added, or an owned flag with 1), so the grant can be made again on another copy of the save that lacks it.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class PurchaseRecord
{
    [JsonProperty("Id")]
    public string TransactionId { get; set; } = string.Empty;

    [JsonProperty("Product")]
    public string ProductId { get; set; } = string.Empty;

    /// <summary>Unix seconds (UTC) of the delivery.</summary>
    [JsonProperty("Time")]
    public long UnixTime { get; set; }

    [JsonProperty("Grants", ObjectCreationHandling = ObjectCreationHandling.Replace)]
    public Dictionary<string, long> Grants { get; set; } = new(StringComparer.Ordinal);
}
