using Newtonsoft.Json;

namespace VoxelVolley.Platform.Metagame;

/// <summary>What one mailbox entry grants: amounts as text by id, energies by id, energy modifiers and a message.</summary>
public sealed class RewardMailboxReward
{
    [JsonProperty("currencies")]
    public Dictionary<string, string> Currencies { get; init; } = new();

    [JsonProperty("items")]
    public Dictionary<string, string> Items { get; init; } = new();

    [JsonProperty("energies")]
    public Dictionary<string, int> Energies { get; init; } = new();

    [JsonProperty("energy_modifiers")]
    public List<RewardEnergyModifier> EnergyModifiers { get; init; } = new();

    [JsonProperty("message")]
    public string Message { get; init; } = string.Empty;
}
