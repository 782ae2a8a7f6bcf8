using Raylib_cs;

namespace VoxelVolley.Engine.Desktop;

/// <summary>The GPU side of an engine texture, kept in <see cref="Texture.NativeHandle"/>.</summary>
internal sealed class GpuTexture
{
    public uint Id;

    public int Version = -1;

    /// <summary>Set for render textures: the framebuffer with its colour texture and depth buffer.</summary>
    public Raylib_cs.RenderTexture2D? Target;
}
