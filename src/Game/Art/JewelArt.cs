using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Play.Blasters;

namespace VoxelVolley.Game.Art;

using Mesh = VoxelVolley.Engine.Mesh;

/// <summary>
/// A heist jewel: a cut gem (an eight-sided crown with a flat table over a pointed pavilion, every facet flat so
/// it glints) held over the blaster's hat on a little golden stalk, with its "+n" label above it for the flight.
/// </summary>
public static class JewelArt
{
    public const string TemplateName = "Jewel Heist";

    /// <summary>How high the gem sits above the blaster's hat.</summary>
    public const float GemHeight = 0.2f;

    private const int Sides = 8;

    private static readonly RuntimeLocal<Mesh> s_gem = new(BuildGem);
    private static readonly RuntimeLocal<Mesh> s_stalk = new(static () => new ToyMeshBuilder(1)
        .Tube(0, 0, Vector3.Zero, new Vector3(0f, GemHeight - 0.06f, 0f), 0.018f, 0.014f, 10)
        .Tube(0, 0, new Vector3(0f, -0.01f, 0f), new Vector3(0f, 0.015f, 0f), 0.05f, 0.04f, 14)
        .Build("Jewel Stalk"));

    private static readonly RuntimeLocal<Material> s_gold = new(static () => PaletteArt.Body("Jewel Stalk Gold", new Color(1f, 0.8f, 0.3f), new Color(0.75f, 0.5f, 0.12f), Color.White));

    public static Prefab Template() => new(TemplateName, static () =>
    {
        var root = new GameObject(TemplateName);
        var jewel = root.AddComponent<JewelController>();
        var stalk = ArtNodes.Model("Stalk", root.Transform, s_stalk.Value, s_gold.Value);
        jewel.jewelConnection = stalk.Transform;
        var gem = ArtNodes.Node("Gem", root.Transform, new Vector3(0f, GemHeight, 0f));
        gem.AddComponent<Spin>();
        jewel.jewelBase = gem.Transform;
        jewel.jewelRenderer = ArtNodes.Model("Gem Mesh", gem.Transform, s_gem.Value, s_gold.Value);
        jewel.amountText = BlasterArt.Label(gem.Transform, "Amount", new Vector3(0f, 0.2f, 0f), 0.28f);
        // "+n" is wider than the label's square: it runs on over the sides rather than breaking under the gem.
        jewel.amountText.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return root;
    });

    /// <summary>The gem: table at the top, girdle in the middle, point below; flat facets, about 0.17 across.</summary>
    private static Mesh BuildGem()
    {
        const float Girdle = 0.085f, Table = 0.05f, Crown = 0.05f, Pavilion = 0.1f;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        var centre = Vector3.Zero;

        void Facet(Vector3 a, Vector3 b, Vector3 c)
        {
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            if (Vector3.Dot(normal, ((a + b + c) / 3f) - centre) < 0f)
            {
                (b, c) = (c, b);
                normal = -normal;
            }

            var start = vertices.Count;
            vertices.AddRange([a, b, c]);
            normals.AddRange([normal, normal, normal]);
            indices.AddRange([start, start + 1, start + 2]);
        }

        Vector3 Ring(float radius, float y, int i, float turn = 0f)
        {
            var angle = (MathF.Tau * i / Sides) + turn;
            return new Vector3(MathF.Cos(angle) * radius, y, MathF.Sin(angle) * radius);
        }

        var top = new Vector3(0f, Crown, 0f);
        var point = new Vector3(0f, -Pavilion, 0f);
        for (var i = 0; i < Sides; i++)
        {
            var g0 = Ring(Girdle, 0f, i);
            var g1 = Ring(Girdle, 0f, i + 1);
            var t0 = Ring(Table, Crown, i);
            var t1 = Ring(Table, Crown, i + 1);
            Facet(top, t0, t1);
            Facet(t0, g0, g1);
            Facet(t0, g1, t1);
            Facet(g0, point, g1);
        }

        var mesh = new Mesh("Jewel Gem");
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        mesh.SetColors(Enumerable.Repeat(Color.White, vertices.Count).ToArray());
        mesh.SubMeshCount = 1;
        mesh.SetTriangles(indices, 0);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Turns the gem slowly so its facets catch the light.</summary>
    private sealed class Spin : Behaviour
    {
        protected override void Update() => Transform.LocalRotation *= Quat.AngleAxis(90f * Time.DeltaTime, Quat.Up);
    }
}
