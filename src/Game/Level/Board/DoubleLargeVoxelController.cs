using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level.Mesh;

namespace VoxelVolley.Game.Level.Board;

using Mesh = VoxelVolley.Engine.Mesh;

/// <summary>
/// Two large voxels of different colours fused into one rounded block, each colour in its own submesh, with a
/// ribbon laid round the seam where they meet. Its pieces are the targets; it only draws them. A spent piece
/// stands with its numbers at 0 until the other is spent too; then both break and the block pops away.
/// </summary>
public class DoubleLargeVoxelController : MergedBlockController
{
    public const int SeamRibbonCornerSegments = 8;

    /// <summary>The block's pop when both pieces are spent: swell, then shrink to nothing.</summary>
    public const float PopScale = 1.22f, PopUpDuration = 0.06f, PopDownDuration = 0.15f;

    private int _aliveLargeVoxels;
    private Mesh? _seamMesh;
    private Tween? _popTween;

    public LargeVoxelController? largeVoxel1;

    public LargeVoxelController? largeVoxel2;

    public MeshFilter? seamOverlayFilter;

    public Renderer? seamOverlayRenderer;

    public float seamStripHeight = 0.4f;

    public float seamRibbonRadiusScale = 1f;

    public DoubleLargeVoxelData? Data { get; private set; }

    /// <summary>Pieces whose displayed health is not yet used up.</summary>
    public int AliveLargeVoxels => _aliveLargeVoxels;

    /// <summary>The generated seam ribbon, or null when the groups share no seam.</summary>
    public Mesh? SeamMesh => _seamMesh;

    /// <summary>
    /// Sits at the centre of the whole box; each piece is set up from its group and placed at its group's centre,
    /// one two-colour mesh is built from both groups' cells and the seam ribbon laid along their seam.
    /// </summary>
    public void Initialize(DoubleLargeVoxelData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        _aliveLargeVoxels = 2;
        Transform.LocalPosition = data.Bounds.Center;
        InitializePiece(largeVoxel1, data.group1, data);
        InitializePiece(largeVoxel2, data.group2, data);
        GenerateTwoColorMesh(data.group1.InnerVoxelPositions, data.group2.InnerVoxelPositions, LargeVoxelController.RoundRadius);
        BuildSeamRibbon(data);
    }

    /// <summary>A piece is spent: nothing happens while the other stands; the second one breaks both, and the block pops away.</summary>
    public void OnVisualHealthOfPieceIsDepleted(LargeVoxelController piece)
    {
        _aliveLargeVoxels--;
        if (_aliveLargeVoxels > 0) return;
        largeVoxel1?.OnVisualHealthDepleted();
        largeVoxel2?.OnVisualHealthDepleted();
        if (_popTween is { IsActive: true } running) running.Kill();
        var pop = Tween.Sequence()
            .Append(Transform.ScaleTo(PopScale, PopUpDuration).SetEase(Ease.InQuad))
            .Append(Transform.ScaleTo(0f, PopDownDuration).SetEase(Ease.OutQuad))
            .AppendCallback(this, static block => block.GameObject.SetActive(false))
            .SetLink(GameObject);
        _popTween = LevelAttempt.Track(pop);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        ReleaseSeamMesh();
    }

    private void InitializePiece(LargeVoxelController? piece, LargeVoxelData group, DoubleLargeVoxelData data)
    {
        if (piece is null)
        {
            Log.Error($"{Name}: a piece of the double large voxel is missing; it is left out.", this);
            return;
        }

        piece.mergedBlockController = this;
        piece.Initialize(group);
        // The piece hangs under the block, which sits at the centre of the whole box.
        piece.Transform.LocalPosition = group.Bounds.Center - data.Bounds.Center;
    }

    private void BuildSeamRibbon(DoubleLargeVoxelData data)
    {
        ReleaseSeamMesh();
        if (!SeamRibbonMeshGenerator.TryDetectSeam(data.group1.Bounds, data.group2.Bounds, out var axis, out var seam))
        {
            if (seamOverlayRenderer is not null) seamOverlayRenderer.Enabled = false;
            return;
        }

        var centre = data.Bounds.Center;
        var centreOnAxis = axis == 0 ? centre.X : axis == 1 ? centre.Y : centre.Z;
        _seamMesh = SeamRibbonMeshGenerator.Generate(data.Bounds.Size, axis, seam - centreOnAxis, seamStripHeight, SeamRibbonCornerSegments, seamRibbonRadiusScale);
        if (seamOverlayFilter is not null) seamOverlayFilter.SharedMesh = _seamMesh;
        if (seamOverlayRenderer is not null) seamOverlayRenderer.Enabled = _seamMesh is not null;
    }

    private void ReleaseSeamMesh()
    {
        if (_seamMesh.IsAlive()) DestroyImmediate(_seamMesh);
        _seamMesh = null;
    }
}
