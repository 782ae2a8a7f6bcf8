namespace VoxelVolley.Game.LiveOps.DailyDelivery;

/// <summary>How a day card shows: still to come, the one to claim now, or claimed.</summary>
public enum DailyDeliveryDayState
{
    Upcoming = 0,
    Current = 1,
    Passed = 2,
}
