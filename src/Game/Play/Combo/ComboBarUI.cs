/*
 * Draws the combo meter purely from bus events and keeps no combo rules of its own. Fill updates
 * move the bar and the bullet count, level-ups and resets both write the level text through
 * ShowLevel, and only a level-up adds the pop and sparkle. The last shown count and threshold are
 * remembered so that unchanged text is not formatted again.
 */
using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Play.Combo;

/// <summary>
/// The combo meter on the level screen: the fill, the level as "x1", "x2", "x3" (which pops and sparkles on a
/// level-up) and the bullets counted against the threshold. It shows only while the meter runs.
/// </summary>
public sealed class ComboBarUI : Behaviour
{
    public Image? fillImage;

    public Text? comboText;

    public Text? progressText;

    public RectTransform? comboTextRect;

    public UIParticleEmitter? sparkleParticle;

    public float popScale = 1.3f;

    public float popDuration = 0.3f;

    private Sequence? _popSequence;
    private CanvasGroup? _canvasGroup;
    /// <summary>
    /// No fill from 0 up rounds to -1, so the first update writes the text.
    /// </summary>
    private int _lastShownCurrent = -1;
    private int _lastShownMax = -1;

    protected override void Awake()
    {
        // Hiding through alpha leaves the object active, so the bus subscriptions made in OnEnable
        // stay in place while the meter is invisible.
        _canvasGroup = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        _canvasGroup.Alpha = 0f;
        if (fillImage is not null) fillImage.FillAmount = 0f;
        if (comboText is not null) comboText.Value = "x0";
        if (progressText is not null) progressText.Value = "0/0";
    }

    protected override void OnEnable()
    {
        EventManager.OnComboActiveChanged += OnComboActiveChanged;
        EventManager.OnComboFillUpdated += OnComboFillUpdated;
        EventManager.OnComboTriggered += OnComboTriggered;
        EventManager.OnComboLevelReset += OnComboLevelReset;
    }

    protected override void OnDisable()
    {
        EventManager.OnComboActiveChanged -= OnComboActiveChanged;
        EventManager.OnComboFillUpdated -= OnComboFillUpdated;
        EventManager.OnComboTriggered -= OnComboTriggered;
        EventManager.OnComboLevelReset -= OnComboLevelReset;
    }

    private void OnComboActiveChanged(bool active)
    {
        if (_canvasGroup is not null) _canvasGroup.Alpha = active ? 1f : 0f;
    }

    private void OnComboFillUpdated(float fill, int max)
    {
        if (fillImage is not null) fillImage.FillAmount = fill;
        // Turns the share back into bullets, halves to even: 342 at 0.75 is 256.5 and shows 256.
        // The bar above takes the exact fill, so it still moves when the rounded count does not.
        var shown = (int)MathF.Round(max * fill, MidpointRounding.ToEven);
        if (shown == _lastShownCurrent && max == _lastShownMax) return;
        _lastShownCurrent = shown;
        _lastShownMax = max;
        if (progressText is not null) progressText.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", shown, max);
    }

    private void OnComboTriggered(int level)
    {
        ShowLevel(level);
        // A quick second level-up would otherwise leave two sequences scaling the same target.
        if (_popSequence is { IsActive: true } running) running.Kill();
        var target = comboTextRect ?? comboText?.Transform;
        if (target is not null)
        {
            // Half the time grows and half shrinks, 0.15 seconds each at the default; ending at
            // scale 1 undoes any pop cut short earlier.
            var half = popDuration * 0.5f;
            _popSequence = LevelAttempt.Track(Tween.Sequence()
                .Append(target.ScaleTo(popScale, half).SetEase(Ease.OutBack))
                .Append(target.ScaleTo(1f, half).SetEase(Ease.InOutQuad))
                .SetLink(GameObject));
        }

        sparkleParticle?.Play();
    }

    private void OnComboLevelReset(int level) => ShowLevel(level);

    private void ShowLevel(int level)
    {
        if (comboText is not null) comboText.Value = string.Format(CultureInfo.InvariantCulture, "x{0}", level);
    }
}
