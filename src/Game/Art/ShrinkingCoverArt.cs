using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level.Mesh;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The shrinking cover: a striped sleeve over a box of cells with a lid on its front, a chunky rim round the lid
/// and a flange at the back. Its model is made for a 5 x 5 front and 5 cells of depth; four blend shapes fit it
/// to its box and shrink it: width (both front axes, +1 cell per 2 weight), depth (+1 cell per 2 weight), closing
/// (the lid goes all the way back at 100) and correction (the depth taken back, 1 cell per 2 weight). Its origin
/// is the middle of its back face; the front lies towards -z. It collapses into a flat stack when it breaks.
/// </summary>
public static class ShrinkingCoverArt
{
    public const string TemplateName = "ShrinkingCover";

    /// <summary>The modelled front side and depth, in cells.</summary>
    public const float ModelSize = ShrinkingCoverController.MinimumSize;

    /// <summary>How far a blend shape at 100 moves the front edges: 50 cells of width or depth (25 each side), 5 of closing.</summary>
    public const float SizePerFullWeight = 50f, ClosingPerFullWeight = ModelSize;

    public const float CollapseDuration = 0.45f;

    private static readonly Color Base = Color.FromBytes(60, 58, 78);

    public static Prefab Template() => new(TemplateName, static () =>
    {
        var root = new GameObject(TemplateName) { Layer = Layers.Board };
        var cover = root.AddComponent<ShrinkingCoverController>();
        var model = ArtNodes.Node("Model", root.Transform);
        var baseMaterial = PaletteArt.Block("Shrinking Cover Base", Base);
        cover.shrinkingCoverBaseMaterial = baseMaterial;
        cover.mainRenderer = Skinned("Sleeve", model.Transform, SleeveMesh());
        cover.edgeRenderer = Skinned("Rim", model.Transform, RimMesh());
        cover.topRenderer = Skinned("Flange", model.Transform, FlangeMesh());
        cover.targetableRenderer = cover.mainRenderer;
        var pivot = ArtNodes.Node("Collapse Pivot", root.Transform);
        cover.destroyPivot = pivot.Transform;
        var animator = pivot.AddComponent<Animator>();
        var controller = new AnimatorController("Shrinking Cover");
        controller.AddState("Standing", 0f).Pose = (_, _, _) => pivot.Transform.LocalScale = Vector3.One;
        var collapse = controller.AddState(ShrinkingCoverController.DestroyStateName, CollapseDuration);
        // A squash towards the back, a bounce outwards, then gone.
        collapse.Pose = (_, t, _) =>
        {
            var squash = EaseFunctions.Evaluate(Ease.InBack, t);
            var bulge = 1f + (0.18f * MathF.Sin(t * MathF.PI));
            pivot.Transform.LocalScale = new Vector3(bulge * (1f - squash), bulge * (1f - squash), MathF.Max(0f, 1f - (t * 1.3f)));
        };
        animator.Controller = controller;
        animator.Enabled = false;
        cover.destroyAnimator = animator;
        cover.destroyClip = collapse;
        return root;
    });

    private static SkinnedMeshRenderer Skinned(string name, Transform parent, Engine.Mesh mesh)
    {
        var node = ArtNodes.Node(name, parent);
        var renderer = node.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        return renderer;
    }

    /// <summary>Submesh 0 the striped sleeve and lid, 1 dark bolts, 2 a light frame on the lid.</summary>
    private static Engine.Mesh SleeveMesh()
    {
        var builder = new ArtMeshBuilder(3);
        const float h = ModelSize * 0.5f, wall = 0.16f;
        var front = -ModelSize;
        builder.Add(Box(new Vector3(ModelSize, ModelSize, 0.2f), 0.06f), Matrix4x4.CreateTranslation(0f, 0f, front), 0);
        foreach (var (size, centre) in new[]
        {
            (new Vector3(wall, ModelSize, ModelSize), new Vector3(-h, 0f, -h)),
            (new Vector3(wall, ModelSize, ModelSize), new Vector3(h, 0f, -h)),
            (new Vector3(ModelSize, wall, ModelSize), new Vector3(0f, -h, -h)),
            (new Vector3(ModelSize, wall, ModelSize), new Vector3(0f, h, -h)),
        })
        {
            builder.Add(Box(size, 0.05f), Matrix4x4.CreateTranslation(centre), 0);
        }

        foreach (var (x, y) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            builder.Add(Box(new Vector3(0.42f, 0.42f, 0.16f), 0.12f), Matrix4x4.CreateTranslation(x * (h - 0.55f), y * (h - 0.55f), front - 0.12f), 1);
        }

        foreach (var (size, centre) in new[]
        {
            (new Vector3(ModelSize - 0.3f, 0.22f, 0.08f), new Vector3(0f, h - 0.3f, front - 0.13f)),
            (new Vector3(ModelSize - 0.3f, 0.22f, 0.08f), new Vector3(0f, -h + 0.3f, front - 0.13f)),
            (new Vector3(0.22f, ModelSize - 0.3f, 0.08f), new Vector3(h - 0.3f, 0f, front - 0.13f)),
            (new Vector3(0.22f, ModelSize - 0.3f, 0.08f), new Vector3(-h + 0.3f, 0f, front - 0.13f)),
        })
        {
            builder.Add(Box(size, 0.03f), Matrix4x4.CreateTranslation(centre), 2);
        }

        return WithShapes(builder, "Shrinking Cover Sleeve", closes: true);
    }

