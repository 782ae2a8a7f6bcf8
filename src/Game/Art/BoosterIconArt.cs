/*
 * Builds three booster models in code: a node tree, a mesh with five material slots and an
 * animator whose clips are functions of time. Magnet, MagicWand and Bounce hand their colours,
 * shape function and clips to Icon, which assembles the tree and fills in the controller's fields;
 * MagicWand then hangs a sparkle burst on the result. Meshes come from MeshOf, whose dictionary is
 * shared between threads behind a lock. Clips add offsets to the ModelRig beside the animator, and
 * the rig's target is a child node. Apart from the magnet's column layer, states are named after
 * the controllers' AnimationState members, so renaming a member renames its state.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Play.Boosters;

namespace VoxelVolley.Game.Art;

using Mesh = VoxelVolley.Engine.Mesh;

/// <summary>
/// The boosters' animated models over the board, in the toy style of the tools: a red horseshoe magnet with steel
/// poles that swings in, sways and lunges down to pull; a purple magic wand with a golden star that floats in and
/// waves; a green bounce pad on an orange spring that pops up and springs. Each is drawn above the overlay's dim.
/// </summary>
public static class BoosterIconArt
{
    /// <summary>
    /// Material slots of the mesh. The first four are also the positions in the colour array given
    /// to Icon; Edge must stay last, as it takes the outline's material instead of a colour.
    /// </summary>
    private const int Main = 0, Detail = 1, Accent = 2, Metal = 3, Edge = 4;
    private const float OutlineWidth = 0.018f;

    private static readonly Color EdgeColor = new(0.12f, 0.1f, 0.22f);
    private static readonly Color Steel = new(0.86f, 0.9f, 0.97f);
    private static readonly Color Gold = new(1f, 0.8f, 0.22f);

    // A toy mesh never changes once built, so every game in the process shares it (games may run on other threads).
    private static readonly Dictionary<string, Mesh> Meshes = new();
    private static readonly RuntimeLocal<AnimatorController> s_magnetClips = new(BuildMagnetClips);
    private static readonly RuntimeLocal<AnimatorController> s_wandClips = new(BuildWandClips);
    private static readonly RuntimeLocal<AnimatorController> s_bounceClips = new(BuildBounceClips);

    // The magnet's arch is a chain of short tubes; an outline round it would show every joint, so it has none.
    public static Magnet3DController Magnet(Transform parent) =>
        Icon<Magnet3DController>("Magnet Icon", parent, CurrencyType.Booster1, [new Color(0.93f, 0.2f, 0.26f), new Color(0.7f, 0.1f, 0.16f), Gold, Steel], MagnetMesh, s_magnetClips, outlined: [2, 3]);

    public static MagicWand3DController MagicWand(Transform parent)
    {
        var wand = Icon<MagicWand3DController>("Magic Wand Icon", parent, CurrencyType.Booster2, [new Color(0.45f, 0.28f, 0.85f), new Color(0.98f, 0.98f, 1f), Gold, Steel], WandMesh, s_wandClips);
        // Child 0 of Model is Pose, the first node Icon puts there, so the sparkles follow the
        // clips. The point sits just beyond the star's centre, which WandMesh places near (0.36,
        // 0.51).
        var tip = ArtNodes.Node("Sparkles", wand.visual!.Transform.GetChild(0), new Vector3(0.42f, 0.55f, 0f));
        var sparkles = BoardEffectArt.Burst("Wand Sparkles", tip.Transform, new Color(1f, 0.95f, 0.6f), new Color(0.8f, 0.6f, 1f), 24, 1.6f, 0.06f, 0.5f);
        wand.sparkles = sparkles;
        return wand;
    }

    public static Bounce3DController Bounce(Transform parent) =>
        Icon<Bounce3DController>("Bounce Icon", parent, CurrencyType.Booster3, [new Color(0.2f, 0.8f, 0.45f), new Color(0.1f, 0.55f, 0.3f), new Color(1f, 0.55f, 0.15f), Steel], BounceMesh, s_bounceClips);

    /// <summary>
    /// Stacks four nodes: the root with the controller, Model with the animator and rig, Pose which
    /// takes the clips' offsets, and Mesh. Model's own transform is thus left out of the animation.
    /// The colours need four entries even if a shape skips a slot, as the wand does with Metal. The
    /// outlined numbers pick part groups, the second argument of the shape calls; null means 1, 2
    /// and 3.
    /// </summary>
    private static T Icon<T>(string name, Transform parent, CurrencyType type, Color[] colors, Func<ToyMeshBuilder, ToyMeshBuilder> shape, RuntimeLocal<AnimatorController> clips, int[]? outlined = null)
        where T : BaseBooster3DIconController, new()
    {
        var root = ArtNodes.Node(name, parent);
        var icon = root.AddComponent<T>();
        var visual = ArtNodes.Node("Model", root.Transform);
        var pose = ArtNodes.Node("Pose", visual.Transform);
        // The icon's name is also the cache key, so the shape runs only when no live mesh has that
        // name. Two different shapes under one name would both show whichever was built first.
        var mesh = MeshOf(name, b => shape(b).Outline(Edge, OutlineWidth, outlined ?? [1, 2, 3]));
        var materials = new Material[5];
        for (var i = 0; i < 4; i++) materials[i] = PaletteArt.Body(name + " " + i, colors[i], Color.Lerp(colors[i], Color.Black, 0.35f), Color.Lerp(colors[i], Color.White, 0.55f));
        materials[Edge] = PaletteArt.Solid(name + " Outline", EdgeColor);
        // The single material passed here is replaced at once by the full set, whose order must
        // match the mesh's slots.
        ArtNodes.Model("Mesh", pose.Transform, mesh, materials[0]).SharedMaterials = materials;
        var animator = visual.AddComponent<Animator>();
        animator.Controller = clips.Value;
        visual.AddComponent<ModelRig>().target = pose.Transform;
        icon.visual = visual;
        icon.animator = animator;
        icon.boosterType = type;
        return icon;
    }

    /// <summary>The boosters' toy meshes of five material slots, made once per process by name.</summary>
    internal static Mesh MeshOf(string name, Func<ToyMeshBuilder, ToyMeshBuilder> shape)
    {
        // The lock spans lookup, build and store, so two threads asking for the same name cannot
        // both build it or disturb the dictionary.
        lock (Meshes)
        {
            // A mesh that has been destroyed still has its entry, so it is checked for life and,
            // if dead, rebuilt; the indexer below then overwrites the entry where Add would throw.
            if (Meshes.TryGetValue(name, out var mesh) && mesh.IsAlive()) return mesh;
            mesh = shape(new ToyMeshBuilder(5)).Build(name);
            Meshes[name] = mesh;
            return mesh;
        }
    }

    // ---- Models, centred on the icon's node and facing the player (-z).

    /// <summary>A horseshoe opening downward: an arch of short tubes, two legs and their steel poles.</summary>
    private static ToyMeshBuilder MagnetMesh(ToyMeshBuilder b)
    {
        const float radius = 0.34f, thickness = 0.15f, top = 0.2f, legBottom = -0.32f;
        const int steps = 16;
        for (var i = 0; i < steps; i++)
        {
            // The angle runs from 0 to pi, left to right over the top: step 0 starts at (-0.34,
            // 0.2), step 8 at the crown (0, 0.54), and step 15 ends at (0.34, 0.2), where the
            // right leg begins.
            float a = MathF.PI * i / steps, c = MathF.PI * (i + 1) / steps;
            var from = new Vector3(-radius * MathF.Cos(a), top + radius * MathF.Sin(a), 0f);
            b.Tube(Main, 1, from, new Vector3(-radius * MathF.Cos(c), top + radius * MathF.Sin(c), 0f), thickness, thickness, caps: false);
            // A bead at each joint closes the wedge the bend opens on the outer side.
            if (i > 0) b.Ellipsoid(Main, 1, from, new Vector3(thickness), rings: 8, segments: 16);
        }

        foreach (var side in new[] { -1f, 1f })
        {
            // The leg runs down from 0.2 to -0.16 and the pole on to -0.32. The Detail band, from
            // -0.15 to -0.17, is slightly wider than both and so hides their seam.
            b.Tube(Main, 2, new Vector3(side * radius, top, 0f), new Vector3(side * radius, legBottom + 0.16f, 0f), thickness, thickness)
                .Tube(Metal, 3, new Vector3(side * radius, legBottom + 0.16f, 0f), new Vector3(side * radius, legBottom, 0f), thickness * 1.02f, thickness * 1.02f)
                .Tube(Detail, 3, new Vector3(side * radius, legBottom + 0.17f, 0f), new Vector3(side * radius, legBottom + 0.15f, 0f), thickness * 1.06f, thickness * 1.06f);
        }

        // Round joints at the arch's ends, and a shine along its face.
        b.Ellipsoid(Main, 1, new Vector3(-radius, top, 0f), new Vector3(thickness)).Ellipsoid(Main, 1, new Vector3(radius, top, 0f), new Vector3(thickness));
        // The offsets -0.16 and 0.3 lie exactly on the arch's centreline, since 0.16² + 0.3² =
        // 0.34²; changing the radius means moving the shine too.
        return b.Ellipsoid(Accent, 1, new Vector3(-0.16f, top + 0.3f, -0.13f), new Vector3(0.07f, 0.03f, 0.02f), Quat.Euler(0f, 0f, 35f));
    }

    /// <summary>A slim wand leaning right, white-tipped, with a five-pointed golden star on its end.</summary>
    private static ToyMeshBuilder WandMesh(ToyMeshBuilder b)
    {
        var lean = Quat.Euler(0f, 0f, -35f);
        Vector3 Along(float y) => Vector3.Transform(new Vector3(0f, y, 0f), lean);
        b.Tube(Main, 1, Along(-0.55f), Along(0.3f), 0.055f, 0.05f)
            .Tube(Detail, 1, Along(-0.6f), Along(-0.5f), 0.06f, 0.06f)
            .Tube(Detail, 1, Along(0.3f), Along(0.4f), 0.055f, 0.055f);
        var star = Along(0.62f);
        b.Ellipsoid(Accent, 2, star, new Vector3(0.12f, 0.12f, 0.07f));
        for (var i = 0; i < 5; i++)
        {
            // Points stand at 90, 162, 234, 306 and 18 degrees, unaffected by the lean. The one at
            // 234 runs almost straight back along the wand, which lies at 235 from the star, and
            // reaches 0.31 from the centre. It bridges the gap between the white tip's end at 0.4
            // and the star's core, so a different lean would open that gap.
            var angle = 90f + i * 72f;
            var direction = new Vector3(MathF.Cos(angle * MathF.PI / 180f), MathF.Sin(angle * MathF.PI / 180f), 0f);
            b.Ellipsoid(Accent, 2, star + direction * 0.16f, new Vector3(0.15f, 0.055f, 0.05f), Quat.Euler(0f, 0f, angle));
        }

        return b;
    }

    /// <summary>A round pad on a zig-zag spring over a squat base.</summary>
    private static ToyMeshBuilder BounceMesh(ToyMeshBuilder b)
    {
        b.Tube(Detail, 1, new Vector3(0f, -0.42f, 0f), new Vector3(0f, -0.32f, 0f), 0.36f, 0.32f, 28)
            .Tube(Main, 2, new Vector3(0f, 0.22f, 0f), new Vector3(0f, 0.34f, 0f), 0.4f, 0.38f, 28)
            .Ellipsoid(Main, 2, new Vector3(0f, 0.34f, 0f), new Vector3(0.38f, 0.06f, 0.38f))
            .Ellipsoid(Accent, 2, new Vector3(-0.12f, 0.39f, -0.1f), new Vector3(0.09f, 0.02f, 0.05f));
        const int turns = 4;
        // The spring starts on the base's top at -0.32 and, with this height, ends at 0.22, the
        // pad's underside. Moving either part means changing these numbers.
        const float bottom = -0.32f, height = 0.54f, width = 0.22f;
        for (var i = 0; i < turns * 2; i++)
        {
            float y0 = bottom + height * i / (turns * 2f), y1 = bottom + height * (i + 1) / (turns * 2f);
            // The side flips with each step, and a tube's end is the next one's start, which keeps
            // the zig-zag unbroken: eight tubes, each rising 0.0675.
            float x0 = i % 2 == 0 ? -width : width, x1 = -x0;
            b.Tube(Accent, 3, new Vector3(x0, y0, 0f), new Vector3(x1, y1, 0f), 0.045f, 0.045f);
        }

        return b;
    }

    // ---- Clips: the states the icons play by name; an intro settles into its idle.

    private static AnimatorController BuildMagnetClips()
    {
        var c = new AnimatorController("Magnet Icon");
        var intro = c.AddState(nameof(Magnet3DController.AnimationState.MagnetAnimation), 0.45f);
        // Drops in from 1.2 above; the ease's overshoot carries it about 0.12 below rest before it
        // settles.
        intro.Pose = static (a, t, w) => ModelRig.Of(a)?.Add(w, position: new Vector3(0f, 1.2f * (1f - EaseOutBack(t)), 0f), euler: new Vector3(0f, 0f, 25f * (1f - t)));
        intro.AddTransition(nameof(Magnet3DController.AnimationState.MagnetIdle), 0.1f).HasExitTime = true;
        // Whole sine waves are zero at both ends, so the loop restarts without a jump.
        c.AddState(nameof(Magnet3DController.AnimationState.MagnetIdle), 1.6f, loop: true).Pose = static (a, t, w) =>
            ModelRig.Of(a)?.Add(w, position: new Vector3(0f, 0.04f * MathF.Sin(t * MathF.Tau), 0f), euler: new Vector3(0f, 0f, 6f * MathF.Sin(t * MathF.Tau)));
        // The tilt reaches its full 35 degrees at half time and holds there to the end, while the
        // dip returns to zero; the fast sine adds a shiver.
        c.AddState(nameof(Magnet3DController.AnimationState.MagnetPull), 0.5f).Pose = static (a, t, w) =>
            ModelRig.Of(a)?.Add(w, position: new Vector3(0.03f * MathF.Sin(t * 60f), -0.1f * MathF.Sin(t * MathF.PI), 0f), euler: new Vector3(-35f * MathF.Sin(MathF.Min(1f, t * 2f) * MathF.PI * 0.5f), 0f, 0f));
        // A separate layer lets the swell add to whatever pose the main layer gives. Wait has no
        // pose and so adds nothing.
        var column = c.AddLayer("Column");
        column.AddState("Wait", 0.1f);
        column.AddState("Column1", 0.6f).Pose = static (a, t, w) => ModelRig.Of(a)?.Add(w, scale: new Vector3(0.12f * MathF.Sin(t * MathF.PI)));
        return c;
    }

    private static AnimatorController BuildWandClips()
    {
        var c = new AnimatorController("Magic Wand Icon");
        var intro = c.AddState(nameof(MagicWand3DController.AnimationState.MagicWandAnimation), 0.45f);
        intro.Pose = static (a, t, w) => ModelRig.Of(a)?.Add(w, position: new Vector3(0f, -0.8f * (1f - EaseOutBack(t)), 0f), euler: new Vector3(0f, 180f * (1f - t), 0f));
        intro.AddTransition(nameof(MagicWand3DController.AnimationState.MagicWandIdle), 0.1f).HasExitTime = true;
        c.AddState(nameof(MagicWand3DController.AnimationState.MagicWandIdle), 2f, loop: true).Pose = static (a, t, w) =>
            ModelRig.Of(a)?.Add(w, position: new Vector3(0f, 0.05f * MathF.Sin(t * MathF.Tau), 0f), euler: new Vector3(0f, 0f, 4f * MathF.Sin(t * MathF.Tau)));
        // Two sways and three swings fit exactly into the clip, so its offsets are back at zero
        // when it ends. The length is the controller's constant, which keeps the two in step.
        c.AddState(nameof(MagicWand3DController.AnimationState.MagicWandShuffle), MagicWand3DController.ShuffleLength).Pose = static (a, t, w) =>
            ModelRig.Of(a)?.Add(w, position: new Vector3(0.12f * MathF.Sin(t * MathF.Tau * 2f), 0f, 0f), euler: new Vector3(0f, 0f, 28f * MathF.Sin(t * MathF.Tau * 3f)), scale: new Vector3(0.1f * MathF.Sin(t * MathF.PI)));
        return c;
    }

    private static AnimatorController BuildBounceClips()
    {
        var c = new AnimatorController("Bounce Icon");
        var intro = c.AddState(nameof(Bounce3DController.AnimationState.ExtraSlotAnimation), 0.4f);
        // The scale is an offset from rest: it starts at -0.9 on each axis, passes a little above
        // zero and ends at zero.
        intro.Pose = static (a, t, w) => ModelRig.Of(a)?.Add(w, scale: new Vector3(-0.9f * (1f - EaseOutBack(t))));
        intro.AddTransition(nameof(Bounce3DController.AnimationState.ExtraSlotIdle), 0.1f).HasExitTime = true;
        c.AddState(nameof(Bounce3DController.AnimationState.ExtraSlotIdle), 1.2f, loop: true).Pose = static (a, t, w) =>
            ModelRig.Of(a)?.Add(w, scale: new Vector3(0.04f * MathF.Sin(t * MathF.Tau), -0.06f * MathF.Sin(t * MathF.Tau), 0.04f * MathF.Sin(t * MathF.Tau)));
        // Up to 0.3 the pad squashes, reaching -0.35 in height and 0.2 in width; then the squash
        // is dropped and it rises, peaking at 0.35 when t is 0.65. Max is needed because the sine
        // is negative before 0.3 and would sink the pad.
        c.AddState(nameof(Bounce3DController.AnimationState.ExtraSlotJump), 0.5f).Pose = static (a, t, w) =>
            ModelRig.Of(a)?.Add(w, position: new Vector3(0f, 0.35f * MathF.Max(0f, MathF.Sin((t - 0.3f) / 0.7f * MathF.PI)), 0f), scale: new Vector3(t < 0.3f ? 0.2f * t / 0.3f : 0f, t < 0.3f ? -0.35f * t / 0.3f : 0.15f * MathF.Sin((t - 0.3f) / 0.7f * MathF.PI), t < 0.3f ? 0.2f * t / 0.3f : 0f));
        c.AddState(nameof(Bounce3DController.AnimationState.ExtraSlotJump_OnSlot), 0.5f).Pose = static (a, t, w) =>
            ModelRig.Of(a)?.Add(w, scale: new Vector3(0.1f * MathF.Sin(t * MathF.PI), -0.2f * MathF.Sin(t * MathF.PI), 0.1f * MathF.Sin(t * MathF.PI)));
        return c;
    }

    /// <summary>
    /// Goes from 0 at t = 0 to 1 at t = 1, overshooting to about 1.1 near t = 0.58. Callers use one
    /// minus this, so their offset briefly changes sign.
    /// </summary>
    private static float EaseOutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        var u = t - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }
}
