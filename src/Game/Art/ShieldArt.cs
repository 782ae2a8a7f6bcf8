using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level.Mesh;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The shield: a pane of pale blue glass over the cells it guards, its health in a bold white number on its
/// front, and a spray of ice-white sparks when a sword strikes.
/// </summary>
public static class ShieldArt
{
    public const string TemplateName = "Shield";

    private static readonly Color Glass = Color.FromBytes(150, 215, 255);

    public static Prefab Template() => new(TemplateName, static () =>
    {
        var root = new GameObject(TemplateName) { Layer = Layers.Board };
        var shield = root.AddComponent<ShieldController>();

        shield.shieldRenderer = ArtNodes.Model("Body", root.Transform, RoundedBoxMeshGenerator.Generate(Vector3.One, 0.12f, 2), PaletteArt.Transparent("Shield Glass", Glass, 0.42f));
        var hitPoint = ArtNodes.Node("HitPoint", root.Transform);
        shield.hitPoint = hitPoint.Transform;
        shield.hitParticle = BoardEffectArt.Burst("HitSparks", hitPoint.Transform, Color.White, Glass, 24, 4f, 0.25f);
        shield.hpText = BoardLabelArt.Number(root.Transform, "Health");
        return root;
    });
}
