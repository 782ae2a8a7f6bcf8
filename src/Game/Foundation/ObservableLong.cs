namespace VoxelVolley.Game.Foundation;

/// <summary>
/// An observable 64-bit counter kept within [<see cref="MinValue"/>, <see cref="MaxValue"/>] when read and
/// written. The bounds are not saved: owners set them in code after making the value.
/// </summary>
public partial class ObservableLong : ObservableValue<long>
{
    private long _minValue;
    private long _maxValue = long.MaxValue;

    public ObservableLong()
    {
    }

    public ObservableLong(long value)
        : base(value)
    {
    }

    public virtual long MinValue
    {
        get => _minValue;
        set => _minValue = value;
    }

    public virtual long MaxValue
    {
        get => _maxValue;
        set => _maxValue = value;
    }

    /// <summary>The stored value clamped to the bounds; reading does not change what is stored.</summary>
    /// <exception cref="ArgumentException">The minimum is above the maximum.</exception>
    public override long Value
    {
        get => Math.Clamp(m_value, MinValue, MaxValue);
        set => base.Value = Math.Clamp(value, MinValue, MaxValue);
    }

    /// <summary>
    /// Adds <paramref name="amount"/> to the amount held. Callers that add to a counter use this rather than
    /// setting <c>Value + amount</c>, because some counters read differently from what they hold.
    /// </summary>
    public virtual void Add(long amount) => Value = Saturate(Value, amount);

    /// <summary><paramref name="value"/> + <paramref name="amount"/>, held at the 64-bit bounds instead of wrapping.</summary>
    internal static long Saturate(long value, long amount)
    {
        var sum = unchecked(value + amount);
        if (amount > 0 && sum < value) return long.MaxValue;
        if (amount < 0 && sum > value) return long.MinValue;
        return sum;
    }

    public static implicit operator long(ObservableLong observable) => observable.Value;

    /// <summary>The low 32 bits of the value.</summary>
    public static implicit operator int(ObservableLong observable) => unchecked((int)observable.Value);
}
