using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level.Mesh;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The large voxel: one soft, rounded block over its cells in a glossy block material that takes its colour
/// and cracks per block, its health in bold numbers on its faces. The double large voxel is the same block in
/// two colours, one per submesh, with a cream ribbon stitched round the seam where they meet.
/// </summary>
public static class LargeVoxelArt
{
    public const string TemplateName = "LargeVoxel", DoubleTemplateName = "DoubleLargeVoxel";

    private static readonly RuntimeLocal<Material> s_material = new(static () => CreateMaterial());
    private static readonly RuntimeLocal<Material> s_ribbon = new(static () => CreateRibbonMaterial());

    /// <summary>The material every large voxel shares; each block sets its colour and cracks in its own slot block.</summary>
    public static Material SharedMaterial => s_material.Value;

    public static Prefab Template() => new(TemplateName, static () =>
    {
        var root = new GameObject(TemplateName) { Layer = Layers.Board };
        var voxel = root.AddComponent<LargeVoxelController>();
        var body = ArtNodes.Node("Body", root.Transform);
        body.AddComponent<MeshFilter>();
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = SharedMaterial;
        var block = body.AddComponent<MergedBlockController>();
        block.HealthTextTemplate = BoardLabelArt.HealthText();
        voxel.mergedBlockController = block;
        voxel.targetableRenderer = renderer;
        return root;
    });

    public static Prefab DoubleTemplate() => new(DoubleTemplateName, static () =>
    {
        var root = new GameObject(DoubleTemplateName) { Layer = Layers.Board };
        root.AddComponent<MeshFilter>();
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [SharedMaterial, SharedMaterial];
        var pair = root.AddComponent<DoubleLargeVoxelController>();
        pair.HealthTextTemplate = BoardLabelArt.HealthText();
        pair.largeVoxel1 = Piece(root.Transform, "Piece 1", renderer, 0, pair);
        pair.largeVoxel2 = Piece(root.Transform, "Piece 2", renderer, 1, pair);
        var seam = ArtNodes.Node("Seam", root.Transform);
        pair.seamOverlayFilter = seam.AddComponent<MeshFilter>();
        var seamRenderer = seam.AddComponent<MeshRenderer>();
        seamRenderer.SharedMaterial = s_ribbon.Value;
        pair.seamOverlayRenderer = seamRenderer;
        return root;
    });

    private static LargeVoxelController Piece(Transform parent, string name, Renderer renderer, int slot, DoubleLargeVoxelController pair)
    {
        var piece = ArtNodes.Node(name, parent).AddComponent<LargeVoxelController>();
        piece.targetableRenderer = renderer;
        piece.materialIndex = slot;
        piece.mergedBlockController = pair;
        return piece;
    }

    private static Material CreateMaterial()
    {
        var material = PaletteArt.Block("Large Voxel", Color.White);
        material.SetColor(ShaderDefaults.SpecularColorProperty, new Color(1f, 1f, 1f, 0.35f));
        material.SetColor(ShaderDefaults.CrackColorProperty, new Color(0.12f, 0.08f, 0.1f, 0.8f));
        material.SetFloat(ShaderDefaults.CrackScaleProperty, 1.2f);
        return material;
    }

    /// <summary>A cream ribbon with a row of darker stitches along its middle; one texture tile per cell of its length.</summary>
    private static Material CreateRibbonMaterial()
    {
        const int width = 32, height = 16;
        var cream = Color.FromBytes(255, 243, 214);
        var stitch = Color.FromBytes(190, 150, 96);
        var pixels = new Color[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var edge = y < 2 || y >= height - 2;
                var onStitch = Math.Abs(y - (height / 2)) <= 1 && x % 8 < 5;
                pixels[(y * width) + x] = edge ? Color.Lerp(cream, stitch, 0.35f) : onStitch ? stitch : cream;
            }
        }

        var texture = new Texture2D(width, height, "Seam Ribbon") { FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Repeat };
        texture.SetPixels(pixels);
        texture.Apply();
        var material = new Material(ShaderNames.SoftLit, "Seam Ribbon") { Color = Color.White, MainTexture = texture };
        material.SetFloat(ShaderDefaults.VertexColorWeightProperty, 0f);
        return material;
    }
}
