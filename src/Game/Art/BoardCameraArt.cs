using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The board's camera: orthographic, so the grid's visibility rays run parallel to the view, looking a little
/// down on the board (enough to see the shadow on the floor) with the board in the upper part of the portrait
/// screen, above the docks and the queue.
/// </summary>
public static class BoardCameraArt
{
    /// <summary>Half the view's height in world units.</summary>
    public const float OrthographicSize = 3.6f;

    /// <summary>How far the camera looks down, in degrees.</summary>
    public const float Pitch = 18f;

    /// <summary>The board's centre sits this far above the middle of the screen, in world units.</summary>
    public const float BoardAboveCentre = 1.25f;

    public const float Distance = 30f;

    /// <summary>The layers the main camera draws: all but the overlay's and the UI's own.</summary>
    public static int CullingMask => ~(LayerMask.Of(Layers.Overlay) | LayerMask.Of(Layers.RenderAboveUI) | LayerMask.Of(Layers.UI));

    public static Camera Create()
    {
        var node = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = node.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = OrthographicSize;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = Distance * 3f;
        camera.CullingMask = CullingMask;
        camera.BackgroundColor = EnvironmentArt.DarkTop;
        node.Transform.Rotation = Quat.Euler(Pitch, 0f, 0f);
        var lookAt = new Vector3(0f, -BoardAboveCentre / MathF.Cos(Pitch * MathF.PI / 180f), 0f);
        node.Transform.Position = lookAt - node.Transform.Forward * Distance;
        return camera;
    }
}
