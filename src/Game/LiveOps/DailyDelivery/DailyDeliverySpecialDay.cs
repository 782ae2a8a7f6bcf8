namespace VoxelVolley.Game.LiveOps.DailyDelivery;

/// <summary>The card of a cycle's last day, the special delivery: a card of its own look, with the shared behaviour.</summary>
public sealed class DailyDeliverySpecialDay : DailyDeliveryDayBase
{
}
