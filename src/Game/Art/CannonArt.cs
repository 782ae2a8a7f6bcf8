using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Play.Boosters;

namespace VoxelVolley.Game.Art;

using Mesh = VoxelVolley.Engine.Mesh;

/// <summary>
/// The cannon booster's model and screen: a toy cannon on a red wooden carriage under the board, its iron barrel
/// raised and banded in gold, the shots left on a plate on the carriage; the barrel kicks back when it fires an
/// iron shell that bursts in sparks where it lands. While the cannon waits, a card at the top says what to do
/// and carries the cross that puts the cannon away.
/// </summary>
public static class CannonArt
{
    /// <summary>Where the cannon stands once slid in: under the board's lower middle, in front of the ghost docks.</summary>
    public static readonly Vector3 AnchorPosition = new(0f, -1.05f, -2.35f);

    /// <summary>The shoot clip's length and the moment of its shoot frame in it.</summary>
    public const float ShootClipLength = 0.5f, ShootFrame = 0.12f;

    private const int Main = 0, Detail = 1, Accent = 2, Metal = 3, Edge = 4;

    private static readonly Color Wood = new(0.86f, 0.26f, 0.22f);
    private static readonly Color Iron = new(0.24f, 0.25f, 0.32f);
    private static readonly Color Gold = new(1f, 0.78f, 0.22f);
    private static readonly Color Steel = new(0.8f, 0.84f, 0.92f);
    private static readonly Color EdgeColor = new(0.12f, 0.1f, 0.22f);

    private static readonly RuntimeLocal<AnimatorController> s_clips = new(BuildClips);

    public static CannonBoosterController Build(Transform parent)
    {
        var root = ArtNodes.Node("Cannon", parent);
        var controller = root.AddComponent<CannonBoosterController>();
        var anchor = ArtNodes.Node("Cannon Anchor", root.Transform, AnchorPosition);
        var rigNode = ArtNodes.Node("Cannon Rig", anchor.Transform);
        var materials = Materials();
        var carriage = ArtNodes.Model("Carriage", rigNode.Transform, MeshOf("Cannon Carriage", CarriageMesh), materials[Main]);
        carriage.SharedMaterials = materials;

        // The barrel turns about the carriage's up axis; its model kicks back on each shot.
        var turn = ArtNodes.Node("Barrel Turn", rigNode.Transform, new Vector3(0f, 0.34f, 0f));
        var kick = ArtNodes.Node("Barrel", turn.Transform);
        var barrel = ArtNodes.Model("Barrel Model", kick.Transform, MeshOf("Cannon Barrel", BarrelMesh), materials[Main]);
        barrel.SharedMaterials = materials;
        var muzzle = ArtNodes.Node("Muzzle", kick.Transform, Vector3.Transform(new Vector3(0f, 0f, 0.62f), BarrelTilt)).Transform;
        var animator = kick.AddComponent<Animator>();
        animator.Controller = s_clips.Value;
        kick.AddComponent<ModelRig>().target = kick.Transform;
        kick.AddComponent<CannonShootEventRelay>();
        var smoke = BoardEffectArt.Burst("Muzzle Smoke", muzzle, new Color(1f, 0.95f, 0.85f, 0.9f), new Color(0.75f, 0.72f, 0.8f, 0.6f), 18, 1.4f, 0.16f, 0.5f);

        var holder = ArtNodes.Node("Cannon Shots Holder", rigNode.Transform, new Vector3(0f, 0.2f, -0.36f));
        holder.AddComponent<FaceCamera>();
        var ammo = BoardLabelArt.Number(holder.Transform, "Cannon Shots");
        ammo.FontSize = 70f;
        ammo.Transform.Parent!.LocalScale = new Vector3(0.3f / BoardLabelArt.UnitsPerCell);

        var rig = rigNode.AddComponent<CannonRig>();
        rig.cannonRoot = turn.Transform;
        rig.muzzlePoint = muzzle;
        rig.animator = animator;
        rig.muzzleSmokeParticle = smoke;
        rig.projectileTemplate = ShellTemplate();
        rig.darkenableRenderers = [carriage, barrel];
        rig.ammoText = ammo;
        rig.shootClipLength = ShootClipLength;
        controller.cannonRig = rig;
        BuildControls(controller);
        return controller;
    }

