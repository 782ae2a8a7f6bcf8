using VoxelVolley.Game.LiveOps.Kit;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>The daily crown tournament's content, from content/liveops/MidGameLeaderboard.json.</summary>
public sealed class MidGameLeaderboardSo : LiveOpsSettings
{
    public const string FileName = "MidGameLeaderboard";

    public MidGameLeaderboardManager.BotConfiguration[] botConfiguration { get; set; } = [];

    public MidGameLeaderboardManager.BotTier[] botTiers { get; set; } = [];

    /// <summary>Crowns of a won level by the streak length it reaches; entry 0 is what a lost level scores for a bot.</summary>
    public int[] winStreakScoreMultipliers { get; set; } = [];

    public LeaderboardRewardsSo rewardsSo { get; set; } = new();

    /// <summary>The table used while the remote flag for the alternate rewards is on.</summary>
    public LeaderboardRewardsSo alternateRewardsSo { get; set; } = new();

    public MidGameThemeSo themeSo { get; set; } = new();

    /// <summary>The words of the crown look and of the pirate look.</summary>
    public LeaderboardTexts texts { get; set; } = new();

    public LeaderboardTexts pirateTexts { get; set; } = new();

    protected internal override void Validate(LiveOpsContentCheck check)
    {
        BaseLeaderboardManagerChecks.Bots(check, botConfiguration, nameof(botConfiguration), botTiers?.Where(tier => tier is not null).Select(tier => tier.Type));
        check.NotEmpty(botTiers, nameof(botTiers));
        check.Each(botTiers, nameof(botTiers), (tier, path) =>
        {
            check.Range(tier.DailyLevelCountRange.X, tier.DailyLevelCountRange.Y, 0, path + ".DailyLevelCountRange");
            check.InRange(tier.LevelWinChance, 0, 1, path + ".LevelWinChance");
        });
        if (check.NotEmpty(winStreakScoreMultipliers, nameof(winStreakScoreMultipliers)))
        {
            check.That(winStreakScoreMultipliers.All(multiplier => multiplier >= 0), nameof(winStreakScoreMultipliers) + " holds a negative entry");
        }

        if (check.That(rewardsSo is not null, "rewardsSo is missing")) rewardsSo!.Validate(check, "rewardsSo.Rewards");
        if (check.That(alternateRewardsSo is not null, "alternateRewardsSo is missing")) alternateRewardsSo!.Validate(check, "alternateRewardsSo.Rewards");
        if (check.That(themeSo is not null, "themeSo is missing")) themeSo!.Validate(check, nameof(themeSo));
        if (check.That(texts is not null, "texts is missing")) texts!.Validate(check, nameof(texts));
        if (check.That(pirateTexts is not null, "pirateTexts is missing")) pirateTexts!.Validate(check, nameof(pirateTexts));
    }
}
