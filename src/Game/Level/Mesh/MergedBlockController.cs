using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level.Mesh;

using Mesh = VoxelVolley.Engine.Mesh;

/// <summary>
/// Owns the generated mesh of a multi-cell block (large voxel, colour box, ice wrapper, double large voxel).
/// A block that exactly fills its box shows a shared cached rounded box; any other shape gets its own rounded
/// mesh, which this component destroys when it is replaced or the block goes away.
/// </summary>
public class MergedBlockController : Behaviour
{
    public const float HpCanvasScaleMultiplier = 0.01f;
    public const float DefaultBoxRadiusMultiplier = 0.5f;
    public const int DefaultSegments = 8;
    public const int DefaultResolution = 4;

    private Prefab? _healthTextTemplate;
    private Transform? _healthTextsParent;
    private MeshFilter? _meshFilter;
    private bool _shouldDestroyMeshOnCleanup;
    private Mesh? _generatedMesh;

    /// <summary>The mesh the block shows now.</summary>
    public Mesh? GeneratedMesh => _generatedMesh;

    /// <summary>True when the shown mesh belongs to this block (false for shared cached boxes).</summary>
    public bool OwnsMesh => _shouldDestroyMeshOnCleanup;

    /// <summary>The template of one health label: a world-space text on the template's root.</summary>
    public Prefab? HealthTextTemplate
    {
        get => _healthTextTemplate;
        set => _healthTextTemplate = value;
    }

    /// <summary>Where the health labels are created; the block itself when not set.</summary>
    public Transform? HealthTextsParent
    {
        get => _healthTextsParent;
        set => _healthTextsParent = value;
    }

    private MeshFilter Filter => _meshFilter ??= GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();

    /// <summary>
    /// Replaces the block's mesh by one for its cells: the cached rounded box (radius half of
    /// <paramref name="roundRadius"/>) when the cells fill <paramref name="bounds"/>, else an owned rounded mesh.
    /// </summary>
    public void GenerateMesh(Vector3Int[] voxelGridPositions, Bounds bounds, float roundRadius)
    {
        CleanupGeneratedAssets();
        if (ShouldUseSimpleBox(voxelGridPositions, bounds))
        {
            Show(RoundedBoxMeshGenerator.Generate(bounds.Size, roundRadius * DefaultBoxRadiusMultiplier, DefaultSegments), owned: false);
        }
        else
        {
            Show(RoundedMeshGenerator.Generate(voxelGridPositions, roundRadius, DefaultResolution), owned: true);
        }
    }

    /// <summary>Replaces the block's mesh by the two-colour mesh of its two groups (submesh 0 and 1).</summary>
    public void GenerateTwoColorMesh(Vector3Int[] group1Voxels, Vector3Int[] group2Voxels, float roundRadius)
    {
        CleanupGeneratedAssets();
        Show(RoundedMeshGenerator.GenerateTwoColor(group1Voxels, group2Voxels, roundRadius, DefaultResolution), owned: true);
    }

    /// <summary>
    /// One label per entry, in entry order, placed and turned as the entry says in world space (the board still
    /// sits at the origin, unscaled, while blocks are built) and scaled to the face it sits on.
    /// </summary>
    public Text[] GenerateHealthTexts(HpTextData[] data, Vector3 size)
    {
        if (_healthTextTemplate is null)
        {
            Log.Error($"{Name}: there is no health text template, so the block shows no health.", this);
            return Array.Empty<Text>();
        }

        var parent = _healthTextsParent ?? Transform;
        var texts = new Text[data.Length];
        for (var i = 0; i < data.Length; i++)
        {
            var entry = data[i];
            var label = _healthTextTemplate.Instantiate<Text>(parent);
            var t = label.Transform;
            t.SetPositionAndRotation(entry.position, entry.Rotation);
            t.LocalScale = new Vector3(HpCanvasScaleMultiplier * FaceDimension(entry.direction, size));
            texts[i] = label;
        }

        return texts;
    }

    /// <summary>The label closest to the main camera (smallest viewport depth; the later one on a tie), or null.</summary>
    public Text? FindHealthTextNearestToCamera(IReadOnlyList<Text> healthTexts)
    {
        var camera = Camera.Main;
        Text? nearest = null;
        var nearestDepth = float.PositiveInfinity;
        for (var i = healthTexts.Count - 1; i >= 0; i--)
        {
            var text = healthTexts[i];
            var depth = camera is null ? 0f : camera.WorldToViewportPoint(text.Transform.Position).Z;
            if (nearest is not null && !(depth < nearestDepth)) continue;
            nearest = text;
            nearestDepth = depth;
        }

        return nearest;
    }

    /// <summary>Where a hit's particle should burst: at the label nearest the camera, else at the block.</summary>
    public Vector3 CalculateIdealParticleSpawnPosition(IReadOnlyList<Text> healthTexts) =>
        FindHealthTextNearestToCamera(healthTexts)?.Transform.Position ?? Transform.Position;

    /// <summary>The label's size on a face: the smaller of the face's two dimensions.</summary>
    private static float FaceDimension(Vector3 direction, Vector3 size)
    {
        if (MathF.Abs(direction.X) > 0.9f) return MathF.Min(size.Y, size.Z);
        if (MathF.Abs(direction.Y) > 0.9f) return MathF.Min(size.X, size.Z);
        return MathF.Min(size.X, size.Y);
    }

    /// <summary>True when there is one position per cell of the box and all of them lie inside it (boundary included).</summary>
    public static bool ShouldUseSimpleBox(Vector3Int[] positions, Bounds bounds)
    {
        var size = bounds.Size;
        if (positions.Length != Mathf.RoundToInt(size.X * size.Y * size.Z)) return false;
        foreach (var position in positions)
        {
            if (!bounds.Contains(position.ToVector3())) return false;
        }

        return true;
    }

    /// <summary>Destroys the shown mesh when this block owns it; shared boxes are left alone.</summary>
    protected virtual void CleanupGeneratedAssets()
    {
        if (_shouldDestroyMeshOnCleanup && _generatedMesh.IsAlive()) DestroyImmediate(_generatedMesh);
        _generatedMesh = null;
        _shouldDestroyMeshOnCleanup = false;
    }

    protected override void OnDestroy() => CleanupGeneratedAssets();

    private void Show(Mesh mesh, bool owned)
    {
        _generatedMesh = mesh;
        _shouldDestroyMeshOnCleanup = owned;
        Filter.SharedMesh = mesh;
    }
}
