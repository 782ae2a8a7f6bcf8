using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// A text box: a tap focuses it (it becomes the selected object), typing from <see cref="UIKeyboard"/> edits
/// at the caret, a tap elsewhere, Enter on one line or Escape ends the editing. <see cref="TextComponent"/>
/// shows the text as typed (no markup), <see cref="Placeholder"/> shows while it is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ITextInputTarget
{
    private string _text = string.Empty;
    private int _caret;
    private float _focusTime;

    public Text? TextComponent { get; set; }

    public Graphic? Placeholder { get; set; }

    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when the editing ends.</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>Most characters (UTF-16 units) the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public InputLineType LineType { get; set; } = InputLineType.SingleLine;

    public bool ReadOnly { get; set; }

    public Color CaretColor { get; set; } = new(0.15f, 0.15f, 0.2f);

    public float CaretWidth { get; set; } = 3f;

    /// <summary>Blinks per second of the caret.</summary>
    public float CaretBlinkRate { get; set; } = 1.6f;

    public bool IsFocused { get; private set; }

    public string Value
    {
        get => _text;
        set => SetText(value ?? string.Empty, notify: true);
    }

    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    bool ITextInputTarget.AcceptsInput => IsFocused && !ReadOnly && IsActiveAndEnabled && IsInteractable();

    public void SetTextWithoutNotify(string value) => SetText(value ?? string.Empty, notify: false);

    /// <summary>Focuses the field as a tap on it would.</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        GameObject.Runtime.GetService<EventSystem>().SetSelectedGameObject(GameObject);
    }

    public void DeactivateInputField()
    {
        var events = GameObject.Runtime.GetService<EventSystem>();
        if (ReferenceEquals(events.CurrentSelectedGameObject, GameObject)) events.SetSelectedGameObject(null);
        else if (IsFocused) EndEdit();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        ActivateInputField();
        _caret = _text.Length;
    }

    /// <summary>Whether the caret shows now (it blinks while focused).</summary>
    public bool CaretVisible
    {
        get
        {
            if (!IsFocused || ReadOnly) return false;
            var t = GameObject.Runtime.Clock.UnscaledTime - _focusTime;
            return CaretBlinkRate <= 0f || (t * CaretBlinkRate % 1f) < 0.5f;
        }
    }

    /// <summary>The caret's bottom point and height in the text component's local space.</summary>
    public (Vector2 Bottom, float Height) CaretGeometry()
    {
        if (TextComponent is null) return (Vector2.Zero, 0f);
        var layout = TextComponent.Layout;
        var metrics = GameObject.Runtime.GetService<UISystem>().FontMetrics;
        var size = TextComponent.FontSize;
        var ascent = metrics.GetAscent(size, TextComponent.FontStyle);
        var height = metrics.GetLineHeight(size, TextComponent.FontStyle);
        if (layout.Glyphs.Count == 0)
        {
            var rect = TextComponent.RectTransform.Rect;
            var x = rect.X + (rect.Width * TextComponent.Alignment.Horizontal());
            var top = rect.YMax - (rect.Height - height) * TextComponent.Alignment.FromTop();
            return (new Vector2(x, top - height), height);
        }

        // The caret sits before the character it precedes in the text; when that character is not laid out (a space
        // dropped at a wrap, a line break, the end), it sits after the last laid-out character before it, so a caret
        // typed past the end of a wrapped line stays on that line.
        TextGlyph? after = null;
        TextGlyph? before = null;
        foreach (var g in layout.Glyphs)
        {
            if (g.SourceIndex == _caret) after = g;
            else if (g.SourceIndex < _caret && (before is null || g.SourceIndex > before.Value.SourceIndex)) before = g;
        }

        var caretX = after is { } a ? a.Baseline.X : before is { } b ? b.Baseline.X + b.Advance : layout.Glyphs[0].Baseline.X;
        var baseline = (after ?? before ?? layout.Glyphs[0]).Baseline.Y;
        return (new Vector2(caretX, baseline + ascent - height), height);
    }

    void ITextInputTarget.OnCharacter(char ch)
    {
        if (ch == '\n' && LineType == InputLineType.SingleLine)
        {
            DeactivateInputField();
            return;
        }

        if (CharacterLimit > 0 && _text.Length >= CharacterLimit) return;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        // A character beyond the basic plane comes as two halves: both go in or neither does.
        if (char.IsHighSurrogate(ch) && CharacterLimit > 0 && _text.Length + 2 > CharacterLimit) return;
        if (char.IsLowSurrogate(ch) && !(_caret > 0 && char.IsHighSurrogate(_text[_caret - 1]))) return;
        SetText(_text.Insert(_caret, ch.ToString()), notify: true, caret: _caret + 1);
    }

    void ITextInputTarget.OnKey(UIKey key)
    {
        _caret = Math.Clamp(_caret, 0, _text.Length);
        switch (key)
        {
            case UIKey.Backspace when _caret > 0:
                var before = StepBefore(_caret);
                SetText(_text.Remove(_caret - before, before), notify: true, caret: _caret - before);
                break;
            case UIKey.Delete when _caret < _text.Length:
                SetText(_text.Remove(_caret, StepAfter(_caret)), notify: true, caret: _caret);
                break;
            case UIKey.Left when _caret > 0:
                _caret -= StepBefore(_caret);
                break;
            case UIKey.Right when _caret < _text.Length:
                _caret += StepAfter(_caret);
                break;
            case UIKey.Home:
                _caret = 0;
                break;
            case UIKey.End:
                _caret = _text.Length;
                break;
            case UIKey.Enter:
                ((ITextInputTarget)this).OnCharacter('\n');
                break;
            case UIKey.Escape:
                DeactivateInputField();
                break;
        }

        _focusTime = GameObject.Runtime.Clock.UnscaledTime;
    }

    void ITextInputTarget.OnSelectedChanged(bool selected)
    {
        if (selected)
        {
            IsFocused = true;
            _caret = _text.Length;
            _focusTime = GameObject.Runtime.Clock.UnscaledTime;
        }
        else if (IsFocused)
        {
            EndEdit();
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused) DeactivateInputField();
    }

    // How many UTF-16 units the character just before / at an index takes: two for a surrogate pair, so editing
    // and the caret never split one.
    private int StepBefore(int index) => index >= 2 && char.IsSurrogatePair(_text[index - 2], _text[index - 1]) ? 2 : 1;

    private int StepAfter(int index) => index + 1 < _text.Length && char.IsSurrogatePair(_text[index], _text[index + 1]) ? 2 : 1;

    private void EndEdit()
    {
        IsFocused = false;
        OnEndEdit.Invoke(_text);
    }

    private void SetText(string value, bool notify, int? caret = null)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            var cut = char.IsSurrogatePair(value[CharacterLimit - 1], value[CharacterLimit]) ? CharacterLimit - 1 : CharacterLimit;
            value = value[..cut];
        }

        if (LineType == InputLineType.SingleLine) value = value.Replace("\r", string.Empty, StringComparison.Ordinal).Replace("\n", string.Empty, StringComparison.Ordinal);
        var changed = value != _text;
        _text = value;
        _caret = Math.Clamp(caret ?? _caret, 0, _text.Length);
        _focusTime = EngineRuntime.HasCurrent ? GameObject.Runtime.Clock.UnscaledTime : 0f;
        Refresh();
        if (changed && notify) OnValueChanged.Invoke(_text);
    }

    private void Refresh()
    {
        if (TextComponent is { IsDestroyed: false } text)
        {
            text.RichText = false;
            text.Value = _text;
        }

        if (Placeholder is { IsDestroyed: false } placeholder) placeholder.Enabled = _text.Length == 0;
    }
}
