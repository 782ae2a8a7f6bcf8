/*
 * Adds a background and a pin that follow the day's state to the base card. ApplyState runs when
 * the card is initialized and again with Passed near the end of the claim animation, so it sets
 * both looks afresh each time.
 */
using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.DailyDelivery;

/// <summary>A card of days 1 to 6: its background and pin change with the day's state.</summary>
public sealed class DailyDeliveryRegularDay : DailyDeliveryDayBase
{
    public Image? dayBg { get; set; }

    public Sprite? passedDays { get; set; }

    public Sprite? currentDay { get; set; }

    public Sprite? nextDays { get; set; }

    public Image? pin { get; set; }

    public Sprite? passedPin { get; set; }

    public Sprite? currentPin { get; set; }

    public override void ApplyState(DailyDeliveryDayState dayState)
    {
        base.ApplyState(dayState);
        if (dayBg is not null)
        {
            dayBg.Sprite = dayState switch
            {
                DailyDeliveryDayState.Current => currentDay,
                DailyDeliveryDayState.Passed => passedDays,
                _ => nextDays,
            };
        }

        if (pin is not null)
        {
            // An upcoming day hides its pin by zero scale; the sprite set next is then currentPin,
            // but stays unseen.
            pin.Transform.LocalScale = dayState == DailyDeliveryDayState.Upcoming ? Vector3.Zero : Vector3.One;
            pin.Sprite = dayState == DailyDeliveryDayState.Passed ? passedPin : currentPin;
        }
    }
}
