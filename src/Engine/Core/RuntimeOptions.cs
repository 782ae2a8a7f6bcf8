namespace VoxelVolley.Engine;

/// <summary>How a host sets up its runtime.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The preference store; null means a file store in <see cref="UserDataPath"/>, or memory when that is null too.</summary>
    public IPreferenceStore? Preferences { get; init; }

    /// <summary>The user data folder; null keeps everything in memory and in a temporary folder.</summary>
    public string? UserDataPath { get; init; }

    /// <summary>The folder of shipped content; defaults to "content" beside the executable.</summary>
    public string? ContentRoot { get; init; }

    public IWallClock? WallClock { get; init; }

    public bool IsHeadless { get; init; } = true;

    /// <summary>The game's random generator; null draws from a new unseeded one.</summary>
    public IRandomSource? Random { get; init; }

    /// <summary>The random generator of visual effects; null draws from a new unseeded one.</summary>
    public IRandomSource? EffectsRandom { get; init; }
}
