using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level.Mesh;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The bomb: a glass ball tinted in its colour round a dark core that fills with the colour from below as it is
/// hit, a chunky cap on top and a short fuse. When it blows, a burst of fire and sparks.
/// </summary>
public static class BombArt
{
    public const string TemplateName = "Bomb";

    /// <summary>The core's radius; the fill line runs over its height.</summary>
    public const float CoreRadius = 0.36f;

    public static Prefab Template() => new(TemplateName, static () =>
    {
        var root = new GameObject(TemplateName) { Layer = Layers.Board };
        var bomb = root.AddComponent<BombController>();
        var body = ArtNodes.Node("Body", root.Transform);
        body.AddComponent<MeshFilter>().SharedMesh = BodyMesh();
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [Shell(), Core(), Cap(), Fuse()];
        bomb.targetableRenderer = renderer;
        bomb.explosionParticle = BoardEffectArt.Burst("Explosion", root.Transform, Color.FromBytes(255, 236, 150), Color.FromBytes(255, 96, 40), 60, 7f, 0.45f, 0.7f);
        return root;
    });

    /// <summary>Four submeshes: the glass shell, the core, the cap, the fuse.</summary>
    private static Engine.Mesh BodyMesh()
    {
        var builder = new ArtMeshBuilder(4);
        builder.Ellipsoid(Vector3.Zero, new Vector3(0.46f), 0, segments: 20);
        builder.Ellipsoid(Vector3.Zero, new Vector3(CoreRadius), 1, segments: 16);
        builder.Add(RoundedBoxMeshGenerator.Generate(new Vector3(0.26f, 0.12f, 0.26f), 0.05f, 2), Matrix4x4.CreateTranslation(0f, 0.47f, 0f), 2);
        builder.Add(RoundedBoxMeshGenerator.Generate(new Vector3(0.06f, 0.18f, 0.06f), 0.02f, 1), Matrix4x4.CreateRotationZ(0.35f) * Matrix4x4.CreateTranslation(0.03f, 0.6f, 0f), 3);
        return builder.Build("Bomb");
    }

    private static Material Shell()
    {
        var material = PaletteArt.Block("Bomb Shell", Color.White, transparent: true);
        material.SetFloat(ShaderDefaults.RimStrengthProperty, 0.6f);
        return material;
    }

    private static Material Core()
    {
        var material = PaletteArt.Block("Bomb Core", Color.FromBytes(58, 56, 72));
        material.SetVector(ShaderDefaults.FillRangeProperty, new Vector4(-CoreRadius, CoreRadius, 0f, 0f));
        material.SetColor(ShaderDefaults.SpecularColorProperty, new Color(1f, 1f, 1f, 0.4f));
        return material;
    }

    private static Material Cap()
    {
        var material = PaletteArt.Block("Bomb Cap", Color.FromBytes(90, 88, 104));
        material.SetColor(ShaderDefaults.SpecularColorProperty, new Color(1f, 1f, 1f, 0.5f));
        return material;
    }

    private static Material Fuse() => PaletteArt.Block("Bomb Fuse", Color.FromBytes(236, 200, 140));
}
