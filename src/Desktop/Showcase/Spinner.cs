/*
 * Each frame turns the object by degrees per second times frame time; Axis is normalized, so its
 * length is irrelevant but zero gives NaN.
 */
using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Desktop;

/// <summary>Turns its object steadily about an axis.</summary>
public sealed class Spinner : Behaviour
{
    public Vector3 Axis { get; set; } = Vector3.UnitY;

    public float DegreesPerSecond { get; set; } = 30f;

    protected override void Update() =>
        Transform.Rotate(Vector3.Normalize(Axis) * (DegreesPerSecond * Time.DeltaTime), worldSpace: true);
}
