using Raylib_cs;

namespace VoxelVolley.Engine.Desktop;

/// <summary>
/// Uploads engine textures on first use and again when their version changes, makes the framebuffers of render
/// textures, and frees both when the engine releases or destroys the texture, or once nothing holds the engine
/// texture any more: the cache keeps only a weak reference, so a picture painted for a screen that has gone does
/// not stay on the GPU (and in memory) for the rest of the run.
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

    private const int FramesBetweenSweeps = 60;

    private readonly Dictionary<GpuTexture, WeakReference<Texture>> _live = new(ReferenceEqualityComparer.Instance);
    private readonly List<GpuTexture> _gone = new();
    private int _frame;

    /// <summary>The GPU textures and framebuffers held now.</summary>
    public int Count => _live.Count;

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
        Track(texture, gpu);
        ApplySampling(target.Texture.Id, texture);
        return target;
    }

    /// <summary>Ends a frame: now and then frees the GPU copies of textures the engine no longer holds.</summary>
    public void EndFrame()
    {
        if (++_frame % FramesBetweenSweeps != 0) return;
        foreach (var (gpu, texture) in _live)
        {
            if (!texture.TryGetTarget(out _)) _gone.Add(gpu);
        }

        foreach (var gpu in _gone)
        {
            _live.Remove(gpu);
            Unload(gpu);
        }

        _gone.Clear();
    }

    public void Dispose()
    {
        foreach (var (gpu, weak) in _live.ToArray())
        {
            if (weak.TryGetTarget(out var texture)) Free(texture);
            else Unload(gpu);
        }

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

            var made = new GpuTexture { Id = id, Version = image.Version };
            image.NativeHandle = made;
            Track(image, made);
            ApplySampling(id, image);
            return id;
        }
    }

    private void Track(Texture texture, GpuTexture gpu)
    {
        if (_live.TryAdd(gpu, new WeakReference<Texture>(texture))) texture.Released += OnReleased;
    }

    private void OnReleased(Texture texture) => Free(texture);

    private void Free(Texture texture)
    {
        texture.Released -= OnReleased;
        if (texture.NativeHandle is not GpuTexture gpu) return;
        texture.NativeHandle = null;
        _live.Remove(gpu);
        Unload(gpu);
    }

    private static void Unload(GpuTexture gpu)
    {
        if (gpu.Target is { } target) Raylib.UnloadRenderTexture(target);
        else if (gpu.Id != 0) Rlgl.UnloadTexture(gpu.Id);
    }

    private static void ApplySampling(uint id, Texture texture) => ApplySampling(id, texture.FilterMode, texture.WrapMode);

    internal static void ApplySampling(uint id, FilterMode filterMode, TextureWrapMode wrapMode)
    {
        var filter = filterMode == FilterMode.Point ? Nearest : Linear;
        var wrap = wrapMode == TextureWrapMode.Repeat ? Repeat : ClampToEdge;
        Rlgl.TextureParameters(id, MagFilter, filter);
        Rlgl.TextureParameters(id, MinFilter, filter);
        Rlgl.TextureParameters(id, WrapS, wrap);
        Rlgl.TextureParameters(id, WrapT, wrap);
    }
}
