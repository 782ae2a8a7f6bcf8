using System.Runtime.CompilerServices;

namespace VoxelVolley.Engine.Desktop;

/// <summary>
/// Whether pictures and meshes are opaque everywhere (every texel's, every vertex colour's alpha full), checked once per
/// version of each and kept while it lives: what is opaque everywhere blends to the same colour as it draws, so the
/// rasteriser can skip reading what lies under it.
/// </summary>
internal sealed class OpaquePixels
{
    private readonly ConditionalWeakTable<object, Check> _checked = new();

    /// <summary>Whether every texel of <paramref name="image"/> is fully opaque.</summary>
    public bool Texture(Texture2D image)
    {
        var check = _checked.GetOrCreateValue(image);
        if (check.Version != image.Version)
        {
            check.Version = image.Version;
            check.Opaque = AllOpaque(image.PixelData);
        }

        return check.Opaque;
    }

    /// <summary>Whether every vertex colour of <paramref name="mesh"/> is fully opaque (a mesh without colours draws white).</summary>
    public bool VertexColors(Mesh mesh)
    {
        var check = _checked.GetOrCreateValue(mesh);
        if (check.Version != mesh.Version)
        {
            check.Version = mesh.Version;
            var colors = mesh.ColorData;
            var opaque = true;
            if (colors.Length == mesh.VertexCount)
            {
                for (var i = 0; i < colors.Length && opaque; i++) opaque = colors[i].A >= 1f;
            }

            check.Opaque = opaque;
        }

        return check.Opaque;
    }

    private static bool AllOpaque(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length == 0) return false;
        for (var i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] != 255) return false;
        }

        return true;
    }

    private sealed class Check
    {
        public int Version = -1;
        public bool Opaque;
    }
}
