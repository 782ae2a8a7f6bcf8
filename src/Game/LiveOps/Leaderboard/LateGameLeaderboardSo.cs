/*
 * Carries the league's tunable content, which LateGameLeaderboardManager loads by FileName and
 * reads through its own properties. Pictures are held as sprite names, and the manager looks them
 * up in SpriteLibrary when one is asked for. Validate passes every section to a
 * LiveOpsContentCheck, so one run can report problems in several sections.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.LiveOps.Kit;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>The weekly league's content, from content/liveops/LateGameLeaderboard.json.</summary>
public sealed class LateGameLeaderboardSo : LiveOpsSettings
{
    public const string FileName = "LateGameLeaderboard";

    public LateGameLeaderboardManager.BotConfiguration[] botConfiguration { get; set; } = [];

    public LateGameLeaderboardManager.BotTier[] botTiers { get; set; } = [];

    public LeaderboardRewardsSo rewardsSo { get; set; } = new();

    /// <summary>The sprite name of the trophy.</summary>
    public string scoreIcon { get; set; } = string.Empty;

    /// <summary>The intro screen's backgrounds: the usual one, and the one of the league's own round levels.</summary>
    public string defaultBackground { get; set; } = string.Empty;

    public string yarrowLeagueMetaBackground { get; set; } = string.Empty;

    public LeaderboardTexts texts { get; set; } = new();

    protected internal override void Validate(LiveOpsContentCheck check)
    {
        // Null tiers are filtered out here so that reading Type cannot throw.
        BaseLeaderboardManagerChecks.Bots(check, botConfiguration, nameof(botConfiguration), botTiers?.Where(tier => tier is not null).Select(tier => tier.Type));
        check.NotEmpty(botTiers, nameof(botTiers));
        // X and Y bound a whole day's draw: with 100 to 200, a random value of 0.5 gives 150
        // trophies, and a quarter day of it rounds to 38.
        check.Each(botTiers, nameof(botTiers), (tier, path) => check.Range(tier.DailyScoreRange.X, tier.DailyScoreRange.Y, 0, path + ".DailyScoreRange"));
        // The nested check runs only when the table exists, so a missing one is reported instead
        // of dereferenced.
        if (check.That(rewardsSo is not null, "rewardsSo is missing")) rewardsSo!.Validate(check, "rewardsSo.Rewards");
        foreach (var (sprite, what) in new[] { (scoreIcon, nameof(scoreIcon)), (defaultBackground, nameof(defaultBackground)), (yarrowLeagueMetaBackground, nameof(yarrowLeagueMetaBackground)) })
        {
            check.That(SpriteLibrary.Current.Contains(sprite ?? string.Empty), $"{what} names the sprite \"{sprite}\", which is not drawn");
        }

        if (check.That(texts is not null, "texts is missing")) texts!.Validate(check, nameof(texts));
    }
}