    /// <summary>Submesh 0 the dark underside of the rim, 1 its light bevel.</summary>
    private static Engine.Mesh RimMesh()
    {
        var builder = new ArtMeshBuilder(2);
        const float h = ModelSize * 0.5f;
        var front = -ModelSize;
        foreach (var (size, centre) in new[]
        {
            (new Vector3(ModelSize + 0.5f, 0.34f, 0.34f), new Vector3(0f, h + 0.05f, front + 0.08f)),
            (new Vector3(ModelSize + 0.5f, 0.34f, 0.34f), new Vector3(0f, -h - 0.05f, front + 0.08f)),
            (new Vector3(0.34f, ModelSize + 0.5f, 0.34f), new Vector3(h + 0.05f, 0f, front + 0.08f)),
            (new Vector3(0.34f, ModelSize + 0.5f, 0.34f), new Vector3(-h - 0.05f, 0f, front + 0.08f)),
        })
        {
            builder.Add(Box(size, 0.12f), Matrix4x4.CreateTranslation(centre), 0);
            builder.Add(Box(size * new Vector3(0.8f, 0.8f, 0.4f) + new Vector3(0.08f), 0.06f), Matrix4x4.CreateTranslation(centre + new Vector3(0f, 0f, -0.16f)), 1);
        }

        return WithShapes(builder, "Shrinking Cover Rim", closes: true);
    }

    /// <summary>A flange round the back face: it only follows the width (the back never moves).</summary>
    private static Engine.Mesh FlangeMesh()
    {
        var builder = new ArtMeshBuilder(1);
        const float h = ModelSize * 0.5f;
        foreach (var (size, centre) in new[]
        {
            (new Vector3(ModelSize + 0.6f, 0.3f, 0.14f), new Vector3(0f, h + 0.1f, -0.07f)),
            (new Vector3(ModelSize + 0.6f, 0.3f, 0.14f), new Vector3(0f, -h - 0.1f, -0.07f)),
            (new Vector3(0.3f, ModelSize + 0.6f, 0.14f), new Vector3(h + 0.1f, 0f, -0.07f)),
            (new Vector3(0.3f, ModelSize + 0.6f, 0.14f), new Vector3(-h - 0.1f, 0f, -0.07f)),
        })
        {
            builder.Add(Box(size, 0.06f), Matrix4x4.CreateTranslation(centre), 0);
        }

        return WithShapes(builder, "Shrinking Cover Flange", closes: false);
    }

    /// <summary>
    /// The four shapes. Width moves each vertex outward on x and y by its side; depth moves the front part (all
    /// but the back 0.3 cell) towards -z, correction moves it back, closing moves it all the way to the back.
    /// </summary>
    private static Engine.Mesh WithShapes(ArtMeshBuilder builder, string name, bool closes)
    {
        var mesh = builder.Build(name);
        const float half = SizePerFullWeight * 0.5f;
        builder.AddBlendShape(mesh, "Width", static (p, _) => new Vector3(MathF.Sign(p.X) * half, MathF.Sign(p.Y) * half, 0f));
        builder.AddBlendShape(mesh, "Depth", static (p, _) => IsFront(p) ? new Vector3(0f, 0f, -SizePerFullWeight) : Vector3.Zero);
        builder.AddBlendShape(mesh, "Closing", (p, _) => closes && IsFront(p) ? new Vector3(0f, 0f, ClosingPerFullWeight) : Vector3.Zero);
        builder.AddBlendShape(mesh, "Correction", (p, _) => closes && IsFront(p) ? new Vector3(0f, 0f, SizePerFullWeight) : Vector3.Zero);
        return mesh;
    }

    private static bool IsFront(Vector3 p) => p.Z < -0.3f;

    private static Engine.Mesh Box(Vector3 size, float radius) => RoundedBoxMeshGenerator.Generate(size, radius, 2);
}
