using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;

namespace VoxelVolley.Game.Art;

using Mesh = VoxelVolley.Engine.Mesh;

/// <summary>
/// The blaster: a small round cannon creature in its colour. Its body is a soft egg with two big eyes and rosy
/// cheeks turned to the player, a little hat in its coming colour, and a stubby cannon on its head that points
/// over it at the board. Its number sits on its belly, always turned to the camera. The animated model has
/// blend shapes for a squash, the cannon's recoil, a blink and the details (hat brim and cheeks); the static
/// model of the rear rows is the same shape with a dark outline. Every animation state has a short clip of
/// its own, driven procedurally.
/// </summary>
public static class BlasterArt
{
    public const string TemplateName = "Blaster";
    public const string PilotTemplateName = "Pilot Blaster";

    /// <summary>Height of the model's parts, in world units: the body sits on the ground of its cell.</summary>
    public const float BodyHeight = 0.46f;

    /// <summary>The model's size against its cell, so the docks and three rows of the queue fit under the board.</summary>
    public const float ModelScale = 0.86f;

    /// <summary>Where bullets leave the cannon, in the model's space.</summary>
    public static readonly Vector3 MuzzlePoint = new(0f, 0.66f, 0.2f);

    private const int Body = 0, Hat = 1, Barrel = 2, Eyes = 3, Details = 4, Feet = 5;

    private static readonly Vector3 BarrelBase = new(0f, 0.45f, 0.02f);
    private static readonly Vector3 BarrelTip = new(0f, 0.64f, 0.18f);
    private static readonly Vector3[] EyeCentres = [new(-0.088f, 0.3f, -0.18f), new(0.088f, 0.3f, -0.18f)];

    private static readonly RuntimeLocal<Mesh> s_skinnedMesh = new(static () => BuildModel(skinned: true));
    private static readonly RuntimeLocal<Mesh> s_pilotSkinnedMesh = new(static () => BuildModel(skinned: true, pilot: true));
    private static readonly RuntimeLocal<Mesh> s_staticMesh = new(static () => BuildModel(skinned: false));
    private static readonly RuntimeLocal<AnimatorController> s_controller = new(BuildController);
    private static readonly RuntimeLocal<Material> s_eyeWhite = new(static () => PaletteArt.Solid("Blaster Eye White", new Color(0.98f, 0.98f, 1f)));
    private static readonly RuntimeLocal<Material> s_eyeDark = new(static () => PaletteArt.Solid("Blaster Eye Dark", new Color(0.1f, 0.09f, 0.2f)));
    private static readonly RuntimeLocal<Material> s_ice = new(static () => PaletteArt.Transparent("Blaster Ice", new Color(0.72f, 0.9f, 1f), 0.55f));
    private static readonly RuntimeLocal<Material> s_shine = new(static () => PaletteArt.Glow("Golden Shine", new Color(1f, 0.85f, 0.35f, 0.5f)));

    public static Prefab Template() => new(TemplateName, static () => Build<BlasterController>(TemplateName));

    public static Prefab PilotTemplate() => new(PilotTemplateName, static () => Build<PilotBlasterController>(PilotTemplateName));

    /// <summary>The controller every blaster's animator plays: one state per clip name.</summary>
    public static AnimatorController Controller => s_controller.Value;

