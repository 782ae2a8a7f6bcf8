/*
 * Builds the vacuum booster out of nodes, generated meshes and particle systems, and hands the
 * moving parts to a VacuumBoosterController. The model node carries everything that slides; under
 * it the body holds the canister and its animator, and the hose hangs from the body as a chain of
 * bones ending in the nozzle. Along gives the hose's curve and FromUp turns pieces modelled along
 * the y axis to follow it. The animation clips are shared between vacuums, while the hose material
 * is made anew in each Build.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Play.Boosters;

namespace VoxelVolley.Game.Art;

using Mesh = VoxelVolley.Engine.Mesh;

/// <summary>
/// The vacuum booster's model: a round teal canister on two wheels with a golden dust window, standing beside the
/// board's lower left, and a ribbed purple hose of <see cref="HoseSegments"/> pieces arching up to a flared nozzle
/// that points at the board. Sucking, the canister hums (shakes), a swirl spins at the nozzle and a puff of smoke
/// runs back down the hose, while each swallowed voxel swells the hose as it passes.
/// </summary>
public static class VacuumArt
{
    /// <summary>
    /// Also the number of bones: piece i runs from Along(i / 14) to Along((i + 1) / 14).
    /// </summary>
    public const int HoseSegments = 14;

    /// <summary>Where the canister stands when in view (its slide comes in from six units to the left).</summary>
    public static readonly Vector3 ShownPosition = new(-1.45f, -1.9f, -3.6f);

    /// <summary>
    /// Material slots used by the mesh builders. They index the array from Materials, so its order
    /// must match.
    /// </summary>
    private const int Main = 0, Detail = 1, Accent = 2, Metal = 3, Edge = 4;
    private const float HoseRadius = 0.075f;

    private static readonly Color Teal = new(0.16f, 0.72f, 0.7f);
    private static readonly Color Ink = new(0.14f, 0.12f, 0.24f);
    private static readonly Color Gold = new(1f, 0.78f, 0.22f);
    private static readonly Color Hose = new(0.55f, 0.32f, 0.86f);
    private static readonly Color Steel = new(0.86f, 0.9f, 0.97f);
    private static readonly Color EdgeColor = new(0.12f, 0.1f, 0.22f);

    // The hose's course from the canister's top to the nozzle, in the canister's space.
    private static readonly Vector3 HoseStart = new(0.18f, 0.42f, 0f), HoseBend = new(0.15f, 1.75f, 0.1f), HoseEnd = new(1.05f, 2.05f, 0.55f);

    private static readonly RuntimeLocal<AnimatorController> s_clips = new(BuildClips);

    public static VacuumBoosterController Build(Transform parent)
    {
        var root = ArtNodes.Node("Vacuum", parent);
        var controller = root.AddComponent<VacuumBoosterController>();
        var model = ArtNodes.Node("Vacuum Model", root.Transform, ShownPosition);
        var materials = Materials();

        var body = ArtNodes.Node("Body", model.Transform);
        // The mesh uses several slots, so the single material passed in is replaced by the full
        // array straight away.
        ArtNodes.Model("Canister", body.Transform, MeshOf("Vacuum Canister", CanisterMesh), materials[Main]).SharedMaterials = materials;
        var animator = body.AddComponent<Animator>();
        animator.Controller = s_clips.Value;
        // The clips move the body while the controller is given the model node above it, so
        // shaking and sliding do not overwrite each other. The first bone is a child of the body,
        // so the hum carries into the hose.
        body.AddComponent<ModelRig>().target = body.Transform;

        // One material per vacuum, because the bulge values are set on the material and would
        // otherwise show on other hoses too. They start at zero, an unswollen hose.
        var hoseMaterial = new Material(ShaderNames.SoftLit, "Vacuum Hose") { Color = Hose };
        foreach (var property in VacuumBoosterController.ShaderHoseBulgeProps) hoseMaterial.SetFloat(property, 0f);
        var hose = model.AddComponent<VacuumHose>();
        hose.hoseMaterial = hoseMaterial;
        var bones = new Transform[HoseSegments];
        var pieces = new Transform[HoseSegments];
        // The chain starts at the body with a zero point, which puts the first bone at HoseStart
        // in the canister's space.
        var previous = body.Transform;
        var previousPoint = Vector3.Zero;
        for (var i = 0; i < HoseSegments; i++)
        {
            var from = Along(i / (float)HoseSegments);
            var to = Along((i + 1) / (float)HoseSegments);
            var bone = ArtNodes.Node("Hose Bone " + (i + 1), previous, from - previousPoint).Transform;
            var piece = ArtNodes.Node("Piece", bone).Transform;
            // Only the piece is turned; the bone keeps its parent's axes. That is why plain
            // differences between curve points serve as bone offsets all along the chain.
            piece.LocalRotation = FromUp(to - from);
            var length = (to - from).Length();
            // The pieces differ in length, so the length in thousandths goes into the mesh name:
            // 0.1234 gives 123. The tube is 8 percent longer than its span, so it runs into the
            // next piece, and the flat ellipsoid at the joint forms the rib.
            ArtNodes.Model("Ring", piece, MeshOf("Vacuum Hose Piece " + MathF.Round(length * 1000f), b => b
                .Tube(0, 0, Vector3.Zero, new Vector3(0f, length * 1.08f, 0f), HoseRadius, HoseRadius, 14)
                .Ellipsoid(0, 0, new Vector3(0f, length, 0f), new Vector3(HoseRadius * 1.12f, HoseRadius * 0.5f, HoseRadius * 1.12f), rings: 6, segments: 14)), hoseMaterial);
            bones[i] = bone;
            pieces[i] = piece;
            previous = bone;
            // The start of this piece, not its end, because that is where its bone sits and the
            // next offset is measured from there.
            previousPoint = from;
        }

        hose.bones = bones;
        hose.pieces = pieces;

        // The nozzle at the hose's end, its mouth towards the board; the voxels fly into the tip.
        var nozzle = ArtNodes.Node("Nozzle", previous, HoseEnd - previousPoint).Transform;
        // The curve's direction at its end is that from HoseBend to HoseEnd, so the nozzle carries
        // on the line of the hose.
        nozzle.LocalRotation = FromUp(HoseEnd - HoseBend);
        ArtNodes.Model("Mouth", nozzle, MeshOf("Vacuum Nozzle", NozzleMesh), materials[Main]).SharedMaterials = materials;
        var tip = ArtNodes.Node("Hose Tip", nozzle, new Vector3(0f, 0.3f, 0f)).Transform;

        var swirl = BoardEffectArt.Looping(tip, "Suction Swirl", 40f, new MinMaxCurve(0.3f, 0.5f), playOnAwake: false);
        var swirlMain = swirl.Main;
        swirlMain.StartSize = new MinMaxCurve(0.05f, 0.12f);
        // Negative speeds send the particles from the sphere inwards, towards the hose tip.
        swirlMain.StartSpeed = new MinMaxCurve(-1.2f, -0.6f);
        swirlMain.StartColor = new MinMaxGradient(new Color(0.85f, 0.95f, 1f, 0.8f), new Color(0.6f, 0.9f, 1f, 0.5f));
        swirl.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        swirl.Shape.Radius = 0.45f;
        var smoke = BoardEffectArt.Looping(model.Transform, "Hose Smoke", 24f, new MinMaxCurve(0.4f, 0.7f), playOnAwake: false);
        var smokeMain = smoke.Main;
        smokeMain.StartSize = new MinMaxCurve(0.12f, 0.22f);
        smokeMain.StartSpeed = new MinMaxCurve(0.05f, 0.2f);
        smokeMain.StartColor = new MinMaxGradient(new Color(0.9f, 0.88f, 1f, 0.55f), new Color(0.75f, 0.7f, 0.95f, 0.35f));
        smoke.Transform.LocalPosition = HoseStart + new Vector3(0f, 0.1f, 0f);
        // A marker near the nozzle, at about (0.88, 1.98, 0.46). It hangs on the model, so it does
        // not follow the bones when the hose bends.
        var smokeStart = ArtNodes.Node("Smoke Start", model.Transform, Along(0.9f)).Transform;

        var bones0 = bones;
        controller.vacuum = model.Transform;
        controller.hoseTip = tip;
        controller.animator = animator;
        controller.hoseMaterial = hoseMaterial;
        controller.hoseTipBone = bones0[^1];
        controller.hoseRootBone = bones0[0];
        controller.vacuumParticles = [swirl, smoke];
        controller.vacuumSmokeParticlesStartPos = smokeStart;
        return controller;
    }

    /// <summary>
    /// A quadratic Bezier curve for t from 0 to 1. It starts at HoseStart and ends at HoseEnd but
    /// is only pulled towards HoseBend: at 0.5 it passes (0.38, 1.49, 0.19). Equal steps of t do
    /// not give equal lengths.
    /// </summary>
    private static Vector3 Along(float t) => (1f - t) * (1f - t) * HoseStart + 2f * (1f - t) * t * HoseBend + t * t * HoseEnd;

    /// <summary>The turn that takes the up axis to <paramref name="direction"/>.</summary>
    private static Quaternion FromUp(Vector3 direction)
    {
        // The direction must not be zero, as normalising it would give NaN.
        var to = Vector3.Normalize(direction);
        var axis = Vector3.Cross(Vector3.UnitY, to);
        var sin = axis.Length();
        var cos = Vector3.Dot(Vector3.UnitY, to);
        // Along the up axis the cross product vanishes and gives no axis to divide by. Straight up
        // needs no turn; straight down takes a half turn about x, which is perpendicular to up.
        if (sin < 1e-5f) return cos > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        // For a direction of +x the axis is -z, sin is 1 and cos is 0, which makes a quarter turn.
        return Quaternion.CreateFromAxisAngle(axis / sin, MathF.Atan2(sin, cos));
    }

    /// <summary>
    /// The order is that of the slot constants. Body shades are derived from one colour: 35 percent
    /// towards black and 55 percent towards white.
    /// </summary>
    private static Material[] Materials()
    {
        Material Body(string name, Color color) => PaletteArt.Body("Vacuum " + name, color, Color.Lerp(color, Color.Black, 0.35f), Color.Lerp(color, Color.White, 0.55f));
        return [Body("Body", Teal), Body("Detail", Ink), Body("Accent", Gold), Body("Metal", Steel), PaletteArt.Solid("Vacuum Outline", EdgeColor)];
    }

    private static Mesh MeshOf(string name, Func<ToyMeshBuilder, ToyMeshBuilder> shape) => BoosterIconArt.MeshOf(name, shape);

    // ---- Models: the canister stands on the floor (y = 0) and faces the player (-z).

    private static ToyMeshBuilder CanisterMesh(ToyMeshBuilder b) => b
        .Ellipsoid(Main, 1, new Vector3(0f, 0.26f, 0f), new Vector3(0.42f, 0.3f, 0.34f))
        .Ellipsoid(Accent, 1, new Vector3(-0.1f, 0.3f, -0.22f), new Vector3(0.18f, 0.13f, 0.12f))
        .Ellipsoid(Metal, 1, new Vector3(-0.16f, 0.36f, -0.3f), new Vector3(0.05f, 0.03f, 0.02f))
        .Tube(Detail, 2, new Vector3(0.18f, 0.36f, 0f), new Vector3(0.18f, 0.48f, 0f), 0.1f, 0.09f)
        .Tube(Detail, 2, new Vector3(-0.44f, 0.09f, 0.12f), new Vector3(-0.3f, 0.09f, 0.12f), 0.1f, 0.1f)
        .Tube(Detail, 2, new Vector3(0.3f, 0.09f, 0.12f), new Vector3(0.44f, 0.09f, 0.12f), 0.1f, 0.1f)
        .Tube(Metal, 2, new Vector3(-0.46f, 0.09f, 0.12f), new Vector3(0.46f, 0.09f, 0.12f), 0.03f, 0.03f)
        .Box(Detail, 3, new Vector3(-0.18f, 0.6f, 0.05f), new Vector3(0.3f, 0.06f, 0.1f), 0.03f)
        .Tube(Detail, 3, new Vector3(-0.3f, 0.5f, 0.05f), new Vector3(-0.3f, 0.6f, 0.05f), 0.03f, 0.03f)
        .Tube(Detail, 3, new Vector3(-0.06f, 0.5f, 0.05f), new Vector3(-0.06f, 0.6f, 0.05f), 0.03f, 0.03f)
        .Outline(Edge, 0.015f, 1, 2, 3);

    /// <summary>
    /// Modelled along +y from the hose's end, which FromUp then turns. The flare widens from 0.1 to
    /// 0.2 without caps, so the mouth is open, and the gold rim covers its edge at 0.3, where the
    /// hose tip sits.
    /// </summary>
    private static ToyMeshBuilder NozzleMesh(ToyMeshBuilder b) => b
        .Tube(Detail, 1, new Vector3(0f, -0.04f, 0f), new Vector3(0f, 0.12f, 0f), 0.09f, 0.1f)
        .Tube(Main, 1, new Vector3(0f, 0.1f, 0f), new Vector3(0f, 0.3f, 0f), 0.1f, 0.2f, caps: false)
        .Tube(Accent, 2, new Vector3(0f, 0.28f, 0f), new Vector3(0f, 0.32f, 0f), 0.21f, 0.21f)
        .Outline(Edge, 0.015f, 1, 2);

    /// <summary>The canister's clips: at rest, and humming while the "Vacuum" switch is on.</summary>
    private static AnimatorController BuildClips()
    {
        var c = new AnimatorController("Vacuum");
        c.AddParameter(VacuumBoosterController.VacuumParameter, AnimatorControllerParameterType.Bool);
        var idle = c.AddState("Idle", 1.4f, loop: true);
        // The sines are zero at both ends of the loop, so it repeats without a jump. Height moves
        // against width, which reads as breathing.
        idle.Pose = static (a, t, w) => ModelRig.Of(a)?.Add(w, scale: new Vector3(0.015f * MathF.Sin(t * MathF.Tau), -0.02f * MathF.Sin(t * MathF.Tau), 0.015f * MathF.Sin(t * MathF.Tau)));
        var sucking = c.AddState("Sucking", 0.12f, loop: true);
        // A loop of 0.12 seconds gives about eight shakes a second, with two vertical bobs to each
        // sideways one. The scale is constant, a slight squash held while sucking.
        sucking.Pose = static (a, t, w) => ModelRig.Of(a)?.Add(w, position: new Vector3(0.012f * MathF.Sin(t * MathF.Tau), 0.01f * MathF.Cos(t * MathF.Tau * 2f), 0f), scale: new Vector3(0.03f, -0.025f, 0.03f));
        // One bool drives both directions, so the clip follows the switch and there is no trigger
        // to reset.
        idle.AddTransition("Sucking", 0.1f).When(VacuumBoosterController.VacuumParameter);
        sucking.AddTransition("Idle", 0.2f).When(AnimatorConditionMode.IfNot, VacuumBoosterController.VacuumParameter);
        return c;
    }
}
