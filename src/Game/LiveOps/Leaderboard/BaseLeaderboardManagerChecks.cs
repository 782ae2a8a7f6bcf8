using VoxelVolley.Game.LiveOps.Kit;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>The content checks both leaderboards share.</summary>
internal static class BaseLeaderboardManagerChecks
{
    /// <summary>
    /// The bot groups: each a known tier with a score entry of its own, at least one bot, known parts of the day;
    /// at least 4 bots in all (fewer leave no room for the two male and two female names every cycle takes).
    /// </summary>
    public static void Bots<TManager>(LiveOpsContentCheck check, BaseLeaderboardManager<TManager>.BotConfiguration[]? bots, string path, IEnumerable<TierType>? scoredTiers)
        where TManager : BaseLeaderboardManager<TManager>
    {
        if (!check.NotEmpty(bots, path)) return;
        var scored = scoredTiers?.ToHashSet() ?? [];
        check.Each(bots, path, (group, groupPath) =>
        {
            check.AtLeast(group.Count, 1, groupPath + ".Count");
            check.That(scored.Contains(group.Tier), $"{groupPath}.Tier {group.Tier} has no entry in botTiers");
            check.That(group.PlayTimes is not null && group.PlayTimes.All(Enum.IsDefined), groupPath + ".PlayTimes holds an unknown part of the day");
        });
        check.AtLeast(bots!.Sum(group => group is null ? 0L : Math.Max(0, group.Count)), 4, path + " bot total");
    }
}
