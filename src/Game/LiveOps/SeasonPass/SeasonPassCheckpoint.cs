/*
 * Draws one checkpoint row from its data, its index and k, the saved current checkpoint. Init
 * keeps the data and index, dresses the badge, then passes each side's reward data to its own
 * view. UpdateCheckPoint runs Init again with the kept pair, so the row catches up once k has
 * moved.
 */
using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.SeasonPass;

/// <summary>
/// A checkpoint row of the track: its number on a badge (a gift badge for checkpoint 0, collected below k, the
/// current one larger and highlighted), the free reward on one side and the premium reward on the other.
/// </summary>
public sealed class SeasonPassCheckpoint : SeasonPassCheckpointBase
{
    public const float CurrentBadgeScale = 1.3f;

    public SeasonPassFreeReward? freeReward { get; set; }

    public SeasonPassPaidReward? paidReward { get; set; }

    public Image? indexBg { get; set; }

    public Text? indexText { get; set; }

    public Sprite? freeSprite { get; set; }

    public Sprite? collectedSprite { get; set; }

    public Sprite? uncollectedSprite { get; set; }

    public GameObject? currentCheckpointHighlighter { get; set; }

    public SeasonPassCheckpointData? checkpointData { get; private set; }

    public int checkpointIndex { get; private set; }

    public bool isGift { get; private set; }

    public override void Init(SeasonPassCheckpointData data, int index)
    {
        ArgumentNullException.ThrowIfNull(data);
        checkpointData = data;
        checkpointIndex = index;
        isGift = index == 0;
        var k = SeasonPassController.CurrentSeasonPassCheckPoint.Value;
        if (indexBg is not null)
        {
            // With k at 3, row 0 shows the gift, rows 1 and 2 the collected sprite, and row 3
            // onwards the uncollected one. Collected means the row is passed; claim flags are not
            // consulted.
            indexBg.Sprite = isGift ? freeSprite : index < k ? collectedSprite : uncollectedSprite;
            // The scale is written in both cases, so a row that stops being current shrinks back.
            indexBg.Transform.LocalScale = !isGift && index == k ? new Vector3(CurrentBadgeScale) : Vector3.One;
        }

        if (indexText is not null) indexText.Value = isGift ? string.Empty : index.ToString(CultureInfo.InvariantCulture);
        SetHighlight(index == k);
        freeReward?.Init(data.freeRewardData, index);
        paidReward?.Init(data.paidRewardData, index);
    }

    public void SetHighlight(bool active) => currentCheckpointHighlighter?.SetActive(active);

    /// <summary>
    /// Hides the buttons only; the claim flags stay as they are.
    /// </summary>
    public void HideClaimButtons()
    {
        freeReward?.claimButton?.GameObject.SetActive(false);
        paidReward?.claimButton?.GameObject.SetActive(false);
    }

    public void UpdateCheckPoint()
    {
        // Does nothing before the first Init, when there is no data to draw.
        if (checkpointData is not null) Init(checkpointData, checkpointIndex);
    }
}
