namespace VoxelVolley.Game.App.Tutorial;

/// <summary>
/// A mechanic's looping demonstration: a short scripted scene the game paints itself, frame by frame, in place of
/// a video. <see cref="PaintFrame"/> paints one frame as RGBA rows from the bottom; it touches no game state, so the
/// frames can be painted off the main thread.
/// </summary>
public sealed class MechanicClip
{
    public MechanicClip(string name, int width, int height, int frameCount, float frameRate, Func<int, byte[]> paintFrame)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameCount);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameRate);
        ArgumentNullException.ThrowIfNull(paintFrame);
        Name = name;
        Width = width;
        Height = height;
        FrameCount = frameCount;
        FrameRate = frameRate;
        PaintFrame = paintFrame;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Frames of one loop; the last one leads back into the first.</summary>
    public int FrameCount { get; }

    /// <summary>Frames per second of real time.</summary>
    public float FrameRate { get; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration => FrameCount / FrameRate;

    /// <summary>Paints frame <c>index</c> (0 to <see cref="FrameCount"/> - 1): width × height × 4 bytes.</summary>
    public Func<int, byte[]> PaintFrame { get; }
}
