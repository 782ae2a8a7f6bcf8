namespace VoxelVolley.Engine.Desktop;

/// <summary>How a <see cref="DesktopHost"/> opens its window and sets up its runtime.</summary>
public sealed class DesktopHostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public string Title { get; init; } = "VoxelVolley";

    public bool Resizable { get; init; } = true;

    /// <summary>The user data folder; null keeps preferences in memory (tests).</summary>
    public string? UserDataPath { get; init; }

    public string? ContentRoot { get; init; }

    public IWallClock? WallClock { get; init; }

    /// <summary>Try to open a sound device; when none opens the silent backend keeps the bookkeeping.</summary>
    public bool EnableAudio { get; init; } = true;

    /// <summary>
    /// Seconds every frame advances the clock instead of the real time it took. Null (the default) runs on the
    /// real clock; tests and benchmarks fix it so a frame's content does not depend on the machine's speed.
    /// </summary>
    public float? FixedDeltaTime { get; init; }

    /// <summary>Frames per second to aim for, overriding <see cref="Time.TargetFrameRate"/>; -1 runs unthrottled.</summary>
    public int? TargetFrameRate { get; init; }
}