    private static GameObject Build<T>(string name)
        where T : BlasterController, new()
    {
        var root = new GameObject(name);
        var collider = root.AddComponent<BoxCollider>();
        // The body as the camera sees it: shallow in depth, so a tap on a front blaster never lands on the row behind.
        collider.Center = new Vector3(0f, 0.28f, 0f);
        collider.Size = new Vector3(0.52f, 0.56f, 0.4f);
        var blaster = root.AddComponent<T>();

        var visualNode = ArtNodes.Node("Visual", root.Transform).Transform;
        blaster.blasterVisual = visualNode;
        blaster.queueJumpTransform = visualNode;
        var visual = ArtNodes.Node("Size", visualNode).Transform;
        visual.LocalScale = new Vector3(ModelScale);

        var model = ArtNodes.Node("Model", visual);
        var animator = model.AddComponent<Animator>();
        animator.Controller = Controller;
        blaster.animator = animator;
        var rig = model.AddComponent<ModelRig>();
        rig.target = model.Transform;
        blaster.animEventBridge = model.AddComponent<BlasterAnimEventBridge>();
        blaster.animEventBridge.blasterController = blaster;

        var skinnedNode = ArtNodes.Node("Skinned", model.Transform);
        var skinned = skinnedNode.AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMesh = typeof(T) == typeof(PilotBlasterController) ? s_pilotSkinnedMesh.Value : s_skinnedMesh.Value;
        skinned.SharedMaterials = [null, null, s_eyeWhite.Value, s_eyeDark.Value];
        blaster.skinnedMeshRenderer = skinned;
        rig.skin = skinned;

        var staticRenderer = ArtNodes.Model("Static", model.Transform, s_staticMesh.Value, s_eyeDark.Value);
        staticRenderer.SharedMaterials = [null, null, null, s_eyeWhite.Value, s_eyeDark.Value];
        staticRenderer.Enabled = false;
        blaster.staticMeshRenderer = staticRenderer;
        blaster.blasterRenderer = skinned;

        blaster.bulletSpawnPoint = ArtNodes.Node("Bullet Spawn", visual, MuzzlePoint).Transform;
        blaster.connectionJoint = ArtNodes.Node("Connection Joint", visual, new Vector3(0f, 0.26f, 0f)).Transform;

        blaster.bulletCountText = CountLabel(visual);
        blaster.hiddenModeQuestionMarkText = Label(visual, "Question Mark", new Vector3(0f, 0.2f, -0.3f), 0.55f);
        blaster.hiddenModeQuestionMarkText.Value = "?";
        blaster.hiddenModeQuestionMarkText.GameObject.SetActive(false);

        var shine = ArtNodes.Model("Golden Shine", visual, RoundedBoxMesh(new Vector3(0.7f, 0.02f, 0.7f), 0.01f), s_shine.Value, new Vector3(0f, 0.01f, 0f));
        blaster.goldenShineObject = shine.GameObject;
        shine.GameObject.SetActive(false);

        var ice = ArtNodes.Model("Ice", visual, RoundedBoxMesh(new Vector3(0.62f, 0.72f, 0.62f), 0.1f), s_ice.Value, new Vector3(0f, 0.34f, 0f));
        blaster.iceObject = ice.GameObject;
        blaster.iceHealthText = Label(ice.Transform, "Ice Health", new Vector3(0f, 0f, -0.34f), 0.32f);
        ice.GameObject.SetActive(false);

        blaster.jewelHeistSpawnPoint = ArtNodes.Node("Jewel Spawn", visual, new Vector3(0f, 0.46f, -0.05f)).Transform;
        blaster.jewelHeistPrefab = JewelArt.Template();
        blaster.connectionPrefab = RopeArt.Template();
        blaster.chainConnectionPrefab = ChainArt.Template();

        blaster.trapObject = TrapArt.Build(root.Transform);
        blaster.trapObject.GameObject.SetActive(false);
        blaster.colorBarrelObject = TrapArt.BuildBarrel(root.Transform);
        blaster.colorBarrelObject.GameObject.SetActive(false);
        if (blaster is PilotBlasterController pilot) PilotArt.Dress(pilot, visual);
        return root;
    }

    /// <summary>A bold number under <paramref name="parent"/>, turned to the camera, <paramref name="size"/> world units high.</summary>
    public static Text Label(Transform parent, string name, Vector3 localPosition, float size)
    {
        var holder = ArtNodes.Node(name + " Holder", parent, localPosition);
        holder.AddComponent<FaceCamera>();
        var text = BoardLabelArt.Number(holder.Transform, name);
        text.Transform.Parent!.LocalScale = new Vector3(size / BoardLabelArt.UnitsPerCell);
        text.FontSize = 80f;
        return text;
    }

