using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level.Mesh;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The playpen: a honey-coloured crate of frosted panels over the cells it fences, held by four chunky screws on
/// its front corners, each wearing its blaster colour, that wind out a little with every hit and burst in a puff
/// of their colour when their last hit lands.
/// </summary>
public static class PlaypenArt
{
    public const string TemplateName = "Playpen";
    public const int ScrewCount = 4;

    private static readonly Color Panel = Color.FromBytes(255, 214, 140);

    public static Prefab Template() => new(TemplateName, static () =>
    {
        var root = new GameObject(TemplateName) { Layer = Layers.Board };
        var playpen = root.AddComponent<PlaypenController>();
        var body = ArtNodes.Model("Body", root.Transform, RoundedBoxMeshGenerator.Generate(Vector3.One, 0.1f, 2), PaletteArt.Transparent("Playpen Panel", Panel, 0.55f));
        playpen.body = body.Transform;
        for (var i = 0; i < ScrewCount; i++) playpen.screws.Add(Screw(root.Transform, i));
        return root;
    });

    private static ScrewController Screw(Transform parent, int index)
    {
        // The anchor turns the screw's own up (the way it winds out) to face out of the playpen's front.
        var anchor = ArtNodes.Node("Screw Anchor " + index, parent);
        anchor.Transform.LocalRotation = Quat.Euler(-90f, 0f, 0f);

        var head = ArtNodes.Model("Screw " + index, anchor.Transform, RoundedBoxMeshGenerator.Generate(new Vector3(0.78f, 0.3f, 0.78f), 0.14f, 3), PaletteArt.Solid("Screw", Color.White));
        var screw = head.GameObject.AddComponent<ScrewController>();
        screw.screwRenderer = head;
        screw.targetableRenderer = head;
        ArtNodes.Model("Slot", head.Transform, RoundedBoxMeshGenerator.Generate(new Vector3(0.5f, 0.05f, 0.1f), 0.02f, 1), PaletteArt.Solid("Screw Slot", Color.FromBytes(40, 36, 60)), new Vector3(0f, 0.16f, 0f));

        var cells = ArtNodes.Model("Cells", head.Transform, RoundedBoxMeshGenerator.Generate(Vector3.One, 0f, 1), PaletteArt.Solid("Screw Cells", Color.White));
        cells.Enabled = false;
        screw.gridCellBounds = cells;
        screw.hitPoint = ArtNodes.Node("HitPoint", head.Transform, new Vector3(0f, 0.2f, 0f)).Transform;
        screw.destructionParticle = BoardEffectArt.Burst("Burst", anchor.Transform, Color.White, Panel, 30, 3.5f, 0.3f);
        return screw;
    }
}
