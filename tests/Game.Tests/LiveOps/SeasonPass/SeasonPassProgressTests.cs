/*
 * Checks the season pass's calculations directly, with no game host or screen running. The
 * theories take their rows from the static tables at the top, whose columns are matched to the
 * test method's parameters by position, so a column and its parameter must move together. Most
 * rules run on the small track from SeasonPassTrack.Small, whose round numbers allow the results
 * to be worked out by hand. The tests of the shipped track and of its refusals read the real JSON
 * from the output folder instead. Each test builds its own data, so no order between them matters.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.LiveOps.Kit;
using VoxelVolley.Game.LiveOps.SeasonPass;

namespace VoxelVolley.Game.Tests.LiveOps.SeasonPass;

/// <summary>
/// The season pass's rules on their own: where collected keys take the track, the fill's commits in order, the
/// claim flags' text, the month boundary's decision, the merge of unclaimed rewards, the badge count, the scroll,
/// and the shipped track with the checks that refuse a broken one.
/// </summary>
public sealed class SeasonPassProgressTests
{
    /// <summary>
    /// The file is looked up beside the test binaries, so the content folder has to be in the build
    /// output, or the tests that read the shipped track fail on opening it.
    /// </summary>
    private static readonly string ShippedPath = Path.Combine(AppContext.BaseDirectory, "content", LiveOpsContent.Folder, SeasonPassSo.FileName + ".json");

    // Targets 1 (the gift), 5, 20 and 10; bank targets of 10 keys pay 100 coins, 300 at most.
    public static TheoryData<string, SeasonPassState, int, int, int> Projections => new()
    {
        // what, state (k, collected, bar, bank) | projected k, bar, bank
        { "no keys leave the state as it is", new(1, 0, 3, 0), 1, 3, 0 },
        { "3 on the bar and 10 keys complete checkpoint 1 and put 8 on checkpoint 2", new(1, 10, 3, 0), 2, 8, 0 },
        { "keys that fill the target exactly move on with an empty bar", new(1, 5, 0, 0), 2, 0, 0 },
        { "keys past the last checkpoint fill bank targets", new(3, 30, 5, 0), 4, 5, 200 },
        { "the bank stops at its cap and the rest stays on the bar", new(4, 40, 0, 250), 4, 30, 300 },
        { "with the bank full every key stays on the bar", new(4, 7, 0, 300), 4, 7, 300 },
    };

    /// <summary>
    /// In a commit, c is the count of keys still to spend, and a letter that is missing means that
    /// value is left alone. Traced for the start (3, 30, 5, 0): 5 keys bring the bar to checkpoint
    /// 3's target of 10, leaving 25 and moving to k4, which is the bank. Two bank targets then take
    /// 10 keys each and raise the bank to 100 and 200, and the last 5 keys stay on the bar.
    /// </summary>
    public static TheoryData<string, SeasonPassState, string[], string, SeasonPassState> Fills => new()
    {
        // what, start (k, collected, bar, bank) | commits in order, the steps' kinds, final state
        { "no collected keys: nothing but the end", new(1, 0, 3, 0), [], "Finalize", new(1, 0, 3, 0) },
        { "keys short of the target", new(1, 1, 3, 0), ["c0 b4"], "FillBar Commit Finalize", new(1, 0, 4, 0) },
        {
            "keys that fill the target exactly: burst, pause, the next checkpoint with none left, a scroll at the end",
            new(1, 5, 0, 0), ["k2 c0 b0"], "FillBar Burst Pause Commit SetTarget Scroll Finalize", new(2, 0, 0, 0)
        },
        { "a checkpoint completed and the next one begun", new(1, 10, 3, 0), ["k2 c8 b0", "c0 b8"], "FillBar Burst Pause Commit SetTarget FillBar Commit Scroll Finalize", new(2, 0, 8, 0) },
        {
            "keys past the last checkpoint: the rows refresh and the track scrolls to the bank during the fill",
            new(3, 30, 5, 0), ["k4 c25 b0", "c15 b0 n100", "c5 b0 n200", "c0 b5"],
            "FillBar Burst Pause Commit SetTarget UpdateAllCheckpoints Scroll FillBar Burst Pause FillBank Commit SetTarget FillBar Burst Pause FillBank Commit SetTarget FillBar Commit Finalize",
            new(4, 0, 5, 200)
        },
        { "the bank reaching its cap drops the keys left and hides the bar", new(4, 25, 0, 250), ["c0 b0 n300"], "FillBar Burst Pause FillBank Commit HideBar Finalize", new(4, 0, 0, 300) },
        { "the bank full on opening: one commit clears the keys", new(4, 12, 3, 300), ["c0"], "Commit Finalize", new(4, 0, 3, 300) },
    };

    /// <summary>
    /// The expected time is 0.6 s times the part of the target this one fill covers, raised to 0.15
    /// s when shorter. One key of 10 would give 0.06 s and so gets 0.15. From 8 on the bar with 40
    /// keys, only 2 keys fit before the target, which gives 0.12 s and again 0.15.
    /// </summary>
    public static TheoryData<int, int, float> Durations => new()
    {
        // bar, keys against a target of 10 | seconds of the bar's fill
        { 0, 1, 0.15f },
        { 0, 10, 0.6f },
        { 0, 5, 0.3f },
        { 8, 40, 0.15f },
    };

    /// <summary>
    /// Only a part that is exactly "1" reads as claimed, so "x" and "true" count as unclaimed. A
    /// missing part is unclaimed, a third part is ignored, entries beyond the checkpoint count are
    /// dropped and absent ones are added as 0:0. The last row shows the bad parts together: "1"
    /// becomes 1:0 and "1:1:1" becomes 1:1.
    /// </summary>
    public static TheoryData<string?, int, string, bool[]> ClaimTexts => new()
    {
        // stored text, checkpoints | the text kept, then the flags free/premium per checkpoint
        { "1:0|0:0|0:0", 3, "1:0|0:0|0:0", [true, false, false, false, false, false] },
        { "1:1|0:0", 2, "1:1|0:0", [true, true, false, false] },
        { "1:1", 3, "1:1|0:0|0:0", [true, true, false, false, false, false] },
        { "1:1|1:0|0:1|1:1", 2, "1:1|1:0", [true, true, true, false] },
        { "", 2, "0:0|0:0", [false, false, false, false] },
        { null, 2, "0:0|0:0", [false, false, false, false] },
        { "1|x:1|1:1:1|true:1", 4, "1:0|0:1|1:1|0:1", [true, false, false, true, true, true, false, true] },
    };

    /// <summary>
    /// Calendar year and month are what is compared, not the time elapsed: 23:59:59 on 31 March
    /// against 1 April is a new month, and March against March a year later is one too. A pending
    /// month end gives an ending even when both dates lie in the same month. In either case k
    /// decides which one: 2 or more shows the result, 1 resets silently.
    /// </summary>
    public static TheoryData<string, bool, DateTime, DateTime, bool, bool, int, SeasonPassMonthOutcome> Months => new()
    {
        // what, a visit stored, visit, now, waiting for the tutorial, a month end pending, k | outcome
        { "the first check ever", false, default, At(2026, 3, 2), false, false, 1, SeasonPassMonthOutcome.Tutorial },
        { "a reset waits for its tutorial", true, At(2026, 3, 2), At(2026, 3, 9), true, false, 3, SeasonPassMonthOutcome.Tutorial },
        { "the last second of the same month", true, At(2026, 3, 1), At(2026, 3, 31, 23, 59, 59), false, false, 6, SeasonPassMonthOutcome.SameMonth },
        { "a new month from checkpoint 2", true, At(2026, 3, 31, 23, 59, 59), At(2026, 4, 1), false, false, 2, SeasonPassMonthOutcome.Result },
        { "a new month below checkpoint 2", true, At(2026, 3, 20), At(2026, 4, 3), false, false, 1, SeasonPassMonthOutcome.SilentReset },
        { "December to January", true, At(2026, 12, 30), At(2027, 1, 2), false, false, 5, SeasonPassMonthOutcome.Result },
        { "the same month a year on", true, At(2026, 3, 5), At(2027, 3, 5), false, false, 3, SeasonPassMonthOutcome.Result },
        { "a month end whose screens never finished, seen again in the new month", true, At(2026, 4, 1), At(2026, 4, 1, 0, 5, 0), false, true, 5, SeasonPassMonthOutcome.Result },
        { "the same, with nothing earned", true, At(2026, 4, 1), At(2026, 4, 2), false, true, 1, SeasonPassMonthOutcome.SilentReset },
    };

    /// <summary>
    /// A negative heart amount stands for minutes of infinite lives, so its sign is part of what
    /// may be added together: 3 and 2 make 5 lives, while -30 and -60 make -90, shown as "x90".
    /// </summary>
    public static TheoryData<string, (CurrencyType Type, long Amount)[], string[]> Merges => new()
    {
        // what, the rewards in order | the merged entries
        { "coins of several checkpoints add up", [(CurrencyType.Coin, 100), (CurrencyType.Coin, 100), (CurrencyType.Coin, 50)], ["Coin 250 \"250 coins\""] },
        { "currencies stay apart, in the order first met", [(CurrencyType.Coin, 10), (CurrencyType.Booster1, 1), (CurrencyType.Coin, 5)], ["Coin 15 \"15 coins\"", "Booster1 1 \"x1\""] },
        {
            "lives and minutes of infinite lives stay apart",
            [(CurrencyType.Heart, 3), (CurrencyType.Heart, -30), (CurrencyType.Heart, 2), (CurrencyType.Heart, -60)],
            ["Heart 5 \"x5\"", "Heart -90 \"x90\""]
        },
    };

    /// <summary>
    /// A checkpoint counts when its index is below k, and its premium side only with the pass. For
    /// "1:1|1:0|0:0|0:0" at k 3 with premium, index 1 gives one and index 2 gives two, so 3;
    /// without premium only index 2's free side is left. In the last row k is 4 but there are two
    /// entries, so the count ends at the entries there are.
    /// </summary>
    public static TheoryData<string, int, bool, int> Badges => new()
    {
        // claims as text, projected k, premium | unclaimed count
        { "0:0|0:0|0:0|0:0", 1, false, 1 },
        { "0:0|0:0|0:0|0:0", 1, true, 2 },
        { "1:1|1:0|0:0|0:0", 3, true, 3 },
        { "1:1|1:0|0:0|0:0", 3, false, 1 },
        { "1:1|1:1|1:1|1:1", 4, true, 0 },
        { "0:0|0:0", 4, false, 2 },
    };

    /// <summary>
    /// The largest position is the content less the view, 1610 - 1290 = 320, so checkpoints 3, 4
    /// and even 9 stop there. A view of 1700 is taller than the content, and the position stays at
    /// 0 rather than going negative.
    /// </summary>
    public static TheoryData<int, float, float> Scrolls => new()
    {
        // checkpoint, view height | content position (pieces 150, 4 rows of 250, the bank 460: 1610 in all)
        { 0, 1290f, 0f },
        { 1, 1290f, 0f },
        { 2, 1290f, 200f },
        { 3, 1290f, 320f },
        { 4, 1290f, 320f },
        { 9, 1290f, 320f },
        { 3, 1700f, 0f },
    };

    /// <summary>
    /// Each row breaks one member of an otherwise valid track, so the refusal can only come from
    /// that member. The new value is parsed as JSON, which is why a text value carries its own
    /// escaped quotes.
    /// </summary>
    public static TheoryData<string, string, string> Damages => new()
    {
        // member path, new value as JSON | what the refusal names
        { "seasonPassCheckpoints[3].target", "0", "seasonPassCheckpoints[3].target is 0" },
        { "seasonPassCheckpoints", "[]", "seasonPassCheckpoints count is 0" },
        { "bonusBankSingleTargetKey", "0", "bonusBankSingleTargetKey is 0" },
        { "bonusBankTotalTargetReward", "10", "bonusBankTotalTargetReward is 10" },
        { "seasonNames", "[\"Snowfall Pass\"]", "seasonNames count is 1" },
        { "seasonPassCheckpoints[1].freeRewardData.rewards", "[]", "seasonPassCheckpoints[1].freeRewardData.rewards is empty" },
        { "seasonPassCheckpoints[1].freeRewardData.rewards[0].amount", "-5", "seasonPassCheckpoints[1].freeRewardData.rewards[0].amount is -5" },
        { "seasonPassCheckpoints[1].freeRewardData.rewards[0].currencyType", "\"Jewel\"", "is not a currency the wallet takes" },
        { "seasonPassCheckpoints[0].paidRewardData.chest", "\"\"", "names no picture for a chest" },
        { "seasonRewardTypes", "[]", "seasonRewardTypes has no entry for Coin" },
    };

    [Theory]
    [MemberData(nameof(Projections))]
    public void Collected_keys_project_the_track_through_checkpoints_and_bank_targets(string what, SeasonPassState state, int k, int bar, int bank)
    {
        // The projection spends the collected keys without saving anything. From (1, 10, 3, 0)
        // there are 13 keys on checkpoint 1, whose target is 5, so the result is checkpoint 2 with
        // 8 on the bar. From (4, 40, 0, 250) the first 10 keys lift the bank only to its cap of
        // 300, and the other 30 stay on the bar.
        var projected = SeasonPassController.Project(SeasonPassTrack.Small(), state);
        Assert.True((k, bar, bank) == (projected.CheckPoint, projected.BarFill, projected.BonusBank), $"{what}: {projected}");
    }

    [Theory]
    [MemberData(nameof(Fills))]
    public void The_fill_commits_each_step_in_order_and_ends_where_the_keys_take_it(string what, SeasonPassState start, string[] commits, string kinds, SeasonPassState final)
    {
        var data = SeasonPassTrack.Small();
        var steps = SeasonPassFillPlan.Build(data, start);

        // Commits are compared as an ordered list, because each one is a state the player could be
        // left in if the animation is cut short.
        Assert.Equal(commits, steps.Where(s => s.Kind == SeasonPassFillStepKind.Commit).Select(s => Describe(s.Commit)));
        // The kinds are checked over the whole plan, so a burst, scroll or row refresh that moves
        // to another place fails even when the commits are unchanged.
        Assert.Equal(kinds, string.Join(' ', steps.Select(s => s.Kind)));
        // FinalState has to carry over what no commit touched: with the bank full on opening, the
        // lone commit "c0" leaves the 3 on the bar.
        Assert.True(final == SeasonPassFillPlan.FinalState(start, steps), $"{what}: {SeasonPassFillPlan.FinalState(start, steps)}");
        // Wherever the walk stops, a commit never loses or adds a key: the projection stays where it was.
        var projected = SeasonPassController.Project(data, start);
        var state = start;
        // Commits are replayed one at a time on top of each other, since each holds only the
        // values it changes.
        foreach (var step in steps.Where(s => s.Kind == SeasonPassFillStepKind.Commit))
        {
            state = state.With(step.Commit);
            // Plans that end with the bank at its cap are exempt, because there the fill does
            // discard keys. From (4, 25, 0, 250) the projection keeps 15 on the bar, but the
            // commit "c0 b0 n300" clears them, so projecting again gives 0.
            if (projected.BonusBank < data.bonusBankTotalTargetReward) Assert.Equal(projected, SeasonPassController.Project(data, state));
        }
    }

    [Theory]
    [MemberData(nameof(Durations))]
    public void A_bar_fill_lasts_its_share_of_0_6_seconds_but_never_under_0_15(int bar, int keys, float seconds)
    {
        // The state stands on checkpoint 1, so the target in play is the first 10 of this list and
        // not the 1 before it.
        var steps = SeasonPassFillPlan.Build(SeasonPassTrack.Small(targets: [1, 10, 10]), new SeasonPassState(1, keys, bar, 0));
        Assert.Equal(seconds, steps.First(s => s.Kind == SeasonPassFillStepKind.FillBar).Duration, 4);
    }

    [Theory]
    [MemberData(nameof(ClaimTexts))]
    public void Claim_flags_read_from_any_text_fit_the_configured_checkpoints_and_write_back(string? text, int count, string kept, bool[] flags)
    {
        var claims = SeasonPassController.ParseClaimFlags(text, count);

        // The flags are flattened as free then premium for each checkpoint, the order the table's
        // arrays are written in.
        Assert.Equal(flags, claims.SelectMany(c => new[] { c.isFreeClaimed, c.isPaidClaimed }));
        Assert.Equal(kept, SeasonPassController.ClaimFlagText(claims));
        // Reading the kept text again must change nothing, so loading and saving repeatedly cannot
        // drift from the first cleaned form.
        Assert.Equal(kept, SeasonPassController.ClaimFlagText(SeasonPassController.ParseClaimFlags(kept, count)));
    }

    [Theory]
    [MemberData(nameof(Months))]
    public void The_first_check_of_a_session_decides_the_season_by_the_local_calendar(string what, bool hasVisit, DateTime visit, DateTime now, bool inTutorial, bool pending, int k, SeasonPassMonthOutcome outcome)
    {
        Assert.True(outcome == SeasonPassController.Decide(hasVisit, visit, now, inTutorial, pending, k), what);
    }

    [Theory]
    [MemberData(nameof(Merges))]
    public void Unclaimed_rewards_merge_by_currency_and_sign(string what, (CurrencyType Type, long Amount)[] rewards, string[] merged)
    {
        var list = new List<SeasonPassSo.SeasonReward>();
        // Merge adds to the list it is given; starting from an empty one means the entries come
        // only from this row's rewards.
        SeasonPassResultController.Merge(list, rewards.Select(r => SeasonPassTrack.Reward(r.Type, r.Amount)), SeasonPassTrack.Small());
        Assert.True(merged.SequenceEqual(list.Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.currencyType} {r.amount} \"{r.info}\""))), what + ": " + string.Join(", ", list.Select(r => r.currencyType + " " + r.amount)));
    }

    [Theory]
    [MemberData(nameof(Badges))]
    public void The_badge_counts_the_claimable_rewards_below_the_projected_checkpoint(string claims, int k, bool premium, int count)
    {
        // The checkpoint count is taken from the text itself, so that parsing neither cuts nor
        // pads the row.
        Assert.Equal(count, SeasonPassController.UnclaimedCount(SeasonPassController.ParseClaimFlags(claims, claims.Split('|').Length), k, premium));
    }

    [Theory]
    [MemberData(nameof(Scrolls))]
    public void The_track_scrolls_past_the_pieces_above_a_checkpoint_within_its_range(int checkpoint, float view, float position)
    {
        // One piece stands above the four rows and the bank below them; the 4 passed next is the
        // number of checkpoint rows among these heights.
        float[] heights = [150f, 250f, 250f, 250f, 250f, 460f];
        Assert.Equal(position, SeasonPassManager.ScrollFor(heights, 4, checkpoint, heights.Sum(), view));
    }

    [Fact]
    public void Reward_texts_show_the_amount_without_its_sign_between_the_type_s_prefix_and_suffix()
    {
        var data = SeasonPassTrack.Small();
        Assert.Equal("3 coins", data.seasonPassCheckpoints[2].freeRewardData.rewards[0].info);
        Assert.Equal("x1", data.seasonPassCheckpoints[2].paidRewardData.rewards[1].info);
        Assert.Equal("booster_magnet", data.seasonPassCheckpoints[2].paidRewardData.rewards[1].icon);
        Assert.Same(data, data.seasonPassCheckpoints[2].paidRewardData.rewards[1].owner);
        // Infinite lives are stored as negative minutes, and the text drops the sign.
        Assert.Equal("x30", SeasonPassSo.RewardText(data.GetRewardType(CurrencyType.Heart), -30));
    }

    [Fact]
    public void The_shipped_track_runs_a_month_with_a_name_for_each_and_a_bank_after_its_checkpoints()
    {
        Assert.True(LiveOpsContent.TryParse<SeasonPassSo>(File.ReadAllText(ShippedPath), SeasonPassSo.FileName, out var data, out var problem), problem);
        // This has to run before the icons are checked below.
        data!.FillRewardIcons();
        Assert.Equal(12, data.seasonNames.Count);
        Assert.True(data.CheckpointCount >= 10);
        Assert.All(data.seasonPassCheckpoints.SelectMany(c => c.freeRewardData.rewards.Concat(c.paidRewardData.rewards)), r => Assert.False(string.IsNullOrEmpty(r.icon)));
        // A whole number of bank payouts must reach the cap exactly, otherwise the last one would
        // be cut short, as 250 + 100 is cut to 300 on the small track.
        Assert.True(data.bonusBankTotalTargetReward % data.bonusBankSingleTargetReward == 0);
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_track_the_pass_cannot_run_on_is_refused_naming_what_is_wrong(string path, string value, string named)
    {
        // The document is parsed afresh for each row, so one row's damage never reaches the next.
        var document = JObject.Parse(File.ReadAllText(ShippedPath));
        // A path that matches nothing yields null and throws here, so renaming a member in the
        // content breaks its row instead of letting it pass unnoticed.
        document.SelectToken(path)!.Replace(JToken.Parse(value));

        Assert.False(LiveOpsContent.TryParse<SeasonPassSo>(document.ToString(), SeasonPassSo.FileName, out var data, out var problem));
        Assert.Null(data);
        Assert.Contains(named, problem, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(1, 200f, 200f)]
    [InlineData(2, 300f, 200f)]
    [InlineData(3, 400f, 200f)]
    [InlineData(4, 300f, 350f)]
    [InlineData(6, 400f, 350f)]
    public void The_chest_bubble_is_sized_by_its_reward_count(int count, float width, float height)
    {
        // The sizes fit 100 units of width for each column plus 100, and 150 more height for a
        // second row. Three rewards share one row at 400 by 200, four make two rows of two at 300
        // by 350, and six make two rows of three at 400 by 350.
        Assert.Equal(new System.Numerics.Vector2(width, height), SeasonPassChestViewer.GetPanelSize(count));
    }

    [Fact]
    public void Reward_labels_start_in_the_middle_then_alternate_left_and_right_and_a_low_chest_opens_upwards()
    {
        // The fourth label returns to the left offset, so the sideways distance stays at 100
        // however many rewards follow.
        Assert.Equal([0f, -100f, 100f, -100f], Enumerable.Range(0, 4).Select(SeasonPassRewardBase.LabelOffset));
        Assert.True(SeasonPassChestViewer.OpensAbove(0.1f));
        // The argument is a height as a share of the screen, and a quarter of the way up already
        // opens downwards.
        Assert.False(SeasonPassChestViewer.OpensAbove(0.25f));
        Assert.False(SeasonPassChestViewer.OpensAbove(0.8f));
    }

    /// <summary>
    /// The hour defaults to noon, so rows that give only a day stay clear of the month's edges. The
    /// kind is local because the season follows the local calendar.
    /// </summary>
    private static DateTime At(int year, int month, int day, int hour = 12, int minute = 0, int second = 0) => new(year, month, day, hour, minute, second, DateTimeKind.Local);

    /// <summary>
    /// Writes a commit in the short form used by the fill table, such as "k2 c8 b0". The key count
    /// is always written, while a null checkpoint, bar or bank is left out, so the text also shows
    /// which values a commit does not touch.
    /// </summary>
    private static string Describe(SeasonPassCommit commit) => string.Join(' ', new[]
    {
        commit.CheckPoint is { } k ? "k" + k : null,
        "c" + commit.CollectedKey,
        commit.BarFill is { } b ? "b" + b : null,
        commit.BonusBank is { } n ? "n" + n : null,
    }.Where(part => part is not null));
}
