namespace VoxelVolley.Platform.Metagame;

/// <summary>What the systems share: their container, their log and the initialised flag. Pause, resume and shutdown do nothing unless a system says otherwise.</summary>
public abstract class GameSystem : IGameSystem
{
    protected GameSystem(Nakama.ILogger? logger) => Logger = logger;

    public abstract string Name { get; }

    public bool IsInitialized { get; protected set; }

    public Nakama.ILogger? Logger { get; }

    /// <summary>The container the system was added to; null before that.</summary>
    public SystemsContainer? Container { get; private set; }

    public void Attach(SystemsContainer container)
    {
        if (Container is not null && Container != container) throw new InvalidOperationException($"{Name} already belongs to the container {Container.Name}.");
        Container = container;
    }

    public abstract Task InitializeAsync(CancellationToken cancellationToken = default);

    public virtual Task PauseResumeAsync(bool paused) => Task.CompletedTask;

    public virtual Task ShutdownAsync() => Task.CompletedTask;

    /// <summary>The saved state under the system's name; a text that does not read is logged and removed, and gives the default.</summary>
    protected T? ReadState<T>()
    {
        if (Container is null) return default;
        try
        {
            return Container.Storage.Read<T>(Name);
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            Logger?.WarnFormat("The saved state of {0} does not read and is dropped: {1}", Name, e.Message);
            Container.Storage.Delete(Name);
            return default;
        }
    }

    protected void WriteState<T>(T state) => Container?.Storage.Write(Name, state);
}
