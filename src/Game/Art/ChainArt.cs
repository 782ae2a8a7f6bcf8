using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Play.Blasters;

namespace VoxelVolley.Game.Art;

using Mesh = VoxelVolley.Engine.Mesh;

/// <summary>
/// The chain between chained blasters: chunky oval steel links along the chain's forward axis (every other one
/// turned a quarter round, as real links hang), hanging from a round steel anchor plate with a rivet on the side
/// of the blaster that draws the chain, and a shower of sparks where it snaps.
/// </summary>
public static class ChainArt
{
    public const string LinkTemplateName = "Chain Link";
    public const string TemplateName = "Chain";

    private static readonly RuntimeLocal<Mesh> s_link = new(BuildLink);
    private static readonly RuntimeLocal<Mesh> s_anchor = new(static () => new ToyMeshBuilder(1)
        .Tube(0, 0, new Vector3(0f, 0f, -0.03f), new Vector3(0f, 0f, 0.03f), 0.085f, 0.075f, 20)
        .Ellipsoid(0, 0, new Vector3(0f, 0f, 0.03f), new Vector3(0.035f, 0.035f, 0.025f), rings: 6, segments: 12)
        .Build("Chain Anchor"));

    private static readonly RuntimeLocal<Material> s_steel = new(static () => PaletteArt.Body("Chain Steel", new Color(0.66f, 0.69f, 0.76f), new Color(0.36f, 0.38f, 0.47f), Color.White));

    /// <summary>One link: an oval ring, a tenth of a unit long.</summary>
    public static Prefab LinkTemplate() => new(LinkTemplateName, static () =>
    {
        var root = new GameObject(LinkTemplateName);
        var link = root.AddComponent<ChainController>();
        link.chainRenderer = ArtNodes.Model("Link", root.Transform, s_link.Value, s_steel.Value);
        return root;
    });

    /// <summary>The chain template: its aimed node with the anchor, its links' template and its snap burst.</summary>
    public static Prefab Template() => new(TemplateName, static () =>
    {
        var root = new GameObject(TemplateName);
        root.Transform.LocalPosition = new Vector3(0f, RopeArt.TieHeight, 0f);
        var chain = root.AddComponent<ChainConnectionController>();
        chain.chainPrefab = LinkTemplate();
        chain.chainSpacing = 0.1f;
        chain.chainZOffset = 0.06f;
        var aimed = ArtNodes.Node("Links", root.Transform);
        chain.connectionTransform = aimed.Transform;
        chain.chainBaseRenderer = ArtNodes.Model("Anchor", aimed.Transform, s_anchor.Value, s_steel.Value);
        chain.breakParticle = BoardEffectArt.Burst("Chain Snap Burst", root.Transform, new Color(1f, 0.93f, 0.6f), new Color(1f, 0.55f, 0.2f), 16, 2.6f, 0.06f, 0.45f);
        return root;
    });

    /// <summary>An oval ring in the y-z plane: two straight sides and two round ends, made of short tube pieces.</summary>
    private static Mesh BuildLink()
    {
        const float HalfLength = 0.045f, HalfWidth = 0.028f, Wire = 0.014f;
        const int Pieces = 20;
        var b = new ToyMeshBuilder(1);
        Vector3 At(int k)
        {
            // The stadium's outline by angle: ends are half circles, the sides straight.
            var angle = MathF.Tau * k / Pieces;
            var y = MathF.Cos(angle) * HalfWidth;
            var z = MathF.Sin(angle) * HalfWidth;
            z += MathF.Sign(z) * (HalfLength - HalfWidth);
            return new Vector3(0f, y, z);
        }

        for (var k = 0; k < Pieces; k++) b.Tube(0, 0, At(k), At(k + 1), Wire, Wire, 8, caps: false);
        for (var k = 0; k < Pieces; k++) b.Ellipsoid(0, 0, At(k), new Vector3(Wire), rings: 4, segments: 8);
        return b.Build("Chain Link");
    }
}
