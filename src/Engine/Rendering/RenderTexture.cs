namespace VoxelVolley.Engine;

/// <summary>
/// An image a camera draws into instead of the screen (see <see cref="Camera.TargetTexture"/>). The desktop
/// renderer creates the GPU target on first use and frees it on <see cref="Release"/> or destroy.
/// </summary>
public sealed class RenderTexture : Texture
{
    /// <param name="depthBits">0 for no depth buffer, else 16, 24 or 32.</param>
    public RenderTexture(int width, int height, int depthBits = 24, string name = "RenderTexture")
        : base(name, width, height)
    {
        if (depthBits is not (0 or 16 or 24 or 32))
        {
            Log.Warning($"RenderTexture {name}: depth {depthBits} bits is not supported; using 24.");
            depthBits = 24;
        }

        Depth = depthBits;
    }

    /// <summary>Depth-buffer bits: 0, 16, 24 or 32.</summary>
    public int Depth { get; }

    /// <summary>False after <see cref="Release"/>: a camera drawing into it makes it again.</summary>
    public bool IsCreated { get; private set; } = true;

    /// <summary>Frees the GPU side; the texture can be drawn into again later, which re-creates it.</summary>
    public void Release()
    {
        if (!IsCreated) return;
        IsCreated = false;
        RaiseReleased();
    }

    /// <summary>Marks the texture in use again after a release; renderers call this before drawing into it.</summary>
    public void Create()
    {
        if (IsCreated || IsDestroyed) return;
        IsCreated = true;
        Version++;
    }
}
