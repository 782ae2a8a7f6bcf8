namespace VoxelVolley.Engine;

/// <summary>The span of a <see cref="GameRandom.Seeded"/> use; disposing it restores the generator that stood before.</summary>
public readonly struct SeededRandomScope : IDisposable
{
    private readonly GameRandomSnapshot _saved;

    internal SeededRandomScope(GameRandomSnapshot saved)
    {
        _saved = saved;
    }

    public void Dispose()
    {
        if (_saved.Source is not null) GameRandom.RestoreState(_saved);
    }
}
