namespace VoxelVolley.Server;

/// <summary>The server functions a signed-in client may call by id.</summary>
public static class RpcIds
{
    /// <summary>The player's records from the server's old economy, inventory and stats.</summary>
    public const string LegacyPlayerData = "yarrow_bay_service-get_legacy_player_data";

    /// <summary>A page of the player's reward mailbox: {"limit", "cursor"} to {"entries", "cursor"}.</summary>
    public const string MailboxList = "reward_mailbox_list";

    /// <summary>Removes entries of the player's own mailbox: {"ids": [...]}.</summary>
    public const string MailboxDelete = "reward_mailbox_delete";

    /// <summary>A rating with an optional message to the game's support: {"score", "message"}.</summary>
    public const string RateApp = "rate_app";
}
