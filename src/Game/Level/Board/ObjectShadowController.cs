using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Level.Board;

/// <summary>
/// The soft shadow under the board object: placed and sized for each level when it loads, and shrunk away when
/// the level is won.
/// </summary>
public sealed class ObjectShadowController : Behaviour
{
    /// <summary>The shadow's size on every level.</summary>
    public const float LevelScale = 3f;

    /// <summary>How long the shadow takes to shrink away on a win.</summary>
    public const float SuccessShrinkDuration = 0.5f;

    private Tween? _shrink;

    protected override void Awake()
    {
        GameObject.Layer = Layers.Board;
        if (GetComponent<MeshRenderer>() is null) ShadowArt.Build(GameObject);
        Transform.LocalScale = Vector3.Zero;
    }

    protected override void OnEnable()
    {
        EventManager.OnLevelLoaded += OnLevelLoaded;
        EventManager.OnLevelSucceeded += OnLevelSucceeded;
    }

    protected override void OnDisable()
    {
        EventManager.OnLevelLoaded -= OnLevelLoaded;
        EventManager.OnLevelSucceeded -= OnLevelSucceeded;
    }

    private void OnLevelLoaded(SoLevelData? level)
    {
        if (level is null) return;
        StopShrink();
        Transform.LocalPosition = level.voxelizedObjectShadowPosition;
        Transform.LocalScale = new Vector3(LevelScale);
    }

    private void OnLevelSucceeded()
    {
        StopShrink();
        _shrink = Transform.ScaleTo(0f, SuccessShrinkDuration).SetEase(Ease.OutCubic).SetLink(GameObject);
    }

    private void StopShrink()
    {
        if (_shrink is { IsActive: true } running) running.Kill();
        _shrink = null;
    }
}
