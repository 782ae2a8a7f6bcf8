/*
 * Builds the queue's placeables in code, each from a name, a colour and a function that shapes a
 * mesh. `Template` wraps these in a prefab whose delegate puts together a root with collider and
 * placeable controller, a "Visual" child with animator and rig, and a "Model" child with the mesh.
 * Meshes are cached by name, and one animator controller serves them all.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Play.Placeables;
using VoxelVolley.Game.Play.Tools;

namespace VoxelVolley.Game.Art;

using Mesh = VoxelVolley.Engine.Mesh;

/// <summary>
/// The placeables of the queue that are not blasters: the generator, a little crate with a hatch at its front,
/// and the tools (in their own file). Their idle clips bob gently and their move clips lean into the step.
/// </summary>
public static partial class ToolArt
{
    /// <summary>
    /// Can be shared because its poses keep no state: each reaches its model through the animator
    /// passed in.
    /// </summary>
    private static readonly RuntimeLocal<AnimatorController> s_controller = new(BuildController);

    /// <summary>The generator: a tall dispenser behind the blaster it offers, which stands on its front step.</summary>
    public static Prefab Generator() => Template<BlasterGeneratorController>("Blaster Generator", new Color(0.55f, 0.6f, 0.72f), static b => b
        .Box(0, 0, new Vector3(0f, 0.36f, 0.22f), new Vector3(0.6f, 0.72f, 0.22f), 0.08f)
        .Box(1, 0, new Vector3(0f, 0.03f, -0.04f), new Vector3(0.6f, 0.06f, 0.36f), 0.03f)
        .Box(1, 0, new Vector3(0f, 0.62f, 0.1f), new Vector3(0.3f, 0.1f, 0.04f), 0.03f), generator => generator.exposePoint = ArtNodes.Node("Expose Point", generator.Transform, new Vector3(0f, 0.06f, -0.06f)).Transform);

    /// <summary>
    /// `extra` runs last, when the placeable already has its visual and animator, so it can hang
    /// further nodes on the finished root.
    /// </summary>
    private static Prefab Template<T>(string name, Color color, Func<ToyMeshBuilder, ToyMeshBuilder> shape, Action<T>? extra = null)
        where T : BasePlaceableController, new() => new(name, () =>
        {
            var root = new GameObject(name);
            var collider = root.AddComponent<BoxCollider>();
            collider.Center = new Vector3(0f, 0.3f, 0f);
            collider.Size = new Vector3(0.6f, 0.6f, 0.6f);
            var placeable = root.AddComponent<T>();
            var visual = ArtNodes.Node("Visual", root.Transform);
            // The jump gets the child, not the root, so moving it leaves the collider where it is.
            placeable.queueJumpTransform = visual.Transform;
            var mesh = Mesh(name, shape);
            var renderer = ArtNodes.Model("Model", visual.Transform, mesh, Body(name, color));
            // Material order matches the first argument of `Box`: 0 is the body, 1 the detail. The
            // generator's detail red is 0.55 + 0.45 * (0.2 - 0.55), about 0.39.
            renderer.SharedMaterials = [Body(name, color), Body(name + " Detail", Color.Lerp(color, new Color(0.2f, 0.2f, 0.3f), 0.45f))];
            var animator = visual.AddComponent<Animator>();
            animator.Controller = s_controller.Value;
            visual.AddComponent<ModelRig>().target = renderer.Transform;
            placeable.animator = animator;
            extra?.Invoke(placeable);
            return root;
        });

    private static readonly RuntimeLocal<Dictionary<string, Mesh>> s_meshes = new(static () => new());

    private static Mesh Mesh(string name, Func<ToyMeshBuilder, ToyMeshBuilder> shape)
    {
        var cache = s_meshes.Value;
        // A hit skips `shape`, so two different shapes under one name would both show the first.
        if (!cache.TryGetValue(name, out var mesh)) cache[name] = mesh = shape(new ToyMeshBuilder(2)).Build(name);
        return mesh;
    }

    private static Material Body(string name, Color color) => PaletteArt.Body(name, color, Color.Lerp(color, Color.Black, 0.35f), Color.Lerp(color, Color.White, 0.55f));

    /// <summary>The generator's states, by their names.</summary>
    private static AnimatorController BuildController()
    {
        var controller = new AnimatorController("Tool");
        controller.AddState("None", 1f, loop: true);
        controller.AddState("Idle", 1.6f, loop: true).Pose = static (a, t, w) =>
            ModelRig.Of(a)?.Add(w, position: new Vector3(0f, 0.015f * MathF.Sin(t * MathF.Tau), 0f));
        // A half sine: the lean goes from 0 to -10 degrees at t = 0.5 and back to 0 at t = 1.
        controller.AddState("Move", 0.375f, loop: true).Pose = static (a, t, w) =>
            ModelRig.Of(a)?.Add(w, euler: new Vector3(-10f * MathF.Sin(t * MathF.PI), 0f, 0f));
        return controller;
    }
}
