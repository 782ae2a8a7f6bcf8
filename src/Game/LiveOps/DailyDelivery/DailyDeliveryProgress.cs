using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.LiveOps.Kit;

namespace VoxelVolley.Game.LiveOps.DailyDelivery;

/// <summary>
/// The calendar's rules, on the local clock: one day claimable per calendar day; missed days keep the cycle going
/// unless seven or more days passed since the last claim; a completed cycle, or such a gap, starts the next cycle
/// (and with it the other table) at its first day. The state lives in the player save.
/// </summary>
public static class DailyDeliveryProgress
{
    /// <summary>Days since the last claim from which the cycle starts over.</summary>
    public const int ResetGapDays = 7;

    /// <summary>The save document the calendar reads and writes.</summary>
    public static CloudSaveData Data => CloudSaveData.Instance;

    /// <summary>The calendar's clock: the live-ops clock with its developer offset.</summary>
    public static DateTime Now => LiveOpsClock.Shared.Now;

    /// <summary>The state after a last claim at <paramref name="lastClaim"/> (the zero date: never), as of now.</summary>
    public static DailyDeliveryState Resolve(DateTime lastClaim, int cycleNumber, int claimedDayCount, int cycleDayCount) =>
        Resolve(lastClaim, cycleNumber, claimedDayCount, cycleDayCount, Now);

    /// <summary>The state after a last claim at <paramref name="lastClaim"/>, as of <paramref name="now"/>.</summary>
    public static DailyDeliveryState Resolve(DateTime lastClaim, int cycleNumber, int claimedDayCount, int cycleDayCount, DateTime now)
    {
        if (lastClaim == default) return new DailyDeliveryState(cycleNumber, 0, true);
        var gap = now.GetAbsoluteDay() - lastClaim.GetAbsoluteDay();
        // Claimed today, or the clock stands before the last claim: nothing until a later day.
        if (gap <= 0) return new DailyDeliveryState(cycleNumber, claimedDayCount, false);
        if (claimedDayCount < cycleDayCount && gap < ResetGapDays) return new DailyDeliveryState(cycleNumber, claimedDayCount, true);
        return new DailyDeliveryState(cycleNumber + 1, 0, true);
    }

    /// <summary>The state of the save, with the day count of its cycle's table.</summary>
    public static DailyDeliveryState Evaluate(DailyDeliverySO dailyDeliverySo)
    {
        ArgumentNullException.ThrowIfNull(dailyDeliverySo);
        var data = Data;
        var cycle = data.DailyDeliveryCycle;
        var days = dailyDeliverySo.GetCycleDays(cycle).Count;
        var claimed = data.DailyDeliveryClaimedDayCount;
        if (claimed < 0 || claimed > days)
        {
            // A damaged save: the cycle goes on from its nearest real day rather than pointing past its cards.
            Log.Warning($"[DailyDelivery] The save's claimed day count {claimed} is outside 0 to {days}; it reads as {Math.Clamp(claimed, 0, days)}.");
            claimed = Math.Clamp(claimed, 0, days);
        }

        return Resolve(data.DailyDeliveryLastClaimDate, cycle, claimed, days);
    }

    /// <summary>
    /// Records the claim of <paramref name="state"/>'s day and writes the save. The claim's rewards must already be
    /// in the save: the one write then holds both, so a game that ends at any moment keeps both or neither.
    /// </summary>
    public static void Commit(DailyDeliveryState state)
    {
        var data = Data;
        data.DailyDeliveryCycle = state.CycleNumber;
        data.DailyDeliveryClaimedDayCount = state.ClaimedDayCount + 1;
        data.DailyDeliveryLastClaimDate = Now;
        ClaimWrite.Flush();
    }

    /// <summary>For testers: puts the last claim at <paramref name="date"/> in the live save, which is written when the game quits.</summary>
    public static void SetDateForCreative(DateTime date) => Data.DailyDeliveryLastClaimDate = date;
}
