using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level;

/// <summary>Where a remaining-hits number is drawn on a block face, in the object's local grid space.</summary>
public sealed class HpTextData
{
    public Vector3 position;

    public Vector3 direction;

    public Vector3 up;

    /// <summary>Looks along the negated <see cref="direction"/>, with <see cref="up"/> as the up vector.</summary>
    public Quaternion Rotation => Quat.LookRotation(-direction, up);
}
