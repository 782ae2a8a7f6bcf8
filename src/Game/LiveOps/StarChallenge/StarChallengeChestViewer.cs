using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell.Widgets;

namespace VoxelVolley.Game.LiveOps.StarChallenge;

/// <summary>
/// The bubble over a tapped chest of the star chain that shows what it holds for a moment. It pops up to 0.8 of
/// its size, stays, and shrinks away from the size it has; a drag of the list closes it at once the same way.
/// </summary>
public sealed class StarChallengeChestViewer : Behaviour
{
    public const float ShownScale = 0.8f;
    public const float GrowDuration = 0.2f;
    public const float ShrinkDuration = 0.15f;

    private readonly List<StarChallengeSingleReward> _spawnedCells = new();
    private bool _subscribed;

    public RectTransform? panel { get; set; }

    /// <summary>Where the rewards' cells go inside the panel.</summary>
    public RectTransform? cellsParent { get; set; }

    public PointerDragEventListener? scrollDragListener { get; set; }

    public Func<RectTransform, StarChallengeSingleReward>? singleRewardPrefab { get; set; }

    public float visibleDuration { get; set; } = 1.5f;

    public float anchorOffsetY { get; set; } = 220f;

    public IReadOnlyList<StarChallengeSingleReward> spawnedCells => _spawnedCells;

    public Sequence? viewSequence { get; private set; }

    public void OnChestViewRequestedHandler(StarChallengeSO.RewardSlot slot, Transform chest)
    {
        ArgumentNullException.ThrowIfNull(slot);
        ArgumentNullException.ThrowIfNull(chest);
        if (panel is null) return;
        foreach (var cell in _spawnedCells) EngineObject.Destroy(cell.GameObject);
        _spawnedCells.Clear();
        if (singleRewardPrefab is not null)
        {
            foreach (var reward in slot.chestRewards)
            {
                var cell = singleRewardPrefab(cellsParent ?? panel);
                cell.InitializeReward(reward);
                _spawnedCells.Add(cell);
            }
        }

        panel.Position = chest.Position;
        panel.AnchoredPosition += new Vector2(0f, anchorOffsetY);
        viewSequence?.Kill();
        panel.LocalScale = Vector3.Zero;
        var view = panel;
        viewSequence = Tween.Sequence()
            .Append(view.ScaleTo(ShownScale, GrowDuration).SetEase(Ease.OutBack))
            .AppendInterval(visibleDuration)
            .Append(Shrink(view))
            .SetLink(GameObject);
    }

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        StarChallenge.OnChestViewRequested.Add(OnChestViewRequestedHandler);
        if (scrollDragListener is not null) scrollDragListener.OnBeginDrag += OnListDragged;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        StarChallenge.OnChestViewRequested.Remove(OnChestViewRequestedHandler);
        if (scrollDragListener is not null) scrollDragListener.OnBeginDrag -= OnListDragged;
        viewSequence?.Kill();
        viewSequence = null;
        if (panel is not null) panel.LocalScale = Vector3.Zero;
    }

    // The shrink starts from wherever the panel stands, so it never jumps up before it goes.
    private static Tween Shrink(RectTransform view) =>
        Tween.To(() => view.LocalScale, s => view.LocalScale = s, Vector3.Zero, ShrinkDuration).SetEase(Ease.InBack);

    private void OnListDragged(PointerEventData data)
    {
        if (viewSequence is not { IsActive: true } || panel is null) return;
        viewSequence.Kill();
        viewSequence = Tween.Sequence().Append(Shrink(panel)).SetLink(GameObject);
    }
}
