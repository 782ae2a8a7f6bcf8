using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

// The rolled-up display of a change, on the tween engine.
public partial class ObservableLong
{
    /// <summary>
    /// Sets the value at once, then lets the listeners see it roll up from the old amount over
    /// <paramref name="duration"/> seconds of game time after <paramref name="delay"/>: the handlers get the new
    /// value, at once the old one again, then each step of the roll-up towards the value current at that step.
    /// Nothing stops the tween when the value changes again; the roll-up simply aims at the new value.
    /// </summary>
    public Tween SetValueAnimated(long value, float duration, float delay)
    {
        if (value == Value) return Tween.Float(0f, 1f, duration, static _ => { }).SetDelay(delay);

        var previous = Value;
        Value = value;
        ForceInvokeOnValueChanged(previous);
        return Tween.Float(0f, 1f, duration, t => ForceInvokeOnValueChanged((long)(previous + (t * (double)(Value - previous)) + 0.1)))
            .SetDelay(delay);
    }
}
