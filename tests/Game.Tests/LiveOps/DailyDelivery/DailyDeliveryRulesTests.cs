/*
 * Checks the calendar's logic without running a game: which day a last claim leads to, when each
 * reward of a paid day is counted, and whether content is accepted or refused. The date rules go
 * through `DailyDeliveryProgress.Resolve` with the current time passed in, so no test depends on
 * the real clock. The content tests parse the shipped JSON, either as it stands or with a single
 * value replaced, and expect a refusal to name the damaged spot. Small builders at the end make
 * days for the payment test.
 */
using Newtonsoft.Json.Linq;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.LiveOps.DailyDelivery;
using VoxelVolley.Game.LiveOps.Kit;

namespace VoxelVolley.Game.Tests.LiveOps.DailyDelivery;

/// <summary>The calendar's rules on a fixed clock, the counters' delays of a paid day, and the checks of its content.</summary>
public sealed class DailyDeliveryRulesTests
{
    /// <summary>
    /// The rows of `Claims` count back from this date, and its hour, 10:00, matters for them: a
    /// claim at 23:00 today lies in the future and still counts as today's.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 4, 10, 0, 0, DateTimeKind.Local);

    private static string Shipped => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", LiveOpsContent.Folder, DailyDeliverySO.FileName + ".json"));

