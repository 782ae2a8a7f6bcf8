using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Effects;
using VoxelVolley.Game.Level.Mesh;

namespace VoxelVolley.Game.Art;

using Mesh = VoxelVolley.Engine.Mesh;

/// <summary>
/// The break effects of the board, all one-shot and world-space, sized for a board of the reference scale
/// (a voxel about 0.2 units across): a popped voxel throws a handful of little voxels of its colour that tumble,
/// fall and shrink away behind a quick glow; a wall sheds stone chips in a puff of dust with a flash; a large
/// voxel bursts into slabs of its colour with sparks; a bullet striking one knocks chips off along the surface
/// normal; a colour box's plank splits into splinters; and the level's last target goes in a shower of gold
/// and white confetti. Debris are small meshes drawn instanced with shared materials, glows soft additive dots,
/// so a burst costs a few draws and a dozen particles.
/// </summary>
public static class DestructionEffectArt
{
    /// <summary>Voxel bursts made ahead: enough for a bomb or a win sequence without making more mid-level.</summary>
    public const int VoxelBurstsMadeAhead = 32;

    public const int WallBurstsMadeAhead = 8;

    private static readonly Color Spark = new(1f, 0.96f, 0.82f);

    // Falling debris shrink to nothing with a short hold, so they never pop out of sight.
    private static readonly AnimationCurve ShrinkAway = new(new Keyframe(0f, 1f), new Keyframe(0.55f, 0.85f), new Keyframe(1f, 0f));

    private static readonly AnimationCurve Swell = new(new Keyframe(0f, 0.4f), new Keyframe(0.3f, 1f), new Keyframe(1f, 1.25f));

    /// <summary>A popped voxel: tumbling little voxels of its colour (the mesh and materials are set per burst) and a glow.</summary>
    public static Prefab VoxelBurstTemplate() => new("Voxel Destruction", static () =>
    {
        var root = new GameObject("Voxel Destruction") { Layer = Layers.Board };
        var debris = Debris(root, count: 10, size: (0.07f, 0.11f), speed: (1.1f, 2.3f), lifetime: (0.5f, 0.75f), radius: 0.07f);
        var debrisRenderer = MeshRenderer(debris, VoxelArt.BaseMesh(), null);
        var glow = Glow(root.Transform, "Glow", size: 0.5f, lifetime: 0.22f);
        var controller = root.AddComponent<VoxelDestructionParticleController>();
        controller.voxelPS = debris;
        controller.glowPS = glow;
        controller.voxelPSRenderer = debrisRenderer;
        controller.glowPSRenderer = glow.GetComponent<ParticleSystemRenderer>();
        return root;
    });

    /// <summary>A broken wall: stone chips, a grey puff of dust and a quick flash.</summary>
    public static Prefab WallBurstTemplate() => new("Wall Destruction", static () =>
    {
        var root = new GameObject("Wall Destruction") { Layer = Layers.Board };
        var chips = Debris(root, count: 10, size: (0.05f, 0.09f), speed: (1.0f, 2.1f), lifetime: (0.5f, 0.8f), radius: 0.08f);
        MeshRenderer(chips, ChipMesh(), PaletteArt.Solid("Wall Chip", WallArt.ChipColor));
        var dust = Glow(root.Transform, "Dust", size: 0.42f, lifetime: 0.45f);
        dust.Main.StartColor = new MinMaxGradient(WallArt.ChipColor.WithAlpha(0.7f), Color.Lerp(WallArt.ChipColor, Color.White, 0.4f).WithAlpha(0.55f));
        dust.Emission.SetBursts([new ParticleBurst(0f, 4)]);
        dust.Shape.Enabled = true;
        dust.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        dust.Shape.Radius = 0.06f;
        dust.Main.StartSpeed = new MinMaxCurve(0.15f, 0.4f);
        dust.SizeOverLifetime.Size = new MinMaxCurve(1f, Swell);
        dust.GetComponent<ParticleSystemRenderer>()!.SharedMaterial = PaletteArt.Transparent("Wall Dust", Color.White, 1f);
        var flash = Glow(root.Transform, "Flash", size: 0.6f, lifetime: 0.14f);
        flash.GetComponent<ParticleSystemRenderer>()!.SharedMaterial = PaletteArt.Glow("Wall Flash", Spark);
        var controller = root.AddComponent<WallDestructionParticleController>();
        controller.voxelPS = chips;
        controller.glowPS = dust;
        controller.explosionPS = flash;
        return root;
    });

