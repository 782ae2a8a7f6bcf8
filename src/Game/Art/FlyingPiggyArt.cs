using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level.Mesh;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The flying piggy: a round pink piggy bank with a snout, ears, stubby legs, a curly tail, a coin slot and
/// little white wings. Its hit shape swells it like a balloon about to burst; it bursts in a shower of gold.
/// </summary>
public static class FlyingPiggyArt
{
    public const string TemplateName = "FlyingPiggy";

    /// <summary>Its length in world units.</summary>
    public const float Size = 0.42f;

    private static readonly Color Pink = Color.FromBytes(255, 150, 190);
    private static readonly Color DeepPink = Color.FromBytes(236, 96, 150);
    private static readonly Color Dark = Color.FromBytes(70, 40, 60);

    public static Prefab Template() => new(TemplateName, static () =>
    {
        var root = new GameObject(TemplateName) { Layer = Layers.Board };
        var piggy = root.AddComponent<FlyingPiggyController>();
        var body = ArtNodes.Node("Body", root.Transform);
        body.Transform.LocalScale = new Vector3(Size);
        var renderer = body.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = BodyMesh();
        renderer.SharedMaterials = [Material("Piggy", Pink), Material("Piggy Snout", DeepPink), Material("Piggy Eyes", Dark), Material("Piggy Wings", Color.White)];
        piggy.piggyRenderer = renderer;
        piggy.targetableRenderer = renderer;
        piggy.explosionParticle = BoardEffectArt.Burst("Coins", root.Transform, PaletteArt.ColorOf(ColorType.Golden), Color.FromBytes(255, 246, 190), 40, 3.5f, 0.09f, 0.8f);
        return root;
    });

    private static Material Material(string name, Color color)
    {
        var material = PaletteArt.Block(name, color);
        material.SetColor(ShaderDefaults.SpecularColorProperty, new Color(1f, 1f, 1f, 0.45f));
        return material;
    }

    /// <summary>Facing +z: body, snout, ears, legs and tail in pink tones, eyes and slot dark, wings white; one "Hit" shape that swells it.</summary>
    private static Engine.Mesh BodyMesh()
    {
        var builder = new ArtMeshBuilder(4);
        builder.Ellipsoid(Vector3.Zero, new Vector3(0.42f, 0.38f, 0.5f), 0, segments: 20);
        builder.Ellipsoid(new Vector3(0f, -0.02f, 0.5f), new Vector3(0.17f, 0.14f, 0.1f), 1);
        builder.Ellipsoid(new Vector3(-0.06f, -0.02f, 0.59f), new Vector3(0.03f, 0.045f, 0.02f), 2, segments: 8);
        builder.Ellipsoid(new Vector3(0.06f, -0.02f, 0.59f), new Vector3(0.03f, 0.045f, 0.02f), 2, segments: 8);
        builder.Ellipsoid(new Vector3(-0.17f, 0.16f, 0.4f), new Vector3(0.05f, 0.06f, 0.04f), 2, segments: 8);
        builder.Ellipsoid(new Vector3(0.17f, 0.16f, 0.4f), new Vector3(0.05f, 0.06f, 0.04f), 2, segments: 8);
        var ear = Quat.Euler(-20f, 0f, 25f);
        builder.Ellipsoid(new Vector3(-0.24f, 0.36f, 0.22f), new Vector3(0.1f, 0.12f, 0.04f), 1, ear, 10);
        builder.Ellipsoid(new Vector3(0.24f, 0.36f, 0.22f), new Vector3(0.1f, 0.12f, 0.04f), 1, Quat.Euler(-20f, 0f, -25f), 10);
        foreach (var (x, z) in new[] { (-0.2f, 0.25f), (0.2f, 0.25f), (-0.2f, -0.25f), (0.2f, -0.25f) })
        {
            builder.Ellipsoid(new Vector3(x, -0.36f, z), new Vector3(0.09f, 0.1f, 0.09f), 1, segments: 10);
        }

        builder.Ellipsoid(new Vector3(0f, 0.12f, -0.52f), new Vector3(0.05f, 0.05f, 0.05f), 1, segments: 8);
        builder.Ellipsoid(new Vector3(0.04f, 0.18f, -0.55f), new Vector3(0.04f, 0.04f, 0.04f), 1, segments: 8);
        builder.Add(RoundedBoxMeshGenerator.Generate(new Vector3(0.04f, 0.02f, 0.22f), 0.008f, 1), Matrix4x4.CreateTranslation(0f, 0.38f, -0.05f), 2);
        builder.Ellipsoid(new Vector3(-0.46f, 0.18f, -0.05f), new Vector3(0.22f, 0.04f, 0.14f), 3, Quat.Euler(0f, 0f, 30f), 10);
        builder.Ellipsoid(new Vector3(0.46f, 0.18f, -0.05f), new Vector3(0.22f, 0.04f, 0.14f), 3, Quat.Euler(0f, 0f, -30f), 10);
        var mesh = builder.Build("Flying Piggy");
        // Full hit progress swells the body a third larger, a little more round its belly, and lifts the wings.
        builder.AddBlendShape(mesh, "Hit", static (position, part) => part == 0
            ? new Vector3(position.X * 0.38f, position.Y * 0.3f, position.Z * 0.22f)
            : Vector3.Normalize(position + new Vector3(0f, 0.001f, 0f)) * 0.09f);
        return mesh;
    }
}