    /// <summary>
    /// The gap is counted in calendar dates, not in elapsed hours. An hour of 23.99 is 23:59:24, so
    /// that claim yesterday is only about ten hours old and the next day is claimable. Six dates
    /// back at 00:00 and seven back at 23:59:24 are under a minute apart, yet the first keeps cycle
    /// 2 at five claimed and the second opens a new cycle. A full seven days claimed also moves on
    /// to the next cycle, a claim dated ahead of today blocks claiming, and no claim at all resets
    /// the count but keeps the cycle number.
    /// </summary>
    public static TheoryData<int?, double, int, int, int, int, bool> Claims => new()
    {
        // last claim: days before today (none: never) and its hour | cycle, claimed | expected cycle, claimed, claimable
        { null, 0, 1, 0, 1, 0, true },
        { null, 0, 4, 3, 4, 0, true },
        { 0, 2, 1, 3, 1, 3, false },
        { 0, 23, 1, 3, 1, 3, false },
        { -2, 10, 1, 3, 1, 3, false },
        { 1, 23.99, 1, 3, 1, 3, true },
        { 1, 0, 1, 2, 1, 2, true },
        { 2, 12, 1, 3, 1, 3, true },
        { 6, 0, 2, 5, 2, 5, true },
        { 7, 23.99, 1, 3, 2, 0, true },
        { 30, 12, 2, 1, 3, 0, true },
        { 1, 12, 1, 7, 2, 0, true },
        { 1, 12, 2, 7, 3, 0, true },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public void A_last_claim_and_its_gap_resolve_to_the_day_to_claim(int? daysAgo, double hour, int cycle, int claimed, int expectedCycle, int expectedClaimed, bool claimable)
    {
        // A null turns into the default `DateTime`, which is how a player who has never claimed is
        // represented.
        var lastClaim = daysAgo is { } days ? Now.Date.AddDays(-days).AddHours(hour) : default;
        var state = DailyDeliveryProgress.Resolve(lastClaim, cycle, claimed, DailyDeliverySO.DayCountPerCycle, Now);
        Assert.Equal(new DailyDeliveryState(expectedCycle, expectedClaimed, claimable), state);
        // The claimed count doubles as the zero-based index of the next day: with three claimed,
        // index 3 is the fourth day. It is -1 when today offers nothing.
        Assert.Equal(claimable ? expectedClaimed : -1, state.ClaimableDayIndex);
    }

    [Fact]
    public void A_claim_just_before_midnight_makes_the_next_day_claimable_just_after_it()
    {
        var lastClaim = new DateTime(2026, 3, 4, 23, 59, 0, DateTimeKind.Local);
        // 59 seconds on it is 23:59:59 of the same date, so nothing is claimable. Two minutes on
        // it is 00:01 of the next date, and the second day opens.
        Assert.False(DailyDeliveryProgress.Resolve(lastClaim, 1, 1, 7, lastClaim.AddSeconds(59)).IsClaimableToday);
        Assert.Equal(new DailyDeliveryState(1, 1, true), DailyDeliveryProgress.Resolve(lastClaim, 1, 1, 7, lastClaim.AddMinutes(2)));
    }

    [Fact]
    public void A_day_pays_its_slots_in_order_each_counter_one_stagger_after_the_one_before()
    {
        // The chest in the middle holds two rewards, which shows that delays are counted per
        // reward and not per slot: four rewards in three slots start at 0, 0.3, 0.6 and 0.9
        // seconds. The negative heart amount has to come through with its sign.
        var day = Day(
            Single(CurrencyType.Coin, 100),
            Chest(Reward(CurrencyType.Booster2, 2), Reward(CurrencyType.Heart, 1)),
            Single(CurrencyType.Heart, -30));
        // Rounded because 0.3f is not exactly 0.3 once widened to a double, and the expected
        // delays are double literals.
        var paid = DailyDeliveryController.GrantDelays(day, 0.3f).Select(pair => (pair.Reward.currencyType, pair.Reward.amount, Math.Round(pair.Delay, 4))).ToList();
        Assert.Equal([(CurrencyType.Coin, 100L, 0.0), (CurrencyType.Booster2, 2L, 0.3), (CurrencyType.Heart, 1L, 0.6), (CurrencyType.Heart, -30L, 0.9)], paid);
    }

    [Fact]
    public void The_shipped_tables_hold_seven_labelled_days_each_with_icons_and_texts_filled_in()
    {
        Assert.True(LiveOpsContent.TryParse<DailyDeliverySO>(Shipped, DailyDeliverySO.FileName, out var so, out var problem), problem);
        // `Same` asks for the very list and not an equal copy. Cycle numbers start at 1, and cycle
        // 3 comes back to the odd table.
        Assert.Same(so!.oddCycleDays, so.GetCycleDays(1));
        Assert.Same(so.evenCycleDays, so.GetCycleDays(2));
        Assert.Same(so.oddCycleDays, so.GetCycleDays(3));
        Assert.Equal("ODD CYCLE   —   DAY 1", so.oddCycleDays[0].title);
        Assert.Equal("EVEN CYCLE   —   DAY 7   —   SPECIAL DELIVERY", so.evenCycleDays[6].title);
        // The first argument is the cycle number and the second a zero-based day index, so 6 is
        // the seventh day.
        Assert.True(so.IsSpecialDay(2, 6));
        Assert.False(so.IsSpecialDay(2, 5));
        var rewards = so.oddCycleDays.Concat(so.evenCycleDays).SelectMany(day => day.slots).SelectMany(slot => slot.AuthoredRewards).ToList();
        // The JSON is parsed into rewards that already point back to their table and carry an
        // icon, so later code can use both without another setup step.
        Assert.All(rewards, reward => Assert.Same(so, reward.owner));
        Assert.All(rewards, reward => Assert.False(string.IsNullOrEmpty(reward.icon)));
        // Infinite lives are stored as negative minutes and shown without the sign.
        Assert.Contains(rewards, reward => reward.currencyType == CurrencyType.Heart && reward.info == "30m");
        Assert.Contains(rewards, reward => reward.currencyType == CurrencyType.Booster1 && reward.info == "x2");
        Assert.Contains(rewards, reward => reward.currencyType == CurrencyType.Coin && reward.info == "1000");
    }

    /// <summary>
    /// Each row spoils one value of the shipped table and gives a fragment of the expected message.
    /// The paths use zero-based indexes, and rows that rely on a particular slot kind, such as the
    /// chest on the fourth odd day, depend on the shipped content keeping it there.
    /// </summary>
    public static TheoryData<string, string, string> Damages => new()
    {
        // member path, new value as JSON | what the refusal names
        { "oddCycleDays[6]", "null", "oddCycleDays[6] is missing" },
        { "evenCycleDays", "[]", "evenCycleDays: A cycle must hold exactly 7 days, not 0" },
        { "oddCycleDays[0].slots", "[]", "oddCycleDays[0].slots is empty" },
        { "oddCycleDays[0].slots[0].singleReward.currencyType", "\"Jewel\"", "currencyType Jewel is not a currency a day can pay" },
        { "oddCycleDays[0].slots[0].singleReward.amount", "0", "amount is 0, which pays nothing" },
        { "oddCycleDays[0].slots[0].singleReward", "null", "oddCycleDays[0].slots[0].singleReward is missing" },
        { "oddCycleDays[0].slots[0].slotType", "5", "slotType 5 is not Single or Chest" },
        { "oddCycleDays[3].slots[0].chestRewards", "[]", "oddCycleDays[3].slots[0].chestRewards is empty" },
        { "rewardTypes[1]", "{ \"currencyType\": \"Heart\", \"icon\": \"heart\" }", "rewardTypes has no entry for Booster1" },
        { "rewardTypes[0].icon", "\" \"", "rewardTypes[0].icon is blank" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_table_the_calendar_cannot_pay_is_refused_naming_what_is_wrong(string path, string value, string named)
    {
        var document = JObject.Parse(Shipped);
        // The path must exist in the shipped file. `SelectToken` returns null for one that does
        // not, and the test would then stop with a null reference instead of testing the refusal.
        document.SelectToken(path)!.Replace(JToken.Parse(value));
        Assert.False(LiveOpsContent.TryParse<DailyDeliverySO>(document.ToString(), DailyDeliverySO.FileName, out var so, out var problem));
        // A refusal hands back no object, so a caller cannot go on with a half-checked table.
        Assert.Null(so);
        Assert.Contains(named, problem);
    }

    /// <summary>
    /// These builders fill in only what the payment test reads. Icon, text and owner stay unset, so
    /// a day made here is no substitute for a loaded one.
    /// </summary>
    private static DailyDeliverySO.DayData Day(params DailyDeliverySO.RewardSlot[] slots) => new() { slots = slots.ToList() };

    private static DailyDeliverySO.SingleReward Reward(CurrencyType type, long amount) => new() { currencyType = type, amount = amount };

    private static DailyDeliverySO.RewardSlot Single(CurrencyType type, long amount) => new() { slotType = DailyDeliverySO.RewardSlotType.Single, singleReward = Reward(type, amount) };

    private static DailyDeliverySO.RewardSlot Chest(params DailyDeliverySO.SingleReward[] rewards) => new() { slotType = DailyDeliverySO.RewardSlotType.Chest, chestRewards = rewards.ToList() };
}
