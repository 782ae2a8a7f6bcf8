using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>One reward shown in a list: its picture and its amount label.</summary>
public sealed class LeaderboardRewardEntry : Behaviour
{
    public Image? icon { get; set; }

    public Text? amount { get; set; }

    public void Show(LeaderboardReward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        if (icon is not null) icon.Sprite = reward.Icon;
        if (amount is not null) amount.Value = reward.Info;
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>Fills <paramref name="entries"/> in order with <paramref name="rewards"/> and hides the ones left over.</summary>
    public static void ShowAll(IReadOnlyList<LeaderboardRewardEntry> entries, IReadOnlyList<LeaderboardReward> rewards)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            if (i < rewards.Count) entries[i].Show(rewards[i]);
            else entries[i].Hide();
        }
    }
}
