namespace VoxelVolley.Engine;

/// <summary>
/// Base of images the renderer samples. <see cref="NativeHandle"/> is a slot the desktop renderer fills with
/// its GPU-side object; engine code never reads it. <see cref="Released"/> tells the renderer to free it.
/// </summary>
public abstract class Texture : EngineObject
{
    private FilterMode _filterMode = FilterMode.Bilinear;
    private TextureWrapMode _wrapMode = TextureWrapMode.Clamp;

    private protected Texture(string name, int width, int height)
        : base(name)
    {
        if (width < 1 || height < 1)
        {
            Log.Error($"Texture {name}: size {width} x {height} is not usable; made 1 x 1 instead.");
            width = Math.Max(1, width);
            height = Math.Max(1, height);
        }

        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    public FilterMode FilterMode
    {
        get => _filterMode;
        set
        {
            if (_filterMode == value) return;
            _filterMode = value;
            Version++;
        }
    }

    public TextureWrapMode WrapMode
    {
        get => _wrapMode;
        set
        {
            if (_wrapMode == value) return;
            _wrapMode = value;
            Version++;
        }
    }

    /// <summary>Bumped when the contents or sampling settings change; the renderer uploads again on a change.</summary>
    public int Version { get; protected set; }

    /// <summary>The renderer's own object for this texture (a GPU texture or render target), or null.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>
    /// Raised when the texture is released or destroyed, so GPU memory can be freed. Handlers are dropped after
    /// it fires: whoever makes a new native handle subscribes again.
    /// </summary>
    public event Action<Texture>? Released;

    private protected void RaiseReleased()
    {
        Version++;
        var handler = Released;
        Released = null;
        handler?.Invoke(this);
    }

    private protected override void DestroyNow()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        RaiseReleased();
    }
}
