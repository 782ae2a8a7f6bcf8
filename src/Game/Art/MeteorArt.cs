using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Play.Meteor;

namespace VoxelVolley.Game.Art;

using Mesh = VoxelVolley.Engine.Mesh;

/// <summary>
/// The meteor: a lumpy dark rock with a molten glow round it, wrapped in flames that stream behind it and a
/// wisp of smoke; where it strikes, a flash of fire and a spray of glowing rock chips. Meteors come in from above the
/// top corners of the screen and from high above its middle.
/// </summary>
public static class MeteorArt
{
    public const string TemplateName = "Meteor";

    /// <summary>The depth plane of a meteor whose voxel is in view: just in front of the board, so it strikes the face the player sees.</summary>
    public const float VisibleTargetPlaneZ = -4f;

    /// <summary>Where the meteors appear: beyond the screen's upper corners and high above its middle.</summary>
    public static readonly Vector3[] SpawnPositions =
    [
        new(-7f, 6f, 0f),
        new(-6f, 8.5f, 0f),
        new(0.5f, 10f, 0f),
        new(6.2f, 8.2f, 0f),
        new(7f, 5.8f, 0f),
    ];

    /// <summary>The rock's size at a meteor scale of 1, in board units.</summary>
    public const float RockScale = 1.6f;

    private static readonly RuntimeLocal<Mesh> s_rock = new(static () =>
    {
        var builder = new ArtMeshBuilder(2);
        builder.Ellipsoid(Vector3.Zero, new Vector3(0.5f, 0.44f, 0.47f), 0, segments: 12);
        builder.Ellipsoid(new Vector3(0.2f, 0.16f, 0.1f), new Vector3(0.32f, 0.28f, 0.3f), 0, Quaternion.CreateFromYawPitchRoll(0.6f, 0.3f, 0f), segments: 10);
        builder.Ellipsoid(new Vector3(-0.22f, -0.12f, -0.14f), new Vector3(0.3f, 0.3f, 0.26f), 0, Quaternion.CreateFromYawPitchRoll(-0.4f, 0f, 0.5f), segments: 10);
        builder.Ellipsoid(new Vector3(0.05f, -0.2f, 0.24f), new Vector3(0.24f, 0.2f, 0.22f), 0, segments: 8);
        builder.Ellipsoid(Vector3.Zero, new Vector3(0.66f, 0.6f, 0.62f), 1, segments: 14);
        return builder.Build("Meteor Rock");
    });

    public static Prefab Template() => new(TemplateName, static () =>
    {
        var root = new GameObject(TemplateName) { Layer = Layers.Board };
        var meteor = root.AddComponent<MeteorController>();
        meteor.visibleTargetSpawnZ = VisibleTargetPlaneZ;
        var visual = ArtNodes.Node("Rock", root.Transform);
        visual.Transform.LocalScale = new Vector3(RockScale);
        visual.AddComponent<MeshFilter>().SharedMesh = s_rock.Value;
        visual.AddComponent<MeshRenderer>().SharedMaterials =
        [
            PaletteArt.CrackedBody("Meteor Rock", Color.FromBytes(84, 58, 50), Color.FromBytes(255, 120, 30)),
            PaletteArt.Glow("Meteor Glow", new Color(1f, 0.42f, 0.1f, 0.25f)),
        ];
        meteor.meteorVisual = visual;
        meteor.fireParticle = Fire(root.Transform);
        meteor.trailParticle = Smoke(root.Transform);
        meteor.explosionParticle = BoardEffectArt.Burst("Explosion", root.Transform, Color.FromBytes(255, 244, 170), Color.FromBytes(255, 90, 20), 60, 4.5f, 0.6f, 0.5f);
        meteor.scatteringParticle = BoardEffectArt.Burst("Rock Chips", root.Transform, Color.FromBytes(255, 150, 70), Color.FromBytes(110, 70, 56), 34, 4.5f, 0.14f, 0.9f);
        meteor.scatteringParticle.Main.GravityModifier = 1.2f;
        return root;
    });

    /// <summary>The spawn points as nodes under <paramref name="parent"/>.</summary>
    public static Transform[] SpawnPoints(Transform parent) =>
        SpawnPositions.Select((position, i) => ArtNodes.Node("Meteor Spawn " + (i + 1), parent, position).Transform).ToArray();

    /// <summary>Flames left behind in the world as the rock moves, so they stream out behind it.</summary>
    private static ParticleSystem Fire(Transform parent)
    {
        var system = BoardEffectArt.Looping(parent, "Fire", 110f, new MinMaxCurve(0.2f, 0.38f), true);
        var main = system.Main;
        main.StartSpeed = new MinMaxCurve(0.2f, 0.8f);
        main.StartSize = new MinMaxCurve(0.45f, 0.85f);
        main.StartColor = new MinMaxGradient(Color.FromBytes(255, 236, 140), Color.FromBytes(255, 110, 30));
        system.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        system.Shape.Radius = 0.3f;
        system.SizeOverLifetime.Enabled = true;
        system.SizeOverLifetime.Size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0.15f));
        system.ColorOverLifetime.Enabled = true;
        system.ColorOverLifetime.Color = new Gradient(
            [new GradientColorKey(Color.White, 0f), new GradientColorKey(new Color(1f, 0.6f, 0.35f), 0.5f), new GradientColorKey(new Color(0.8f, 0.2f, 0.1f), 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.8f, 0.4f), new GradientAlphaKey(0f, 1f)]);
        return system;
    }

    private static ParticleSystem Smoke(Transform parent)
    {
        var system = BoardEffectArt.Looping(parent, "Smoke", 26f, new MinMaxCurve(0.4f, 0.7f), true);
        var main = system.Main;
        main.StartSpeed = new MinMaxCurve(0.05f, 0.2f);
        main.StartSize = new MinMaxCurve(0.3f, 0.5f);
        main.StartColor = new MinMaxGradient(new Color(0.45f, 0.38f, 0.36f, 0.5f), new Color(0.3f, 0.26f, 0.26f, 0.4f));
        system.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        system.Shape.Radius = 0.2f;
        system.ColorOverLifetime.Enabled = true;
        system.ColorOverLifetime.Color = new Gradient(
            [new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f)],
            [new GradientAlphaKey(0.6f, 0f), new GradientAlphaKey(0f, 1f)]);
        return system;
    }
}
