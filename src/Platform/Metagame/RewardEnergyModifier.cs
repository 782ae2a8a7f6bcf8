using Newtonsoft.Json;

namespace VoxelVolley.Platform.Metagame;

/// <summary>A timed change of an energy a mailbox reward grants (for lives, "infinite" for a number of seconds).</summary>
public sealed record RewardEnergyModifier(
    [property: JsonProperty("id")] string Id,
    [property: JsonProperty("operator")] string Operator,
    [property: JsonProperty("duration_sec")] int DurationSec);
