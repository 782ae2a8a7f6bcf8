/*
 * Builds the templates of eight queue tools, with their meshes, materials and animation, from code
 * alone. Each public method gives Tool a set of colours, a pivot height, a mesh method and a clip
 * set, and Tool wraps them in a Prefab whose factory builds root, Visual, Model and Mesh, one
 * inside the other. Meshes and materials are cached by name, so a tool's name is also its cache
 * key. The clips are functions of time that add weighted offsets to the ModelRig on the Model
 * node, and for the lock and scissors also drive an "Open" blend shape. Part numbers given in the
 * mesh methods decide what is outlined and what that shape moves.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Play.Placeables;
using VoxelVolley.Game.Play.Tools;

namespace VoxelVolley.Game.Art;

using Mesh = VoxelVolley.Engine.Mesh;

// The tools of the queue, each a chunky outlined toy on the blaster's scale with clips of its own under the names
// its component plays: a red mallet with steel caps, a golden key with a ruby, a blue padlock whose shackle pops,
// red-handled scissors that snip, a sword with a golden guard, a teal propeller pod with a face and spinning
// blades, a stop sign that wears its count and a green-handled machete.
public static partial class ToolArt
{
    /// <summary>Material slots of a tool's mesh: its own colour, a darker detail, an accent, metal and the outline.</summary>
    private const int Main = 0, Detail = 1, Accent = 2, Metal = 3, Edge = 4;

    /// <summary>
    /// Shared by the tool bodies and the propeller's separate blades, so their outlines match.
    /// </summary>
    private const float OutlineWidth = 0.012f;

    /// <summary>
    /// Not part of Look: Materials adds it as the fifth slot for every tool, so they are all edged
    /// in the same colour.
    /// </summary>
    private static readonly Color EdgeColor = new(0.12f, 0.1f, 0.22f);
    private static readonly Color Steel = new(0.84f, 0.88f, 0.95f);
    private static readonly Color Gold = new(1f, 0.78f, 0.2f);
    private static readonly Color Ink = new(0.16f, 0.14f, 0.28f);

    /// <summary>Where the hammer hangs from the wall it strikes: its head, swung down to the right, lands on the wall.</summary>
    public static readonly Vector3 HammerHitOffset = new(-0.46f, 0.05f, -0.22f);

    /// <summary>Length of the hammer's strike clip: its flight, then the blow's recoil.</summary>
    public const float HammerHitLength = 1.25f;

    /// <summary>
    /// Heights above the floor about which the clips turn and scale each tool. Tool raises the
    /// Model node by this much and lowers the mesh by the same, so the key's 0.26 changes where it
    /// turns but leaves it standing on the floor. The stop sign passes 0 and tips about its foot.
    /// </summary>
    private const float HammerPivot = 0.02f, KeyPivot = 0.26f, LockPivot = 0.2f, ScissorsPivot = 0.27f, SwordPivot = 0.2f, PropellerPivot = 0.22f, MachetePivot = 0.16f;

    /// <summary>
    /// Keyed by tool name and slot, such as "Hammer Body"; filled by Materials.
    /// </summary>
    private static readonly RuntimeLocal<Dictionary<string, Material>> s_materials = new(static () => new());
    /// <summary>
    /// One controller serves all hammers, and likewise for the other tools below. That works
    /// because the poses keep no state: they find the rig to move through the animator passed to
    /// them.
    /// </summary>
    private static readonly RuntimeLocal<AnimatorController> s_hammerClips = new(BuildHammerClips);
    private static readonly RuntimeLocal<AnimatorController> s_keyClips = new(BuildKeyClips);
    private static readonly RuntimeLocal<AnimatorController> s_lockClips = new(BuildLockClips);
    private static readonly RuntimeLocal<AnimatorController> s_scissorsClips = new(BuildScissorsClips);
    private static readonly RuntimeLocal<AnimatorController> s_swordClips = new(BuildSwordClips);
    private static readonly RuntimeLocal<AnimatorController> s_propellerClips = new(BuildPropellerClips);
    private static readonly RuntimeLocal<AnimatorController> s_stopSignClips = new(BuildStopSignClips);
    private static readonly RuntimeLocal<AnimatorController> s_macheteClips = new(BuildMacheteClips);

    public static Prefab Hammer() => Tool<HammerController>("Hammer", new(new Color(0.93f, 0.27f, 0.3f), new Color(0.78f, 0.55f, 0.32f), Gold, Steel), HammerPivot, HammerMesh, s_hammerClips,
        static (hammer, _) => hammer.hitPositionOffset = HammerHitOffset);

    public static Prefab Key() => Tool<KeyController>("Key", new(Gold, new Color(0.86f, 0.58f, 0.12f), new Color(0.95f, 0.25f, 0.42f), Steel), KeyPivot, KeyMesh, s_keyClips);

    /// <summary>
    /// The "Open" shape lifts part 2, the shackle, by 0.13 and leaves the rest alone. The opening
    /// clip drives it as blend shape 0.
    /// </summary>
    public static Prefab Lock() => Tool<LockController>("Lock", new(new Color(0.36f, 0.5f, 0.92f), Ink, Gold, Steel), LockPivot, LockMesh, s_lockClips,
        blendShapes: [("Open", static (part, _) => part == 2 ? new Vector3(0f, 0.13f, 0f) : Vector3.Zero)]);

    /// <summary>
    /// A blend shape stores offsets, hence the turned point minus the point itself. The two blades,
    /// parts 2 and 3, turn 20 degrees opposite ways about the screw, while the handles in part 1
    /// stay put.
    /// </summary>
    public static Prefab Scissors() => Tool<ScissorsController>("Scissors", new(new Color(0.93f, 0.25f, 0.32f), Ink, Gold, Steel), ScissorsPivot, ScissorsMesh, s_scissorsClips,
        blendShapes: [("Open", static (part, p) => part switch { 2 => TurnAbout(p, ScissorsScrew, 20f) - p, 3 => TurnAbout(p, ScissorsScrew, -20f) - p, _ => Vector3.Zero })]);

    public static Prefab Sword() => Tool<SwordController>("Sword", new(new Color(0.28f, 0.38f, 0.86f), Ink, Gold, Steel), SwordPivot, SwordMesh, s_swordClips, static (sword, model) =>
    {
        // Heights are thought of from the floor, but the node is a child of the model, which
        // already stands at the pivot, so the pivot is taken off: 0.7 - 0.2 = 0.5.
        sword.topTransform = ArtNodes.Node("Blade Tip", model, new Vector3(0f, 0.7f - SwordPivot, 0f)).Transform;
        sword.slashParticle = BoardEffectArt.Burst("Slash", model, Color.White, new Color(0.7f, 0.85f, 1f), 18, 2.2f, 0.07f, 0.3f);
        // Halfway up the blade and a little towards the player, so the slash isn't buried in the
        // metal.
        sword.slashParticle.Transform.LocalPosition = new Vector3(0f, 0.5f - SwordPivot, -0.05f);
    });

    /// <summary>
    /// Kept in a field because the body and the separately built blades must be given the same
    /// colours.
    /// </summary>
    private static readonly Look PropellerLook = new(new Color(0.15f, 0.78f, 0.74f), Ink, new Color(1f, 0.82f, 0.25f), Steel);

    /// <summary>
    /// Each read makes a new array, but of the same cached materials. The name must equal the one
    /// passed to Tool below, or the blades would get materials of their own.
    /// </summary>
    private static Material[] PropellerSlots => Materials("Propeller", PropellerLook);

    public static Prefab Propeller() => Tool<PropellerController>("Propeller", PropellerLook, PropellerPivot, PropellerMesh, s_propellerClips, static (propeller, model) =>
    {
        // The model's parent is the Visual node, so code that moves the visual carries the
        // animated model along.
        propeller.visual = model.Parent;
        // The rotor sits at the hub, 0.47 above the floor, which is 0.25 within the model node.
        // The blades are a mesh of their own beneath it so that they can spin without the body and
        // its face.
        var rotor = ArtNodes.Node("Rotor", model, new Vector3(0f, 0.47f - PropellerPivot, 0f));
        var blades = ArtNodes.Model("Blades", rotor.Transform, ToolMesh("Propeller Blades", 5, static b => b
            .Ellipsoid(Accent, 1, new Vector3(-0.17f, 0f, 0f), new Vector3(0.16f, 0.02f, 0.055f), Quat.Euler(8f, 0f, 0f))
            .Ellipsoid(Accent, 1, new Vector3(0.17f, 0f, 0f), new Vector3(0.16f, 0.02f, 0.055f), Quat.Euler(-8f, 0f, 0f))
            .Outline(Edge, OutlineWidth, 1)), PropellerSlots[Accent]);
        // The blades use two slots, but their mesh has all five submeshes so that the numbers
        // agree with this array, which replaces the single material given above.
        blades.SharedMaterials = PropellerSlots;
        // It belongs on the model node, beside the animator, because the clips look it up with
        // ToolRotor.Of from that animator.
        model.GameObject.AddComponent<ToolRotor>().target = rotor.Transform;
        // The shadow hangs on the root rather than the model, so it stays on the floor while the
        // clips lift and tilt the pod. The 0.005 keeps it just clear of the floor's surface.
        var shadow = ArtNodes.Node("Shadow", propeller.Transform, new Vector3(0f, 0.005f, 0f));
        ShadowArt.Build(shadow);
        shadow.Transform.LocalScale = new Vector3(0.55f, 1f, 0.55f);
        propeller.propellerShadow = shadow;
        propeller.explosionParticle = BoardEffectArt.Burst("Explosion", propeller.Transform, new Color(1f, 0.82f, 0.25f), new Color(0.15f, 0.78f, 0.74f), 48, 3.2f, 0.12f, 0.6f);
    });

    /// <summary>
    /// With a pivot of 0, heights in the model equal heights above the floor. The count sits at
    /// 0.45, the middle of the octagon, and at -0.05 in depth, just in front of its face at -0.028.
    /// </summary>
    public static Prefab StopSign() => Tool<StopSignController>("Stop Sign", new(new Color(0.93f, 0.16f, 0.2f), Ink, Color.White, new Color(0.72f, 0.75f, 0.82f)), 0f, StopSignMesh, s_stopSignClips, static (sign, model) =>
        sign.hpText = BlasterArt.Label(model, "Health", new Vector3(0f, 0.45f, -0.05f), 0.2f));

    public static Prefab Machete() => Tool<MacheteController>("Machete", new(new Color(0.25f, 0.72f, 0.36f), new Color(0.14f, 0.42f, 0.22f), Gold, Steel), MachetePivot, MacheteMesh, s_macheteClips);

    /// <summary>
    /// The four colours that differ between tools, in the order of the first four slots.
    /// </summary>
    private readonly record struct Look(Color Main, Color Detail, Color Accent, Color Metal);

    /// <summary>
    /// A tool's template: a tap box, the component, a visual node (what hops and scales) holding the animated
    /// model node at the pivot height (what the clips move and turn) and the mesh under it, standing on the floor.
    /// </summary>
    private static Prefab Tool<T>(string name, Look look, float pivot, Func<ToyMeshBuilder, ToyMeshBuilder> shape, RuntimeLocal<AnimatorController> clips,
        Action<T, Transform>? extra = null, (string Name, Func<int, Vector3, Vector3> Delta)[]? blendShapes = null)
        where T : BasePlaceableController, new() => new(name, () =>
        {
            // This body runs when the Prefab calls its factory, not when Tool is called, so the
            // mesh, materials and clips are first asked for at that point.
            var root = new GameObject(name);
            var collider = root.AddComponent<BoxCollider>();
            // The same box for every tool, from the floor up to 0.6. It is on the root, so neither
            // the hop nor a clip moves the area that takes the tap.
            collider.Center = new Vector3(0f, 0.3f, 0f);
            collider.Size = new Vector3(0.56f, 0.6f, 0.4f);
            var placeable = root.AddComponent<T>();
            var visual = ArtNodes.Node("Visual", root.Transform);
            // The hop moves Visual and the clips move Model below it, so the two can run together
            // without overwriting each other.
            placeable.queueJumpTransform = visual.Transform;
            var model = ArtNodes.Node("Model", visual.Transform, new Vector3(0f, pivot, 0f));
            // The outline is added after the shape, because it is drawn around parts that must
            // already exist. Parts 1 to 4 cover the numbers used by the mesh methods; a shape put
            // in a new part 5 would get no outline.
            var mesh = ToolMesh(name, 5, b => shape(b).Outline(Edge, OutlineWidth, 1, 2, 3, 4), blendShapes);
            var materials = Materials(name, look);
            // The rig shares the node with the animator added below, and Pose finds it through
            // that animator.
            var rig = model.AddComponent<ModelRig>();
            rig.target = model.Transform;
            // Tools with a blend shape need a skinned renderer, and the rig needs a link to it so
            // that AddBlend can reach it. The others get a plain model and no skin, so their clips
            // move the node alone.
            if (blendShapes is { Length: > 0 })
            {
                var skinned = ArtNodes.Node("Mesh", model.Transform, new Vector3(0f, -pivot, 0f)).AddComponent<SkinnedMeshRenderer>();
                skinned.SharedMesh = mesh;
                skinned.SharedMaterials = materials;
                rig.skin = skinned;
            }
            else
            {
                ArtNodes.Model("Mesh", model.Transform, mesh, materials[0], new Vector3(0f, -pivot, 0f)).SharedMaterials = materials;
            }

            var animator = model.AddComponent<Animator>();
            animator.Controller = clips.Value;
            placeable.animator = animator;
            // Utility tools have a second field for the same node, which is filled here so that
            // the individual tool methods need not do it.
            if (placeable is UtilityPlaceableController utility) utility.visualTransform = visual.Transform;
            // Runs last, when the component, the model and its parents are in place, so a tool may
            // attach nodes to them or replace a field set above.
            extra?.Invoke(placeable, model.Transform);
            return root;
        });

    /// <summary>
    /// The first call for a name builds the mesh, and later calls return that one without looking
    /// at their shape or blend shapes. Two different shapes must therefore never share a name.
    /// </summary>
    private static Mesh ToolMesh(string name, int submeshes, Func<ToyMeshBuilder, ToyMeshBuilder> shape, (string Name, Func<int, Vector3, Vector3> Delta)[]? blendShapes = null)
    {
        var cache = s_meshes.Value;
        if (!cache.TryGetValue(name, out var mesh)) cache[name] = mesh = shape(new ToyMeshBuilder(submeshes)).Build(name, blendShapes ?? []);
        return mesh;
    }

    /// <summary>The five slots of a tool, made once per run and shared by every tool of its kind.</summary>
    private static Material[] Materials(string name, Look look)
    {
        var cache = s_materials.Value;
        // Looks a slot up by its key and makes it when missing. The first colour stored under a
        // key stays, so calling again with the same name and another Look gives the old material.
        Material Slot(string slot, Color color)
        {
            var key = name + " " + slot;
            if (!cache.TryGetValue(key, out var material)) cache[key] = material = slot == "Outline" ? PaletteArt.Solid(key, color) : Body(key, color);
            return material;
        }

        // The order must follow the constants Main, Detail, Accent, Metal and Edge, as a
        // material's place in the array is the submesh it colours.
        return [Slot("Body", look.Main), Slot("Detail", look.Detail), Slot("Accent", look.Accent), Slot("Metal", look.Metal), Slot("Outline", EdgeColor)];
    }

    /// <summary>
    /// Turns a point in the plane facing the player: shift the pivot to the origin, rotate about z,
    /// shift back. Depth is unchanged and the pivot itself stays where it is.
    /// </summary>
    private static Vector3 TurnAbout(Vector3 point, Vector3 pivot, float degrees) => pivot + Vector3.Transform(point - pivot, Quat.Euler(0f, 0f, degrees));

    // ---- Models: every shape stands on the floor (y = 0) and faces the player (-z).

    private static ToyMeshBuilder HammerMesh(ToyMeshBuilder b) => b
        .Tube(Detail, 1, new Vector3(0f, 0.02f, 0f), new Vector3(0f, 0.4f, 0f), 0.048f, 0.042f)
        .Tube(Main, 1, new Vector3(0f, 0.03f, 0f), new Vector3(0f, 0.15f, 0f), 0.06f, 0.058f)
        .Tube(Accent, 1, new Vector3(0f, 0.15f, 0f), new Vector3(0f, 0.17f, 0f), 0.062f, 0.062f)
        .Box(Main, 2, new Vector3(0f, 0.5f, 0f), new Vector3(0.4f, 0.22f, 0.24f), 0.08f)
        .Tube(Metal, 2, new Vector3(-0.19f, 0.5f, 0f), new Vector3(-0.25f, 0.5f, 0f), 0.105f, 0.1f)
        .Tube(Metal, 2, new Vector3(0.19f, 0.5f, 0f), new Vector3(0.25f, 0.5f, 0f), 0.105f, 0.1f)
        .Box(Accent, 2, new Vector3(0f, 0.5f, -0.12f), new Vector3(0.16f, 0.05f, 0.02f), 0.01f);

    /// <summary>
    /// The darker disc of the bow is narrower but 0.003 deeper on each side than the gold one, so
    /// it shows on both faces without two surfaces lying in the same plane. The ruby in turn bulges
    /// out of it. The bit's teeth point to the right, and bow, shaft and teeth are parts 1, 2 and
    /// 3.
    /// </summary>
    private static ToyMeshBuilder KeyMesh(ToyMeshBuilder b) => b
        .Tube(Main, 1, new Vector3(0f, 0.42f, 0.045f), new Vector3(0f, 0.42f, -0.045f), 0.135f, 0.135f, 28)
        .Tube(Detail, 1, new Vector3(0f, 0.42f, 0.048f), new Vector3(0f, 0.42f, -0.048f), 0.1f, 0.1f, 28)
        .Ellipsoid(Accent, 1, new Vector3(0f, 0.42f, 0f), new Vector3(0.07f, 0.07f, 0.06f))
        .Tube(Detail, 2, new Vector3(0f, 0.3f, 0f), new Vector3(0f, 0.27f, 0f), 0.058f, 0.058f)
        .Tube(Main, 2, new Vector3(0f, 0.29f, 0f), new Vector3(0f, 0.06f, 0f), 0.042f, 0.04f)
        .Ellipsoid(Main, 2, new Vector3(0f, 0.06f, 0f), new Vector3(0.045f, 0.045f, 0.045f))
        .Box(Main, 3, new Vector3(0.065f, 0.1f, 0f), new Vector3(0.09f, 0.055f, 0.05f), 0.016f)
        .Box(Main, 3, new Vector3(0.055f, 0.18f, 0f), new Vector3(0.07f, 0.045f, 0.05f), 0.014f);

    private static ToyMeshBuilder LockMesh(ToyMeshBuilder b)
    {
        // Body, band and keyhole step towards the player, each a little prouder than the last: the
        // body's front is at -0.13, the band's at -0.14, the gold disc's at -0.15 and the
        // keyhole's beyond that. Equal depths would make the surfaces flicker.
        b.Box(Main, 1, new Vector3(0f, 0.2f, 0f), new Vector3(0.46f, 0.36f, 0.26f), 0.1f)
            .Box(Accent, 1, new Vector3(0f, 0.2f, 0f), new Vector3(0.48f, 0.07f, 0.28f), 0.03f)
            .Tube(Accent, 1, new Vector3(0f, 0.21f, -0.12f), new Vector3(0f, 0.21f, -0.15f), 0.085f, 0.085f, 24)
            .Tube(Detail, 1, new Vector3(0f, 0.235f, -0.148f), new Vector3(0f, 0.235f, -0.156f), 0.032f, 0.032f)
            .Box(Detail, 1, new Vector3(0f, 0.19f, -0.152f), new Vector3(0.03f, 0.07f, 0.008f), 0.008f);
        // The shackle: two legs and an arch of short tubes; part 2, which the "Open" shape lifts.
        const float radius = 0.12f, top = 0.44f;
        // The legs start at 0.32, inside the body, whose top is at 0.38, so no gap shows when
        // locked. Lifted by the full 0.13 of "Open", their feet reach 0.45 and come clear of it.
        b.Tube(Metal, 2, new Vector3(-radius, 0.32f, 0f), new Vector3(-radius, top, 0f), 0.038f, 0.038f)
            .Tube(Metal, 2, new Vector3(radius, 0.32f, 0f), new Vector3(radius, top, 0f), 0.038f, 0.038f);
        const int steps = 8;
        for (var i = 0; i < steps; i++)
        {
            // Each step spans 180 / 8 = 22.5 degrees. The first tube starts at (-0.12, 0.44), on
            // top of the left leg, the middle of the arch is at (0, 0.56), and the last tube ends
            // on the right leg.
            float a = MathF.PI * i / steps, c = MathF.PI * (i + 1) / steps;
            b.Tube(Metal, 2, new Vector3(-radius * MathF.Cos(a), top + radius * MathF.Sin(a), 0f), new Vector3(-radius * MathF.Cos(c), top + radius * MathF.Sin(c), 0f), 0.038f, 0.038f);
        }

        return b;
    }

    /// <summary>The scissors' screw, about which the "Open" shape turns the blades.</summary>
    private static readonly Vector3 ScissorsScrew = new(0f, ScissorsPivot, 0f);

    private static ToyMeshBuilder ScissorsMesh(ToyMeshBuilder b)
    {
        // The two halves mirror each other, with side as the sign: -1 builds the left ring and 1
        // the right one.
        foreach (var side in new[] { -1f, 1f })
        {
            var ring = new Vector3(0.1f * side, 0.1f, 0f);
            // The inner disc is 0.003 deeper than the ring on each side and so reads as its hole.
            // The last tube runs from the ring's inner shoulder to the screw and joins the handle
            // to the blades.
            b.Tube(Main, 1, ring + new Vector3(0f, 0f, 0.03f), ring - new Vector3(0f, 0f, 0.03f), 0.085f, 0.085f, 24)
                .Tube(Detail, 1, ring + new Vector3(0f, 0f, 0.033f), ring - new Vector3(0f, 0f, 0.033f), 0.045f, 0.045f, 20)
                .Tube(Main, 1, ring + new Vector3(-0.04f * side, 0.07f, 0f), ScissorsScrew, 0.032f, 0.028f);
            // Each blade leans across the other: the left ring drives the blade that points right.
            var blade = side < 0 ? 2 : 3;
            // The closed blades lean 7 degrees to opposite sides, and the "Open" shape turns them
            // from there.
            var lean = side < 0 ? -7f : 7f;
            // The centre is turned about the screw and the box by the same angle, so the blade
            // still points away from the screw: 0.16 above it, 7 degrees shift the centre sideways
            // by about 0.02. The 0.012 in depth keeps the blades, each 0.02 thick, 0.004 apart so
            // that they pass without touching.
            b.Box(Metal, blade, TurnAbout(new Vector3(0f, 0.43f, 0.012f * side), ScissorsScrew, lean), new Vector3(0.07f, 0.34f, 0.02f), 0.02f, Quat.Euler(0f, 0f, lean))
                .Ellipsoid(Metal, blade, TurnAbout(new Vector3(0f, 0.6f, 0.012f * side), ScissorsScrew, lean), new Vector3(0.035f, 0.05f, 0.01f));
        }

        // At 0.035 to either side the screw stands out beyond blades and handles. It is in part 1
        // and so stays still as the blades open.
        return b.Tube(Accent, 1, ScissorsScrew + new Vector3(0f, 0f, 0.035f), ScissorsScrew - new Vector3(0f, 0f, 0.035f), 0.03f, 0.03f);
    }

    /// <summary>
    /// The point is a small box turned by 45 degrees: its diagonal of about 0.099 matches the
    /// blade's width of 0.1, and it ends near 0.71. Blade, guard and grip are parts 1, 2 and 3.
    /// </summary>
    private static ToyMeshBuilder SwordMesh(ToyMeshBuilder b) => b
        .Box(Metal, 1, new Vector3(0f, 0.44f, 0f), new Vector3(0.1f, 0.46f, 0.035f), 0.025f)
        .Box(Metal, 1, new Vector3(0f, 0.665f, 0f), new Vector3(0.07f, 0.07f, 0.035f), 0.012f, Quat.Euler(0f, 0f, 45f))
        .Box(Accent, 1, new Vector3(0f, 0.44f, -0.019f), new Vector3(0.02f, 0.36f, 0.006f), 0.003f)
        .Box(Accent, 2, new Vector3(0f, 0.2f, 0f), new Vector3(0.32f, 0.065f, 0.08f), 0.032f)
        .Ellipsoid(Main, 2, new Vector3(0f, 0.2f, -0.045f), new Vector3(0.035f, 0.035f, 0.02f))
        .Tube(Main, 3, new Vector3(0f, 0.17f, 0f), new Vector3(0f, 0.06f, 0f), 0.037f, 0.04f)
        .Ellipsoid(Accent, 3, new Vector3(0f, 0.045f, 0f), new Vector3(0.055f, 0.05f, 0.055f));

    /// <summary>
    /// The pod without its blades, which are built in Propeller as their own mesh. The glints in
    /// the eyes are both shifted to the same side of their pupils, not mirrored, so the light seems
    /// to come from one direction.
    /// </summary>
    private static ToyMeshBuilder PropellerMesh(ToyMeshBuilder b) => b
        .Ellipsoid(Main, 1, new Vector3(0f, 0.22f, 0f), new Vector3(0.21f, 0.18f, 0.21f))
        .Tube(Accent, 1, new Vector3(0f, 0.2f, 0f), new Vector3(0f, 0.245f, 0f), 0.214f, 0.21f, 28)
        .Ellipsoid(Detail, 1, new Vector3(-0.065f, 0.27f, -0.17f), new Vector3(0.03f, 0.038f, 0.02f))
        .Ellipsoid(Detail, 1, new Vector3(0.065f, 0.27f, -0.17f), new Vector3(0.03f, 0.038f, 0.02f))
        .Ellipsoid(Metal, 1, new Vector3(-0.055f, 0.285f, -0.185f), new Vector3(0.01f, 0.012f, 0.006f))
        .Ellipsoid(Metal, 1, new Vector3(0.075f, 0.285f, -0.185f), new Vector3(0.01f, 0.012f, 0.006f))
        .Tube(Metal, 2, new Vector3(0f, 0.37f, 0f), new Vector3(0f, 0.46f, 0f), 0.026f, 0.022f)
        .Ellipsoid(Accent, 2, new Vector3(0f, 0.47f, 0f), new Vector3(0.045f, 0.035f, 0.045f))
        .Ellipsoid(Main, 3, new Vector3(0f, 0.05f, 0f), new Vector3(0.1f, 0.05f, 0.1f));

    private static ToyMeshBuilder StopSignMesh(ToyMeshBuilder b)
    {
        // Half of an octagon's 45-degree step, so the sign rests on a flat side instead of a
        // corner.
        const float twist = MathF.PI / 8f;
        var centre = new Vector3(0f, 0.45f, 0f);
        // The white octagon of radius 0.205 is faced front and back by thinner red ones of 0.175,
        // which leaves a white rim of 0.03. The post ends inside the octagon, so the two are
        // joined without a seam.
        return b.Tube(Metal, 1, new Vector3(0f, 0f, 0f), new Vector3(0f, 0.03f, 0f), 0.11f, 0.1f)
            .Tube(Metal, 1, new Vector3(0f, 0.02f, 0f), new Vector3(0f, 0.3f, 0f), 0.032f, 0.03f)
            .Tube(Accent, 2, centre + new Vector3(0f, 0f, 0.02f), centre - new Vector3(0f, 0f, 0.02f), 0.205f, 0.205f, 8, twist: twist)
            .Tube(Main, 2, centre - new Vector3(0f, 0f, 0.02f), centre - new Vector3(0f, 0f, 0.028f), 0.175f, 0.175f, 8, twist: twist)
            .Tube(Main, 2, centre + new Vector3(0f, 0f, 0.02f), centre + new Vector3(0f, 0f, 0.028f), 0.175f, 0.175f, 8, twist: twist);
    }

    /// <summary>
    /// The yellow strip runs along the blade's left edge, 0.003 past it and slightly thicker than
    /// the metal, so it shows from both faces. The rounded shape at 0.61 softens the blade's square
    /// end.
    /// </summary>
    private static ToyMeshBuilder MacheteMesh(ToyMeshBuilder b) => b
        .Box(Main, 1, new Vector3(0f, 0.11f, 0f), new Vector3(0.085f, 0.2f, 0.075f), 0.035f)
        .Tube(Detail, 1, new Vector3(0f, 0.07f, 0f), new Vector3(0f, 0.09f, 0f), 0.05f, 0.05f)
        .Tube(Detail, 1, new Vector3(0f, 0.14f, 0f), new Vector3(0f, 0.16f, 0f), 0.05f, 0.05f)
        .Box(Detail, 1, new Vector3(0.015f, 0.225f, 0f), new Vector3(0.15f, 0.04f, 0.065f), 0.018f)
        .Box(Metal, 2, new Vector3(0.03f, 0.43f, 0f), new Vector3(0.15f, 0.38f, 0.026f), 0.02f)
        .Ellipsoid(Metal, 2, new Vector3(0.03f, 0.61f, 0f), new Vector3(0.075f, 0.07f, 0.013f))
        .Box(Accent, 2, new Vector3(-0.04f, 0.42f, 0f), new Vector3(0.016f, 0.34f, 0.03f), 0.006f)
        .Ellipsoid(Accent, 1, new Vector3(0f, 0.02f, 0f), new Vector3(0.05f, 0.025f, 0.05f));

    // ---- Clips: every state the tools' components play, as procedural poses of the model node.

    private static float Ramp(float s, float from, float to) => Math.Clamp((s - from) / (to - from), 0f, 1f);

    /// <summary>
    /// Rises from 0 to 1 at the middle of the span and falls back to 0, so a movement scaled by it
    /// leaves nothing behind. Bell(s, 1, 1.2) is 1 at 1.1 and about 0.71 at 1.05.
    /// </summary>
    private static float Bell(float s, float from, float to) => s <= from || s >= to ? 0f : MathF.Sin(MathF.PI * (s - from) / (to - from));

    /// <summary>
    /// One full swing for each unit of t. Given s / length it ends a loop where it began, so there
    /// is no jump; adding 0.25 puts the sway a quarter cycle ahead of the bob.
    /// </summary>
    private static float Wave(float t) => MathF.Sin(t * MathF.Tau);

    /// <summary>
    /// Adds a state whose pose is written in seconds: the animator's t is a fraction of the clip,
    /// multiplied by length before the call. The weight w must be passed on to the rig, or blends
    /// between clips would not fade.
    /// </summary>
    private static AnimatorState Pose(AnimatorController controller, string name, float length, bool loop, Action<ModelRig, float, float, Animator> pose)
    {
        var state = controller.AddState(name, length, loop);
        state.Pose = (a, t, w) =>
        {
            // An animator without a rig is passed over, so the clip then simply shows nothing.
            if (ModelRig.Of(a) is { } rig) pose(rig, t * length, w, a);
        };
        return state;
    }

    /// <summary>A queue idle: a gentle bob and sway, one cycle per <paramref name="length"/>.</summary>
    private static void Idle(AnimatorController controller, string name, float length, float sway) =>
        Pose(controller, name, length, true, (rig, s, w, _) =>
            rig.Add(w, position: new Vector3(0f, 0.012f * Wave(s / length), 0f), euler: new Vector3(0f, 0f, sway * Wave(s / length + 0.25f))));

    /// <summary>A queue step: the tool leans into it and stretches at its top.</summary>
    private static void Move(AnimatorController controller, string name) =>
        Pose(controller, name, 0.375f, false, (rig, s, w, _) =>
            rig.Add(w, euler: new Vector3(14f * Bell(s, 0f, 0.375f), 0f, 0f), scale: new Vector3(-0.06f, 0.1f, -0.06f) * Bell(s, 0f, 0.3f)));

    private static AnimatorController BuildHammerClips()
    {
        var c = new AnimatorController("Hammer");
        Idle(c, HammerController.IdleClip, 1.8f, 3f);
        Move(c, HammerController.MoveClip);
        // The blow: a wind-up during most of the flight, the swing down onto the wall at its end, then a recoil.
        Pose(c, HammerController.HitClip, HammerHitLength, false, (rig, s, w, _) =>
        {
            // The angles add up to the pose: 40 degrees back at 0.65 seconds, 40 - 140 = -100 at
            // the blow on the first second, then a brief recoil to -86 at 1.1 before it settles on
            // -100.
            var windUp = 40f * EaseFunctions.Evaluate(Ease.OutCubic, Ramp(s, 0f, 0.65f));
            var swing = 140f * EaseFunctions.Evaluate(Ease.InCubic, Ramp(s, 0.65f, 1f));
            var recoil = 14f * Bell(s, 1f, 1.2f);
            // The squash, wider and lower, sets in at 0.98, just ahead of the blow at 1, so that
            // it is already visible on contact.
            rig.Add(w, euler: new Vector3(0f, 0f, windUp - swing + recoil), scale: new Vector3(0.12f, -0.1f, 0.12f) * Bell(s, 0.98f, 1.15f));
        });
        return c;
    }

    private static AnimatorController BuildKeyClips()
    {
        var c = new AnimatorController("Key");
        // A default of 1 plays the opening at normal speed. The unlock state reads its speed from
        // this parameter, which is how the component can hold it and let it go.
        c.AddParameter(KeyController.OpeningSpeedParameter, AnimatorControllerParameterType.Float, 1f);
        Pose(c, KeyController.IdleClip, 2f, true, (rig, s, w, _) =>
            rig.Add(w, position: new Vector3(0f, 0.015f * Wave(s / 2f), 0f), euler: new Vector3(0f, 14f * Wave(s / 2f + 0.25f), 0f)));
        // The opening, held at its start while the key flies in: it dips into the keyhole in front of the lock and turns.
        Pose(c, KeyController.UnlockClip, 0.6f, false, (rig, s, w, _) =>
        {
            // The steps follow one another: down by 0.18 seconds, turned by 0.42, shrinking from
            // 0.45. OutBack carries the turn a little beyond 90 degrees before it settles.
            var dip = EaseFunctions.Evaluate(Ease.OutCubic, Ramp(s, 0f, 0.18f));
            var turn = EaseFunctions.Evaluate(Ease.OutBack, Ramp(s, 0.18f, 0.42f));
            // The scale is an offset, so -0.25 leaves the key at three quarters of its size at the
            // end.
            rig.Add(w, position: new Vector3(0f, -0.3f * dip, 0.05f * dip), euler: new Vector3(0f, 90f * turn, 0f), scale: new Vector3(-0.25f * Ramp(s, 0.45f, 0.6f)));
        }).SpeedParameter = KeyController.OpeningSpeedParameter;
        // The hop of a queue step plays over the idle on a layer of its own: a full spin.
        var hop = c.AddLayer("Hop");
        // Rest has no pose, so the layer adds nothing to the idle until the hop is played.
        hop.AddState("Rest", 1f, loop: true);
        // This pose is set directly, not through Pose, so t is still the fraction from 0 to 1 that
        // the easing expects. The turn ends on a full 360 degrees, which looks like the start, so
        // going back to Rest shows no jump.
        hop.AddState(KeyController.MoveClip, 0.375f).Pose = static (a, t, w) =>
            ModelRig.Of(a)?.Add(w, euler: new Vector3(0f, 360f * EaseFunctions.Evaluate(Ease.InOutSine, t), 0f));
        return c;
    }

    private static AnimatorController BuildLockClips()
    {
        var c = new AnimatorController("Lock");
        Idle(c, LockController.IdleClip, 2.2f, 2.5f);
        Move(c, LockController.MoveClip);
        // The key has turned: the shackle pops up, the lock shakes with joy, then shrinks away as it goes.
        Pose(c, LockController.OpeningClip, 0.85f, false, (rig, s, w, _) =>
        {
            // Index 0 is the "Open" shape and 100 its full weight. OutBack goes past 100 for a
            // moment, which throws the shackle slightly too high before it drops into place.
            rig.AddBlend(0, 100f * EaseFunctions.Evaluate(Ease.OutBack, Ramp(s, 0f, 0.14f)), w);
            // The fast sine gives nearly nine shakes a second, and the bell fades them in and out
            // so that the lock neither starts nor stops with a jerk.
            var shake = 9f * MathF.Sin(s * 55f) * Bell(s, 0.08f, 0.5f);
            var swell = 0.14f * Bell(s, 0.05f, 0.35f);
            // An offset of -1 cancels the normal size, so the lock is gone at 0.83 seconds, just
            // before the clip ends at 0.85. InBack first dips below zero, and subtracting that
            // makes the lock swell a little before it shrinks.
            rig.Add(w, euler: new Vector3(0f, 0f, shake), scale: new Vector3(swell - EaseFunctions.Evaluate(Ease.InBack, Ramp(s, 0.5f, 0.83f))));
        });
        return c;
    }

    private static AnimatorController BuildScissorsClips()
    {
        var c = new AnimatorController("Scissors");
        Pose(c, ScissorsController.IdleClip, 1.6f, true, (rig, s, w, _) =>
        {
            rig.Add(w, position: new Vector3(0f, 0.012f * Wave(s / 1.6f), 0f), euler: new Vector3(0f, 0f, 3f * Wave(s / 1.6f + 0.25f)));
            // The weight swings between 0 and 50, so at rest the blades open at most halfway and
            // never go past closed.
            rig.AddBlend(0, 25f + 25f * Wave(s / 1.6f), w);
        });
        Move(c, ScissorsController.MoveClip);
        // The cut: the blades open wide in flight and snap shut twice as they arrive.
        Pose(c, ScissorsController.CutClip, 1.25f, false, (rig, s, w, _) =>
        {
            // Open by 0.3 seconds and held until 0.55, where the cosine also starts at 1, so the
            // change of formula shows no jump. From there one snip takes 0.22 seconds: shut at
            // 0.66, open at 0.77, shut again at 0.88.
            var open = s < 0.55f ? Ramp(s, 0f, 0.3f) : 0.5f + 0.5f * MathF.Cos(MathF.Tau * (s - 0.55f) / 0.22f);
            rig.AddBlend(0, 100f * open, w);
            // The tilt reaches -25 degrees at 0.5 seconds and stays, so the cuts are made at a
            // steady angle.
            rig.Add(w, euler: new Vector3(0f, 0f, -25f * Ramp(s, 0f, 0.5f)), scale: new Vector3(0.15f * Bell(s, 0f, 0.9f)));
        });
        return c;
    }

    private static AnimatorController BuildSwordClips()
    {
        var c = new AnimatorController("Sword");
        Idle(c, SwordController.IdleClip, 1.8f, 4f);
        Move(c, SwordController.MoveClip);
        // The blow: raised high while it flies, then a fast slash in the last quarter second.
        Pose(c, SwordController.HitClip, 1.25f, false, (rig, s, w, _) =>
        {
            // Raised to 45 degrees by 0.6 seconds and held until 0.75, so the slash starts from a
            // standstill. It ends at 45 - 110 = -65 on the first second and remains there for the
            // rest of the clip.
            var raise = 45f * EaseFunctions.Evaluate(Ease.OutCubic, Ramp(s, 0f, 0.6f));
            var slash = 110f * EaseFunctions.Evaluate(Ease.InQuad, Ramp(s, 0.75f, 1f));
            rig.Add(w, euler: new Vector3(0f, 0f, raise - slash), scale: new Vector3(0.12f * Bell(s, 0f, 1.1f)));
        });
        return c;
    }

    private static AnimatorController BuildPropellerClips()
    {
        var c = new AnimatorController("Propeller");
        Pose(c, PropellerController.IdleClip, 1.4f, true, (rig, s, w, a) =>
        {
            // The constant 0.03 is the hover height and appears in the step below as well, so the
            // pod doesn't drop when the clips change. The wave takes it from 0.01 to 0.05.
            rig.Add(w, position: new Vector3(0f, 0.03f + 0.02f * Wave(s / 1.4f), 0f));
            // The blades are driven apart from the body's pose, with the same weight. The value
            // rises from 420 here to 900 in a step and 2400 in flight, and a model without a rotor
            // is skipped.
            ToolRotor.Of(a)?.Add(w, 420f);
        });
        Pose(c, PropellerController.MoveClip, 0.375f, false, (rig, s, w, a) =>
        {
            rig.Add(w, position: new Vector3(0f, 0.03f + 0.08f * Bell(s, 0f, 0.375f), 0f), euler: new Vector3(12f * Bell(s, 0f, 0.375f), 0f, 0f));
            ToolRotor.Of(a)?.Add(w, 900f);
        });
        Pose(c, PropellerController.FlyClip, 1f, false, (rig, s, w, a) =>
        {
            // No lift is added here, just a quick rock of up to 8 degrees, nearly three times a
            // second.
            rig.Add(w, euler: new Vector3(0f, 0f, 8f * MathF.Sin(s * 18f)));
            ToolRotor.Of(a)?.Add(w, 2400f);
        });
        return c;
    }

    private static AnimatorController BuildStopSignClips()
    {
        var c = new AnimatorController("Stop Sign");
        Idle(c, StopSignController.IdleClip, 2.4f, 2f);
        Move(c, StopSignController.MoveClip);
        // A blaster left: the sign wobbles, squashed, and settles.
        Pose(c, StopSignController.HitClip, StopSignController.HitResetDelay, false, (rig, s, w, _) =>
        {
            // The clip's length and this fade come from the same constant, so the wobble always
            // reaches zero exactly at the end, whatever the delay is set to.
            var fade = 1f - Ramp(s, 0f, StopSignController.HitResetDelay);
            rig.Add(w, euler: new Vector3(0f, 0f, 14f * MathF.Sin(s * 40f) * fade), scale: new Vector3(0.12f, -0.1f, 0.12f) * Bell(s, 0f, 0.2f));
        });
        // The last blaster left: it swells, spins and shrinks away.
        Pose(c, StopSignController.DestroyClip, StopSignController.DestroyDuration, false, (rig, s, w, _) =>
        {
            // The times are fixed seconds, not shares of DestroyDuration: shrink and spin both
            // finish at 0.72, so a duration below that would cut them off while the sign is still
            // visible.
            var shrink = EaseFunctions.Evaluate(Ease.InBack, Ramp(s, 0.25f, 0.72f));
            // The spin comes to one and a half turns and gathers speed under InQuad, while the
            // early rocking has died away by 0.3 seconds.
            rig.Add(w, euler: new Vector3(0f, 540f * EaseFunctions.Evaluate(Ease.InQuad, Ramp(s, 0.15f, 0.72f)), 10f * MathF.Sin(s * 30f) * Bell(s, 0f, 0.3f)),
                scale: new Vector3(0.2f * Bell(s, 0f, 0.3f) - shrink));
        });
        return c;
    }

    private static AnimatorController BuildMacheteClips()
    {
        var c = new AnimatorController("Machete");
        Idle(c, MacheteController.IdleClip, 1.9f, 5f);
        Move(c, MacheteController.MoveClip);
        // The cut: it whirls twice on its way and chops down as it reaches the ivy.
        Pose(c, MacheteController.HitClip, 1.25f, false, (rig, s, w, _) =>
        {
            // Two whole turns bring the machete back to its starting angle at 0.5 seconds, so the
            // chop can be added on top without allowing for them.
            var whirl = -720f * EaseFunctions.Evaluate(Ease.OutQuad, Ramp(s, 0f, 0.5f));
            // The raise and the chop overlap: near 0.56 seconds the blade is about 50 degrees
            // back, by 0.62 the raise is spent, and at 0.65 it has come down to -70, where it
            // stays.
            var chop = 50f * Bell(s, 0.5f, 0.62f) - 70f * EaseFunctions.Evaluate(Ease.InCubic, Ramp(s, 0.55f, 0.65f));
            rig.Add(w, euler: new Vector3(0f, 0f, whirl + chop), scale: new Vector3(0.15f * Bell(s, 0f, 1f)));
        });
        return c;
    }
}
