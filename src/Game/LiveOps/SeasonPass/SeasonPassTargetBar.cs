using System.Globalization;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.SeasonPass;

/// <summary>The bar under the track: the keys applied to the checkpoint being filled (or to the bank target), with its number.</summary>
public sealed class SeasonPassTargetBar : Behaviour
{
    public UIParticleEmitter? burst { get; set; }

    public Text? currentCheckpoint { get; set; }

    public Text? progress { get; set; }

    public GameObject? bonusBankIcon { get; set; }

    public Text? bonusBankAmount { get; set; }

    public Slider? slider { get; set; }

    public void SetTarget(float max, float currentValue, bool isBonusBank)
    {
        if (currentCheckpoint is not null) currentCheckpoint.Value = SeasonPassController.CurrentSeasonPassCheckPoint.Value.ToString(CultureInfo.InvariantCulture);
        if (slider is not null)
        {
            slider.MinValue = 0f;
            slider.MaxValue = max;
            slider.SetValueWithoutNotify(currentValue);
        }

        if (progress is not null) progress.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", currentValue, max);
        bonusBankIcon?.SetActive(isBonusBank);
        if (bonusBankAmount is not null) bonusBankAmount.Value = (SeasonPassController.Instance?.seasonPassSo?.bonusBankSingleTargetReward ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    public void SetVisible(bool active) => GameObject.SetActive(active);

    public void PlayBurst() => burst?.Play();

    public Tween FillBy(float startValue, float amount, float duration) => Fill(slider, progress, startValue, amount, duration).SetLink(GameObject);

    /// <summary>A slider run from <paramref name="startValue"/> by <paramref name="amount"/>, its text "value/max" with the value cut to a whole number.</summary>
    public static Tweener<float> Fill(Slider? slider, Text? text, float startValue, float amount, float duration) =>
        Tween.Float(startValue, startValue + amount, duration, value =>
        {
            slider?.SetValueWithoutNotify(value);
            if (text is not null) text.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", (int)value, slider?.MaxValue ?? 0f);
        });
}
