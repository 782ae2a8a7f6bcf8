using System.Runtime.CompilerServices;
using Newtonsoft.Json;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>One value and an event that announces each real change of it. Written to JSON as the bare value.</summary>
[JsonConverter(typeof(InlineObservableValueConverter))]
public class ObservableValue<T> : IObservableValue
{
    protected T m_value;

    public ObservableValue()
    {
        m_value = default!;
        IObservableValue.Register(this);
    }

    /// <summary>Starts at <paramref name="value"/>, stored as given: no event, no clamping.</summary>
    public ObservableValue(T value)
        : this() => m_value = value;

    /// <summary>Raised with the value as read back after each real change, in subscription order.</summary>
    public event Action<T>? OnValueChanged;

    public virtual T Value
    {
        get => m_value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(value, m_value)) return;
            m_value = value;
            OnValueChanged?.Invoke(Value);
        }
    }

    object? IObservableValue.Value
    {
        get => Value;
        set => Value = (T)value!;
    }

    /// <summary>
    /// Subscribes <paramref name="handler"/> for as long as <paramref name="owner"/> lives: once the owner is
    /// destroyed the handler never runs again and drops out at the next change. Dispose the result to
    /// unsubscribe earlier.
    /// </summary>
    public IDisposable Subscribe(Behaviour owner, Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(handler);
        var subscription = new OwnedSubscription(this, owner, handler);
        OnValueChanged += subscription.Invoke;
        return subscription;
    }

    /// <summary>Calls the change handlers with the current value; nothing changes.</summary>
    public void ForceInvokeOnValueChanged() => OnValueChanged?.Invoke(Value);

    /// <summary>Calls the change handlers with <paramref name="value"/>, which is not stored.</summary>
    public void ForceInvokeOnValueChanged(T value) => OnValueChanged?.Invoke(value);

    public static implicit operator T(ObservableValue<T> observable) => observable.Value;

    public static bool operator ==(ObservableValue<T>? left, ObservableValue<T>? right) =>
        left is null ? right is null : left.Equals(right);

    public static bool operator !=(ObservableValue<T>? left, ObservableValue<T>? right) => !(left == right);

    /// <summary>Equal when the other is an observable of the same T holding an equal value.</summary>
    public override bool Equals(object? obj) =>
        obj is ObservableValue<T> other && EqualityComparer<T>.Default.Equals(Value, other.Value);

    /// <summary>The object's identity: the value may change while the object sits in a hashed set.</summary>
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public override string ToString() => Value?.ToString() ?? string.Empty;

    private sealed class OwnedSubscription(ObservableValue<T> source, Behaviour owner, Action<T> handler) : IDisposable
    {
        public void Invoke(T value)
        {
            if (owner.IsAlive())
            {
                handler(value);
                return;
            }

            Dispose();
        }

        public void Dispose() => source.OnValueChanged -= Invoke;
    }
}
