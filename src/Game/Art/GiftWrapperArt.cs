/*
 * Builds the gift wrapper's prefab: a skinned box with paper and ribbon, a separate renderer for
 * the cut slashes, a number label and the particle bursts. The template hands all of these to the
 * wrapper's controller, which gets one ready-made slash mesh for each cut count. The box mesh
 * carries an "Open" blend shape for the bursting faces and rising bow. The paper's spots are
 * computed pixel by pixel into a repeating texture.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level.Mesh;

namespace VoxelVolley.Game.Art;

using Mesh = VoxelVolley.Engine.Mesh;

/// <summary>
/// The gift wrapper: a present in spotted pink paper with a golden ribbon and bow, made one unit a side (the
/// wrapper scales it to its box). Each cut of the scissors leaves a slash across its front; when it opens the
/// paper bursts outwards and the bow flies up in a shower of confetti.
/// </summary>
public static class GiftWrapperArt
{
    public const string TemplateName = "GiftWrapper";

    private static readonly Color Paper = Color.FromBytes(255, 120, 168);
    private static readonly Color Dot = Color.FromBytes(255, 236, 244);
    private static readonly Color Ribbon = Color.FromBytes(255, 206, 64);

    private static readonly RuntimeLocal<Material> s_paper = new(static () => CreatePaper());

    public static Prefab Template() => new(TemplateName, static () =>
    {
        var root = new GameObject(TemplateName) { Layer = Layers.Board };
        var wrapper = root.AddComponent<GiftWrapperController>();
        var wrapping = ArtNodes.Node("Wrapping", root.Transform).AddComponent<SkinnedMeshRenderer>();
        wrapping.SharedMesh = WrappingMesh();
        var ribbon = PaletteArt.Block("Gift Ribbon", Ribbon);
        ribbon.SetColor(ShaderDefaults.SpecularColorProperty, new Color(1f, 1f, 0.9f, 0.7f));
        // The order follows the submeshes of WrappingMesh: 0 paper, 1 ribbon.
        wrapping.SharedMaterials = [s_paper.Value, ribbon];
        wrapper.giftWrapperRenderer = wrapping;

        var cuts = ArtNodes.Model("Cuts", root.Transform, CutMesh(0), PaletteArt.Flat("Gift Cut", Color.FromBytes(120, 30, 70)));
        // The node needs a mesh to be created, but an uncut gift must show no slash, so the filter
        // is emptied again.
        cuts.GetComponent<MeshFilter>()!.SharedMesh = null;
        wrapper.giftWrapperCutRenderer = cuts.GetComponent<MeshFilter>();
        // The list starts at one cut, so the mesh for n cuts is at index n - 1.
        for (var i = 1; i <= GiftWrapperController.Cuts; i++) wrapper.cutMeshes.Add(CutMesh(i));

        var label = BoardLabelArt.Number(root.Transform, "Cuts Left");
        // The ribbon's front is at z = -0.51, so the number sits just ahead of it.
        label.Canvas!.Transform.LocalPosition = new Vector3(0f, -0.18f, -0.52f);
        label.Canvas.Transform.LocalScale *= 0.45f;
        label.Canvas.GameObject.AddComponent<FacingLabel>();
        wrapper.hpTexts.Add(label);

        wrapper.cutParticles.Add(BoardEffectArt.Burst("Cut Sparks", root.Transform, Color.White, Paper, 18, 2.5f, 0.08f));
        // Moves the sparks to the front face, where the slashes are; the confetti below stays at
        // the box's centre.
        wrapper.cutParticles[0].Transform.LocalPosition = new Vector3(0f, 0f, -0.5f);
        foreach (var (color, name) in new[] { (Paper, "Confetti Pink"), (Ribbon, "Confetti Gold"), (Color.FromBytes(90, 200, 255), "Confetti Blue") })
        {
            wrapper.destroyParticles.Add(BoardEffectArt.Burst(name, root.Transform, color, Color.White, 30, 4.5f, 0.12f, 0.9f));
        }

        return root;
    });

    /// <summary>Submesh 0 the paper box, 1 the ribbons and bow; one "Open" shape that bursts the faces outwards and lifts the bow.</summary>
    private static Mesh WrappingMesh()
    {
        var builder = new ArtMeshBuilder(2);
        builder.Add(RoundedBoxMeshGenerator.Generate(Vector3.One, 0.05f, 2), Matrix4x4.Identity, 0);
        // The ribbons are 1.02 long against the paper's 1, so they stand 0.01 out on each side and
        // never share a plane with it.
        builder.Add(RoundedBoxMeshGenerator.Generate(new Vector3(0.14f, 1.02f, 1.02f), 0.02f, 1), Matrix4x4.Identity, 1);
        builder.Add(RoundedBoxMeshGenerator.Generate(new Vector3(1.02f, 1.02f, 0.14f), 0.02f, 1), Matrix4x4.Identity, 1);
        builder.Ellipsoid(new Vector3(-0.12f, 0.56f, 0f), new Vector3(0.14f, 0.07f, 0.08f), 1, Quat.Euler(0f, 0f, 25f), 10);
        builder.Ellipsoid(new Vector3(0.12f, 0.56f, 0f), new Vector3(0.14f, 0.07f, 0.08f), 1, Quat.Euler(0f, 0f, -25f), 10);
        var mesh = builder.Build("Gift Wrapper");
        builder.AddBlendShape(mesh, "Open", static (p, part) =>
        {
            // Parts count in the order they were added: 0 paper, 1 and 2 ribbons, 3 and 4 the
            // bow's loops. Adding a piece before the bow would shift this test.
            if (part >= 3) return new Vector3(0f, 0.9f, 0f);
            var a = Vector3.Abs(p);
            // The largest coordinate decides which face a point belongs to; ties go to X, then Y.
            // For p = (0.5, 0.2, -0.1) the push is +X, giving an offset of (0.525, 0.03, -0.015).
            var outward = a.X >= a.Y && a.X >= a.Z ? new Vector3(MathF.Sign(p.X), 0f, 0f) : a.Y >= a.Z ? new Vector3(0f, MathF.Sign(p.Y), 0f) : new Vector3(0f, 0f, MathF.Sign(p.Z));
            return (outward * 0.45f) + (p * 0.15f);
        });
        return mesh;
    }

    /// <summary>The slashes of <paramref name="count"/> cuts across the front face, each a thin dark gash at its own angle.</summary>
    private static Mesh CutMesh(int count)
    {
        var builder = new ArtMeshBuilder(1);
        var slash = RoundedBoxMeshGenerator.Generate(new Vector3(0.62f, 0.045f, 0.02f), 0.01f, 1);
        // A count of zero still yields one slash, so the mesh is never empty.
        for (var i = 0; i < Math.Max(1, count); i++)
        {
            // Slashes alternate in direction and drift by 7 degrees: 35, -28, 49, at heights 0.22,
            // 0.12, 0.02.
            var angle = (i % 2 == 0 ? 35f : -35f) + (i * 7f);
            var y = 0.22f - (i * 0.1f);
            // Rotation comes first, so each slash turns about its own centre; the other order
            // would swing it round the box's axis.
            builder.Add(slash, Matrix4x4.CreateRotationZ(angle * MathF.PI / 180f) * Matrix4x4.CreateTranslation(0f, y, -0.515f));
        }

        return builder.Build("Gift Cuts " + count);
    }

    /// <summary>Pink paper with soft white spots, repeated across every face.</summary>
    private static Material CreatePaper()
    {
        const int size = 64;
        var pixels = new Color[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var cx = (x % 32) - 16f;
                var cy = (y % 32) - 16f;
                // The texture is two by two cells of 32 pixels, and only the cells on one diagonal
                // get a spot. The others take the distance 99, which clamps to plain paper.
                var offset = (x / 32 + y / 32) % 2 == 0;
                var d = offset ? MathF.Sqrt((cx * cx) + (cy * cy)) : 99f;
                // Up to 5 pixels from the cell's centre is pure spot, from 6.5 on pure paper, and
                // the band between blends to soften the edge.
                pixels[(y * size) + x] = Color.Lerp(Dot, Paper, Math.Clamp((d - 5f) / 1.5f, 0f, 1f));
            }
        }

        var texture = new Texture2D(size, size, "Gift Paper") { FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Repeat };
        texture.SetPixels(pixels);
        texture.Apply();
        var material = new Material(ShaderNames.SoftLit, "Gift Paper") { Color = Color.White, MainTexture = texture };
        material.SetFloat(ShaderDefaults.VertexColorWeightProperty, 0f);
        // Tiles the pattern twice each way, which needs the Repeat wrap mode set above.
        material.SetTextureScale(Material.MainTextureProperty, new Vector2(2f, 2f));
        return material;
    }
}
