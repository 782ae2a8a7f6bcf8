namespace VoxelVolley.Game.App.Mailbox;

/// <summary>The kind of a mailbox reward row: which part of the reward it comes from.</summary>
public enum HiroRewardType
{
    Currency = 0,
    Item = 1,
    Energy = 2,
    InfiniteEnergy = 3,
}
