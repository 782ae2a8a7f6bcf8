namespace VoxelVolley.Game.Backend;

/// <summary>How the start-up fetches the save's server copy, by the account's age and the saved level.</summary>
public enum CloudSaveFetch
{
    /// <summary>The sign-in made the account: the server holds no copy yet.</summary>
    None,

    /// <summary>A young save (level 1): one try is awaited before the game opens; a failed one goes on in the background.</summary>
    AwaitedOnce,

    /// <summary>A save past level 1: the game opens without waiting, and the fetch goes on until it succeeds.</summary>
    Background,
}
