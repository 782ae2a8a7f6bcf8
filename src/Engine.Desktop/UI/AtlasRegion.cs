using System.Numerics;

namespace VoxelVolley.Engine.Desktop;

/// <summary>Where a picture lies in an atlas page: a texture coordinate of the picture maps to <c>Origin + uv * Scale</c> in <see cref="Texture"/>.</summary>
internal readonly record struct AtlasRegion(uint Texture, Vector2 Origin, Vector2 Scale)
{
    public Vector2 Map(Vector2 uv) => Origin + uv * Scale;
}
