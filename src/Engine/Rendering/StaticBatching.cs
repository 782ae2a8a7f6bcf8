using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// Merges the enabled mesh renderers under a root into one mesh per material (and layer and sorting order),
/// held by new child objects of the root in the root's local space. Each source's colour (its property block's
/// <c>_Color</c>, else its material's) is baked into the vertex colours, so cubes that differ only in colour
/// still end up in one draw. Faces hidden between two solid neighbours (a triangle or quad of one closed
/// opaque mesh lying exactly on an opposite-facing one of another, within <see cref="DefaultWeldDistance"/>)
/// are left out: on a wall of touching voxels that removes all but the outer skin.
/// <para>
/// The sources' renderers are disabled; their objects, transforms and colliders stay as they are. The merged
/// objects are static relative to the root: the root may move or turn, but a source that moves, changes its
/// mesh or material, or is destroyed is not followed until the batch is rebuilt (<see cref="StaticBatch.Rebuild"/>)
/// or undone (<see cref="StaticBatch.Dispose"/>).
/// </para>
/// <para>
/// Renderers that cannot be merged without changing the picture are left alone: those with property-block
/// overrides other than the colour, those whose mesh or material is missing, and the merged objects of an
/// earlier batch.
/// </para>
/// </summary>
public static class StaticBatching
{
    /// <summary>Corners closer than this (in the root's units) count as the same point.</summary>
    public const float DefaultWeldDistance = 1e-4f;

    /// <summary>Merges the enabled mesh renderers at and under <paramref name="root"/>; see the type's remarks.</summary>
    public static StaticBatch Combine(GameObject root, float weldDistance = DefaultWeldDistance)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!root.IsAlive()) throw new ArgumentException("The root has been destroyed.", nameof(root));
        if (!(weldDistance > 0f) || float.IsInfinity(weldDistance))
        {
            Log.Error($"Static batching {root.Name}: weld distance {weldDistance} is not a positive number; using {DefaultWeldDistance}.");
            weldDistance = DefaultWeldDistance;
        }

        var batch = new StaticBatch(root, weldDistance);
        batch.Build();
        return batch;
    }

    internal static bool CanMerge(MeshRenderer renderer)
    {
        // Enabled rather than IsActiveAndEnabled: inside a scene builder the renderers have not woken yet, and
        // the caller only hands over renderers of active objects.
        if (!renderer.Enabled || !renderer.GameObject.ActiveInHierarchy || StaticBatch.IsCombinedOutput(renderer)) return false;
        var mesh = renderer.RenderMesh;
        if (mesh is null || mesh.VertexCount == 0) return false;
        return !renderer.HasOverridesBeyondColor;
    }

    internal static Matrix4x4 NormalMatrix(in Matrix4x4 toRoot)
    {
        // Normals go by the inverse transpose so that non-uniform scale keeps them perpendicular to the faces.
        if (!Matrix4x4.Invert(toRoot, out var inverse)) return toRoot;
        return Matrix4x4.Transpose(inverse);
    }
}
