using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level.Mesh;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The colour box: a crate in its colour with dark wood cracks that spread as it weakens, clad in rounded planks
/// of the colour over warm wood. Every hit knocks it with a quick wobble.
/// </summary>
public static class ColorBoxArt
{
    public const string TemplateName = "ColorBox", PlankTemplateName = "ColorBoxPlank";

    /// <summary>The wobble of a hit.</summary>
    public const float HitDuration = 0.25f;

    /// <summary>
    /// The plank's mesh and the scale its template carries: the layer scales a plank by 0.913 / its mesh's z
    /// size and then by its axis fit, which leaves it about 3.9 cells long, 1.9 wide and 0.2 thick on the box.
    /// </summary>
    public static readonly Vector3 PlankMeshSize = new(4.29f, 0.29f, 1f), PlankTemplateScale = new(1f, 1f, 2.51f);

    public static Prefab Template() => new(TemplateName, static () =>
    {
        var root = new GameObject(TemplateName) { Layer = Layers.Board };
        var box = root.AddComponent<ColorBoxController>();
        var body = ArtNodes.Node("Body", root.Transform);
        body.AddComponent<MeshFilter>();
        box.bodyRenderer = body.AddComponent<MeshRenderer>();
        var block = body.AddComponent<MergedBlockController>();
        block.HealthTextTemplate = BoardLabelArt.HealthText();
        box.body = block;
        var planks = ArtNodes.Node("Planks", root.Transform).AddComponent<ColorBoxPlankLayer>();
        planks.plankTemplate = PlankTemplate();
        box.plankLayer = planks;
        var animator = root.AddComponent<Animator>();
        animator.Controller = HitController(body.Transform, planks.Transform);
        box.animator = animator;
        return root;
    });

    /// <summary>One plank: a rounded board, its colour given by the layer.</summary>
    public static Prefab PlankTemplate() => new(PlankTemplateName, static () =>
    {
        var plank = new GameObject(PlankTemplateName) { Layer = Layers.Board };
        plank.AddComponent<MeshFilter>().SharedMesh = RoundedBoxMeshGenerator.Generate(PlankMeshSize, 0.1f, 2);
        plank.AddComponent<MeshRenderer>().SharedMaterial = PaletteArt.Solid("Plank", Color.White);
        plank.Transform.LocalScale = PlankTemplateScale;
        return plank;
    });

    /// <summary>At rest, and the knock of a hit: a squash and a small twist that settle within a quarter second.</summary>
    private static AnimatorController HitController(Transform body, Transform planks)
    {
        var controller = new AnimatorController("Colour Box");
        controller.AddState("Idle", 0f).Pose = (_, _, _) =>
        {
            body.LocalRotation = Quaternion.Identity;
            planks.LocalScale = Vector3.One;
        };
        controller.AddState(ColorBoxController.HitAnimationStateName, HitDuration).Pose = (_, t, _) =>
        {
            var wave = MathF.Sin(t * MathF.PI * 3f) * (1f - t);
            var squash = 1f - (0.05f * wave);
            planks.LocalScale = new Vector3(1f + (0.03f * wave), squash, 1f + (0.03f * wave));
            body.LocalRotation = Quat.Euler(0f, 0f, 3f * wave);
        };
        return controller;
    }
}
