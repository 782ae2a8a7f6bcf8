using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Art;

using Mesh = VoxelVolley.Engine.Mesh;

/// <summary>The node builders the model families share.</summary>
public static class ArtNodes
{
    /// <summary>An empty node under <paramref name="parent"/>, on the parent's layer.</summary>
    public static GameObject Node(string name, Transform parent, Vector3 localPosition = default)
    {
        var node = new GameObject(name) { Layer = parent.GameObject.Layer };
        node.Transform.SetParent(parent, worldPositionStays: false);
        node.Transform.LocalPosition = localPosition;
        return node;
    }

    /// <summary>A node under <paramref name="parent"/> that draws <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public static MeshRenderer Model(string name, Transform parent, Mesh mesh, Material material, Vector3 localPosition = default)
    {
        var node = Node(name, parent, localPosition);
        node.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }
}
