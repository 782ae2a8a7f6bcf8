using Newtonsoft.Json;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>
/// The saved state of one leaderboard, kept in the player save: the running cycle, a finished cycle whose
/// results still wait to be shown or claimed, and the tutorial phases done. A new record has neither cycle.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class LeaderboardSaveData
{
    /// <summary>The running cycle, or null. A stored cycle replaces this one on reading; the two are never merged.</summary>
    [JsonProperty("Cycle", ObjectCreationHandling = ObjectCreationHandling.Replace)]
    public CycleData? CurrentCycle { get; set; }

    /// <summary>A finished cycle whose results have not been shown or claimed yet, or null. Replaced on reading.</summary>
    [JsonProperty("Pending", ObjectCreationHandling = ObjectCreationHandling.Replace)]
    public CycleData? PendingFinishedCycle { get; set; }

    /// <summary>The tutorial phases done, as bits; written as a number.</summary>
    [JsonProperty("Tutorial")]
    public LeaderboardTutorialController.Phase Tutorial { get; set; }
}
