using Raylib_cs;

namespace VoxelVolley.Engine.Desktop;

/// <summary>The pixels of one rendered frame, read back from the window. Coordinates follow engine screen space: (0, 0) is the bottom-left pixel.</summary>
public sealed class FrameCapture
{
    private readonly byte[] _rgba;

    internal FrameCapture(int width, int height, byte[] rgbaTopDown)
    {
        Width = width;
        Height = height;
        _rgba = rgbaTopDown;
    }

    public int Width { get; }

    public int Height { get; }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = ((Height - 1 - y) * Width + x) * 4;
        return Color.FromBytes(_rgba[i], _rgba[i + 1], _rgba[i + 2], 255);
    }

    /// <summary>Writes the frame as an opaque PNG; false (and a logged error) when the file cannot be written.</summary>
    public unsafe bool SavePng(string path)
    {
        var fullPath = Path.GetFullPath(path);
        try
        {
            var folder = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot: cannot make the folder for \"{fullPath}\": {e.Message}");
            return false;
        }

        var rgb = new byte[Width * Height * 3];
        for (int p = 0, q = 0; p < _rgba.Length; p += 4, q += 3)
        {
            rgb[q] = _rgba[p];
            rgb[q + 1] = _rgba[p + 1];
            rgb[q + 2] = _rgba[p + 2];
        }

        fixed (byte* data = rgb)
        {
            var image = new Raylib_cs.Image { Data = data, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8 };
            if (Raylib.ExportImage(image, fullPath)) return true;
        }

        Log.Error($"Screenshot: could not write \"{fullPath}\".");
        return false;
    }

    /// <summary>Reads the frame just drawn, before it is shown (after that the back buffer is undefined).</summary>
    internal static unsafe FrameCapture FromScreen()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new FrameCapture(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
