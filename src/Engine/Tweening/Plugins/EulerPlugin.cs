using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>Euler angles in degrees. An absolute target is reached the short way round on each axis; a relative one spins by exactly that much.</summary>
internal sealed class EulerPlugin : Vector3Plugin
{
    public static new readonly EulerPlugin Instance = new();

    public override Vector3 ResolveEnd(Vector3 start, Vector3 end, bool relative) =>
        relative
            ? start + end
            : start + new Vector3(Mathf.DeltaAngle(start.X, end.X), Mathf.DeltaAngle(start.Y, end.Y), Mathf.DeltaAngle(start.Z, end.Z));
}
