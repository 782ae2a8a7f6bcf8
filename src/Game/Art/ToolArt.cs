using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Play.Placeables;
using VoxelVolley.Game.Play.Tools;

namespace VoxelVolley.Game.Art;

using Mesh = VoxelVolley.Engine.Mesh;

/// <summary>
/// The other placeables of the queue, each a chunky toy of its own colour on the blaster's scale: the generator
/// is a little crate with a hatch at its front, the key golden, the lock a steel padlock, the scissors red, the
/// hammer a wooden mallet, the sword silver, the propeller teal, the stop sign a red octagon, the machete a
/// green-handled blade. Their idle clip bobs gently and their move clip leans into the step.
/// </summary>
public static class ToolArt
{
    private static readonly RuntimeLocal<AnimatorController> s_controller = new(BuildController);

    /// <summary>The generator: a tall dispenser behind the blaster it offers, which stands on its front step.</summary>
    public static Prefab Generator() => Template<BlasterGeneratorController>("Blaster Generator", new Color(0.55f, 0.6f, 0.72f), static b => b
        .Box(0, 0, new Vector3(0f, 0.36f, 0.22f), new Vector3(0.6f, 0.72f, 0.22f), 0.08f)
        .Box(1, 0, new Vector3(0f, 0.03f, -0.04f), new Vector3(0.6f, 0.06f, 0.36f), 0.03f)
        .Box(1, 0, new Vector3(0f, 0.62f, 0.1f), new Vector3(0.3f, 0.1f, 0.04f), 0.03f), generator => generator.exposePoint = ArtNodes.Node("Expose Point", generator.Transform, new Vector3(0f, 0.06f, -0.06f)).Transform);

    public static Prefab Key() => Template<KeyController>("Key", new Color(1f, 0.78f, 0.18f), static b => b
        .Tube(0, 0, new Vector3(-0.2f, 0.3f, 0f), new Vector3(0.12f, 0.3f, 0f), 0.04f, 0.04f)
        .Tube(0, 0, new Vector3(-0.2f, 0.3f, -0.03f), new Vector3(-0.2f, 0.3f, 0.03f), 0.11f, 0.11f)
        .Box(1, 0, new Vector3(0.08f, 0.22f, 0f), new Vector3(0.05f, 0.12f, 0.05f), 0.01f));

    public static Prefab Lock() => Template<LockController>("Lock", new Color(0.62f, 0.66f, 0.75f), static b => b
        .Box(0, 0, new Vector3(0f, 0.22f, 0f), new Vector3(0.44f, 0.36f, 0.26f), 0.07f)
        .Tube(1, 0, new Vector3(-0.12f, 0.38f, 0f), new Vector3(-0.12f, 0.56f, 0f), 0.035f, 0.035f)
        .Tube(1, 0, new Vector3(0.12f, 0.38f, 0f), new Vector3(0.12f, 0.56f, 0f), 0.035f, 0.035f)
        .Tube(1, 0, new Vector3(-0.12f, 0.56f, 0f), new Vector3(0.12f, 0.56f, 0f), 0.035f, 0.035f));

