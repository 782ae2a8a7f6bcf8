using Newtonsoft.Json;

namespace VoxelVolley.Platform.Metagame;

/// <summary>One page of the mailbox: its entries in order, and the cursor of the next page (empty on the last).</summary>
public sealed class RewardMailboxPage
{
    [JsonProperty("entries")]
    public List<RewardMailboxEntry> Entries { get; init; } = new();

    [JsonProperty("cursor")]
    public string Cursor { get; init; } = string.Empty;
}
