namespace VoxelVolley.Platform.Metagame;

/// <summary>One system of a <see cref="SystemsContainer"/>: made, added, initialised in the order of addition, told of pause and resume, shut down.</summary>
public interface IGameSystem
{
    string Name { get; }

    /// <summary>True once <see cref="InitializeAsync"/> has finished; a container skips systems already initialised.</summary>
    bool IsInitialized { get; }

    /// <summary>Called once, by <see cref="SystemsContainer.Add"/>.</summary>
    void Attach(SystemsContainer container);

    Task InitializeAsync(CancellationToken cancellationToken = default);

    Task PauseResumeAsync(bool paused);

    Task ShutdownAsync();
}
