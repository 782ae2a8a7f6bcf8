/*
 * Shows one reusable bubble each time DailyDeliveryChest.OnChestViewRequested fires while this
 * behaviour is enabled. ShowChest rebuilds the reward cells, moves the panel to the chest and
 * starts a grow, hold and shrink sequence. The panel's local scale is the shared state: the tweens
 * drive it and IsShowing reads it.
 */
using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.DailyDelivery;

/// <summary>The bubble that peeks into a tapped chest: it pops up above the chest with one cell per reward and shrinks away after a moment.</summary>
public sealed class DailyDeliveryChestViewer : Behaviour
{
    public const float ShowDuration = 0.2f;
    public const float HideDuration = 0.15f;

    private bool _subscribed;

    public RectTransform? panel { get; set; }

    /// <summary>Makes a reward cell under the given parent.</summary>
    public Func<RectTransform, DailyDeliverySingleReward>? singleRewardPrefab { get; set; }

    public float visibleDuration { get; set; } = 1.5f;

    public float anchorOffsetY { get; set; } = 220f;

    public List<DailyDeliverySingleReward> spawnedCells { get; } = new();

    public Sequence? viewSequence { get; private set; }

    /// <summary>The bubble is on the screen (growing, shown or shrinking).</summary>
    public bool IsShowing => panel is { } bubble && bubble.LocalScale.X > 0f;

    public void ShowChest(DailyDeliverySO.RewardSlot slot, Transform chest)
    {
        ArgumentNullException.ThrowIfNull(slot);
        ArgumentNullException.ThrowIfNull(chest);
        if (panel is not { } bubble) return;
        // Cells outlive the shrink, so those of the previous chest are removed only here.
        foreach (var cell in spawnedCells) Destroy(cell.GameObject);
        spawnedCells.Clear();
        if (singleRewardPrefab is not null)
        {
            foreach (var reward in slot.chestRewards)
            {
                var cell = singleRewardPrefab(bubble);
                cell.InitializeReward(reward);
                spawnedCells.Add(cell);
            }
        }

        bubble.Position = chest.Position;
        var local = bubble.LocalPosition;
        // The position was just set from the chest, so the offset does not add up over repeated
        // shows.
        bubble.LocalPosition = new Vector3(local.X, local.Y + anchorOffsetY, local.Z);
        // Killed before the scale is reset, or two sequences would drive the same scale. With the
        // defaults the new one lasts 0.2 + 1.5 + 0.15 = 1.85 seconds.
        viewSequence?.Kill();
        bubble.LocalScale = Vector3.Zero;
        viewSequence = Tween.Sequence()
            .Append(bubble.ScaleTo(1f, ShowDuration).SetEase(Ease.OutBack))
            .AppendInterval(visibleDuration)
            .Append(bubble.ScaleTo(0f, HideDuration).SetEase(Ease.InBack))
            .SetLink(GameObject);
    }

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        DailyDeliveryChest.OnChestViewRequested += ShowChest;
    }

    protected override void OnDisable()
    {
        if (_subscribed) DailyDeliveryChest.OnChestViewRequested -= ShowChest;
        _subscribed = false;
        viewSequence?.Kill();
        viewSequence = null;
        // The killed sequence can no longer shrink the bubble, so it is hidden directly.
        if (panel is not null) panel.LocalScale = Vector3.Zero;
    }
}