    /// <summary>A broken large voxel: slabs of its colour (recoloured per burst) and a spray of sparks; the count, spread and size come with each request.</summary>
    public static Prefab LargeVoxelShardsTemplate() => new("Large Voxel Break", static () =>
    {
        var root = new GameObject("Large Voxel Break") { Layer = Layers.Board };
        var shards = Debris(root, count: 24, size: (0.09f, 0.17f), speed: (1.6f, 3.2f), lifetime: (0.6f, 0.95f), radius: 0.5f);
        var renderer = MeshRenderer(shards, ShardMesh(), null);
        Sparks(root.Transform, "Sparks", "Large Voxel Sparks", size: 0.14f, lifetime: 0.35f, count: 10, radius: 0.3f, speed: (1.5f, 3f));
        var controller = root.AddComponent<ParticleController>();
        controller.system = shards;
        controller.coloredParticles = [renderer];
        return root;
    });

    /// <summary>Chips knocked out of a large voxel by a bullet, thrown out along the surface (the emitter faces the normal).</summary>
    public static Prefab CrackChipsTemplate() => new("Large Voxel Crack", static () =>
    {
        var root = new GameObject("Large Voxel Crack") { Layer = Layers.Board };
        var chips = Debris(root, count: 5, size: (0.035f, 0.06f), speed: (1.0f, 2.0f), lifetime: (0.3f, 0.5f), radius: 0.02f);
        chips.Main.Duration = 0.1f;
        chips.Shape.ShapeType = ParticleSystemShapeType.Cone;
        chips.Shape.Angle = 40f;
        MeshRenderer(chips, ChipMesh(), null);
        return root;
    });

    /// <summary>A plank splitting: splinters in the plank's colour (material slot 0) and a little wood dust.</summary>
    public static Prefab PlankSplintersTemplate() => new("Plank Splinters", static () =>
    {
        var root = new GameObject("Plank Splinters") { Layer = Layers.Board };
        var splinters = Debris(root, count: 7, size: (0.07f, 0.12f), speed: (0.7f, 1.6f), lifetime: (0.45f, 0.7f), radius: 0.5f);
        splinters.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        MeshRenderer(splinters, SplinterMesh(), PaletteArt.Solid("Plank Splinter", Color.FromBytes(196, 140, 84)));
        var dust = Glow(root.Transform, "Dust", size: 0.3f, lifetime: 0.35f);
        dust.Main.StartColor = Color.FromBytes(230, 200, 160).WithAlpha(0.6f);
        dust.GetComponent<ParticleSystemRenderer>()!.SharedMaterial = PaletteArt.Transparent("Plank Dust", Color.White, 1f);
        return root;
    });

    /// <summary>The level's last target: gold and white confetti cubes bursting out round a big warm flash, under <paramref name="parent"/>.</summary>
    public static ParticleSystem LastVoxelBurst(Transform parent)
    {
        var node = ArtNodes.Node("Last Voxel Burst", parent);
        node.Layer = Layers.Board;
        var confetti = Debris(node, count: 36, size: (0.07f, 0.13f), speed: (2.2f, 4.4f), lifetime: (0.8f, 1.3f), radius: 0.1f);
        confetti.Main.StartColor = new MinMaxGradient(PaletteArt.ColorOf(ColorType.Golden), Color.White);
        confetti.Main.GravityModifier = 0.45f;
        MeshRenderer(confetti, ChipMesh(), new Material(ShaderNames.Unlit, "Confetti") { Color = Color.White });
        var flash = Glow(node.Transform, "Flash", size: 1.15f, lifetime: 0.4f);
        flash.GetComponent<ParticleSystemRenderer>()!.SharedMaterial = PaletteArt.Glow("Last Voxel Flash", new Color(1f, 0.85f, 0.45f));
        Sparks(node.Transform, "Sparkle", "Last Voxel Sparkle", size: 0.16f, lifetime: 0.7f, count: 18, radius: 0.2f, speed: (1.5f, 3.5f));
        return confetti;
    }

