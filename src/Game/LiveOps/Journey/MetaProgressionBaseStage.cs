using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.Journey;

/// <summary>
/// A stage of the journey path with its progress bar, which runs over the levels from the stage before it to its
/// own unlock level. Filling the bar to its end by a positive value collects the stage; a negative value fills it
/// without collecting and 0 empties it.
/// </summary>
public abstract class MetaProgressionBaseStage : Behaviour
{
    private Tween? _move;

    public Slider? slider { get; set; }

    public MetaProgressData Data { get; private set; } = new();

    public int StageIndex { get; private set; }

    /// <summary>The bar's value now (the level it shows).</summary>
    public float SliderValue => slider?.Value ?? 0f;

    public float SliderMax => slider?.MaxValue ?? 0f;

    /// <summary>The stage was collected by its bar reaching the end.</summary>
    public event Action<MetaProgressionBaseStage>? Collected;

    public virtual void Initialize(MetaProgressData data, int dividerCount, int stageIndex)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        StageIndex = stageIndex;
        if (slider is null) return;
        slider.Interactable = false;
        slider.MinValue = data.UnlockLevel - dividerCount;
        slider.MaxValue = data.UnlockLevel;
        slider.SetValueWithoutNotify(slider.MinValue);
    }

    public float GetSliderMin() => slider?.MinValue ?? 0f;

    /// <summary>
    /// Sets the bar: a negative <paramref name="value"/> fills it and never collects, 0 empties it and never
    /// collects, any other value sets it (held inside the bar) and collects the stage once the bar stands at its
    /// end. Animated, the bar moves linearly from where it is over <paramref name="moveDuration"/> after
    /// <paramref name="moveDelay"/>; otherwise it jumps, and collects, at once.
    /// </summary>
    public void SetSliderValue(float value, bool isAnimated, float moveDuration = 0f, float moveDelay = 0f)
    {
        if (slider is null) return;
        _move?.Kill();
        _move = null;
        var bar = slider;
        var target = value < 0f ? bar.MaxValue : value == 0f ? bar.MinValue : Math.Clamp(value, bar.MinValue, bar.MaxValue);
        var collects = value > 0f && value >= bar.MaxValue;
        if (!isAnimated)
        {
            bar.SetValueWithoutNotify(target);
            if (collects) RaiseCollect();
            return;
        }

        _move = Tween.To(() => bar.Value, v => bar.SetValueWithoutNotify(v), target, moveDuration)
            .SetEase(Ease.Linear).SetDelay(moveDelay).SetLink(GameObject)
            .OnComplete(() =>
            {
                _move = null;
                if (collects) RaiseCollect();
            });
    }

    /// <summary>The bar is moving.</summary>
    public bool IsMoving => _move is { IsActive: true };

    /// <summary>Stops the bar where it is; a move stopped before its end collects nothing.</summary>
    public void StopMove()
    {
        _move?.Kill();
        _move = null;
    }

    /// <summary>What collecting the stage does; nothing here.</summary>
    public virtual void Collect()
    {
    }

    private void RaiseCollect()
    {
        Collect();
        Collected?.Invoke(this);
    }
}
