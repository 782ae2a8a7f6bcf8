using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>UI graphics: texts that may be left out, opacity, and the canvas-group fade.</summary>
public static class GraphicExtensions
{
    /// <summary>Writes the text when there is one; screens leave out texts their layout has no place for.</summary>
    public static void SetValue(this Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }

    public static void SetOpacity(this Graphic graphic, float opacity) => graphic.Color = graphic.Color.WithOpacity(opacity);

    /// <summary>
    /// Fades a canvas group in or out over 0.2 s. While it fades the group swallows taps without reacting to them;
    /// at the end it is interactable and blocking exactly when shown, and then <paramref name="callback"/> runs.
    /// A fade killed before its end still leaves the group in its end state (without the callback), so an
    /// interrupted fade never leaves a screen that silently eats every tap.
    /// </summary>
    public static Tweener<float> SetVisibility(this CanvasGroup canvasGroup, bool enable, Action? callback = null)
    {
        if (enable) canvasGroup.Alpha = 0f;
        canvasGroup.Interactable = false;
        canvasGroup.BlocksRaycasts = true;
        Tweener<float>? fade = null;
        fade = Tween.To(() => canvasGroup.Alpha, a => canvasGroup.Alpha = a, enable ? 1f : 0f, 0.2f)
            .SetLink(canvasGroup)
            .OnComplete(() =>
            {
                canvasGroup.Interactable = enable;
                canvasGroup.BlocksRaycasts = enable;
                callback?.Invoke();
            })
            .OnKill(() =>
            {
                if (fade!.IsComplete || !canvasGroup.IsAlive()) return;
                canvasGroup.Interactable = enable;
                canvasGroup.BlocksRaycasts = enable;
            });
        return fade;
    }
}
