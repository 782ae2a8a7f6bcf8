using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Play.Blasters;

namespace VoxelVolley.Game.Art;

using Mesh = VoxelVolley.Engine.Mesh;

/// <summary>A chain link: a rounded steel ring.</summary>
public static class ChainArt
{
    public const string LinkTemplateName = "Chain Link";

    private static readonly RuntimeLocal<Mesh> s_link = new(static () => new ToyMeshBuilder(1)
        .Tube(0, 0, new Vector3(0f, 0f, -0.05f), new Vector3(0f, 0f, 0.05f), 0.045f, 0.045f, 12)
        .Build("Chain Link"));

    private static readonly RuntimeLocal<Material> s_steel = new(static () => PaletteArt.Body("Chain Steel", new Color(0.6f, 0.63f, 0.7f), new Color(0.32f, 0.34f, 0.42f), Color.White));

    public static Prefab LinkTemplate() => new(LinkTemplateName, static () =>
    {
        var root = new GameObject(LinkTemplateName);
        ArtNodes.Model("Link", root.Transform, s_link.Value, s_steel.Value);
        root.AddComponent<ChainController>();
        return root;
    });
}