    /// <summary>The one-shot debris system on <paramref name="node"/>: a burst flung out of a small sphere that tumbles, falls and shrinks away.</summary>
    private static ParticleSystem Debris(GameObject node, int count, (float Min, float Max) size, (float Min, float Max) speed, (float Min, float Max) lifetime, float radius)
    {
        var system = node.AddComponent<ParticleSystem>();
        var main = system.Main;
        main.Duration = 0.2f;
        main.Loop = false;
        main.PlayOnAwake = false;
        main.StartLifetime = new MinMaxCurve(lifetime.Min, lifetime.Max);
        main.StartSpeed = new MinMaxCurve(speed.Min, speed.Max);
        main.StartSize = new MinMaxCurve(size.Min, size.Max);
        main.StartRotation = new MinMaxCurve(0f, 360f);
        main.GravityModifier = 0.55f;
        main.SimulationSpace = ParticleSystemSimulationSpace.World;
        main.MaxParticles = count * 4;
        main.StopAction = ParticleSystemStopAction.Callback;
        system.Emission.RateOverTime = 0f;
        system.Emission.AddBurst(new ParticleBurst(0f, count));
        system.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        system.Shape.Radius = radius;
        system.RotationOverLifetime.Enabled = true;
        system.RotationOverLifetime.AngularVelocity = new MinMaxCurve(-540f, 540f);
        system.SizeOverLifetime.Enabled = true;
        system.SizeOverLifetime.Size = new MinMaxCurve(1f, ShrinkAway);
        return system;
    }

    private static ParticleSystemRenderer MeshRenderer(ParticleSystem system, Mesh mesh, Material? material)
    {
        var renderer = system.GameObject.AddComponent<ParticleSystemRenderer>();
        renderer.RenderMode = ParticleSystemRenderMode.Mesh;
        renderer.Mesh = mesh;
        if (material is not null) renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>A single soft additive flash (one particle, white unless recoloured) that swells and fades, on a child of <paramref name="parent"/>.</summary>
    private static ParticleSystem Glow(Transform parent, string name, float size, float lifetime)
    {
        var node = ArtNodes.Node(name, parent);
        var system = node.AddComponent<ParticleSystem>();
        var main = system.Main;
        main.Duration = 0.1f;
        main.Loop = false;
        main.PlayOnAwake = false;
        main.StartLifetime = lifetime;
        main.StartSpeed = 0f;
        main.StartSize = size;
        main.SimulationSpace = ParticleSystemSimulationSpace.World;
        main.MaxParticles = 32;
        system.Emission.RateOverTime = 0f;
        system.Emission.AddBurst(new ParticleBurst(0f, 1));
        system.Shape.Enabled = false;
        system.ColorOverLifetime.Enabled = true;
        system.ColorOverLifetime.Color = PaletteArt.Burst(Color.White);
        system.SizeOverLifetime.Enabled = true;
        system.SizeOverLifetime.Size = new MinMaxCurve(1f, Swell);
        node.AddComponent<ParticleSystemRenderer>().SharedMaterial = PaletteArt.Glow(name, Color.White);
        return system;
    }

    /// <summary>A spray of <paramref name="count"/> small warm glows flung out of a sphere, on a child of <paramref name="parent"/>.</summary>
    private static void Sparks(Transform parent, string name, string materialName, float size, float lifetime, int count, float radius, (float Min, float Max) speed)
    {
        var sparks = Glow(parent, name, size, lifetime);
        sparks.Emission.SetBursts([new ParticleBurst(0f, count)]);
        sparks.Shape.Enabled = true;
        sparks.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        sparks.Shape.Radius = radius;
        sparks.Main.StartSpeed = new MinMaxCurve(speed.Min, speed.Max);
        sparks.GetComponent<ParticleSystemRenderer>()!.SharedMaterial = PaletteArt.Glow(materialName, Spark);
    }

    /// <summary>A small hard-edged block for chips and confetti.</summary>
    private static Mesh ChipMesh() => RoundedBoxMeshGenerator.Generate(Vector3.One, 0.08f, 1);

    /// <summary>A flat slab, as a piece split off a big block.</summary>
    private static Mesh ShardMesh() => RoundedBoxMeshGenerator.Generate(new Vector3(1f, 0.45f, 0.8f), 0.06f, 1);

    /// <summary>A long thin piece of plank.</summary>
    private static Mesh SplinterMesh() => RoundedBoxMeshGenerator.Generate(new Vector3(1.4f, 0.18f, 0.32f), 0.04f, 1);
}
