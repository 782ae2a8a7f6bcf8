/*
 * Checks the daily quests' data side: the random draw, the text form in which quests are stored,
 * the content check at load, and the small helpers for quest text and period end. `Load` parses
 * content and fails the test with the reported problem, and a draw on the result returns indexes
 * into its quest and reward lists. Draws run inside a `GameRandom.Seeded` scope, so that a given
 * seed can be replayed. Tests that need unusual content edit the shipped JSON before parsing,
 * except one that alters the loaded object to get past the load check.
 */
using Newtonsoft.Json.Linq;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.LiveOps.DailyQuest;
using VoxelVolley.Game.LiveOps.Kit;
using static VoxelVolley.Game.LiveOps.DailyQuest.DailyQuestSo;

namespace VoxelVolley.Game.Tests.LiveOps.DailyQuest;

/// <summary>The day's draw on a seeded generator, the stored text of the quests, and the load's check of the content (the draw included).</summary>
public sealed class DailyQuestContentTests
{
    private static string Shipped => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", LiveOpsContent.Folder, DailyQuestSo.FileName + ".json"));

    private static DailyQuestSo Load(string json)
    {
        Assert.True(LiveOpsContent.TryParse<DailyQuestSo>(json, DailyQuestSo.FileName, out var so, out var problem), problem);
        return so!;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(1234)]
    [InlineData(-99)]
    public void A_draw_gives_each_difficulty_a_quest_of_a_fresh_type_and_a_fresh_reward_set_never_paying_the_asked_booster(int seed)
    {
        var so = Load(Shipped);
        for (var round = 0; round < 40; round++)
        {
            List<DailyQuestCanvasController.CurrentDailyQuest> drawn;
            // Each round has its own seed: 7 covers 7000 to 7039, so the five inputs never share
            // one. Only the draw needs the scope, as the checks below use no random numbers.
            using (GameRandom.Seeded(seed * 1000 + round)) drawn = DailyQuestDraw.Draw(so);
            Assert.Equal(so.dailyQuestDifficulties.Count, drawn.Count);
            var quests = drawn.Select(q => so.dailyQuestData[q.questIndex]).ToList();
            var rewards = drawn.Select(q => so.dailyQuestRewardsData[q.rewardIndex]).ToList();
            // Compared as sequences, so the draw must follow the order of the difficulty list and
            // not merely contain the same difficulties.
            Assert.Equal(so.dailyQuestDifficulties, quests.Select(q => q.difficultyType));
            Assert.Equal(so.dailyQuestDifficulties, rewards.Select(r => r.difficultyType));
            // Equal counts with and without duplicates mean that no quest type came up twice in
            // one day. The next line asks the same of the reward sets.
            Assert.Equal(quests.Count, quests.Select(q => q.questType).Distinct().Count());
            Assert.Equal(rewards.Count, rewards.Distinct().Count());
            // Quest and reward set are paired by position, so a set is tested only against the
            // quest it is attached to.
            for (var i = 0; i < quests.Count; i++) Assert.False(IsExcludedFor(rewards[i], quests[i].questType), $"{quests[i].questType} drew its own booster");
            Assert.All(drawn, q => Assert.False(q.isCollected));
        }
    }

    [Fact]
    public void The_same_seed_draws_the_same_day_and_every_quest_and_set_comes_up_over_many_seeds()
    {
        var so = Load(Shipped);
        // Draws a day in its stored text form, which lets two whole days be compared as strings.
        string Day(int seed)
        {
            using (GameRandom.Seeded(seed)) return DailyQuestCanvasController.CurrentDailyQuest.ToText(DailyQuestDraw.Draw(so));
        }

        Assert.Equal(Day(5), Day(5));
        // Entries are split at the bars and fields at the dashes; field 0 is the quest index and
        // field 1 the reward index. Seeds 0 to 399 are fixed, so a new quest or set that is rarely
        // drawn fails here on each run and not now and then.
        var seen = Enumerable.Range(0, 400).Select(Day).SelectMany(text => text.Split('|')).Select(entry => entry.Split('-')).ToList();
        Assert.Equal(so.dailyQuestData.Count, seen.Select(fields => fields[0]).Distinct().Count());
        Assert.Equal(so.dailyQuestRewardsData.Count, seen.Select(fields => fields[1]).Distinct().Count());
    }

