using Raylib_cs;

namespace VoxelVolley.Engine.Desktop;

/// <summary>
/// Uploads engine textures on first use and again when their version changes, makes the framebuffers of render
/// textures, and frees both when the engine releases or destroys the texture.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const int MagFilter = 0x2800;
    private const int MinFilter = 0x2801;
    private const int WrapS = 0x2802;
    private const int WrapT = 0x2803;
    private const int Nearest = 0x2600;
    private const int Linear = 0x2601;
    private const int Repeat = 0x2901;
    private const int ClampToEdge = 0x812F;

    private readonly HashSet<Texture> _live = new();

    /// <summary>The GL texture to sample for <paramref name="texture"/>; raylib's 1x1 white for none.</summary>
    public uint Resolve(Texture? texture)
    {
        if (texture is null || !texture.IsAlive()) return Rlgl.GetTextureIdDefault();
        return texture switch
        {
            Texture2D image => Upload(image),
            RenderTexture target => GetTarget(target).Texture.Id,
            _ => Rlgl.GetTextureIdDefault(),
        };
    }

    /// <summary>The framebuffer a camera draws into, made (again) when missing or resized.</summary>
    public Raylib_cs.RenderTexture2D GetTarget(RenderTexture texture)
    {
        texture.Create();
        if (texture.NativeHandle is GpuTexture { Target: { } existing }) return existing;
        var target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        var gpu = new GpuTexture { Id = target.Texture.Id, Version = texture.Version, Target = target };
        texture.NativeHandle = gpu;
        Track(texture);
        ApplySampling(target.Texture.Id, texture);
        return target;
    }

    public void Dispose()
    {
        foreach (var texture in _live.ToArray()) Free(texture);
        _live.Clear();
    }

    private uint Upload(Texture2D image)
    {
        if (image.NativeHandle is GpuTexture gpu && gpu.Version == image.Version) return gpu.Id;
        fixed (byte* pixels = image.PixelData)
        {
            if (image.NativeHandle is GpuTexture old && old.Id != 0)
            {
                Rlgl.UpdateTexture(old.Id, 0, 0, image.Width, image.Height, PixelFormat.UncompressedR8G8B8A8, pixels);
                old.Version = image.Version;
                ApplySampling(old.Id, image);
                return old.Id;
            }

            var id = Rlgl.LoadTexture(pixels, image.Width, image.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            if (id == 0)
            {
                Log.Error($"Texture {image.Name}: the GPU refused a {image.Width} x {image.Height} upload; drawn white.");
                return Rlgl.GetTextureIdDefault();
            }

            image.NativeHandle = new GpuTexture { Id = id, Version = image.Version };
            Track(image);
            ApplySampling(id, image);
            return id;
        }
    }

    private void Track(Texture texture)
    {
        if (_live.Add(texture)) texture.Released += OnReleased;
    }

    private void OnReleased(Texture texture) => Free(texture);

    private void Free(Texture texture)
    {
        _live.Remove(texture);
        texture.Released -= OnReleased;
        if (texture.NativeHandle is not GpuTexture gpu) return;
        texture.NativeHandle = null;
        if (gpu.Target is { } target) Raylib.UnloadRenderTexture(target);
        else if (gpu.Id != 0) Rlgl.UnloadTexture(gpu.Id);
    }

    private static void ApplySampling(uint id, Texture texture)
    {
        var filter = texture.FilterMode == FilterMode.Point ? Nearest : Linear;
        var wrap = texture.WrapMode == TextureWrapMode.Repeat ? Repeat : ClampToEdge;
        Rlgl.TextureParameters(id, MagFilter, filter);
        Rlgl.TextureParameters(id, MinFilter, filter);
        Rlgl.TextureParameters(id, WrapS, wrap);
        Rlgl.TextureParameters(id, WrapT, wrap);
    }
}
