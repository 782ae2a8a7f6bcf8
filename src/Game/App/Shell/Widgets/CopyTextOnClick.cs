using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Shell.Widgets;

/// <summary>Copies a label's text to the clipboard when tapped (the player id in settings), shrinking a little while pressed.</summary>
public sealed class CopyTextOnClick : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public Text? Text { get; set; }

    public bool SkipEmptyText { get; set; } = true;

    /// <summary>The scale while pressed; below 0 the object does not scale.</summary>
    public float ScaleOnPress { get; set; } = 0.95f;

    /// <summary>Takes the first text among the children.</summary>
    public void Reset() => Text = GetComponentInChildren<Text>();

    public void OnPointerClick(PointerEventData eventData)
    {
        var value = Text?.Value ?? string.Empty;
        if (SkipEmptyText && string.IsNullOrWhiteSpace(value)) return;
        Clipboard.Text = value;
    }

    public void OnPointerDown(PointerEventData eventData) => ScaleTo(ScaleOnPress);

    public void OnPointerUp(PointerEventData eventData) => ScaleTo(1f);

    private void ScaleTo(float scale)
    {
        if (ScaleOnPress < 0f) return;
        Tween.Kill(Transform);
        Transform.ScaleTo(scale, 0.15f).SetTarget(Transform).SetUpdate(true).SetLink(GameObject);
    }
}
