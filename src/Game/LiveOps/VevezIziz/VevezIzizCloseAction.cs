namespace VoxelVolley.Game.LiveOps.VevezIziz;

/// <summary>What the race screen's close button does.</summary>
public enum VevezIzizCloseAction
{
    /// <summary>Opened from the home screen with nothing open to close: a second press.</summary>
    Nothing = 0,

    /// <summary>The replay of a stored result ends; back to the home screen.</summary>
    CloseReplay = 1,

    /// <summary>The screen opened from the home screen closes.</summary>
    CloseScreen = 2,

    /// <summary>After a won level: on to the next level or the home screen.</summary>
    NextLevel = 3,

    /// <summary>After a lost level: the return home the fail panel held back.</summary>
    ReturnToPreGame = 4,

    /// <summary>After a lost level: the retry the fail panel held back.</summary>
    RetryLevel = 5,

    /// <summary>After a lost level: the quit the exit confirmation held back.</summary>
    QuitLevel = 6,
}
