/*
 * Deserialised by Newtonsoft.Json as part of a mailbox page, matching these property names; a
 * field the answer leaves out keeps its initial value.
 */
using Newtonsoft.Json;

namespace VoxelVolley.Platform.Metagame;

/// <summary>One entry of the player's reward mailbox.</summary>
public sealed class RewardMailboxEntry
{
    [JsonProperty("id")]
    public string Id { get; init; } = string.Empty;

    /// <summary>
    /// False when absent, so such an entry reads as not claimable.
    /// </summary>
    [JsonProperty("can_claim")]
    public bool CanClaim { get; init; }

    [JsonProperty("create_time")]
    public string CreateTime { get; init; } = string.Empty;

    [JsonProperty("reward")]
    public RewardMailboxReward Reward { get; init; } = new();
}
