namespace VoxelVolley.Platform.Ads;

/// <summary>The reward a rewarded ad reports when the player has watched it to the end.</summary>
public sealed record AdReward(string Label, int Amount);