    [Fact]
    public void A_booster_quest_never_draws_a_set_led_by_its_booster_even_when_that_leaves_one_set()
    {
        var document = JObject.Parse(Shipped);
        // Difficulties, quests and sets are cut down together, because the load refuses a
        // difficulty that cannot be given a quest and a set.
        document["dailyQuestDifficulties"] = JArray.Parse("[\"Easy\"]");
        document["dailyQuestData"] = JArray.Parse("[{ \"questIndex\": 0, \"difficultyType\": \"Easy\", \"questType\": \"Booster2\", \"target\": 2 }]");
        document["dailyQuestRewardsData"] = JArray.Parse("""
            [{ "difficultyType": "Easy", "singleRewards": [{ "type": "Booster2", "amount": 1 }] },
             { "difficultyType": "Easy", "singleRewards": [{ "type": "Coin", "amount": 10 }, { "type": "Booster2", "amount": 1 }] }]
            """);
        var so = Load(document.ToString());
        for (var seed = 0; seed < 50; seed++)
        {
            // Set 0 opens with `Booster2`, the booster the quest asks for, and is ruled out. Set 1
            // also contains it, but behind coins, so only the first reward of a set decides, and
            // index 1 must come up for each of the 50 seeds.
            using (GameRandom.Seeded(seed)) Assert.Equal(1, DailyQuestDraw.Draw(so).Single().rewardIndex);
        }
    }

    /// <summary>
    /// The load refuses content that could fail in some draw, not just content that fails in all of
    /// them, hence "can be left" in the messages. With five Easy entries it is the last, index 4,
    /// that is named, since the four before it may have used up the types. Other rows take an entry
    /// away by giving it another type, so the refusal names the type now missing.
    /// </summary>
    public static TheoryData<string, string, string> Gaps => new()
    {
        // member, new value as JSON | what the refusal names
        { "dailyQuestDifficulties", "[\"Easy\", \"Easy\", \"Easy\", \"Easy\", \"Easy\"]", "dailyQuestDifficulties[4] (Easy) can be left without a quest of a type not drawn before it" },
        { "dailyQuestDifficulties", "[\"SuperHard\"]", "dailyQuestDifficulties[0] (SuperHard) can be left without a quest" },
        { "dailyQuestDifficulties", "[\"Easy\", \"Medium\", \"Medium\", \"Medium\", \"Hard\"]", "can be left without a reward set" },
        { "dailyQuestData[2].questIndex", "7", "dailyQuestData[2].questIndex is 7, not its place in the list" },
        { "dailyQuestData[0].target", "0", "dailyQuestData[0].target is 0" },
        { "dailyQuestTypeData[0]", "{ \"type\": \"Collect\", \"info\": \"x\", \"icon\": \"gem\" }", "dailyQuestTypeData has no entry for CompleteLevel" },
        { "dailyQuestRewardsData[0].singleRewards[0].type", "\"Jewel\"", "type Jewel is not a currency a chest can pay" },
        { "dailyQuestRewardsData[0].singleRewards[0].amount", "0", "amount is 0, which pays nothing" },
        { "dailyQuestWeeklyData[0].singleRewards[0].type", "\"DailyQuestStar\"", "dailyQuestWeeklyData[0] pays stars" },
        { "dailyQuestWeeklyData", "[]", "dailyQuestWeeklyData is empty" },
        { "dailyQuestRewardTypeData[0].type", "\"Jewel\"", "dailyQuestRewardTypeData has no entry for Coin" },
    };

    [Theory]
    [MemberData(nameof(Gaps))]
    public void Content_some_draw_or_row_cannot_use_is_refused_naming_the_gap(string member, string value, string named)
    {
        var document = JObject.Parse(Shipped);
        document.SelectToken(member)!.Replace(JToken.Parse(value));
        Assert.False(LiveOpsContent.TryParse<DailyQuestSo>(document.ToString(), DailyQuestSo.FileName, out var so, out var problem));
        Assert.Null(so);
        Assert.Contains(named, problem);
    }

