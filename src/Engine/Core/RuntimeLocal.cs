namespace VoxelVolley.Engine;

/// <summary>
/// State that each engine runtime keeps for itself, declared once as a static field:
/// <c>static readonly RuntimeLocal&lt;Registry&gt; s_registry = new(() =&gt; new Registry());</c>.
/// <see cref="Value"/> is the current runtime's object, made by the factory on first use, so two games in one
/// process never share it. Code that runs outside any runtime (a plain unit test, a tool) gets an object of its
/// own per thread.
/// </summary>
public sealed class RuntimeLocal<T>
    where T : class
{
    private readonly Func<T> _factory;

    public RuntimeLocal(Func<T> factory)
    {
        _factory = factory ?? throw new ArgumentNullException(nameof(factory));
        Slot = RuntimeLocalTable.AllocateSlot();
    }

    internal int Slot { get; }

    /// <summary>The current runtime's object (or this thread's, outside any runtime), made on first use.</summary>
    public T Value => RuntimeLocalTable.Current.Get(this);

    /// <summary>The object of <paramref name="runtime"/>, made on first use.</summary>
    public T For(EngineRuntime runtime) => runtime.Locals.Get(this);

    /// <summary>The current object when it has been made; never makes one.</summary>
    public T? Peek() => RuntimeLocalTable.Current.Peek(this);

    internal T Create() => _factory();
}
