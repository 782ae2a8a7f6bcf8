using Newtonsoft.Json;

namespace VoxelVolley.Game.Foundation;

/// <summary>A flag stored as 1 or 0 in an <see cref="ObservableLong"/>; written to JSON as true or false.</summary>
[JsonConverter(typeof(ObservableBoolConverter))]
public class ObservableBool : ObservableLong
{
    private Action<bool>? _onValueChanged;

    public ObservableBool()
    {
    }

    public ObservableBool(bool value)
        : base(value ? 1 : 0)
    {
    }

    /// <summary>True when the stored integer is above 0; setting stores 1 or 0.</summary>
    public new bool Value
    {
        get => base.Value > 0;
        set => base.Value = value ? 1 : 0;
    }

    /// <summary>Raised with the new flag after each real change. The first handler hooks a relay on the integer event.</summary>
    public new event Action<bool>? OnValueChanged
    {
        add
        {
            var hadNone = _onValueChanged is null;
            _onValueChanged += value;
            if (hadNone && _onValueChanged is not null) base.OnValueChanged += Relay;
        }
        remove
        {
            if (_onValueChanged is null) return;
            _onValueChanged -= value;
            if (_onValueChanged is null) base.OnValueChanged -= Relay;
        }
    }

    public static implicit operator bool(ObservableBool observable) => observable.Value;

    public override string ToString() => Value ? "True" : "False";

    private void Relay(long value) => _onValueChanged?.Invoke(value > 0);
}
