using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Play.Docks;

namespace VoxelVolley.Game.Art;

using Mesh = VoxelVolley.Engine.Mesh;

/// <summary>
/// The extra-slot placeholder's badge: a glossy red dot with a white rim on the far corner of the golden pad,
/// like the dot on an app icon, that says the player holds an extra slot to use.
/// </summary>
public static class ExtraSlotArt
{
    private static readonly RuntimeLocal<Mesh> s_dot = new(static () => new ToyMeshBuilder(2)
        .Ellipsoid(0, 0, Vector3.Zero, new Vector3(0.085f, 0.085f, 0.085f), rings: 8, segments: 16)
        .Ellipsoid(1, 0, new Vector3(0f, 0f, 0.012f), new Vector3(0.1f, 0.1f, 0.07f), rings: 8, segments: 16)
        .Build("Extra Slot Badge"));

    private static readonly RuntimeLocal<Material[]> s_materials = new(static () =>
    [
        PaletteArt.Glossy("Extra Slot Badge", new Color(0.95f, 0.2f, 0.25f)),
        PaletteArt.Solid("Extra Slot Badge Rim", Color.White),
    ]);

    /// <summary>Puts the badge under the placeholder's plus sign, which shows only on the placeholder.</summary>
    public static void AttachBadge(GameObject plus)
    {
        var dot = ArtNodes.Model("Badge", plus.Transform, s_dot.Value, s_materials.Value[0], new Vector3(0.22f, 0.12f, 0.22f));
        dot.SharedMaterials = s_materials.Value;
        dot.GameObject.SetActive(false);
        plus.AddComponent<ExtraSlotCountBadge>().badge = dot.GameObject;
    }
}
