/*
 * Builds the cameras and cubes of a test scene, and compares or prints colours as bytes. Camera
 * and Cube each create a new GameObject and return its component, so a test can adjust it further.
 * Near and Describe both work on the red, green and blue bytes alone.
 */
using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Desktop.Tests;

/// <summary>Small builders for test scenes: cameras, cubes and colours that are easy to tell apart.</summary>
public static class SceneKit
{
    /// <summary>
    /// Ten per channel exceeds Near's default tolerance of 3, so Near tells this background from
    /// pure black.
    /// </summary>
    public static readonly Color Background = Color.FromBytes(10, 10, 10);

    /// <summary>
    /// Position and background default to null because neither value can be a compile-time
    /// constant; ~0 sets every mask bit, so no layer is culled.
    /// </summary>
    public static Camera Camera(
        Vector3? position = null, float depth = 0f, int cullingMask = ~0, CameraClearFlags clear = CameraClearFlags.SolidColor,
        Color? background = null, bool orthographic = false)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = position ?? Vector3.Zero;
        camera.Depth = depth;
        camera.CullingMask = cullingMask;
        camera.ClearFlags = clear;
        camera.BackgroundColor = background ?? Background;
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 2f;
        camera.FieldOfView = 60f;
        return camera;
    }

    public static MeshRenderer Cube(Vector3 position, Color color, float size = 1f, int layer = Layers.Default, string shader = ShaderNames.Unlit)
    {
        var cube = new GameObject("Cube") { Layer = layer };
        cube.Transform.Position = position;
        cube.Transform.LocalScale = new Vector3(size);
        cube.AddComponent<MeshFilter>().SharedMesh = CubeMesh.Create();
        var renderer = cube.AddComponent<MeshRenderer>();
        // A new material per cube keeps a later colour change from reaching other cubes.
        renderer.SharedMaterial = new Material(shader) { Color = color };
        return renderer;
    }

    /// <summary>True when the channels differ by at most <paramref name="tolerance"/> of 255.</summary>
    public static bool Near(Color actual, Color expected, int tolerance = 3)
    {
        var (r, g, b, _) = actual.ToBytes();
        var (er, eg, eb, _) = expected.ToBytes();
        // With tolerance 3, 10 against 13 passes and 10 against 14 fails.
        return Math.Abs(r - er) <= tolerance && Math.Abs(g - eg) <= tolerance && Math.Abs(b - eb) <= tolerance;
    }

    public static string Describe(Color c)
    {
        var (r, g, b, _) = c.ToBytes();
        return $"({r}, {g}, {b})";
    }
}
