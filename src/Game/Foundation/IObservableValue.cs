namespace VoxelVolley.Game.Foundation;

/// <summary>
/// A value that tells its listeners when it changes. Every one made is entered, weakly, in one process-wide
/// registry, through which the lives ticker finds every lives counter.
/// </summary>
public interface IObservableValue
{
    /// <summary>The registry; entries of collected values are dropped only when an enumeration meets them.</summary>
    internal static readonly List<WeakReference<IObservableValue>> Instances = new(128);

    /// <summary>Guards <see cref="Instances"/>: every addition and each step of an enumeration takes it.</summary>
    internal static readonly object RegistryLock = new();

    object? Value { get; set; }

    /// <summary>The live registered values that are a <typeparamref name="T"/>, newest first.</summary>
    static WeakReferenceListEnumerator<IObservableValue, T> EnumerateInstances<T>()
        where T : class => new(Instances, RegistryLock);

    internal static void Register(IObservableValue value)
    {
        lock (RegistryLock) Instances.Add(new WeakReference<IObservableValue>(value));
    }
}