    /// <summary>The shell: an iron ball with a golden band, and its spark burst for the landing.</summary>
    public static Prefab ShellTemplate() => new("Cannon Shell", static () =>
    {
        var root = new GameObject("Cannon Shell");
        var shell = root.AddComponent<CannonProjectileController>();
        var materials = Materials();
        ArtNodes.Model("Ball", root.Transform, MeshOf("Cannon Ball", static b => b
            .Ellipsoid(Detail, 1, Vector3.Zero, new Vector3(0.13f))
            .Ellipsoid(Accent, 1, new Vector3(-0.04f, 0.05f, -0.09f), new Vector3(0.035f, 0.025f, 0.02f))
            .Outline(Edge, 0.012f, 1)), materials[Detail]).SharedMaterials = materials;
        shell.impactParticle = BoardEffectArt.Burst("Shell Burst", root.Transform, new Color(1f, 0.85f, 0.3f), new Color(1f, 0.4f, 0.15f), 36, 3.2f, 0.11f, 0.55f);
        return root;
    });

    private static void BuildControls(CannonBoosterController controller)
    {
        var root = RectTransform.Create("Cannon Controls");
        ShellArt.RootCanvas(root.GameObject, BoosterOverlayArt.OverlayOrder);
        var column = ShellArt.Stretched("Column", root);
        column.GameObject.AddComponent<App.Shell.HudColumn>().MaxWidth = MainCanvasArt.HudColumnMaxWidth;
        var card = ShellArt.Rect("Hint", column, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(780f, 120f), new Vector2(0f, -400f));
        ShellArt.Image(card, "bar", new Color(0.08f, 0.04f, 0.2f, 0.78f), ImageType.Sliced);
        ShellArt.Image(ShellArt.Rect("Icon", card, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(96f, 96f), new Vector2(64f, 0f)), SpriteLibrary.Current.Get("booster_cannon"), Color.White);
        ShellArt.Label(ShellArt.Rect("Text", card, Vector2.Zero, Vector2.One, new Vector2(-250f, 0f), new Vector2(-10f, 2f)), "Tap a block to fire!", 48f, Color.White, shadow: true);
        var close = ShellArt.Button(ShellArt.Rect("Close", card, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(100f, 100f), new Vector2(-60f, 0f)), ShellArt.Red, string.Empty);
        ShellArt.Image(ShellArt.Centered("Cross", close.RectTransform, 54f, 54f, 0f, 4f), SpriteLibrary.Current.Get("cross"), Color.White);
        controller.controls = column.GameObject;
        controller.closeButton = close;
    }

    private static readonly Quaternion BarrelTilt = Quat.Euler(-38f, 0f, 0f);

    // Tinted through "_BaseColor" by the darkened look: the colour lives in the material's main colour.
    private static Material[] Materials()
    {
        static Material Slot(string name, Color color) => new(ShaderNames.Block, "Cannon " + name) { Color = color };
        return [Slot("Wood", Wood), Slot("Iron", Iron), Slot("Gold", Gold), Slot("Steel", Steel), PaletteArt.Solid("Cannon Outline", EdgeColor)];
    }

    private static Mesh MeshOf(string name, Func<ToyMeshBuilder, ToyMeshBuilder> shape) => BoosterIconArt.MeshOf(name, shape);

    // ---- Models: the carriage stands on the floor (y = 0); the barrel points forward (+z), into the board.

