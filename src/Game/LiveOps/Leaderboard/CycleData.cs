using Newtonsoft.Json;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>
/// One cycle of a leaderboard as the player save keeps it: its start, the player's score, the rank last shown and
/// the seed of its bots. The end and the bots are not stored: they are made again from the start and the seed each
/// time the cycle is prepared.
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

    /// <summary>The cycle's bots, made from <see cref="Seed"/>; their scores are those of the last recomputation.</summary>
    public BotData[] Bots { get; set; } = [];

    /// <summary>The player's place from 0 (first): the bots scoring strictly more. A bot on the player's score ranks below.</summary>
    public int PlayerRank
    {
        get
        {
            var rank = 0;
            foreach (var bot in Bots)
            {
                if (bot.Score > PlayerScore) rank++;
            }

            return rank;
        }
    }
}