    public static Prefab Scissors() => Template<ScissorsController>("Scissors", new Color(0.93f, 0.25f, 0.3f), static b => b
        .Tube(0, 0, new Vector3(-0.12f, 0.15f, 0f), new Vector3(-0.12f, 0.15f, 0.02f), 0.09f, 0.09f)
        .Tube(0, 0, new Vector3(0.12f, 0.15f, 0f), new Vector3(0.12f, 0.15f, 0.02f), 0.09f, 0.09f)
        .Box(1, 0, new Vector3(-0.05f, 0.42f, 0f), new Vector3(0.05f, 0.4f, 0.02f), 0.01f, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.25f))
        .Box(1, 0, new Vector3(0.05f, 0.42f, 0f), new Vector3(0.05f, 0.4f, 0.02f), 0.01f, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.25f)));

    public static Prefab Hammer() => Template<HammerController>("Hammer", new Color(0.7f, 0.48f, 0.28f), static b => b
        .Tube(0, 0, new Vector3(0f, 0.02f, 0f), new Vector3(0f, 0.44f, 0f), 0.04f, 0.04f)
        .Box(1, 0, new Vector3(0f, 0.48f, 0f), new Vector3(0.4f, 0.18f, 0.18f), 0.05f));

    public static Prefab Sword() => Template<SwordController>("Sword", new Color(0.82f, 0.86f, 0.93f), static b => b
        .Box(0, 0, new Vector3(0f, 0.4f, 0f), new Vector3(0.08f, 0.5f, 0.03f), 0.015f)
        .Box(1, 0, new Vector3(0f, 0.14f, 0f), new Vector3(0.26f, 0.05f, 0.06f), 0.02f)
        .Tube(1, 0, new Vector3(0f, 0f, 0f), new Vector3(0f, 0.12f, 0f), 0.035f, 0.035f));

    public static Prefab Propeller() => Template<PropellerController>("Propeller", new Color(0.15f, 0.78f, 0.74f), static b => b
        .Tube(1, 0, new Vector3(0f, 0f, 0f), new Vector3(0f, 0.3f, 0f), 0.04f, 0.04f)
        .Ellipsoid(0, 0, new Vector3(-0.16f, 0.32f, 0f), new Vector3(0.16f, 0.025f, 0.06f))
        .Ellipsoid(0, 0, new Vector3(0.16f, 0.32f, 0f), new Vector3(0.16f, 0.025f, 0.06f)));

    public static Prefab StopSign() => Template<StopSignController>("Stop Sign", new Color(0.9f, 0.15f, 0.2f), static b => b
        .Tube(1, 0, new Vector3(0f, 0f, 0f), new Vector3(0f, 0.3f, 0f), 0.03f, 0.03f)
        .Tube(0, 0, new Vector3(0f, 0.45f, -0.02f), new Vector3(0f, 0.45f, 0.02f), 0.18f, 0.18f, 8));

    public static Prefab Machete() => Template<MacheteController>("Machete", new Color(0.78f, 0.82f, 0.86f), static b => b
        .Box(0, 0, new Vector3(0f, 0.42f, 0f), new Vector3(0.14f, 0.42f, 0.03f), 0.03f)
        .Box(1, 0, new Vector3(0f, 0.12f, 0f), new Vector3(0.07f, 0.2f, 0.07f), 0.02f));

    private static Prefab Template<T>(string name, Color color, Func<ToyMeshBuilder, ToyMeshBuilder> shape, Action<T>? extra = null)
        where T : BasePlaceableController, new() => new(name, () =>
        {
            var root = new GameObject(name);
            var collider = root.AddComponent<BoxCollider>();
            collider.Center = new Vector3(0f, 0.3f, 0f);
            collider.Size = new Vector3(0.6f, 0.6f, 0.6f);
            var placeable = root.AddComponent<T>();
            var visual = ArtNodes.Node("Visual", root.Transform);
            placeable.queueJumpTransform = visual.Transform;
            var mesh = Mesh(name, shape);
            var renderer = ArtNodes.Model("Model", visual.Transform, mesh, Body(name, color));
            renderer.SharedMaterials = [Body(name, color), Body(name + " Detail", Color.Lerp(color, new Color(0.2f, 0.2f, 0.3f), 0.45f))];
            var animator = visual.AddComponent<Animator>();
            animator.Controller = s_controller.Value;
            visual.AddComponent<ModelRig>().target = renderer.Transform;
            placeable.animator = animator;
            if (placeable is UtilityPlaceableController utility) utility.visual = visual.Transform;
            extra?.Invoke(placeable);
            return root;
        });

    private static readonly RuntimeLocal<Dictionary<string, Mesh>> s_meshes = new(static () => new());

    private static Mesh Mesh(string name, Func<ToyMeshBuilder, ToyMeshBuilder> shape)
    {
        var cache = s_meshes.Value;
        if (!cache.TryGetValue(name, out var mesh)) cache[name] = mesh = shape(new ToyMeshBuilder(2)).Build(name);
        return mesh;
    }

    private static Material Body(string name, Color color) => PaletteArt.Body(name, color, Color.Lerp(color, Color.Black, 0.35f), Color.Lerp(color, Color.White, 0.55f));

    /// <summary>Every tool state the queue and the tools ask for, by its name.</summary>
    private static AnimatorController BuildController()
    {
        var controller = new AnimatorController("Tool");
        controller.AddState("None", 1f, loop: true);
        controller.AddState("Idle", 1.6f, loop: true).Pose = static (a, t, w) =>
            ModelRig.Of(a)?.Add(w, position: new Vector3(0f, 0.015f * MathF.Sin(t * MathF.Tau), 0f));
        controller.AddState("Move", 0.375f, loop: true).Pose = static (a, t, w) =>
            ModelRig.Of(a)?.Add(w, euler: new Vector3(-10f * MathF.Sin(t * MathF.PI), 0f, 0f));
        foreach (var action in new[] { "Unlock", "Cut", "Hit", "Fly", "ExtraSlotIdle" })
        {
            controller.AddState(action, 0.4f).Pose = static (a, t, w) =>
                ModelRig.Of(a)?.Add(w, scale: new Vector3(0.15f * MathF.Sin(t * MathF.PI)), euler: new Vector3(0f, 0f, -25f * MathF.Sin(t * MathF.PI)));
        }

        return controller;
    }
}
