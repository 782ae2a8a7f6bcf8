using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Effects;
using VoxelVolley.Game.Play.Blasters;

namespace VoxelVolley.Game.Art;

using Mesh = VoxelVolley.Engine.Mesh;

/// <summary>A rope between two roped blasters: a soft cord in the rope colour of its blaster, stretched along its node's forward axis.</summary>
public static class RopeArt
{
    private static readonly RuntimeLocal<Mesh> s_cord = new(static () => new ToyMeshBuilder(1)
        .Tube(0, 0, Vector3.Zero, new Vector3(0f, 0f, 1f), 0.035f, 0.035f, 10)
        .Build("Rope Cord"));

    /// <summary>Gives a rope its cord, lying from the rope's node towards its partner.</summary>
    public static void Build(ConnectionController rope, ColorType colorType)
    {
        rope.Transform.LocalPosition = new Vector3(0f, 0.26f, 0f);
        var stretch = ArtNodes.Node("Cord", rope.Transform);
        var color = BlasterColorDataSo.Instance?.GetConnectionColorByType(colorType, false) ?? PaletteArt.ColorOf(colorType);
        rope.connectionRenderer = ArtNodes.Model("Cord Mesh", stretch.Transform, s_cord.Value, PaletteArt.Solid("Rope " + colorType, color));
        rope.connectionTransform = stretch.Transform;
    }
}
