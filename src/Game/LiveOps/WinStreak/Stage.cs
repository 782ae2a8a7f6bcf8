using System.Globalization;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.WinStreak;

/// <summary>
/// One stage of the win-streak tower: a bar that fills from the stage's first level to its last, a tick per level,
/// the handle at its top with the stage's level, its chest, and on a checkpoint stage a flag that fills once the
/// stage is complete.
/// </summary>
public sealed class Stage : Behaviour
{
    public const float FlagFillDuration = 0.25f;

    public Slider? slider { get; set; }

    public Image? handle { get; set; }

    public Sprite? handleBgIncomplete { get; set; }

    public Sprite? handleBgComplete { get; set; }

    public Text? handleLevelText { get; set; }

    /// <summary>Where the ticks behind the bar go, and the tick template.</summary>
    public RectTransform? dividersBelowParent { get; set; }

    public Func<RectTransform, RectTransform>? dividerBelowTemplate { get; set; }

    /// <summary>Where the ticks over the bar go, and the tick template.</summary>
    public RectTransform? dividersAboveParent { get; set; }

    public Func<RectTransform, RectTransform>? dividerAboveTemplate { get; set; }

    public Chest? chest { get; set; }

    public GameObject? checkpointFlag { get; set; }

    public Image? checkpointFlagFill { get; set; }

    public WinStreakSo.StageData Data { get; private set; } = new();

    public int Index { get; private set; }

    public int FirstLevel { get; private set; }

    public int LastLevel => Data.Level;

    /// <summary>The bar's part filled, 0 to 1.</summary>
    public float Progress => slider?.NormalizedValue ?? 0f;

    public void Initialize(WinStreakSo ladder, int index)
    {
        ArgumentNullException.ThrowIfNull(ladder);
        Data = ladder.Stages[index];
        Index = index;
        FirstLevel = ladder.FirstLevelOf(index);
        if (slider is not null)
        {
            slider.Interactable = false;
            slider.MinValue = FirstLevel;
            slider.MaxValue = LastLevel;
            slider.SetValueWithoutNotify(FirstLevel);
        }

        if (handleLevelText is not null) handleLevelText.Value = string.Format(CultureInfo.InvariantCulture, "{0}", LastLevel);
        checkpointFlag?.SetActive(Data.IsCheckpoint);
        for (var level = FirstLevel; level < LastLevel; level++)
        {
            if (dividersBelowParent is not null) dividerBelowTemplate?.Invoke(dividersBelowParent);
            if (dividersAboveParent is not null) dividerAboveTemplate?.Invoke(dividersAboveParent);
        }

        chest?.Initialize(Data);
    }

    /// <summary>Fills the bar to <paramref name="progress"/> (0 to 1); complete, the handle turns gold and a checkpoint's flag fills.</summary>
    public void SetProgress(float progress)
    {
        if (slider is not null) slider.NormalizedValue = Math.Clamp(progress, 0f, 1f);
        SetHandle(progress >= 1f);
        if (progress >= 1f && Data.IsCheckpoint && checkpointFlagFill is { FillAmount: < 1f } fill)
        {
            Tween.Kill(fill);
            Tween.To(() => fill.FillAmount, v => fill.FillAmount = v, 1f, FlagFillDuration).SetTarget(fill).SetLink(GameObject);
        }
    }

    /// <summary>The stage as it stands at streak level <paramref name="level"/>, without animation.</summary>
    public void InitializeLevel(WinStreakSo ladder, int level, int lastClaimedStage)
    {
        ArgumentNullException.ThrowIfNull(ladder);
        slider?.SetValueWithoutNotify(level);
        if (checkpointFlagFill is not null)
        {
            Tween.Kill(checkpointFlagFill);
            checkpointFlagFill.FillAmount = ReferenceEquals(ladder.GetLatestCheckpointStage(level), Data) ? 1f : 0f;
        }

        SetHandle(level >= LastLevel);
        chest?.SetCollected(lastClaimedStage >= Index);
    }

    private void SetHandle(bool complete)
    {
        if (handle is not null) handle.Sprite = complete ? handleBgComplete : handleBgIncomplete;
    }
}
