using System.Globalization;
using VoxelVolley.Game.Foundation;
using static VoxelVolley.Game.LiveOps.DailyQuest.DailyQuestSo;

namespace VoxelVolley.Game.LiveOps.DailyQuest;

/// <summary>
/// The day's draw of quests: for each difficulty in order a quest of a type not drawn before it, then, from the
/// last quest to the first, a reward set of the same difficulty not drawn before it whose first reward is not the
/// booster the quest asks to use. Each pick is uniform among the matches, on the game's random generator.
/// </summary>
public static class DailyQuestDraw
{
    /// <summary>The day's quests, one per difficulty, none progressed yet.</summary>
    /// <exception cref="InvalidOperationException">"PickRandom didn't match any elements": the content left a pick without a match.</exception>
    public static List<DailyQuestCanvasController.CurrentDailyQuest> Draw(DailyQuestSo so)
    {
        ArgumentNullException.ThrowIfNull(so);
        var difficulties = so.dailyQuestDifficulties;
        var quests = difficulties.Select(_ => new DailyQuestCanvasController.CurrentDailyQuest()).ToList();
        var types = new List<DailyQuestType>(difficulties.Count);
        for (var i = 0; i < difficulties.Count; i++)
        {
            var difficulty = difficulties[i];
            var quest = so.dailyQuestData.PickRandom(data => data.difficultyType == difficulty && !types.Contains(data.questType));
            types.Add(quest.questType);
            quests[i].questIndex = quest.questIndex;
        }

        var drawn = new List<DailyQuestRewardsData>(difficulties.Count);
        for (var i = difficulties.Count - 1; i >= 0; i--)
        {
            var difficulty = difficulties[i];
            var type = types[i];
            var rewards = so.dailyQuestRewardsData.PickRandom(data => data.difficultyType == difficulty && !drawn.Contains(data) && !IsExcludedFor(data, type));
            drawn.Add(rewards);
            quests[i].rewardIndex = so.dailyQuestRewardsData.IndexOf(rewards);
        }

        return quests;
    }

    /// <summary>
    /// Walks every way the draw can go and names the first pick some of them leave without a match, or null when
    /// every draw succeeds. Quests of one type are alike to the draw, so it branches on types.
    /// </summary>
    public static string? FindImpossibleDraw(DailyQuestSo so)
    {
        ArgumentNullException.ThrowIfNull(so);
        var difficulties = so.dailyQuestDifficulties;
        var types = new DailyQuestType[difficulties.Count];
        var seen = new HashSet<string>(StringComparer.Ordinal);
        return Quests(0);

        string? Quests(int i)
        {
            if (i == difficulties.Count) return Rewards(difficulties.Count - 1, 0UL);
            var open = so.dailyQuestData.Where(data => data.difficultyType == difficulties[i] && !types.Take(i).Contains(data.questType)).Select(data => data.questType).Distinct().ToList();
            if (open.Count == 0) return string.Create(CultureInfo.InvariantCulture, $"dailyQuestDifficulties[{i}] ({difficulties[i]}) can be left without a quest of a type not drawn before it");
            foreach (var type in open)
            {
                types[i] = type;
                if (Quests(i + 1) is { } gap) return gap;
            }

            return null;
        }

        string? Rewards(int i, ulong drawn)
        {
            if (i < 0) return null;
            if (!seen.Add(string.Join(',', types) + "|" + i.ToString(CultureInfo.InvariantCulture) + "|" + drawn.ToString(CultureInfo.InvariantCulture))) return null;
            var any = false;
            for (var r = 0; r < so.dailyQuestRewardsData.Count && r < MaxRewardSets; r++)
            {
                var rewards = so.dailyQuestRewardsData[r];
                if ((drawn & (1UL << r)) != 0 || rewards.difficultyType != difficulties[i] || IsExcludedFor(rewards, types[i])) continue;
                any = true;
                if (Rewards(i - 1, drawn | (1UL << r)) is { } gap) return gap;
            }

            return any ? null : string.Create(CultureInfo.InvariantCulture, $"dailyQuestDifficulties[{i}] ({difficulties[i]}) can be left without a reward set for its {types[i]} quest");
        }
    }
}
