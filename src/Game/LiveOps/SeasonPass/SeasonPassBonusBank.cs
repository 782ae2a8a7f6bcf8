/*
 * Shows the bonus bank as a slider, a coin label and a lock with its info text. Init reads the
 * saved bank coins and the configured cap into the first two, then CheckStatus sets the rest from
 * the premium flag. FillBy hands the same slider and label to the shared bar animation.
 */
using System.Globalization;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.SeasonPass;

/// <summary>The bank piece at the end of the track: the coins banked against the cap, locked without the premium pass.</summary>
public sealed class SeasonPassBonusBank : SeasonPassCheckpointBase
{
    public Slider? bonusTarget { get; set; }

    public Text? progressText { get; set; }

    public Text? infoText { get; set; }

    public GameObject? lockUi { get; set; }

    public override void Init(SeasonPassSo data)
    {
        ArgumentNullException.ThrowIfNull(data);
        SetTarget(data.bonusBankTotalTargetReward, SeasonPassController.BonusBankBarFill.Value);
        CheckStatus();
    }

    public void SetTarget(float max, float current)
    {
        if (bonusTarget is not null)
        {
            // The range goes in before the value, so the value is placed against the new cap, not
            // the previous one.
            bonusTarget.MinValue = 0f;
            bonusTarget.MaxValue = max;
            bonusTarget.SetValueWithoutNotify(current);
        }

        if (progressText is not null) progressText.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", current, max);
    }

    /// <summary>
    /// Reads the premium flag once per call and does not listen for changes, so a purchase shows
    /// here only after another call.
    /// </summary>
    public void CheckStatus()
    {
        var premium = SeasonPassController.IsSeasonPassPurchased.Value;
        var name = SeasonPassController.Instance?.GetCurrentSeasonName ?? string.Empty;
        lockUi?.SetActive(!premium);
        if (infoText is not null)
        {
            infoText.Value = premium
                ? "The " + name + " activated, you can collect the Bonus Bank on the season end!"
                : "Activate the " + name + " to unlock the Bonus Bank at the end of the stages!";
        }
    }

    public Tween FillBy(float startValue, float amount, float duration) => SeasonPassTargetBar.Fill(bonusTarget, progressText, startValue, amount, duration).SetLink(GameObject);
}
