namespace VoxelVolley.Engine;

/// <summary>
/// Where <see cref="GameRandom"/> stood when <see cref="GameRandom.SaveState"/> took it: the generator in use and,
/// for a <see cref="SeededRandom"/>, its state. <see cref="GameRandom.RestoreState"/> puts both back.
/// </summary>
public readonly struct GameRandomSnapshot
{
    internal GameRandomSnapshot(IRandomSource source, RandomState? state)
    {
        Source = source;
        State = state;
    }

    internal IRandomSource Source { get; }

    internal RandomState? State { get; }
}
