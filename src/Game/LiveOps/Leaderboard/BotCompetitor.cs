/*
 * Binds a leaderboard row to one bot: SetData copies the name and sprites into the widgets once,
 * while Score keeps reading the bound BotData, 0 before binding.
 */
namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>A bot's row.</summary>
public sealed class BotCompetitor : BaseCompetitor
{
    public BotData? Data { get; private set; }

    public override int Score => Data?.Score ?? 0;

    public void SetData(BotData bot)
    {
        ArgumentNullException.ThrowIfNull(bot);
        Data = bot;
        SetName(bot.Name);
        if (avatar is not null) avatar.Sprite = bot.Avatar;
        if (avatarBg is not null) avatarBg.Sprite = bot.AvatarBackground;
    }
}
