namespace VoxelVolley.Game.DevTools;

/// <summary>Something that plays the level in play by itself (the stored-solution replay, the auto-player), as a tool's level run sees it.</summary>
public interface ILevelPlayer
{
    /// <summary>Taps the game has accepted in this level.</summary>
    int Moves { get; }

    /// <summary>Where the player has got to, in words, for a report of a level that was not won.</summary>
    string Progress { get; }

    /// <summary>Nothing is left for it to do in this level (every stored tap made, or the level over for it).</summary>
    bool IsFinished { get; }

    /// <summary>Stops playing and goes away.</summary>
    void Stop();
}
