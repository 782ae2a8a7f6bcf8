/*
 * Exercises the extension helpers for dates, lists, text, transforms, UI groups, tasks and
 * currency conversion. Random helpers are tested by putting a ScriptedRandomSource into the static
 * GameRandom.Source: the script fixes the draws and its recorded requests show which ranges were
 * asked for. Dispose puts the earlier source back, so a script does not leak into other tests.
 * Fades, timeouts and forgotten tasks advance only when the test steps the host.
 */
using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Effects;
using VoxelVolley.Game.LiveOps.DailyQuest;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Foundation;

public class ExtensionsTests : HostFixture, IDisposable
{
    /// <summary>
    /// A derived class's field initialisers run before the base constructor, so this holds the
    /// source as it was before HostFixture set itself up.
    /// </summary>
    private readonly IRandomSource _previousRandom = GameRandom.Source;

    /// <summary>
    /// Hides the base Dispose. The class lists IDisposable again so that a call through the
    /// interface lands here; without that the base version would run and the scripted source would
    /// stay in place.
    /// </summary>
    public new void Dispose()
    {
        GameRandom.Source = _previousRandom;
        base.Dispose();
    }

    /// <summary>
    /// Starts at the largest unit that is not zero and adds the next one down, cutting off the
    /// rest: 10h 0m 59s gives "10h 00m". Minutes and seconds in second place are padded to two
    /// digits, hours are not, and zero length still gives "0s".
    /// </summary>
    [Theory]
    [InlineData(1, 3, 20, 0, "1d 3h")]
    [InlineData(0, 2, 5, 0, "2h 05m")]
    [InlineData(0, 0, 0, 59, "59s")]
    [InlineData(1, 0, 0, 0, "1d 0h")]
    [InlineData(0, 0, 0, 0, "0s")]
    [InlineData(0, 0, 7, 3, "7m 03s")]
    [InlineData(0, 10, 0, 59, "10h 00m")]
    [InlineData(30, 23, 59, 59, "30d 23h")]
    public void The_countdown_text_shows_the_largest_two_components(int days, int hours, int minutes, int seconds, string expected) =>
        Assert.Equal(expected, new TimeSpan(days, hours, minutes, seconds).GetTimeText());

