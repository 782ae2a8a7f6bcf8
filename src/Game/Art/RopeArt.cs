using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Play.Blasters;

namespace VoxelVolley.Game.Art;

using Mesh = VoxelVolley.Engine.Mesh;

/// <summary>
/// A rope between two roped blasters: a soft braided cord in the rope colour of its blaster, tied on at its
/// blaster's middle with a chunky knot, and a puff of fibres where it parts when it is cut. The cord lies along
/// its node's forward axis, one unit of node scale being one <see cref="ConnectionController.lengthMultiplier"/>th
/// of a world unit, so a stretch of distance x multiplier reaches exactly the other blaster.
/// </summary>
public static class RopeArt
{
    public const string TemplateName = "Rope";

    /// <summary>Where the rope is tied on, above the model's root: about the height of the other blaster's joint.</summary>
    public const float TieHeight = 0.22f;

    private const float CordRadius = 0.032f, Multiplier = 3.55f;

    private static readonly RuntimeLocal<Mesh> s_cord = new(BuildCord);
    private static readonly RuntimeLocal<Mesh> s_knot = new(BuildKnot);
    private static readonly RuntimeLocal<Material> s_fibre = new(static () => PaletteArt.Body("Rope Fibre", new Color(0.94f, 0.86f, 0.68f), new Color(0.7f, 0.58f, 0.4f), Color.White));

    /// <summary>The rope template: cord, knot and the burst it parts with.</summary>
    public static Prefab Template() => new(TemplateName, static () =>
    {
        var root = new GameObject(TemplateName);
        root.Transform.LocalPosition = new Vector3(0f, TieHeight, 0f);
        var rope = root.AddComponent<ConnectionController>();
        rope.lengthMultiplier = Multiplier;
        var stretch = ArtNodes.Node("Cord", root.Transform);
        rope.connectionTransform = stretch.Transform;
        rope.connectionRenderer = ArtNodes.Model("Cord Mesh", stretch.Transform, s_cord.Value, s_fibre.Value);
        rope.connectionNodeRenderer = ArtNodes.Model("Knot", root.Transform, s_knot.Value, s_fibre.Value);
        rope.breakParticle = BoardEffectArt.Burst("Rope Break Burst", root.Transform, new Color(1f, 0.95f, 0.8f), new Color(0.85f, 0.72f, 0.5f), 12, 1.8f, 0.07f, 0.4f);
        return root;
    });

    /// <summary>A cord of two strands twisted round each other, so the rope reads as a rope and not a pipe.</summary>
    private static Mesh BuildCord()
    {
        var b = new ToyMeshBuilder(1);
        var length = 1f / Multiplier;
        const int Steps = 6;
        for (var strand = 0; strand < 2; strand++)
        {
            for (var i = 0; i < Steps; i++)
            {
                Vector3 At(int k)
                {
                    var angle = (strand * MathF.PI) + (k * MathF.PI / 3f);
                    return new Vector3(MathF.Cos(angle) * CordRadius * 0.45f, MathF.Sin(angle) * CordRadius * 0.45f, length * k / Steps);
                }

                b.Tube(0, 0, At(i), At(i + 1), CordRadius * 0.7f, CordRadius * 0.7f, 8, caps: false);
            }
        }

        return b.Build("Rope Cord");
    }

    /// <summary>A fat knot: a squashed ball with a ring round it.</summary>
    private static Mesh BuildKnot() => new ToyMeshBuilder(1)
        .Ellipsoid(0, 0, Vector3.Zero, new Vector3(0.06f, 0.055f, 0.06f), rings: 8, segments: 14)
        .Tube(0, 0, new Vector3(0f, 0f, -0.02f), new Vector3(0f, 0f, 0.02f), 0.065f, 0.065f, 14)
        .Build("Rope Knot");
}
