using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level.Mesh;

namespace VoxelVolley.Game.Art;

using Mesh = VoxelVolley.Engine.Mesh;

/// <summary>
/// The voxel: a cube with softly bevelled edges filling its cell, so neighbours meet in soft grooves, under one shared
/// soft-lit material that takes its colour from the mesh's vertex colours; the golden voxel is polished gold
/// with a warm rim.
/// </summary>
public static class VoxelArt
{
    /// <summary>
    /// How far the bevel cuts each face back from the edge, in cells: enough to read as a rounded toy block, small
    /// enough that a wall of voxels stays flat.
    /// </summary>
    public const float EdgeBevel = 0.12f;

    public const string TemplateName = "Voxel";

    /// <summary>The uncoloured cube every coloured voxel mesh is copied from (shared for the process; never changed).</summary>
    public static Mesh BaseMesh() => BevelledCubeMeshGenerator.Generate(EdgeBevel);

    /// <summary>The material every ordinary voxel shares: white, coloured by the mesh.</summary>
    public static Material VoxelMaterial() => new(ShaderNames.SoftLit, "Voxel") { Color = Color.White };

    /// <summary>The golden voxel's material: gold whatever colour the mesh carries.</summary>
    public static Material GoldenMaterial()
    {
        var material = PaletteArt.Solid("Golden Voxel", PaletteArt.ColorOf(ColorType.Golden));
        material.SetColor(ShaderDefaults.RimColorProperty, new Color(1f, 0.93f, 0.55f));
        material.SetFloat(ShaderDefaults.RimStrengthProperty, 0.55f);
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
