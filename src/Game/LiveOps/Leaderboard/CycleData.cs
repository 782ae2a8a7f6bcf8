using Newtonsoft.Json;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>
/// One cycle of a leaderboard as the player save keeps it. The end time is not stored: it follows from the start
/// each time the cycle is prepared.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class CycleData
{
    /// <summary>Start of the cycle, local time, on the cycle boundary (start of its week or day).</summary>
    [JsonProperty("Start")]
    public DateTime StartTime { get; set; }

    /// <summary>End of the cycle, local time; rebuilt from <see cref="StartTime"/>, never stored.</summary>
    public DateTime EndTime { get; set; }

    /// <summary>The player's points in this cycle.</summary>
    [JsonProperty("Score")]
    public int PlayerScore { get; set; }

    /// <summary>The rank shown when the panel was last opened; -1 until it has been opened for this cycle.</summary>
    [JsonProperty("LastRank")]
    public int LastPlayerRank { get; set; } = -1;

    /// <summary>The seed every bot of the cycle is derived from.</summary>
    [JsonProperty("Seed")]
    public int Seed { get; set; }
}
