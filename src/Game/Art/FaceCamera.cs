using VoxelVolley.Engine;

namespace VoxelVolley.Game.Art;

/// <summary>Keeps a label turned to the main camera whatever its parent does, so a turning blaster's number stays readable.</summary>
public sealed class FaceCamera : Behaviour
{
    protected override void LateUpdate()
    {
        if (Camera.Main is { } camera) Transform.Rotation = camera.Transform.Rotation;
    }
}
