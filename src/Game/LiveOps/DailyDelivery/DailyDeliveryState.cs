namespace VoxelVolley.Game.LiveOps.DailyDelivery;

/// <summary>Where the calendar stands: the cycle, the days claimed in it, and whether a day can be claimed now.</summary>
public readonly record struct DailyDeliveryState(int CycleNumber, int ClaimedDayCount, bool IsClaimableToday)
{
    /// <summary>The index of the day to claim now, or −1 when none is.</summary>
    public int ClaimableDayIndex => IsClaimableToday ? ClaimedDayCount : -1;
}
