namespace VoxelVolley.Game.App.Home;

/// <summary>One request to the reward popup: its header and its rewards.</summary>
public sealed record RewardData(string HeaderText, List<RewardBase> RewardBases);
