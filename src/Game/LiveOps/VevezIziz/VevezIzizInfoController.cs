/*
 * Plays a fixed timeline over panel parts that are assigned from outside, and shrinks and fades it
 * away again on closing. Showing and closing each build one sequence whose steps run in the order
 * they are appended, with input blocked while it animates. Parts left unassigned are skipped, so
 * the panel still opens without them. The object's active flag is the only record of whether the
 * panel is open.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shell.Widgets;

namespace VoxelVolley.Game.LiveOps.VevezIziz;

/// <summary>The race's rules in three illustrated steps, popping in one after another, with arrows between them.</summary>
public sealed class VevezIzizInfoController : Behaviour
{
    public CanvasGroup? dim { get; set; }

    public RectTransform? popup { get; set; }

    public RectTransform? firstInfo { get; set; }

    public TweenController? arrow1Tween { get; set; }

    public RectTransform? secondInfo { get; set; }

    public TweenController? arrow2Tween { get; set; }

    public RectTransform? thirdInfo { get; set; }

    public RectTransform? generalInfo { get; set; }

    public TweenController? tapToContinueTween { get; set; }

    /// <summary>
    /// Stays true through the closing animation, since the object is deactivated only by its last
    /// step.
    /// </summary>
    public bool IsShown => GameObject.ActiveSelf;

    public void ShowPopup()
    {
        Transform.SetAsLastSibling();
        GameObject.SetActive(true);
        foreach (var decoration in Decorations()) decoration.Enabled = false;
        var sequence = Tween.Sequence();
        if (dim is { } group)
        {
            group.Alpha = 0f;
            sequence.Append(Tween.To(() => group.Alpha, a => group.Alpha = a, 1f, 0.1f));
        }

        // The panel rests at 1.15, as no later step scales it back to 1.
        PopIn(sequence, popup, 1.15f, 0.1f);
        PopIn(sequence, firstInfo, 1f, 0.15f);
        sequence.AppendInterval(0.25f);
        PopIn(sequence, arrow1Tween?.Transform, 1f, 0.15f, arrow1Tween);
        sequence.AppendInterval(0.25f);
        PopIn(sequence, secondInfo, 1f, 0.15f);
        sequence.AppendInterval(0.1f);
        PopIn(sequence, arrow2Tween?.Transform, 1f, 0.15f, arrow2Tween);
        sequence.AppendInterval(0.25f);
        PopIn(sequence, thirdInfo, 1f, 0.15f);
        sequence.AppendInterval(0.1f);
        PopIn(sequence, generalInfo, 1f, 0.15f);
        sequence.AppendInterval(0.35f);
        // With every part assigned this ends about 2.55 seconds after the start; the pauses
        // between steps are kept even when a part is missing.
        PopIn(sequence, tapToContinueTween?.Transform, 1f, 0.15f, tapToContinueTween);
        sequence.SetLink(GameObject).BlockInputDuringAnimation();
    }

    public void ClosePopup()
    {
        foreach (var decoration in Decorations()) decoration.Enabled = false;
        var sequence = Tween.Sequence();
        if (popup is not null) sequence.Append(popup.ScaleTo(0f, 0.1f));
        if (dim is { } group) sequence.Append(Tween.To(() => group.Alpha, a => group.Alpha = a, 0f, 0.2f));
        // Runs after the 0.1 second shrink and the 0.2 second fade, so both are seen before the
        // object goes inactive.
        sequence.AppendCallback(() => GameObject.SetActive(false)).SetLink(GameObject).BlockInputDuringAnimation();
    }

    /// <summary>
    /// OfType drops the null entries, so callers need no null check.
    /// </summary>
    private IEnumerable<TweenController> Decorations() =>
        new[] { arrow1Tween, arrow2Tween, tapToContinueTween }.OfType<TweenController>();

    /// <summary>Scales <paramref name="target"/> from nothing to <paramref name="scale"/>, then starts its idle decoration.</summary>
    private static void PopIn(Sequence sequence, Transform? target, float scale, float duration, TweenController? decoration = null)
    {
        if (target is null) return;
        // Set while the sequence is being built, not when its step plays, so later parts stay
        // invisible until their turn.
        target.LocalScale = System.Numerics.Vector3.Zero;
        sequence.Append(target.ScaleTo(scale, duration));
        if (decoration is not null) sequence.AppendCallback(() => decoration.Enabled = true);
    }
}
