using VoxelVolley.Platform.Metagame;

namespace VoxelVolley.Game.Backend;

/// <summary>The dialog the mailbox intake shows each claimable entry in.</summary>
public interface IMailboxRewardDialog
{
    /// <summary>Shows the entry; completes once the player claimed or discarded it and it left the mailbox.</summary>
    Task ShowAsync(RewardMailboxEntry entry);
}
