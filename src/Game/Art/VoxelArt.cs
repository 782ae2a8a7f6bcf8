using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level.Mesh;

namespace VoxelVolley.Game.Art;

using Mesh = VoxelVolley.Engine.Mesh;

/// <summary>
/// The voxel: a cube filling its cell under one shared soft-lit material that takes its colour from the mesh's vertex
/// colours and shades a bevel along every edge of the cell's faces, so neighbours meet in soft grooves; the golden
/// voxel is polished gold with a warm rim. The bevel is the material's, not the mesh's: a shown voxel turns two
/// triangles a face to the camera instead of the dozen and more of a cut bevel, which is most of what a board costs
/// to draw with a software driver.
/// </summary>
public static class VoxelArt
{
    /// <summary>
    /// How far the bevel reaches in from each edge of a face, in cells: enough to read as a rounded toy block, small
    /// enough that a wall of voxels stays flat.
    /// </summary>
    public const float EdgeBevel = 0.12f;

    public const string TemplateName = "Voxel";

    /// <summary>The uncoloured cube every coloured voxel mesh is copied from (shared for the process; never changed).</summary>
    public static Mesh BaseMesh() => RoundedBoxMeshGenerator.Generate(Vector3.One, 0f, 1);

    /// <summary>The material every ordinary voxel shares: white, coloured by the mesh.</summary>
    public static Material VoxelMaterial()
    {
        var material = new Material(ShaderNames.SoftLit, "Voxel") { Color = Color.White };
        material.SetFloat(ShaderDefaults.EdgeBevelProperty, EdgeBevel);
        return material;
    }

    /// <summary>The golden voxel's material: gold whatever colour the mesh carries.</summary>
    public static Material GoldenMaterial()
    {
        var material = PaletteArt.Solid("Golden Voxel", PaletteArt.ColorOf(ColorType.Golden));
        material.SetColor(ShaderDefaults.RimColorProperty, new Color(1f, 0.93f, 0.55f));
        material.SetFloat(ShaderDefaults.RimStrengthProperty, 0.55f);
        material.SetFloat(ShaderDefaults.EdgeBevelProperty, EdgeBevel);
        return material;
    }

    /// <summary>The pooled voxel: mesh holder, renderer and controller on one board-layer object.</summary>
    public static Prefab Template() => new(TemplateName, static () =>
    {
        var voxel = new GameObject(TemplateName) { Layer = Layers.Board };
        var filter = voxel.AddComponent<MeshFilter>();
        filter.SharedMesh = BaseMesh();
        var renderer = voxel.AddComponent<MeshRenderer>();
        var controller = voxel.AddComponent<VoxelController>();
        controller.meshFilter = filter;
        controller.targetableRenderer = renderer;
        return voxel;
    });
}
