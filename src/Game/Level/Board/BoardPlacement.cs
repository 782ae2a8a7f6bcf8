using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level.Board;

/// <summary>
/// How a box-shaped board object (a shield, a playpen) sits on the board: centred on its box and turned to face
/// out along the direction of its first label, with its parts laid out on that front face.
/// </summary>
public static class BoardPlacement
{
    /// <summary>How far parts laid on the front face stand off it, in cells.</summary>
    public const float FrontOffset = 0.12f;

    /// <summary>
    /// Centres <paramref name="node"/> on the box and turns it to look along the first label's negated direction
    /// with the label's up; returns the box's size in the node's own axes. Without a label it keeps the board's
    /// axes and logs a warning.
    /// </summary>
    public static Vector3 Place(Transform node, Bounds bounds, HpTextData[] labels, EngineObject owner)
    {
        var rotation = Quaternion.Identity;
        if (labels.Length > 0 && labels[0] is { } label) rotation = label.Rotation;
        else Log.Warning($"{owner.Name} has no label to face by; it keeps the board's axes.");
        node.LocalPosition = bounds.Center;
        node.LocalRotation = rotation;
        var size = Vector3.Transform(bounds.Size, Quaternion.Inverse(rotation));
        return Vector3.Abs(size);
    }

    /// <summary>
    /// A one-cell block's place: on its cell, turned a random quarter turn about each axis (the three turns drawn
    /// one after another, so neighbours' shading does not repeat), at full size. The turns are looks only, so
    /// they come from the effects' random source and never change the game's own picks.
    /// </summary>
    public static void PlaceInCell(Transform node, Vector3Int cell)
    {
        var random = EffectsRandom.Source;
        var a = random.Range(0, 4);
        var b = random.Range(0, 4);
        var c = random.Range(0, 4);
        node.LocalPosition = cell.ToVector3();
        node.LocalRotation = Quat.Euler(90f * a, 90f * b, 90f * c);
        node.LocalScale = Vector3.One;
    }

    /// <summary>Puts a part in the middle of the front face (the one its label shows on) of a box of that size.</summary>
    public static void PutOnFront(Transform? part, Vector3 size)
    {
        if (part is null) return;
        part.LocalPosition = new Vector3(0f, 0f, -(size.Z * 0.5f + FrontOffset));
    }
}
