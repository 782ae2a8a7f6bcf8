/*
 * Builds the blaster generator's prefab: a root with a collider and controller, and under it a
 * visual node holding the housing, step, badge and blaster mount. The template fills in the
 * controller's references as it creates each node, so the controller depends on this code for its
 * body, text, animator and blaster parent. Meshes and the animator controller come from static
 * holders whose values are read while the template builds. The two clips pose the model through
 * the rig that sits beside the animator.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Play.Placeables;

namespace VoxelVolley.Game.Art;

using Mesh = VoxelVolley.Engine.Mesh;

/// <summary>
/// The blaster generator: a chunky toy dispenser in slate blue with a rounded roof, a dark hatch in its front, a
/// yellow warning stripe and two lamps, standing behind the step on which it offers its next blaster. A badge on
/// its roof counts the blasters it still holds. Its idle clip hums (a slight throb), its move clip leans into the
/// step like the other placeables.
/// </summary>
public static class GeneratorArt
{
    public const string TemplateName = "Blaster Generator";

    private static readonly Color Slate = new(0.45f, 0.53f, 0.72f);

    private static readonly RuntimeLocal<Mesh> s_housing = new(BuildHousing);
    private static readonly RuntimeLocal<Mesh> s_step = new(static () => new ToyMeshBuilder(1)
        .Box(0, 0, new Vector3(0f, 0.03f, -0.08f), new Vector3(0.62f, 0.06f, 0.42f), 0.03f)
        .Build("Generator Step"));

    private static readonly RuntimeLocal<Mesh> s_badge = new(static () => new ToyMeshBuilder(1)
        .Tube(0, 0, new Vector3(0f, 0f, 0.015f), new Vector3(0f, 0f, -0.015f), 0.13f, 0.12f, 20)
        .Build("Generator Badge"));

    /// <summary>
    /// One controller can serve every generator because its poses capture nothing and look up the
    /// rig from the animator they are given.
    /// </summary>
    private static readonly RuntimeLocal<AnimatorController> s_controller = new(BuildController);

    public static Prefab Template() => new(TemplateName, static () =>
    {
        var root = new GameObject(TemplateName);
        var collider = root.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, 0.34f, 0.1f);
        collider.Size = new Vector3(0.62f, 0.68f, 0.5f);
        var generator = root.AddComponent<BlasterGeneratorController>();
        var visual = ArtNodes.Node("Visual", root.Transform);
        generator.queueJumpTransform = visual.Transform;
        var body = ArtNodes.Node("Body", visual.Transform);
        generator.body = body.Transform;
        var housing = ArtNodes.Model("Housing", body.Transform, s_housing.Value, Body("Generator Body", Slate));
        // Replaces the single material set above with one per slot. The order must match the slot
        // numbers in BuildHousing: 0 body, 1 hatch, 2 stripe, 3 lamps.
        housing.SharedMaterials =
        [
            Body("Generator Body", Slate),
            Body("Generator Hatch", new Color(0.2f, 0.22f, 0.34f)),
            Body("Generator Stripe", new Color(1f, 0.8f, 0.22f)),
            PaletteArt.Glow("Generator Lamp", new Color(0.55f, 1f, 0.75f, 0.9f)),
        ];
        ArtNodes.Model("Step", visual.Transform, s_step.Value, Body("Generator Step", Color.Lerp(Slate, new Color(0.2f, 0.2f, 0.3f), 0.4f)));
        generator.remainingBlastersText = BlasterArt.Label(body.Transform, "Remaining", new Vector3(0f, 0.86f, 0.2f), 0.24f);
        // Climbs two levels from the text to the node that carries the whole label, so the disc
        // moves with it. This relies on the label nesting its text at least that deep.
        var badge = generator.remainingBlastersText.Transform.Parent!.Parent!;
        ArtNodes.Model("Badge Disc", badge, s_badge.Value, Body("Generator Badge", new Color(0.3f, 0.36f, 0.58f)), new Vector3(0f, 0f, 0.03f));
        // The mount lies on the step's top: the step is 0.06 high and centred on z = -0.08.
        generator.blastersParent = ArtNodes.Node("Blasters", visual.Transform, new Vector3(0f, 0.06f, -0.08f)).Transform;
        var animator = visual.AddComponent<Animator>();
        animator.Controller = s_controller.Value;
        // The rig targets the housing alone; the step, badge and blasters are not its children.
        visual.AddComponent<ModelRig>().target = housing.Transform;
        generator.animator = animator;
        return root;
    });

    private static Material Body(string name, Color color) => PaletteArt.Body(name, color, Color.Lerp(color, Color.Black, 0.35f), Color.Lerp(color, Color.White, 0.55f));

    /// <summary>Slots: body, hatch, stripe, lamps. The housing stands behind the step, its front to -z.</summary>
    private static Mesh BuildHousing()
    {
        var b = new ToyMeshBuilder(4);
        b.Box(0, 0, new Vector3(0f, 0.4f, 0.25f), new Vector3(0.64f, 0.74f, 0.26f), 0.08f);
        b.Ellipsoid(0, 0, new Vector3(0f, 0.77f, 0.25f), new Vector3(0.3f, 0.1f, 0.13f));
        // The housing's front face is at z = 0.25 - 0.13 = 0.12. The hatch reaches 0.105, so it
        // stands 0.015 proud of it.
        b.Box(1, 0, new Vector3(0f, 0.38f, 0.115f), new Vector3(0.4f, 0.46f, 0.02f), 0.06f);
        b.Box(2, 0, new Vector3(0f, 0.7f, 0.11f), new Vector3(0.58f, 0.06f, 0.02f), 0.02f);
        b.Ellipsoid(3, 0, new Vector3(-0.24f, 0.7f, 0.1f), new Vector3(0.035f, 0.035f, 0.02f), rings: 6, segments: 10);
        b.Ellipsoid(3, 0, new Vector3(0.24f, 0.7f, 0.1f), new Vector3(0.035f, 0.035f, 0.02f), rings: 6, segments: 10);
        return b.Build("Generator Housing");
    }

    private static AnimatorController BuildController()
    {
        var controller = new AnimatorController("Blaster Generator");
        // A full sine wave, so the loop joins without a jump. At t = 0.25 the housing is 0.015
        // wider and 0.02 lower, at t = 0.75 the reverse.
        controller.AddState(BlasterGeneratorController.IdleClip, 1.6f, loop: true).Pose = static (a, t, w) =>
            ModelRig.Of(a)?.Add(w, scale: new Vector3(0.015f, -0.02f, 0.015f) * MathF.Sin(t * MathF.Tau));
        // Half a sine wave: upright at t = 0 and t = 1, leaning furthest, by -10, at t = 0.5.
        controller.AddState(BlasterGeneratorController.MoveClip, 0.375f, loop: true).Pose = static (a, t, w) =>
            ModelRig.Of(a)?.Add(w, euler: new Vector3(-10f * MathF.Sin(t * MathF.PI), 0f, 0f));
        return controller;
    }
}