    /// <summary>The plate behind a bullet count: dark, with a pale rim, so white digits read on any colour of blaster.</summary>
    public static readonly Color CountPlateColor = new(0.07f, 0.08f, 0.18f, 1f);

    public static readonly Color CountPlateRimColor = new(1f, 1f, 1f, 0.7f);

    /// <summary>
    /// The bullet count: white digits on a dark plate on the front of the hat, above the eyes, so the count hides
    /// no face.
    /// </summary>
    private static Text CountLabel(Transform visual)
    {
        var text = Label(visual, "Bullet Count", new Vector3(0f, 0.52f, -0.16f), 0.3f);
        text.FontSize = 62f;
        var canvas = (RectTransform)text.Transform.Parent!;
        var rim = ShellPlate(canvas, "Count Plate Rim", new Vector2(96f, 62f), CountPlateRimColor);
        var plate = ShellPlate(canvas, "Count Plate", new Vector2(90f, 56f), CountPlateColor);
        // Behind the digits, rim under plate.
        rim.SetSiblingIndex(0);
        plate.SetSiblingIndex(1);
        var follower = canvas.GameObject.AddComponent<CountPlate>();
        follower.Digits = text;
        follower.Plates = [rim, plate];
        return text;
    }

    private static RectTransform ShellPlate(RectTransform canvas, string name, Vector2 size, Color color)
    {
        var rect = RectTransform.Create(name, canvas);
        rect.SetLayout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), size, Vector2.Zero);
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = SpriteLibrary.Current.Get("bar");
        image.Type = ImageType.Sliced;
        image.PixelsPerUnitMultiplier = 2f;
        image.Color = color;
        image.RaycastTarget = false;
        return rect;
    }

    private static Mesh RoundedBoxMesh(Vector3 size, float radius) => Level.Mesh.RoundedBoxMeshGenerator.Generate(size, radius, 2);

    /// <summary>
    /// The creature's mesh. Slots: body, hat (and cheeks) in the coming colour, then, on the static model, the
    /// outline; then eye whites and the dark pupils and muzzle.
    /// </summary>
    private static Mesh BuildModel(bool skinned, bool pilot = false)
    {
        var white = skinned ? 2 : 3;
        var dark = skinned ? 3 : 4;
        var b = new ToyMeshBuilder(skinned ? 4 : 5);
        b.Ellipsoid(0, Body, new Vector3(0f, 0.235f, 0f), new Vector3(0.25f, 0.23f, 0.235f), rings: 9, segments: 16);
        b.Ellipsoid(0, Feet, new Vector3(-0.11f, 0.035f, -0.06f), new Vector3(0.08f, 0.045f, 0.09f), rings: 4, segments: 8);
        b.Ellipsoid(0, Feet, new Vector3(0.11f, 0.035f, -0.06f), new Vector3(0.08f, 0.045f, 0.09f), rings: 4, segments: 8);
        b.Tube(1, Hat, new Vector3(0f, 0.4f, 0.01f), new Vector3(0f, 0.47f, 0.01f), 0.15f, 0.13f, segments: 12);
        b.Tube(1, Details, new Vector3(0f, 0.39f, 0.01f), new Vector3(0f, 0.41f, 0.01f), 0.205f, 0.205f, segments: 12);
        b.Tube(0, Barrel, BarrelBase, BarrelTip, 0.085f, 0.07f, segments: 10);
        b.Tube(dark, Barrel, BarrelTip - Vector3.Normalize(BarrelTip - BarrelBase) * 0.01f, BarrelTip + Vector3.Normalize(BarrelTip - BarrelBase) * 0.015f, 0.082f, 0.082f, segments: 10);
        foreach (var eye in EyeCentres)
        {
            b.Ellipsoid(white, Eyes, eye, new Vector3(0.06f, 0.072f, 0.04f), rings: 4, segments: 8);
            b.Ellipsoid(dark, Eyes, eye + new Vector3(0f, -0.008f, -0.032f), new Vector3(0.032f, 0.04f, 0.015f), rings: 3, segments: 6);
            b.Ellipsoid(white, Eyes, eye + new Vector3(0.012f, 0.01f, -0.045f), new Vector3(0.011f, 0.011f, 0.006f), rings: 2, segments: 4);
        }

        b.Ellipsoid(1, Details, new Vector3(-0.16f, 0.21f, -0.17f), new Vector3(0.035f, 0.025f, 0.012f), rings: 3, segments: 6);
        b.Ellipsoid(1, Details, new Vector3(0.16f, 0.21f, -0.17f), new Vector3(0.035f, 0.025f, 0.012f), rings: 3, segments: 6);
        b.Tube(dark, Eyes, new Vector3(-0.03f, 0.205f, -0.228f), new Vector3(0.03f, 0.205f, -0.228f), 0.009f, 0.009f, segments: 6);
        if (!skinned)
        {
            b.Outline(2, 0.018f, Body, Hat, Barrel, Feet);
            return b.Build("Blaster Static");
        }

        var barrelAxis = Vector3.Normalize(BarrelTip - BarrelBase);
        (string, Func<int, Vector3, Vector3>)[] shapes =
        [
            ("Squash", static (part, p) => new Vector3(p.X * 0.12f, -p.Y * 0.16f, p.Z * 0.12f)),
            ("Recoil", (part, p) => part == Barrel ? -barrelAxis * 0.07f : Vector3.Zero),
            ("Blink", static (part, p) => part == Eyes ? new Vector3(0f, -(p.Y - 0.3f) * 0.88f, 0f) : Vector3.Zero),
            ("Details", static (part, p) => part == Details ? DetailsDelta(p) : Vector3.Zero),
        ];
        if (!pilot) return b.Build("Blaster Skinned", shapes);
        // In flight the feet tuck in under the body, towards its middle.
        return b.Build(
            "Pilot Blaster Skinned",
            [.. shapes, (PilotBlasterController.CloseLegsBlendShape, static (part, p) => part == Feet ? new Vector3(-p.X * 0.45f, 0.05f, -(p.Z + 0.06f) * 0.5f + 0.02f) : Vector3.Zero)]);
    }

    /// <summary>The brim shrinks into the hat and the cheeks into the face.</summary>
    private static Vector3 DetailsDelta(Vector3 p)
    {
        if (p.Y > 0.35f) return new Vector3(-p.X * 0.3f, 0.02f, -(p.Z - 0.01f) * 0.3f);
        var centre = new Vector3(MathF.Sign(p.X) * 0.16f, 0.21f, -0.165f);
        return (centre - p) * 0.95f;
    }

    private static AnimatorController BuildController()
    {
        var controller = new AnimatorController("Blaster");
        controller.AddState(BlasterController.QueueIdleClip, 1.8f, loop: true).Pose = static (a, t, w) =>
        {
            if (ModelRig.Of(a) is not { } rig) return;
            rig.AddBlend(0, 12f + 10f * MathF.Sin(t * MathF.Tau), w);
            rig.AddBlend(2, Blink(t, 0.7f), w);
        };
        controller.AddState(BlasterController.ActiveIdleClip, 1.2f, loop: true).Pose = static (a, t, w) =>
        {
            if (ModelRig.Of(a) is not { } rig) return;
            var beat = MathF.Sin(t * MathF.Tau);
            rig.AddBlend(0, 14f + 14f * beat, w);
            rig.Add(w, position: new Vector3(0f, 0.012f * MathF.Max(0f, -beat), 0f), euler: new Vector3(0f, 0f, 3f * MathF.Sin(t * MathF.Tau * 0.5f)));
            rig.AddBlend(2, Blink(t, 0.55f), w);
        };
        controller.AddState(BlasterController.QueueToQueueClip, 0.25f).Pose = static (a, t, w) =>
        {
            if (ModelRig.Of(a) is not { } rig) return;
            rig.AddBlend(0, 60f * Bump(t, 0f, 0.3f) + 50f * Bump(t, 0.75f, 1f), w);
            rig.Add(w, scale: new Vector3(-0.05f, 0.1f, -0.05f) * Bump(t, 0.25f, 0.75f));
        };
        controller.AddState(BlasterController.QueueToActiveClip, 0.375f).Pose = static (a, t, w) =>
        {
            if (ModelRig.Of(a) is not { } rig) return;
            rig.AddBlend(0, 70f * Bump(t, 0f, 0.25f) + 60f * Bump(t, 0.78f, 1f), w);
            rig.Add(w, scale: new Vector3(-0.06f, 0.14f, -0.06f) * Bump(t, 0.2f, 0.7f), euler: new Vector3(-10f * Bump(t, 0.2f, 0.7f), 0f, 0f));
        };
        controller.AddState(BlasterController.ActiveToSlotClip, 0.25f).Pose = static (a, t, w) =>
        {
            if (ModelRig.Of(a) is not { } rig) return;
            rig.Add(w, scale: new Vector3(-0.08f, 0.16f, -0.08f) * Bump(t, 0f, 0.6f), euler: new Vector3(-14f * Bump(t, 0f, 0.8f), 0f, 0f));
            rig.AddBlend(0, 80f * Bump(t, 0.7f, 1f), w);
            rig.AddBlend(2, 100f * Bump(t, 0.1f, 0.5f), w);
        };
        controller.AddState(BlasterController.SlotIdleClip, 1.4f, loop: true).Pose = static (a, t, w) =>
        {
            if (ModelRig.Of(a) is not { } rig) return;
            rig.AddBlend(0, 10f + 10f * MathF.Sin(t * MathF.Tau), w);
            rig.AddBlend(2, Blink(t, 0.45f), w);
        };
        controller.AddState(BlasterController.SlotShootingClip, 0.16f, loop: true).Pose = static (a, t, w) =>
        {
            if (ModelRig.Of(a) is not { } rig) return;
            var kick = MathF.Pow(1f - t, 3f);
            rig.AddBlend(1, 100f * kick, w);
            rig.AddBlend(0, 35f * kick, w);
            rig.Add(w, euler: new Vector3(6f * kick, 0f, 0f));
        };
        controller.AddState(BlasterController.FailSearchClip, 1.6f, loop: true).Pose = static (a, t, w) =>
        {
            if (ModelRig.Of(a) is not { } rig) return;
            rig.Add(w, euler: new Vector3(4f, 28f * MathF.Sin(t * MathF.Tau), 4f * MathF.Sin(t * MathF.Tau * 2f)));
            rig.AddBlend(0, 20f + 15f * MathF.Sin(t * MathF.Tau * 2f), w);
        };
        var die = controller.AddState(BlasterController.SlotToDieClip, BlasterController.DestructionDuration);
        die.Pose = static (a, t, w) =>
        {
            if (ModelRig.Of(a) is not { } rig) return;
            var swell = t < 0.45f ? Ease01(t / 0.45f) * 0.28f : 0.28f - (1.28f * Ease01((t - 0.45f) / 0.55f));
            rig.Add(w, scale: new Vector3(swell), euler: new Vector3(0f, 90f * t, 0f));
            rig.AddBlend(2, 100f, w);
        };
        die.AddEvent(BlasterController.DestructionDuration * 0.6f, nameof(BlasterAnimEventBridge.OnDieParticleAnimEvent));
        return controller;
    }

    /// <summary>A quick blink centred at <paramref name="at"/> of the clip.</summary>
    private static float Blink(float t, float at) => 100f * Bump(t, at - 0.05f, at + 0.05f);

    /// <summary>0 outside <paramref name="from"/>..<paramref name="to"/>, rising smoothly to 1 in the middle and back.</summary>
    private static float Bump(float t, float from, float to)
    {
        if (t <= from || t >= to) return 0f;
        return MathF.Sin((t - from) / (to - from) * MathF.PI);
    }

    private static float Ease01(float t) => 1f - MathF.Pow(1f - Math.Clamp(t, 0f, 1f), 3f);
}