    [Fact]
    public void A_thin_pool_fails_the_draw_itself_with_the_pick_that_found_no_match()
    {
        var so = Load(Shipped);
        // Changed after loading, because the load would refuse this very list, as the first row of
        // `Gaps` shows. The draw therefore has to fail by itself when a pick finds nothing, and
        // must not return a shorter day.
        so.dailyQuestDifficulties = [DailyQuestDifficultyType.Easy, DailyQuestDifficultyType.Easy, DailyQuestDifficultyType.Easy, DailyQuestDifficultyType.Easy, DailyQuestDifficultyType.Easy];
        using (GameRandom.Seeded(3))
        {
            var failure = Assert.Throws<InvalidOperationException>(() => DailyQuestDraw.Draw(so));
            Assert.Equal("PickRandom didn't match any elements", failure.Message);
        }
    }

    /// <summary>
    /// An entry has four fields joined by dashes. Against the shipped content, quest index 12 and
    /// reward index 8 are accepted while 13 and 9 are out of range, so adding a quest or set means
    /// changing those rows. The last field is 0 or 1. A minus sign reads as another separator,
    /// which leaves "-1-2-1-0" with an empty first field, and a trailing bar leaves an empty entry.
    /// </summary>
    public static TheoryData<string, bool> Texts => new()
    {
        // stored text | read back
        { "4-2-1-0|7-5-0-0|11-8-3-1", true },
        { "0-0-0-0", true },
        { "12-8-250-1", true },
        { "", false },
        { "4-2-1", false },
        { "4-2-1-0|", false },
        { "a-2-1-0", false },
        { "-1-2-1-0", false },
        { "13-0-0-0", false },
        { "0-9-0-0", false },
        { "0-0-0-2", false },
        { "4 - 2 - 1 - 0", false },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void The_stored_quests_read_back_to_the_same_text_and_damaged_text_is_refused(string text, bool readable)
    {
        var so = Load(Shipped);
        Assert.Equal(readable, DailyQuestCanvasController.CurrentDailyQuest.TryParseAll(text, so, out var quests));
        // Only readable text is written back. It must match character for character, which is why
        // the spaced-out form is refused and not tolerated.
        if (readable) Assert.Equal(text, DailyQuestCanvasController.CurrentDailyQuest.ToText(quests));
    }

    /// <summary>
    /// The number takes the place of the bar and the words around it stay as written. A text
    /// without a bar is returned unchanged, so its target of 4 is not shown.
    /// </summary>
    [Theory]
    [InlineData("Win | levels", 3, "Win 3 levels")]
    [InlineData("Play for | minutes", 10, "Play for 10 minutes")]
    [InlineData("Keep playing | time after a loss", 1, "Keep playing 1 time after a loss")]
    [InlineData("Win a level", 4, "Win a level")]
    public void A_type_text_puts_the_target_at_its_bar(string info, int target, string shown) =>
        Assert.Equal(shown, DailyQuestMemberController.Describe(info, target));

    /// <summary>
    /// 2 March 2026 is a Monday, so a Thursday end lies three days on. On the end day itself the
    /// period still closes that evening, while the Friday after it waits six days, until 12 March.
    /// The last row uses another end day and lands two days after a Saturday.
    /// </summary>
    [Theory]
    [InlineData(2026, 3, 2, DayOfWeek.Thursday, 2026, 3, 5)]
    [InlineData(2026, 3, 5, DayOfWeek.Thursday, 2026, 3, 5)]
    [InlineData(2026, 3, 6, DayOfWeek.Thursday, 2026, 3, 12)]
    [InlineData(2026, 3, 7, DayOfWeek.Monday, 2026, 3, 9)]
    public void The_period_ends_at_the_last_second_of_the_next_end_day(int year, int month, int day, DayOfWeek endDay, int endYear, int endMonth, int endDayOfMonth)
    {
        var now = new DateTime(year, month, day, 9, 30, 0, DateTimeKind.Local);
        Assert.Equal(new DateTime(endYear, endMonth, endDayOfMonth, 23, 59, 59, DateTimeKind.Local), DailyQuestCanvasController.GetEndDate(now, endDay));
    }
}
