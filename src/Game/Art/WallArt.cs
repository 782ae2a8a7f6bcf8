using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level.Mesh;

namespace VoxelVolley.Game.Art;

using Mesh = VoxelVolley.Engine.Mesh;

/// <summary>
/// The wall: a squarer stone block than the voxel, so it never reads as a coloured target, cut into bricks by
/// dark mortar. Its texture is an atlas of 16 stone tiles (4 by 4), each a different brick layout with its own
/// chips and speckles; every face shows one tile, so walls side by side do not repeat.
/// </summary>
public static class WallArt
{
    public const string TemplateName = "Wall";
    public const float CornerRadius = 0.07f;
    public const int TileSize = 64;
    public const int TilesPerSide = 4;

    private static readonly Color Stone = Color.FromBytes(156, 164, 184);
    private static readonly Color StoneLight = Color.FromBytes(190, 197, 214);
    private static readonly Color Mortar = Color.FromBytes(112, 118, 140);

    private static readonly RuntimeLocal<Material> s_material = new(CreateMaterial);

    // The painted atlas never changes, so every game in the process shares it; each game has its own material.
    private static readonly Lazy<Texture2D> Atlas = new(CreateAtlas, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The stone colour of the chips a broken wall sheds.</summary>
    public static Color ChipColor => Stone;

    /// <summary>The shared box every wall draws with.</summary>
    public static Mesh BaseMesh() => RoundedBoxMeshGenerator.Generate(Vector3.One, CornerRadius, 1);

    /// <summary>The wall material of this game: the atlas, tiled to one tile per face (walls copy it per tile).</summary>
    public static Material SharedMaterial => s_material.Value;

    /// <summary>The pooled wall: mesh, renderer and controller on one board-layer object.</summary>
    public static Prefab Template() => new(TemplateName, static () =>
    {
        var wall = new GameObject(TemplateName) { Layer = Layers.Board };
        wall.AddComponent<MeshFilter>().SharedMesh = BaseMesh();
        var renderer = wall.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = SharedMaterial;
        wall.AddComponent<WallController>().wallRenderer = renderer;
        return wall;
    });

    private static Material CreateMaterial()
    {
        var material = new Material(ShaderNames.SoftLit, "Wall") { Color = Color.White, MainTexture = Atlas.Value };
        material.SetFloat(ShaderDefaults.VertexColorWeightProperty, 0f);
        material.SetFloat(ShaderDefaults.RimStrengthProperty, 0.12f);
        material.SetTextureScale(Material.MainTextureProperty, new Vector2(1f / TilesPerSide, 1f / TilesPerSide));
        return material;
    }

    /// <summary>16 tiles of bricks: two to four courses, offset rows, chipped edges, speckled faces.</summary>
    private static Texture2D CreateAtlas()
    {
        var size = TileSize * TilesPerSide;
        var pixels = new Color[size * size];
        for (var tile = 0; tile < TilesPerSide * TilesPerSide; tile++)
        {
            var originX = tile / TilesPerSide * TileSize;
            var originY = tile % TilesPerSide * TileSize;
            PaintTile(pixels, size, originX, originY, tile);
        }

        var texture = new Texture2D(size, size, "Wall Atlas") { FilterMode = FilterMode.Bilinear };
        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }

    private static void PaintTile(Color[] pixels, int stride, int originX, int originY, int tile)
    {
        var courses = 2 + tile % 2;
        var courseHeight = TileSize / (float)courses;
        const int mortar = 2;
        for (var y = 0; y < TileSize; y++)
        {
            var course = Math.Min(courses - 1, (int)(y / courseHeight));
            var bricks = course % 2 == 0 ? 2 : 3;
            var brickWidth = TileSize / (float)bricks;
            var shift = (tile * 7 + course * 13) % 9;
            for (var x = 0; x < TileSize; x++)
            {
                var bx = (x + shift) % TileSize;
                var brick = Math.Min(bricks - 1, (int)(bx / brickWidth));
                var inCourse = y - course * courseHeight;
                var inBrick = bx - brick * brickWidth;
                var edge = MathF.Min(MathF.Min(inCourse, courseHeight - inCourse), MathF.Min(inBrick, brickWidth - inBrick));
                // The tile's own border is mortar too, so a face reads as a block and filtering never bleeds another tile in.
                var border = Math.Min(Math.Min(x, TileSize - 1 - x), Math.Min(y, TileSize - 1 - y));
                var tone = Hash(tile, course, brick) * 0.45f + Hash(x, y, tile) * 0.08f;
                Color color;
                if (edge < mortar || border < 2) color = Mortar;
                else
                {
                    color = Color.Lerp(Stone, StoneLight, tone);
                    // A bevel: brick edges catch a little light on top and fall into shade below.
                    if (edge < mortar + 2) color = Color.Lerp(color, inCourse < courseHeight * 0.5f ? Mortar : StoneLight, 0.35f);
                    if (Hash(x / 3, y / 3, tile + 31) > 0.95f) color = Color.Lerp(color, Mortar, 0.3f);
                }

                pixels[(originY + y) * stride + originX + x] = color;
            }
        }
    }

    /// <summary>A repeatable value in 0..1 for three integers.</summary>
    private static float Hash(int a, int b, int c)
    {
        var h = (uint)(a * 73856093) ^ (uint)(b * 19349663) ^ (uint)(c * 83492791);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xFFFF) / 65535f;
    }
}
