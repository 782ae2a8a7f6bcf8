using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Engine.Desktop;

namespace VoxelVolley.Desktop;

/// <summary>
/// The renderer's showcase: a ball of 4,000 cubes in 8 colours turning under one light from the side, a burst
/// of sparks, a ribbon trail flying round it and a line of text. Every cube shares one mesh and one material and
/// carries its colour in a property block; the cubes touch, so static batching merges the ball into one mesh
/// that keeps only its outer skin of faces, drawn in one call.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "showcase";
    public const int CubeCount = 4000;

    public static readonly Color[] Palette =
    [
        Color.FromBytes(239, 71, 111),
        Color.FromBytes(255, 159, 28),
        Color.FromBytes(255, 209, 102),
        Color.FromBytes(6, 214, 160),
        Color.FromBytes(17, 138, 178),
        Color.FromBytes(131, 56, 236),
        Color.FromBytes(58, 134, 255),
        Color.FromBytes(245, 245, 245),
    ];

    public static void Build(Scene scene)
    {
        BuildStage();
        BuildSparks();
        BuildTrail();
        BuildTitle();
    }

    /// <summary>The camera, the light and the turning ball (merged), without the effects: what the batching benchmark draws.</summary>
    public static GameObject BuildStage() => BuildStage(combine: true);

    /// <summary>
    /// As <see cref="BuildStage()"/>; with <paramref name="combine"/> false the cubes stay separate renderers
    /// (the benchmark's baselines draw them that way).
    /// </summary>
    public static GameObject BuildStage(bool combine)
    {
        RenderSettings.Current.AmbientColor = new Color(0.17f, 0.17f, 0.24f);

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = new Color(0.06f, 0.07f, 0.13f, 1f);
        camera.Transform.Position = new Vector3(0f, 9f, -56f);
        camera.Transform.LookAt(new Vector3(0f, 0.5f, 0f));

        var lightObject = new GameObject("Sun");
        var light = lightObject.AddComponent<Light>();
        light.Intensity = 1.2f;
        light.Color = new Color(1f, 0.97f, 0.9f);
        // From the left, a little above and in front: the right side of the ball falls into shade.
        light.Transform.Rotation = Quat.LookRotation(Vector3.Normalize(new Vector3(0.9f, -0.3f, 0.4f)));

        var ball = BuildBall();
        ball.AddComponent<Spinner>().Axis = new Vector3(0.25f, 1f, 0.1f);
        if (combine) StaticBatching.Combine(ball);
        return ball;
    }

    /// <summary>The cells of a grid nearest the centre, so exactly <see cref="CubeCount"/> cubes make a round ball.</summary>
    public static List<Vector3Int> BallCells(int count)
    {
        var radius = (int)MathF.Ceiling(MathF.Cbrt(count * 3f / (4f * MathF.PI))) + 1;
        var cells = new List<Vector3Int>();
        for (var x = -radius; x <= radius; x++)
        for (var y = -radius; y <= radius; y++)
        for (var z = -radius; z <= radius; z++)
            cells.Add(new Vector3Int(x, y, z));
        // Ties broken by position keep the shape the same on every run.
        cells.Sort(static (a, b) =>
        {
            var c = (a.X * a.X + a.Y * a.Y + a.Z * a.Z).CompareTo(b.X * b.X + b.Y * b.Y + b.Z * b.Z);
            if (c != 0) return c;
            c = a.Y.CompareTo(b.Y);
            if (c != 0) return c;
            c = a.X.CompareTo(b.X);
            return c != 0 ? c : a.Z.CompareTo(b.Z);
        });
        cells.RemoveRange(count, cells.Count - count);
        return cells;
    }

    /// <summary>Four bands from pole to pole, each split in two by longitude: eight colours round the ball.</summary>
    public static int ColorIndex(Vector3Int cell, float radius)
    {
        var band = Math.Clamp((int)((cell.Y + radius) / (2f * radius) * 4f), 0, 3);
        var east = MathF.Atan2(cell.Z, cell.X) >= 0f ? 1 : 0;
        return band * 2 + east;
    }

    private static GameObject BuildBall()
    {
        var ball = new GameObject("Ball") { Layer = Layers.Board };
        var mesh = CubeMesh.Create(1f);
        var material = new Material(ShaderNames.Lit, "Voxel");
        var block = new MaterialPropertyBlock();
        var cells = BallCells(CubeCount);
        var radius = MathF.Cbrt(CubeCount * 3f / (4f * MathF.PI));
        foreach (var cell in cells)
        {
            var cube = new GameObject("Voxel") { Layer = Layers.Board };
            cube.Transform.SetParent(ball.Transform, worldPositionStays: false);
            cube.Transform.LocalPosition = new Vector3(cell.X, cell.Y, cell.Z);
            cube.AddComponent<MeshFilter>().SharedMesh = mesh;
            var renderer = cube.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = material;
            block.SetColor(Material.ColorProperty, Palette[ColorIndex(cell, radius)]);
            renderer.SetPropertyBlock(block);
        }

        return ball;
    }

    private static void BuildSparks()
    {
        var sparks = new GameObject("Sparks");
        sparks.Transform.Position = new Vector3(-5f, 6f, -12f);
        var system = sparks.AddComponent<ParticleSystem>();
        var main = system.Main;
        // A burst every 0.7 seconds that lives two to three times as long: whichever frame is caught, a fresh
        // burst and older, wider ones are flying.
        main.Duration = 0.7f;
        main.Loop = true;
        main.StartLifetime = new MinMaxCurve(1.2f, 2f);
        main.StartSpeed = new MinMaxCurve(5f, 12f);
        main.StartSize = new MinMaxCurve(0.35f, 0.9f);
        main.StartColor = new MinMaxGradient(Color.FromBytes(255, 236, 120), Color.FromBytes(255, 120, 40));
        main.GravityModifier = 0.35f;
        main.SimulationSpace = ParticleSystemSimulationSpace.World;
        main.MaxParticles = 400;
        system.Emission.RateOverTime = 0f;
        system.Emission.AddBurst(new ParticleBurst(0.05f, 70));
        system.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        system.Shape.Radius = 0.4f;
        system.ColorOverLifetime.Enabled = true;
        system.ColorOverLifetime.Color = new Gradient(
            [new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.9f, 0.6f), new GradientAlphaKey(0f, 1f)]);
    }

    private static void BuildTrail()
    {
        var comet = new GameObject("Comet");
        var orbit = comet.AddComponent<Orbiter>();
        orbit.Radius = 13.5f;
        orbit.DegreesPerSecond = 110f;
        orbit.Phase = 0f;
        comet.AddComponent<MeshFilter>().SharedMesh = CubeMesh.Create(0.9f, "Comet");
        comet.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderNames.Unlit, "Comet") { Color = Color.White };
        var trail = comet.AddComponent<TrailRenderer>();
        trail.Time = 1.6f;
        trail.MinVertexDistance = 0.25f;
        trail.WidthMultiplier = 1.1f;
        trail.WidthCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        trail.ColorGradient = new Gradient(
            [new GradientColorKey(Color.FromBytes(120, 240, 255), 0f), new GradientColorKey(Color.FromBytes(190, 80, 255), 1f)],
            [new GradientAlphaKey(0.95f, 0f), new GradientAlphaKey(0f, 1f)]);
    }

    private static void BuildTitle()
    {
        var title = new GameObject("Title");
        var label = title.AddComponent<TextLabel>();
        label.Text = "VoxelVolley \u2022 4,000 cubes";
        label.FontSize = 34f;
        label.Color = Color.White;
        label.ShadowColor = new Color(0f, 0f, 0f, 0.6f);
        title.AddComponent<PinToTop>();
    }
}