    private static ToyMeshBuilder CarriageMesh(ToyMeshBuilder b) => b
        .Box(Main, 1, new Vector3(0f, 0.18f, 0f), new Vector3(0.5f, 0.2f, 0.62f), 0.06f)
        .Box(Main, 1, new Vector3(-0.2f, 0.32f, 0.02f), new Vector3(0.08f, 0.18f, 0.3f), 0.03f)
        .Box(Main, 1, new Vector3(0.2f, 0.32f, 0.02f), new Vector3(0.08f, 0.18f, 0.3f), 0.03f)
        .Tube(Detail, 2, new Vector3(-0.34f, 0.12f, 0.16f), new Vector3(-0.26f, 0.12f, 0.16f), 0.12f, 0.12f, 20)
        .Tube(Detail, 2, new Vector3(0.26f, 0.12f, 0.16f), new Vector3(0.34f, 0.12f, 0.16f), 0.12f, 0.12f, 20)
        .Tube(Detail, 2, new Vector3(-0.34f, 0.12f, -0.18f), new Vector3(-0.26f, 0.12f, -0.18f), 0.12f, 0.12f, 20)
        .Tube(Detail, 2, new Vector3(0.26f, 0.12f, -0.18f), new Vector3(0.34f, 0.12f, -0.18f), 0.12f, 0.12f, 20)
        .Tube(Accent, 2, new Vector3(-0.35f, 0.12f, 0.16f), new Vector3(0.35f, 0.12f, 0.16f), 0.035f, 0.035f)
        .Tube(Accent, 2, new Vector3(-0.35f, 0.12f, -0.18f), new Vector3(0.35f, 0.12f, -0.18f), 0.035f, 0.035f)
        .Outline(Edge, 0.014f, 1, 2);

    private static ToyMeshBuilder BarrelMesh(ToyMeshBuilder b)
    {
        Vector3 At(float z) => Vector3.Transform(new Vector3(0f, 0f, z), BarrelTilt);
        return b
            .Ellipsoid(Detail, 1, At(-0.14f), new Vector3(0.15f))
            .Tube(Detail, 1, At(-0.14f), At(0.56f), 0.15f, 0.11f, 20)
            .Tube(Detail, 1, At(0.52f), At(0.62f), 0.14f, 0.14f, 20)
            .Tube(Accent, 2, At(0.08f), At(0.14f), 0.16f, 0.155f, 20)
            .Tube(Accent, 2, At(0.36f), At(0.41f), 0.135f, 0.13f, 20)
            .Tube(Edge, 2, At(0.6f), At(0.625f), 0.09f, 0.09f, 20)
            .Tube(Metal, 3, new Vector3(-0.26f, 0f, 0f), new Vector3(0.26f, 0f, 0f), 0.05f, 0.05f)
            .Outline(Edge, 0.014f, 1, 2, 3);
    }

    /// <summary>The barrel's clips: at rest, and its shot, a kick back on the shoot frame that eases home.</summary>
    private static AnimatorController BuildClips()
    {
        var c = new AnimatorController("Cannon");
        c.AddParameter("Shoot", AnimatorControllerParameterType.Trigger);
        var idle = c.AddState("Idle", 2f, loop: true);
        idle.Pose = static (a, t, w) => ModelRig.Of(a)?.Add(w, scale: new Vector3(0.01f * MathF.Sin(t * MathF.Tau)));
        var shoot = c.AddState("Shoot", ShootClipLength);
        shoot.Pose = static (a, t, w) =>
        {
            var time = t * ShootClipLength;
            var kick = time < ShootFrame ? -0.3f * time / ShootFrame : -0.3f * MathF.Max(0f, 1f - (time - ShootFrame) / (ShootClipLength - ShootFrame));
            ModelRig.Of(a)?.Add(w, position: Vector3.Transform(new Vector3(0f, 0f, 0.25f * kick), BarrelTilt), scale: new Vector3(time < ShootFrame ? 0.08f * time / ShootFrame : 0f));
        };
        shoot.AddEvent(ShootFrame, CannonShootEventRelay.ShootEvent);
        idle.AddTransition("Shoot").When("Shoot");
        shoot.AddTransition("Idle", 0.05f).HasExitTime = true;
        return c;
    }
}
