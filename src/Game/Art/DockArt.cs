/*
 * Makes the prefabs for blaster docks, utility docks and the ivy lock, and builds plain docks
 * straight under a parent. Meshes, materials and animator controllers sit in RuntimeLocal fields
 * that the prefab factories read through Value, so docks share them instead of building their own.
 * A blaster dock's factory also asks IvyLockTemplate for its lock and hands the dock controller
 * the extra-slot and light variants. The clips never set a transform themselves: they add weighted
 * offsets to a ModelRig, which holds the model as its target.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Docks;

namespace VoxelVolley.Game.Art;

using Mesh = VoxelVolley.Engine.Mesh;

/// <summary>
/// The docks: round-cornered pads under the row, a soft slate tile with a lighter inset where the blaster
/// stands (a paler set in light mode, a golden one for the extra slot with its plus sign). Their slot clips
/// settle when idle and pulse red-hot when the row is about to be maxed. The ivy lock is a bundle of green
/// vines with leaves across its dock; utility docks are small round pads.
/// </summary>
public static class DockArt
{
    public const string BlasterDockTemplateName = "Blaster Dock";
    public const string UtilityDockTemplateName = "Utility Dock";
    public const string IvyLockTemplateName = "Ivy Lock";

    /// <summary>The pad's size: a little smaller than the dock spacing, so neighbours read apart.</summary>
    public static readonly Vector3 PadSize = new(0.58f, 0.09f, 0.58f);

    /// <summary>
    /// The pad is centred half its height down, so its top lies at y = 0. The inset is 0.02 high
    /// around y = 0.002, so it stands 0.012 proud of the pad. It is a second submesh to take its
    /// own material.
    /// </summary>
    private static readonly RuntimeLocal<Mesh> s_pad = new(static () => new ToyMeshBuilder(2)
        .Box(0, 0, new Vector3(0f, -PadSize.Y * 0.5f, 0f), PadSize, 0.1f)
        .Box(1, 0, new Vector3(0f, 0.002f, 0f), new Vector3(0.44f, 0.02f, 0.44f), 0.01f)
        .Build("Dock Pad"));

    /// <summary>
    /// Two crossed bars, 0.05 high around y = 0.04: their underside at 0.015 just clears the
    /// inset's top at 0.012.
    /// </summary>
    private static readonly RuntimeLocal<Mesh> s_plus = new(static () => new ToyMeshBuilder(1)
        .Box(0, 0, new Vector3(0f, 0.04f, 0f), new Vector3(0.26f, 0.05f, 0.07f), 0.02f)
        .Box(0, 0, new Vector3(0f, 0.04f, 0f), new Vector3(0.07f, 0.05f, 0.26f), 0.02f)
        .Build("Extra Slot Plus"));

    private static readonly RuntimeLocal<Mesh> s_vines = new(BuildVines);

    private static readonly RuntimeLocal<Mesh> s_utilityPad = new(static () => new ToyMeshBuilder(1)
        .Tube(0, 0, new Vector3(0f, -0.06f, 0f), Vector3.Zero, 0.22f, 0.2f, 24)
        .Build("Utility Pad"));

    /// <summary>
    /// The order matches the submeshes of s_pad: pad first, inset second. The utility pad borrows
    /// the second one.
    /// </summary>
    private static readonly RuntimeLocal<Material[]> s_dark = new(static () => [Slate("Dock", 0.36f, 0.42f, 0.62f), Slate("Dock Inset", 0.47f, 0.54f, 0.76f)]);
    private static readonly RuntimeLocal<Material> s_light = new(static () => Slate("Dock Light", 0.82f, 0.88f, 0.97f));
    private static readonly RuntimeLocal<Material> s_extra = new(static () => Slate("Dock Extra Slot", 1f, 0.78f, 0.3f));
    private static readonly RuntimeLocal<Material> s_plusMaterial = new(static () => PaletteArt.Solid("Extra Slot Plus", Color.White));
    private static readonly RuntimeLocal<Material> s_vine = new(static () => PaletteArt.Body("Ivy", new Color(0.3f, 0.72f, 0.32f), new Color(0.12f, 0.42f, 0.18f), new Color(0.7f, 0.95f, 0.6f)));
    private static readonly RuntimeLocal<AnimatorController> s_slotController = new(static () => SlotController("Blaster Dock"));
    /// <summary>
    /// Has the same clips as s_slotController; only the controller's name differs.
    /// </summary>
    private static readonly RuntimeLocal<AnimatorController> s_lightSlotController = new(static () => SlotController("Blaster Dock Light"));
    private static readonly RuntimeLocal<AnimatorController> s_ivyController = new(BuildIvyController);

    public static Prefab BlasterDockTemplate() => new(BlasterDockTemplateName, static () =>
    {
        var root = new GameObject(BlasterDockTemplateName);
        var pad = ArtNodes.Model("Slot", root.Transform, s_pad.Value, s_dark.Value[0]);
        // Replaces the single material given above, since the mesh has two submeshes. The array is
        // a new one, so a later change to its elements cannot reach the shared s_dark array.
        pad.SharedMaterials = [s_dark.Value[0], s_dark.Value[1]];
        var animator = pad.GameObject.AddComponent<Animator>();
        animator.Controller = s_slotController.Value;
        // The rig sits on the animator's object, where the slot clips look it up through
        // ModelRig.Of, and poses the pad alone.
        pad.GameObject.AddComponent<ModelRig>().target = pad.Transform;
        // The collider and the placement point belong to the root, so the pad's pulsing changes
        // neither the touch area nor where a blaster stands.
        var collider = root.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, -0.02f, 0f);
        collider.Size = new Vector3(PadSize.X, 0.12f, PadSize.Z);
        var dock = root.AddComponent<BlasterDockController>();
        dock.animator = animator;
        dock.slotRenderer = pad;
        dock.extraSlotMaterial = s_extra.Value;
        dock.lightSlotMaterial = s_light.Value;
        dock.lightAnimatorController = s_lightSlotController.Value;
        dock.ivyLockPrefab = IvyLockTemplate();
        var plus = ArtNodes.Model("Plus", root.Transform, s_plus.Value, s_plusMaterial.Value);
        // The badge becomes a child of the plus, so hiding the plus on the next line hides the
        // badge too.
        ExtraSlotArt.AttachBadge(plus.GameObject);
        plus.GameObject.SetActive(false);
        dock.extraSlotPlus = plus.GameObject;
        dock.PlacementPoint = ArtNodes.Node("Placement Point", root.Transform).Transform;
        // Reads the combo config while the factory runs, so ComboConfigSO.Instance must be
        // available before the first dock is built.
        ComboArt.AddDockFire(root, Play.Combo.ComboConfigSO.Instance.maxLevel);
        return root;
    });

    /// <summary>A ghost or pilot dock: only a placement point (the blaster it holds is what shows).</summary>
    public static T PlainDock<T>(string name, Transform parent, Vector3 localPosition)
        where T : BaseDockController, new()
    {
        // Builds a live object at once rather than a Prefab, with no mesh, collider or animator;
        // the caller gets the component.
        var node = ArtNodes.Node(name, parent, localPosition);
        var dock = node.AddComponent<T>();
        dock.PlacementPoint = ArtNodes.Node("Placement Point", node.Transform).Transform;
        return dock;
    }

    public static Prefab UtilityDockTemplate() => new(UtilityDockTemplateName, static () =>
    {
        var root = new GameObject(UtilityDockTemplateName);
        var pad = ArtNodes.Model("Pad", root.Transform, s_utilityPad.Value, s_dark.Value[1]);
        _ = pad;
        var dock = root.AddComponent<UtilityDockController>();
        var point = ArtNodes.Node("Placement Point", root.Transform).Transform;
        // Whatever is parented to this point shows at 80 % of its size, to suit the smaller pad.
        point.LocalScale = new Vector3(0.8f);
        dock.PlacementPoint = point;
        return root;
    });

    public static Prefab IvyLockTemplate() => new(IvyLockTemplateName, static () =>
    {
        var root = new GameObject(IvyLockTemplateName);
        var vines = ArtNodes.Model("Vines", root.Transform, s_vines.Value, s_vine.Value);
        var ivy = root.AddComponent<IvyLockController>();
        var animator = root.AddComponent<Animator>();
        animator.Controller = s_ivyController.Value;
        // Animator and rig are on the root but the target is the child, so the closing clip
        // shrinks the vines and leaves the root's own scale alone.
        root.AddComponent<ModelRig>().target = vines.Transform;
        ivy.animator = animator;
        return root;
    });

    /// <summary>
    /// Derives the two other tones from one colour: 35 % towards black and half way to white. A red
    /// of 0.36 gives 0.234 and 0.68.
    /// </summary>
    private static Material Slate(string name, float r, float g, float b)
    {
        var color = new Color(r, g, b);
        return PaletteArt.Body(name, color, Color.Lerp(color, Color.Black, 0.35f), Color.Lerp(color, Color.White, 0.5f));
    }

    private static Mesh BuildVines()
    {
        var b = new ToyMeshBuilder(1);
        // Two vines climb from y = 0.05 to 0.35 along opposite diagonals and cross over the dock's
        // middle at 0.2; the third runs level at 0.25.
        b.Tube(0, 0, new Vector3(-0.3f, 0.05f, -0.25f), new Vector3(0.3f, 0.35f, 0.25f), 0.04f, 0.035f, 10);
        b.Tube(0, 0, new Vector3(0.3f, 0.05f, -0.25f), new Vector3(-0.3f, 0.35f, 0.25f), 0.04f, 0.035f, 10);
        b.Tube(0, 0, new Vector3(-0.32f, 0.25f, 0f), new Vector3(0.32f, 0.25f, 0f), 0.035f, 0.035f, 10);
        foreach (var leaf in new[] { new Vector3(-0.15f, 0.14f, -0.12f), new Vector3(0.16f, 0.3f, 0.12f), new Vector3(0.12f, 0.12f, -0.14f), new Vector3(-0.2f, 0.3f, 0.1f), new Vector3(0f, 0.27f, -0.02f) })
        {
            // Each leaf's turn comes from its own position, so the leaves look scattered yet every
            // build is the same. The first, at x = -0.15 and z = -0.12, gets a yaw of -0.9 and a
            // roll of -0.48 radians.
            b.Ellipsoid(0, 0, leaf, new Vector3(0.07f, 0.025f, 0.045f), Quaternion.CreateFromYawPitchRoll(leaf.X * 6f, 0.3f, leaf.Z * 4f), 5, 10);
        }

        return b.Build("Ivy Vines");
    }

    /// <summary>Every style's idle settles with a small dip; every style's "about to be maxed" throbs, harder the harder the style.</summary>
    private static AnimatorController SlotController(string name)
    {
        var controller = new AnimatorController(name);
        // The idle list sets the count for both lists, so maxAnimationsPerDifficulty needs at
        // least as many names or the indexing below throws.
        for (var style = 0; style < BlasterDockController.idleAnimationsPerDifficulty.Length; style++)
        {
            // The offset is zero at both ends, so the pad comes to rest in its normal shape. At t
            // = 0.5 the factor is 0.5: 10 % flatter and 3 % wider.
            controller.AddState(BlasterDockController.idleAnimationsPerDifficulty[style], 0.35f).Pose = static (a, t, w) =>
                ModelRig.Of(a)?.Add(w, scale: new Vector3(0.06f, -0.2f, 0.06f) * MathF.Sin(t * MathF.PI) * (1f - t));
            // Declared inside the loop so that each clip's lambda keeps its own value: 0.05 for
            // style 0, 0.11 for style 2. The height swings by twice that, 0.1 and 0.22.
            var strength = 0.05f + 0.03f * style;
            controller.AddState(BlasterDockController.maxAnimationsPerDifficulty[style], 0.5f, loop: true).Pose = (a, t, w) =>
                ModelRig.Of(a)?.Add(w, scale: new Vector3(strength, strength * 2f, strength) * MathF.Sin(t * MathF.Tau));
        }

        return controller;
    }

    private static AnimatorController BuildIvyController()
    {
        var controller = new AnimatorController("Ivy Lock");
        // A full sine turn per loop, so the sway ends where it starts and repeats without a jump.
        controller.AddState(IvyLockController.IdleClip, 2f, loop: true).Pose = static (a, t, w) =>
            ModelRig.Of(a)?.Add(w, euler: new Vector3(0f, 0f, 2.5f * MathF.Sin(t * MathF.Tau)));
        // Swells by up to a fifth in height and is back to normal at the end. The length comes
        // from IvyLockController, so clip and controller share one duration.
        controller.AddState(IvyLockController.OpenClip, IvyLockController.OpenDuration).Pose = static (a, t, w) =>
            ModelRig.Of(a)?.Add(w, scale: new Vector3(0.15f, 0.2f, 0.15f) * MathF.Sin(t * MathF.PI));
        // The factor 1.2 makes the scale offset reach -1 at t = 0.83, after 100 of the 120 degrees
        // of turn. The clamp then holds it there, as a larger offset would turn the vines inside
        // out.
        controller.AddState(IvyLockController.CloseClip, IvyLockController.CloseDuration).Pose = static (a, t, w) =>
            ModelRig.Of(a)?.Add(w, scale: new Vector3(-Math.Clamp(t * 1.2f, 0f, 1f)), euler: new Vector3(0f, 120f * t, 0f));
        return controller;
    }
}
