using System.Globalization;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.DevTools;

/// <summary>
/// A tuning slider of the developer panel: a slider paired with a text field that shows and accepts the same
/// value. The slider holds the value times <see cref="snapMultiplier"/>, so a whole-number slider can still step
/// in fractions; an on/off slider holds 0 or 1.
/// </summary>
public sealed class CreativeSlider : Behaviour
{
    public Slider? slider;

    public bool isBoolean;

    /// <summary>Scale between the slider position and the value; anything below 1 counts as 1.</summary>
    public int snapMultiplier = 1;

    /// <summary>Shows the value; a tester may type one.</summary>
    public InputField? value;

    private Action<float>? _onChanged;
    private bool _wired;

    private int Snap => Math.Max(1, snapMultiplier);

    /// <summary>The slider position divided by the multiplier.</summary>
    public float GetValue() => (slider?.Value ?? 0f) / Snap;

    /// <summary>Sets the slider position itself, not multiplied.</summary>
    public void SetSlider(float position)
    {
        if (slider is not null) slider.Value = position;
    }

    /// <summary>Puts the slider at the value, shows it, and from then on reports every move with the new value.</summary>
    public void Bind(float currentValue, Action<float>? onChanged)
    {
        Wire();
        slider?.SetValueWithoutNotify(Snap * currentValue);
        OnSliderValueChanged();
        _onChanged = onChanged;
    }

    /// <summary>Writes the slider's value into the text field: "true"/"false" for a switch, else the shortest invariant number.</summary>
    public void OnSliderValueChanged()
    {
        if (value is null) return;
        string text;
        if (isBoolean)
        {
            var position = slider?.Value ?? 0f;
            // A relative tolerance of one in a million, never below that absolute amount.
            text = Math.Abs(position - 1f) <= 1e-6f * Math.Max(Math.Abs(position), 1f) ? "true" : "false";
        }
        else
        {
            text = GetValue().ToString(CultureInfo.InvariantCulture);
        }

        value.SetTextWithoutNotify(text);
    }

    /// <summary>Moves the slider to what was typed: only the exact word "true" turns a switch on; an unreadable number moves it to 0.</summary>
    public void OnInputFieldValueChanged()
    {
        var text = value?.Value ?? string.Empty;
        if (isBoolean)
        {
            SetSlider(text == "true" ? 1f : 0f);
            return;
        }

        SetSlider(float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) ? Snap * parsed : 0f);
    }

    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        slider?.OnValueChanged.AddListener(_ =>
        {
            OnSliderValueChanged();
            _onChanged?.Invoke(GetValue());
        });
        value?.OnEndEdit.AddListener(_ => OnInputFieldValueChanged());
    }
}
