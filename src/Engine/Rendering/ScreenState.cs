namespace VoxelVolley.Engine;

/// <summary>
/// The size of the drawing surface of one runtime, in pixels. Hosts set it (the desktop host on every
/// window resize); the headless default is a 540 x 960 portrait screen at 160 dpi.
/// </summary>
public sealed class ScreenState
{
    public int Width { get; private set; } = 540;

    public int Height { get; private set; } = 960;

    public float Dpi { get; private set; } = 160f;

    /// <summary>Bumped on every change.</summary>
    public int Version { get; private set; }

    public event Action? Resized;

    /// <summary>Sizes below 1 pixel are logged and kept at 1.</summary>
    public void SetSize(int width, int height)
    {
        if (width < 1 || height < 1)
        {
            Log.Warning($"Screen: size {width} x {height} is not usable; kept at least 1 x 1.");
            width = Math.Max(1, width);
            height = Math.Max(1, height);
        }

        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Version++;
        Resized?.Invoke();
    }

    public void SetDpi(float dpi)
    {
        if (!(dpi > 0f) || float.IsInfinity(dpi))
        {
            Log.Warning($"Screen: {dpi} dpi is not usable; kept {Dpi}.");
            return;
        }

        Dpi = dpi;
        Version++;
    }
}
