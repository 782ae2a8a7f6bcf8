using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// A value that tells its listeners when it changes. Every one made is entered, weakly, in the registry of the
/// game it was made in, through which that game's lives ticker finds its lives counters.
/// </summary>
public interface IObservableValue
{
    private static readonly RuntimeLocal<ObservableRegistry> s_registry = new(static () => new ObservableRegistry());

    /// <summary>The running game's registry; entries of collected values are dropped only when an enumeration meets them.</summary>
    internal static List<WeakReference<IObservableValue>> Instances => s_registry.Value.Entries;

    /// <summary>Guards <see cref="Instances"/>: every addition and each step of an enumeration takes it.</summary>
    internal static object RegistryLock => s_registry.Value.Gate;

    object? Value { get; set; }

    /// <summary>The running game's live registered values that are a <typeparamref name="T"/>, newest first.</summary>
    static WeakReferenceListEnumerator<IObservableValue, T> EnumerateInstances<T>()
        where T : class
    {
        var registry = s_registry.Value;
        return new(registry.Entries, registry.Gate);
    }

    internal static void Register(IObservableValue value)
    {
        var registry = s_registry.Value;
        lock (registry.Gate) registry.Entries.Add(new WeakReference<IObservableValue>(value));
    }

    private sealed class ObservableRegistry
    {
        public readonly List<WeakReference<IObservableValue>> Entries = new(128);
        public readonly object Gate = new();
    }
}
