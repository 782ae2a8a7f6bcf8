using System.Collections;

namespace VoxelVolley.Platform.Metagame;

/// <summary>
/// The metagame systems of the backend session, kept in the order they were added: they are initialised in
/// that order (one after the other, each awaited; those already initialised are passed over, so a retried
/// initialisation picks up where it failed), told of pause and resume, and shut down.
/// </summary>
public sealed class SystemsContainer : IEnumerable<IGameSystem>
{
    private readonly List<IGameSystem> _systems = new();

    public SystemsContainer(string name, INetworkMonitor monitor, IKeyValueStorage storage, Nakama.ILogger? logger)
    {
        Name = name;
        Monitor = monitor;
        Storage = storage;
        Logger = logger;
    }

    public string Name { get; }

    public INetworkMonitor Monitor { get; }

    public IKeyValueStorage Storage { get; }

    public Nakama.ILogger? Logger { get; }

    public void Add(IGameSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (_systems.Contains(system)) throw new InvalidOperationException($"{system.Name} is already in {Name}.");
        system.Attach(this);
        _systems.Add(system);
    }

    public T? Get<T>()
        where T : class, IGameSystem => _systems.OfType<T>().FirstOrDefault();

    /// <summary>Initialises every system not yet initialised, in the order of addition; the first failure ends the call.</summary>
    public async Task InitializeAsync(CancellationToken cancellationToken = default)
    {
        foreach (var system in _systems.ToArray())
        {
            if (system.IsInitialized) continue;
            await system.InitializeAsync(cancellationToken);
        }
    }

    public async Task PauseResumeAsync(bool paused)
    {
        foreach (var system in _systems.ToArray()) await system.PauseResumeAsync(paused);
    }

    public async Task ShutdownAsync()
    {
        foreach (var system in _systems.ToArray()) await system.ShutdownAsync();
    }

    public IEnumerator<IGameSystem> GetEnumerator() => _systems.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