    [Fact]
    public void The_countdown_text_does_not_follow_the_machine_culture()
    {
        // The culture is ambient state, so it is restored in finally even when the assertion
        // fails.
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("ar-SA");
            Assert.Equal("2h 05m", new TimeSpan(2, 5, 0).GetTimeText());
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Weeks run Monday to Sunday and ignore month and year ends: 31 January 2026 is a Saturday and
    /// 1 February the Sunday of that same week. The last row differs just in DateTimeKind, which
    /// must be ignored with no conversion between zones.
    /// </summary>
    public static TheoryData<string, DateTime, DateTime, bool, bool, bool> CalendarPairs() => new()
    {
        // case, a, b, same day, same week, same month
        { "last second of a month and the first of the next", new DateTime(2026, 1, 31, 23, 59, 59), new DateTime(2026, 2, 1, 0, 0, 0), false, true, false },
        { "New Year's Eve and New Year's Day (Thursday, Friday)", new DateTime(2026, 12, 31, 22, 0, 0), new DateTime(2027, 1, 1, 1, 0, 0), false, true, false },
        { "Sunday and the following Monday", new DateTime(2026, 3, 8, 23, 0, 0), new DateTime(2026, 3, 9, 0, 0, 0), false, false, true },
        { "Monday morning and Sunday night of one week", new DateTime(2026, 3, 2, 0, 0, 0), new DateTime(2026, 3, 8, 23, 59, 59), false, true, true },
        { "the same December day a year apart", new DateTime(2025, 12, 5), new DateTime(2026, 12, 5), false, false, false },
        { "local and UTC stamps of one tick count", new DateTime(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc), new DateTime(2026, 3, 2, 12, 0, 0, DateTimeKind.Local), true, true, true },
    };

    [Theory]
    [MemberData(nameof(CalendarPairs))]
    public void Days_weeks_and_months_are_counted_on_the_ticks(string @case, DateTime a, DateTime b, bool sameDay, bool sameWeek, bool sameMonth)
    {
        Assert.True(sameDay == a.IsInSameDay(b), @case + ": day");
        Assert.True(sameWeek == a.IsInSameWeek(b), @case + ": week");
        Assert.True(sameMonth == a.IsInSameMonth(b), @case + ": month");
    }

    [Fact]
    public void Absolute_day_zero_is_a_Monday_and_every_week_runs_Monday_to_Sunday()
    {
        // Since day 0 is a Monday, whole sevens of days counted from there change over on Mondays,
        // which is what the week number relies on.
        Assert.Equal(DayOfWeek.Monday, DateTime.MinValue.DayOfWeek);
        Assert.Equal(0, DateTime.MinValue.GetAbsoluteDay());
        var monday = new DateTime(2026, 3, 2);
        // Adding 23 hours puts the times late in the day, up to Sunday 23:00, to show that the
        // time of day does not push a date into the next week.
        for (var i = 0; i < 7; i++) Assert.Equal(monday.GetAbsoluteWeek(), monday.AddDays(i).AddHours(23).GetAbsoluteWeek());
        Assert.Equal(monday.GetAbsoluteWeek() + 1, monday.AddDays(7).GetAbsoluteWeek());
        // Year * 12 + month, here 24312 + 3 = 24315. December 2026 gives 24324 and January 2027
        // gives 24325, so neighbouring months stay one apart across a year end.
        Assert.Equal(2026 * 12 + 3, monday.GetAbsoluteMonth());
    }

    [Theory]
    [InlineData("2026-03-08 18:00", "2026-03-02 00:00")] // Sunday evening: back to Monday
    [InlineData("2026-03-09 09:00", "2026-03-09 00:00")] // Monday morning: that Monday
    [InlineData("2027-01-02 12:00", "2026-12-28 00:00")] // a Saturday across the year end
    [InlineData("2026-03-04 00:00", "2026-03-02 00:00")] // Wednesday midnight
    public void The_start_of_a_week_is_the_Monday_midnight_on_or_before(string time, string expected) =>
        Assert.Equal(Parse(expected), Parse(time).GetStartOfWeek());

    /// <summary>
    /// Both ends belong to the window. When the start has the higher number the window wraps:
    /// Friday (5) to Monday (1) takes 5, 6, 0 and 1, so Wednesday (3) is out.
    /// </summary>
    [Theory]
    [InlineData(DayOfWeek.Friday, DayOfWeek.Monday, DayOfWeek.Saturday, true)]
    [InlineData(DayOfWeek.Friday, DayOfWeek.Monday, DayOfWeek.Sunday, true)]
    [InlineData(DayOfWeek.Friday, DayOfWeek.Monday, DayOfWeek.Monday, true)]
    [InlineData(DayOfWeek.Friday, DayOfWeek.Monday, DayOfWeek.Friday, true)]
    [InlineData(DayOfWeek.Friday, DayOfWeek.Monday, DayOfWeek.Wednesday, false)]
    [InlineData(DayOfWeek.Tuesday, DayOfWeek.Thursday, DayOfWeek.Wednesday, true)]
    [InlineData(DayOfWeek.Tuesday, DayOfWeek.Thursday, DayOfWeek.Friday, false)]
    public void A_day_window_may_wrap_past_Saturday(DayOfWeek start, DayOfWeek end, DayOfWeek day, bool expected)
    {
        Assert.Equal(expected, day.IsBetweenDays(start, end));
        // Sunday is 0 in DayOfWeek, so adding the enum value to a Sunday gives a date on the
        // wanted weekday, and the date overload can be checked with the same rows.
        var date = new DateTime(2026, 3, 1).AddDays((int)day); // 1 March 2026 is a Sunday
        Assert.Equal(expected, date.IsBetweenDays(start, end));
    }

    /// <summary>
    /// Position i swaps with a position drawn from [i, count), and the last one needs no draw. With
    /// 1 2 3 4 and draws 3, 1, 2, the first swap gives 4 2 3 1 and the other two draws pick their
    /// own positions, so that order stays.
    /// </summary>
    public static TheoryData<string, int[], int[], string, string> Shuffles() => new()
    {
        // case, list, scripted draws, expected order, requested ranges
        { "empty list draws nothing", new int[0], new int[0], "", "" },
        { "one element draws nothing", new[] { 7 }, new int[0], "7", "" },
        { "two elements draw once from [0, 2)", new[] { 1, 2 }, new[] { 1 }, "2 1", "[0,2)" },
        { "forward Fisher-Yates over four", new[] { 1, 2, 3, 4 }, new[] { 3, 1, 2 }, "4 2 3 1", "[0,4) [1,4) [2,4)" },
        { "drawing each own position keeps the order", new[] { 1, 2, 3 }, new[] { 0, 1 }, "1 2 3", "[0,3) [1,3)" },
    };

    [Theory]
    [MemberData(nameof(Shuffles))]
    public void Shuffle_follows_the_scripted_draws_in_every_form(string @case, int[] items, int[] draws, string expected, string ranges)
    {
        // Array, List and IList are separate static types here, so the three lambdas may bind to
        // different overloads; they must agree on both the result and the draws.
        foreach (var form in new Func<int[], IEnumerable<int>>[]
                 {
                     a => a.Shuffle(),
                     a => new List<int>(a).Shuffle(),
                     a => ((IList<int>)new List<int>(a)).Shuffle(),
                 })
        {
            // A new script per form, because the previous form has used up its draws.
            var random = new ScriptedRandomSource(draws);
            GameRandom.Source = random;
            // Cloned so that shuffling in place cannot change the input of the next form.
            var result = form((int[])items.Clone());
            Assert.True(expected == string.Join(" ", result), $"{@case}: got {string.Join(" ", result)}");
            // Comparing the ranges catches a biased shuffle that happens to give the right order
            // for these draws, such as one drawing from [0, count) at each step.
            Assert.Equal(ranges, string.Join(" ", random.Requests.Select(r => $"[{r.MinInclusive},{r.MaxExclusive})")));
        }
    }

    /// <summary>
    /// Walks from the back and counts matches: the first is taken as it is, and match number k
    /// draws from [0, k) and replaces the choice on 0. For 2 3 4 6 with draws 1, 0: take 6, 4 draws
    /// 1 and loses, 2 draws 0 and wins. Each match thus ends with an equal chance, without counting
    /// them beforehand.
    /// </summary>
    public static TheoryData<string, int[], int[], bool, int, string> Picks() => new()
    {
        // case, list (even numbers match), scripted draws, found, picked, requested ranges
        { "no match draws nothing", new[] { 1, 3, 5 }, new int[0], false, 0, "" },
        { "one match is taken without drawing", new[] { 1, 4, 5 }, new int[0], true, 4, "" },
        { "three matches: the last is seen first, then 1 in 2, then 1 in 3", new[] { 2, 3, 4, 6 }, new[] { 1, 0 }, true, 2, "[0,2) [0,3)" },
        { "a draw that is not 0 keeps the earlier choice", new[] { 2, 4, 6 }, new[] { 0, 2 }, true, 4, "[0,2) [0,3)" },
        { "only the back match survives", new[] { 2, 4 }, new[] { 1 }, true, 4, "[0,2)" },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void TryPickRandom_is_a_one_pass_reservoir_from_the_back(string @case, int[] items, int[] draws, bool found, int picked, string ranges)
    {
        var random = new ScriptedRandomSource(draws);
        GameRandom.Source = random;
        Assert.True(found == items.TryPickRandom(x => x % 2 == 0, out var value), @case);
        // With no match the out value is the default, 0, as the first row expects.
        Assert.True(picked == value, $"{@case}: picked {value}");
        Assert.Equal(ranges, string.Join(" ", random.Requests.Select(r => $"[{r.MinInclusive},{r.MaxExclusive})")));

        // The first call has consumed the script, so the overload that passes the divisor as an
        // argument gets a fresh copy and must choose the same element.
        GameRandom.Source = new ScriptedRandomSource(draws);
        Assert.Equal(found, items.TryPickRandom(2, (x, d) => x % d == 0, out var parameterised));
        Assert.Equal(picked, parameterised);
    }

    [Fact]
    public void PickRandom_draws_a_position_and_fails_plainly_on_no_match_or_an_empty_list()
    {
        GameRandom.Source = new ScriptedRandomSource(2);
        Assert.Equal('c', new[] { 'a', 'b', 'c' }.PickRandom());
        // No draws are scripted, since a search without a match has nothing to choose between.
        GameRandom.Source = new ScriptedRandomSource();
        var error = Assert.Throws<InvalidOperationException>(() => new[] { 1, 3 }.PickRandom(x => x > 5));
        Assert.Equal("PickRandom didn't match any elements", error.Message);
        // ThrowsAny also accepts derived exception types, so the test fixes the kind of failure
        // and not the exact class.
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => new List<int>().PickRandom());
    }

    [Fact]
    public void List_helpers_keep_their_promises()
    {
        var list = new List<string?> { "a", "b", "c" };
        Assert.False(list.AddUnique("b"));
        // InsertUnique puts the new item in front, giving z a b c.
        Assert.True(list.InsertUnique("z"));
        Assert.Equal("z", list[0]);
        // The last element moves into the gap, so order is not kept: z a b c becomes c a b.
        // Callers that depend on order cannot use it.
        list.RemoveAtFast(0);
        Assert.Equal(new[] { "c", "a", "b" }, list);
        // Index 2 is the last element, so there is nothing to move and it is just dropped.
        list.RemoveAtFast(2);
        Assert.Equal(new[] { "c", "a" }, list);
        Assert.Equal("c", list.RemoveAtAndReturn(0));

        var mixed = new List<object?> { null, 3, "three", 4L, "four" };
        // Counts predicate calls. The null and the 3 fail the type test before the predicate is
        // asked, and the search stops at "three", so one call is expected.
        var asked = 0;
        Assert.True(mixed.TryFindByType<object?, string>(s => ++asked > 0, out var firstText));
        Assert.Equal("three", firstText);
        Assert.Equal(1, asked);
        Assert.True(mixed.TryFindLastByType<object?, string>(_ => true, out var lastText));
        Assert.Equal("four", lastText);
        Assert.True(mixed.TryFind(o => o is not null, out var first));
        Assert.Equal(3, first);
        // The type goes in as an argument, so the lambda captures nothing; "three" at index 2 is
        // the first string.
        Assert.Equal(2, mixed.FindIndex(typeof(string), (o, t) => t.IsInstanceOfType(o)));

        var numbers = new List<int> { 1, 2, 3, int.MaxValue };
        // The sum wraps on overflow: 6 + int.MaxValue comes out as int.MinValue + 5. LINQ's own
        // Sum would throw an OverflowException here.
        Assert.Equal(int.MinValue + 5, numbers.Sum(x => x));
        // int.MaxValue is odd too, so x < 10 is needed to leave just 1 and 3.
        Assert.Equal(2, numbers.Count(x => x % 2 == 1 && x < 10));
        Assert.Equal(new[] { "1", "2", "3", "2147483647" }, numbers.ConvertAll(x => x.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// "straße" equals "STRASSE" although the lengths differ, so the comparison has to be
    /// linguistic; comparing character by character after upper-casing would not be enough. "Level"
    /// and "levels" show that a prefix is not a match.
    /// </summary>
    [Theory]
    [InlineData("Crème Brûlée", "CREME BRULEE", true)]
    [InlineData("straße", "STRASSE", true)]
    [InlineData("Level", "levels", false)]
    public void Text_comparisons_ignore_case_and_accents(string source, string value, bool equal)
    {
        Assert.Equal(equal, source.EqualsIgnoreCase(value));
        Assert.True("The Crème Brûlée Shop".ContainsIgnoreCase("creme brulee"));
        Assert.True("Café".EndsWithIgnoreCase("CAFE"));
        Assert.True("Éclair".StartsWithIgnoreCase("ecl"));
    }

    [Fact]
    public void A_layer_reaches_every_descendant_and_lossy_scale_divides_by_the_parent()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        var grandchild = new GameObject("grandchild");
        child.Transform.SetParent(root.Transform);
        grandchild.Transform.SetParent(child.Transform);
        root.SetLayerRecursively(5);
        Assert.All(new[] { root, child, grandchild }, o => Assert.Equal(5, o.Layer));

        root.Transform.LocalScale = new System.Numerics.Vector3(2, 4, 8);
        // The local scale is the wanted world scale divided by the parent's: 1 / (2, 4, 8) = (0.5,
        // 0.25, 0.125). These values are exact in binary, so plain equality holds.
        child.Transform.SetLossyScale(new System.Numerics.Vector3(1, 1, 1));
        Assert.Equal(new System.Numerics.Vector3(0.5f, 0.25f, 0.125f), child.Transform.LocalScale);
        child.Transform.SetLocalScaleY(3);
        Assert.Equal(new System.Numerics.Vector3(0.5f, 3f, 0.125f), child.Transform.LocalScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fading_group_swallows_taps_and_ends_interactable_and_blocking_only_when_shown(bool enable)
    {
        var group = new GameObject("panel").AddComponent<CanvasGroup>();
        group.Alpha = 0.6f;
        var called = 0;
        group.SetVisibility(enable, () => called++);
        // Fading in restarts from 0 whatever the alpha was; fading out goes on from the current
        // 0.6, so a half-shown panel does not flash up first.
        Assert.Equal(enable ? 0f : 0.6f, group.Alpha);
        Assert.False(group.Interactable);
        // While the fade runs, blocking stays on and interaction off: a tap is caught by the group
        // but triggers nothing, neither on the panel nor on what lies behind it.
        Assert.True(group.BlocksRaycasts);
        Host.StepSeconds(0.1f);
        Assert.False(group.Interactable);
        // Together with the 0.1 above this makes 0.25 seconds, by which time the fade has ended
        // and both flags match the final state.
        Host.StepSeconds(0.15f);
        Assert.Equal(enable ? 1f : 0f, group.Alpha);
        Assert.Equal(enable, group.Interactable);
        Assert.Equal(enable, group.BlocksRaycasts);
        Assert.Equal(1, called);
    }

    [Fact]
    public void A_fade_killed_halfway_does_not_leave_a_group_that_eats_every_tap()
    {
        var group = new GameObject("panel").AddComponent<CanvasGroup>();
        var called = false;
        var fade = group.SetVisibility(false, () => called = true);
        Host.StepSeconds(0.1f);
        // The end of the fade normally settles the flags, so a kill has to clear them as well, or
        // an invisible blocker could remain. The callback stays silent because the fade did not
        // complete.
        fade.Kill();
        Assert.False(group.BlocksRaycasts);
        Assert.False(group.Interactable);
        Assert.False(called);
    }

    [Fact]
    public void Rect_setters_change_one_coordinate_and_keep_the_other()
    {
        var rect = RectTransform.Create("label");
        Assert.Same(rect, rect.GameObject.RectTransform());
        // An object without a RectTransform gives null, not an exception.
        Assert.Null(new GameObject("plain").RectTransform());
        rect.AnchoredPosition = new System.Numerics.Vector2(3, 4);
        rect.SetAnchoredPosX(10);
        rect.SizeDelta = new System.Numerics.Vector2(5, 6);
        rect.SetSizeDeltaY(60);
        rect.SetPivotX(0f);
        Assert.Equal(new System.Numerics.Vector2(10, 4), rect.AnchoredPosition);
        Assert.Equal(new System.Numerics.Vector2(5, 60), rect.SizeDelta);
        // The 0.5 is the pivot's initial y, untouched by SetPivotX.
        Assert.Equal(new System.Numerics.Vector2(0f, 0.5f), rect.Pivot);

        var material = new Material { Color = new Color(0.2f, 0.4f, 0.6f) };
        material.SetOpacity(0.5f);
        // Just alpha changes; red, green and blue keep their values.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), material.Color);
    }

    [Fact]
    public void WithTimeout_counts_unscaled_time_so_a_paused_game_still_gets_its_fallback()
    {
        Task<int>? waiting = null;
        var never = new TaskCompletionSource<int>();
        // Started through the host's main thread, so that the timeout is driven by the host's
        // steps and not by the machine's clock.
        Host.RunOnMainThread(() => waiting = never.Task.WithTimeout(TimeSpan.FromSeconds(1), -1));
        Time.TimeScale = 0f;
        Host.StepSeconds(0.9f);
        Assert.False(waiting!.IsCompleted);
        // With TimeScale at 0 just unscaled time moves: 0.9 seconds leaves the task open, 1.1
        // passes the limit of 1 and yields the fallback -1.
        Host.StepSeconds(0.2f);
        Assert.True(waiting.IsCompletedSuccessfully);
        Assert.Equal(-1, ResultOf(waiting));

        var quick = new TaskCompletionSource<int>();
        Host.RunOnMainThread(() => waiting = quick.Task.WithTimeout(TimeSpan.FromSeconds(1), -1));
        quick.SetResult(42);
        // Two steps are far less than the timeout, so 42 can come just from the task itself.
        Host.Step(2);
        Assert.Equal(42, ResultOf(waiting!));

        var failing = new TaskCompletionSource<int>();
        Host.RunOnMainThread(() => waiting = failing.Task.WithTimeout(TimeSpan.FromSeconds(1), -1));
        failing.SetException(new InvalidDataException("bad answer"));
        Host.Step(2);
        // A failure is passed on and not swapped for the fallback. Task.Exception wraps it in an
        // AggregateException, hence InnerException.
        Assert.IsType<InvalidDataException>(waiting!.Exception!.InnerException);
    }

    [Fact]
    public void Forget_reports_a_failure_through_the_classifier_or_drops_it_when_asked()
    {
        var failed = new TaskCompletionSource();
        var dropped = new TaskCompletionSource();
        Host.RunOnMainThread(() =>
        {
            failed.Task.Forget();
            dropped.Task.Forget(logExceptions: false);
        });
        // The tasks fail after Forget has returned, so the report must come from a continuation,
        // which the steps below give time to run.
        failed.SetException(new InvalidDataException("broken save"));
        dropped.SetException(new InvalidDataException("ignored"));
        Host.Step(2);
        // Exactly one entry, so the failure is neither lost nor reported twice.
        Assert.Single(Logged, e => e.Level == LogLevel.Exception && e.Exception is InvalidDataException { Message: "broken save" });
        Assert.DoesNotContain(Logged, e => e.Message.Contains("ignored", StringComparison.Ordinal));
    }

    // Only ever asked of a finished task, so nothing blocks.
    private static T ResultOf<T>(Task<T> task)
    {
        // Asserting first turns an unfinished task into a test failure where GetResult would
        // block.
        Assert.True(task.IsCompletedSuccessfully);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// A fixed pattern and the invariant culture keep the rows independent of the machine's
    /// settings.
    /// </summary>
    private static DateTime Parse(string text) => DateTime.ParseExact(text, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
    [Theory]
    [InlineData(CurrencyType.Coin, ParticleImageType.Coin)]
    [InlineData(CurrencyType.Booster1, ParticleImageType.Booster1)]
    [InlineData(CurrencyType.Booster4, ParticleImageType.Booster4)]
    [InlineData(CurrencyType.Booster5, ParticleImageType.Booster5)]
    public void Coins_and_boosters_have_a_flying_icon_kind(CurrencyType currency, ParticleImageType expected) =>
        Assert.Equal(expected, currency.ToParticleImageType());

    /// <summary>
    /// The whole message is compared, so the exception must be thrown without a parameter name,
    /// which would be appended to the text.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.Heart, "Unsupported CurrencyType: Heart")]
    [InlineData(CurrencyType.Jewel, "Unsupported CurrencyType: Jewel")]
    [InlineData(CurrencyType.PreBooster1, "Unsupported CurrencyType: PreBooster1")]
    public void Other_currencies_have_no_flying_icon_kind(CurrencyType currency, string message) =>
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => currency.ToParticleImageType()).Message);

    /// <summary>
    /// Checks both directions on the same row, so the two mappings cannot drift apart for these
    /// boosters.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.Booster1, DailyQuestSo.DailyQuestType.Booster1)]
    [InlineData(CurrencyType.Booster2, DailyQuestSo.DailyQuestType.Booster2)]
    [InlineData(CurrencyType.Booster3, DailyQuestSo.DailyQuestType.Booster3)]
    [InlineData(CurrencyType.Booster4, DailyQuestSo.DailyQuestType.Booster4)]
    public void The_first_four_boosters_map_to_their_daily_quests_and_back(CurrencyType currency, DailyQuestSo.DailyQuestType quest)
    {
        Assert.Equal(quest, currency.ToDailyQuestType());
        Assert.Equal(currency, quest.ToCurrencyType());
    }

    /// <summary>
    /// Booster5 has a flying icon but no daily quest, so the two conversions do not accept the same
    /// currencies.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.Coin)]
    [InlineData(CurrencyType.Booster5)]
    [InlineData(CurrencyType.Heart)]
    public void Other_currencies_have_no_daily_quest(CurrencyType currency)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => currency.ToDailyQuestType());
        Assert.Equal("currencyType", error.ParamName);
        // The refused value travels in the exception, so a log of it shows which currency was
        // asked for.
        Assert.Equal(currency, error.ActualValue);
    }

    /// <summary>
    /// The way back from quest to currency is partial: quests about playing, not about a booster,
    /// are refused and not mapped to a default.
    /// </summary>
    [Theory]
    [InlineData(DailyQuestSo.DailyQuestType.CompleteLevel)]
    [InlineData(DailyQuestSo.DailyQuestType.PlayOn)]
    [InlineData(DailyQuestSo.DailyQuestType.WinStreak)]
    [InlineData(DailyQuestSo.DailyQuestType.Collect)]
    public void Quests_not_about_a_booster_have_no_currency(DailyQuestSo.DailyQuestType quest) =>
        Assert.Equal("dailyQuestType", Assert.Throws<ArgumentOutOfRangeException>(() => quest.ToCurrencyType()).ParamName);
}
