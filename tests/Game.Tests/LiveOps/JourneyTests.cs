/*
 * Checks the journey's calculations through MetaProgressionController and one stage bar, without
 * loading a game. Most tables share the Stages list, in which a stage's index is its number and
 * its unlock level is the end of its bar, so stage 4 runs from 11 to 14. Tests that depend on
 * progress first write it to CloudSaveData.Instance on the main thread, then ask the controller.
 * The bar test replaces the payout with a counter and steps the host through the animation.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.Journey;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.LiveOps;

/// <summary>
/// The journey's rules on a bare host: the stage list cut to the catalogue, the city choice, when a showing is due,
/// where it starts, the bar movements of a showing (which stages pay), the path's scroll and a stage bar's values.
/// </summary>
public sealed class JourneyTests : HostFixture
{
    // City at 1, rewards at 5, 8, 11 and 14, city at 20: the shipped journey's first stretch.
    private static readonly MetaProgressData[] Stages = [City(1), Reward(5), Reward(8), Reward(11), Reward(14), City(20)];

    /// <summary>
    /// Unlock levels, levels in the catalogue, stages kept, warning expected. The limit is
    /// inclusive: with 52 levels a stage at 52 stays and one at 60 goes.
    /// </summary>
    public static TheoryData<int[], int, int, bool> Trims => new()
    {
        { [1, 5, 10], 52, 3, false },
        { [1, 5, 52], 52, 3, false },
        { [1, 5, 60], 52, 2, true },
        { [1, 60, 70], 52, 1, true },
    };

    /// <summary>
    /// Current city index, player level, chosen index. Index 5 is a city and is kept even at level
    /// 3. Index 1 is a reward stage, so at level 22 the choice falls to the city at 20, while at
    /// level 12 the last city reached is still index 0.
    /// </summary>
    public static TheoryData<string, long, long, long> Cities => new()
    {
        { "a city stage is kept, even one not reached", 5, 3, 5 },
        { "a reward stage gives way to the last city reached", 1, 22, 5 },
        { "an index past the list gives way too", 9, 12, 0 },
        { "a negative index gives way too", -1, 1, 0 },
    };

    /// <summary>
    /// Moving from 11 to 13 stays within stage 4 and shows nothing, but 14 completes it. At 14 with
    /// stage 2 as the last one paid, stages 3 and 4 are complete and owed, so a showing is due
    /// although the level has not moved.
    /// </summary>
    public static TheoryData<string, long, int, int?, int, bool> Showings => new()
    {
        // level number, journey level last shown, last paid stage, journey level now, due
        { "below the journey's first level", 9, 1, null, 9, false },
        { "the first home arrival at 13 has crossed three stages", 13, 1, null, 13, true },
        { "a level inside the stage last shown", 13, 11, null, 13, false },
        { "a new stage reached", 14, 11, null, 14, true },
        { "stages complete but unpaid since a showing was left half-way", 14, 14, 2, 14, true },
        { "everything shown and paid", 14, 14, 4, 14, false },
        { "the level last shown is ahead of the journey level", 14, 14, 4, 12, false },
    };

    /// <summary>
    /// Level shown from, level to, last paid stage, then steps of stage, bar value and whether it
    /// pays. A value of -1 fills the bar to its end without paying, and 0 drains it. From 5 to 13
    /// with stage 3 already paid, stages 2 and 3 refill for nothing and stage 4 stops at 13.
    /// </summary>
    public static TheoryData<string, int, int, int, MetaProgressionStep[]> Plans => new()
    {
        { "one showing that crosses three stages pays three, in order", 1, 13, 0, [new(1, 5, true), new(2, 8, true), new(3, 11, true), new(4, 13, false)] },
        { "reaching a stage's level pays it and the next one starts", 13, 14, 3, [new(4, 14, true), new(5, 14, false)] },
        { "inside one stage only its bar moves", 11, 13, 3, [new(4, 13, false)] },
        { "stages paid before a move down fill again without paying", 5, 13, 3, [new(2, -1, false), new(3, -1, false), new(4, 13, false)] },
        { "past the last stage every stage left pays", 11, 25, 3, [new(4, 14, true), new(5, 20, true)] },
        { "down, the bars drain to the stage of the new level", 14, 9, 4, [new(5, 0, false), new(4, 0, false), new(3, 9, false)] },
    };

    /// <summary>
    /// Level 3 is 2 of the 4 levels between 1 and 5, so it moves half of that stage's 300. Levels
    /// 20 and 40 share -1100, the top limit of 1400 less the content height of 2500, where the path
    /// stops.
    /// </summary>
    public static TheoryData<int, float> Scrolls => new()
    {
        // heights 400, 300, 300, 300, 300, 400; content 2500; top limit 1400, focus 600
        { 1, 200f },
        { 3, 200f - (300f * 2f / 4f) },
        { 5, 200f - 300f },
        { 13, 200f - 1200f + 100f },
        { 20, -1100f },
        { 40, -1100f },
    };

    [Theory]
    [MemberData(nameof(Trims))]
    public void Stages_past_the_catalogues_last_level_are_cut_with_one_warning(int[] unlocks, int levelCount, int kept, bool warned)
    {
        var data = new MetaProgressionSo { YarrowLeagueArtwork = "league", Stages = unlocks.Select((level, i) => i == 0 ? City(level) : Reward(level)).ToArray() };
        var trimmed = MetaProgressionController.Trimmed(data, levelCount);
        Assert.Equal(kept, trimmed.Stages.Length);
        Assert.Equal("league", trimmed.YarrowLeagueArtwork);
        Assert.Equal(warned ? 1 : 0, Logged.Count(entry => entry.Message == MetaProgressionController.TrimWarning));
        // With nothing to cut the same object comes back. Otherwise the result is separate and the
        // given list keeps its full length.
        if (!warned) Assert.Same(data, trimmed);
        else Assert.Equal(unlocks.Length, data.Stages.Length);
    }

    [Theory]
    [MemberData(nameof(Cities))]
    public void The_current_city_is_kept_while_it_names_a_city_and_otherwise_the_last_city_reached(string what, long current, long level, long chosen)
    {
        _ = what;
        Assert.Equal(chosen, MetaProgressionController.ChooseCity(Stages, current, level));
    }

    [Theory]
    [MemberData(nameof(Showings))]
    public void A_showing_is_due_when_the_journey_changed_stage_or_a_complete_stage_has_not_paid(string what, long level, int latest, int? paid, int journeyLevel, bool due)
    {
        _ = what;
        Host.RunOnMainThread(() =>
        {
            var save = CloudSaveData.Instance;
            save.LevelNumber.Value = level;
            save.LatestMetaProgressLevel.Value = latest;
            save.LastPaidMetaStage = paid;
            var journey = new MetaProgressionController { Data = new MetaProgressionSo { Stages = Stages }, CurrentMetaProgressLevel = journeyLevel };
            Assert.Equal(due, journey.ShowJourneyIfDue());
            // From level 10 on, the journey level is also raised to the level last shown. In the
            // last row 12 becomes 14, which is why no showing is due there.
            Assert.Equal(Math.Max(journeyLevel, level >= 10 ? latest : journeyLevel), journey.CurrentMetaProgressLevel);
        });
    }

    /// <summary>
    /// With level 13 shown, stages 1 to 3 are complete. If stage 3 is paid, or no payment is
    /// recorded, the showing starts at 13. If stage 1 was the last paid, it goes back to that
    /// stage's end at 5 so the unpaid ones are crossed again, and -1 goes back to 0.
    /// </summary>
    [Theory]
    [InlineData(13, 3, 13)]
    [InlineData(13, null, 13)]
    [InlineData(13, 1, 5)]
    [InlineData(13, -1, 0)]
    [InlineData(20, 5, 20)]
    public void A_showing_starts_at_the_level_last_shown_or_at_the_end_of_the_last_paid_stage(int latest, int? paid, int start)
    {
        Host.RunOnMainThread(() =>
        {
            CloudSaveData.Instance.LatestMetaProgressLevel.Value = latest;
            CloudSaveData.Instance.LastPaidMetaStage = paid;
            Assert.Equal(start, new MetaProgressionController { Data = new MetaProgressionSo { Stages = Stages } }.ShowingStart());
        });
    }

    [Theory]
    [MemberData(nameof(Plans))]
    public void A_showing_moves_each_crossed_bar_in_order_and_pays_only_stages_not_yet_paid(string what, int from, int to, int lastPaid, MetaProgressionStep[] steps)
    {
        _ = what;
        var journey = new MetaProgressionController { Data = new MetaProgressionSo { Stages = Stages } };
        // Compared as a sequence, so the order of the steps counts as well as their values.
        Assert.Equal(steps, journey.PlanAdvance(from, to, lastPaid));
    }

    [Theory]
    [MemberData(nameof(Scrolls))]
    public void The_path_scrolls_by_the_heights_of_the_stages_passed(int level, float position)
    {
        float[] heights = [400f, 300f, 300f, 300f, 300f, 400f];
        Assert.Equal(position, MetaProgressionController.GetScrollPosition(level, Stages, heights, 2500f, 1400f, 600f), 2);
    }

    /// <summary>
    /// Start, requested value, animated, final value, collections. The bar runs from 2 to 5: a
    /// request of 9 stops at 5 and collects like 5 itself, -1 also ends at 5 but collects nothing,
    /// and 0 returns to 2.
    /// </summary>
    [Theory]
    [InlineData(2f, -1f, false, 5f, 0)]
    [InlineData(4f, 0f, false, 2f, 0)]
    [InlineData(2f, 3f, false, 3f, 0)]
    [InlineData(2f, 5f, false, 5f, 1)]
    [InlineData(2f, 9f, false, 5f, 1)]
    [InlineData(2f, 5f, true, 5f, 1)]
    [InlineData(2f, -1f, true, 5f, 0)]
    [InlineData(4f, 0f, true, 2f, 0)]
    public void A_stage_bar_fills_empties_or_stops_and_collects_only_when_a_value_reaches_its_end(float start, float value, bool animated, float end, int collected)
    {
        Host.RunOnMainThread(() =>
        {
            var stage = new GameObject("Stage").AddComponent<CountingStage>();
            stage.slider = new GameObject("Bar").AddComponent<Slider>();
            stage.Initialize(Reward(5), 3, 1);
            // The stage unlocks at 5 and spans 3 levels, so its bar begins at 2.
            Assert.Equal(2f, stage.GetSliderMin());
            // Placing the start value without a notification keeps the setup from counting as a
            // movement of the bar.
            stage.slider.SetValueWithoutNotify(start);
            stage.SetSliderValue(value, animated, 1f, 0.5f);
            if (animated)
            {
                // An animated change must not touch the bar or collect within the call itself.
                Assert.Equal(start, stage.SliderValue);
                Assert.Equal(0, stage.Collects);
            }
        });
        if (animated)
        {
            Host.StepSeconds(1f);
            Host.RunOnMainThread(() =>
            {
                var stage = SceneManager.FindObjectOfType<CountingStage>()!;
                // One second in, the bar may be anywhere between start and end, but nothing is
                // collected yet. The further 0.6 seconds pass the 1.5 that the two timings add up
                // to.
                Assert.InRange(stage.SliderValue, Math.Min(start, end), Math.Max(start, end));
                Assert.Equal(0, stage.Collects);
            });
            Host.StepSeconds(0.6f);
        }

        Host.RunOnMainThread(() =>
        {
            var stage = SceneManager.FindObjectOfType<CountingStage>()!;
            Assert.Equal(end, stage.SliderValue);
            Assert.Equal(collected, stage.Collects);
        });
    }

    private static MetaProgressData City(int level) => new() { UnlockLevel = level, IsCity = true, CityData = new MetaProgressCityData { Name = "C", Artwork = "artwork-x" } };

    private static MetaProgressData Reward(int level) => new() { UnlockLevel = level, Rewards = [new MetaProgressRewardData { type = CurrencyType.Coin, icon = "coin", amount = 10 }] };

    /// <summary>
    /// Counts collections in place of a payout, so the test can tell none from one and would notice
    /// a second.
    /// </summary>
    private sealed class CountingStage : MetaProgressionBaseStage
    {
        public int Collects { get; private set; }

        public override void Collect() => Collects++;
    }
}
