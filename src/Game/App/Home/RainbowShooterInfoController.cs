using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shell.Widgets;

namespace VoxelVolley.Game.App.Home;

/// <summary>
/// The rainbow shooter's information overlay: over a dim, three panels come in one after another with arrows
/// between them (win levels, the meter fills in play, a rainbow blaster joins the queue), then the general line
/// and a pulsing "tap to continue". Input waits while it builds up and while it closes.
/// </summary>
public sealed class RainbowShooterInfoController : Behaviour
{
    public CanvasGroup? dim;

    public RectTransform? popup;

    public RectTransform? firstInfo;

    public RectTransform? secondInfo;

    public RectTransform? thirdInfo;

    public RectTransform? generalInfo;

    public TweenController? arrow1Tween;

    public TweenController? arrow2Tween;

    public TweenController? tapToContinueTween;

    private Sequence? _sequence;

    /// <summary>The overlay is up (from <see cref="ShowPopup"/> until it has closed).</summary>
    public bool IsShown { get; private set; }

    /// <summary>Brings the overlay to the front and builds it up, panel by panel, input blocked until the end.</summary>
    public void ShowPopup()
    {
        IsShown = true;
        Transform.SetAsLastSibling();
        GameObject.SetActive(true);
        foreach (var looping in Loops()) looping.Enabled = false;
        foreach (var part in Parts()) part.LocalScale = Vector3.Zero;
        if (dim is not null) dim.Alpha = 0f;
        if (popup is not null) popup.LocalScale = Vector3.One;

        // The build-up's timeline: each panel and arrow scales in over 0.15 s, the next starting a quarter second on.
        var sequence = Tween.Sequence();
        if (dim is not null) sequence.Insert(0f, Tween.To(() => dim.Alpha, a => dim.Alpha = a, 1f, 0.1f));
        if (popup is not null) sequence.Insert(0f, popup.ScaleTo(1.15f, 0.1f));
        var at = Grow(sequence, firstInfo, 0.1f) + 0.25f;
        at = GrowLooping(sequence, arrow1Tween, at) + 0.25f;
        Grow(sequence, secondInfo, at);
        at = GrowLooping(sequence, arrow2Tween, at + 0.25f) + 0.25f;
        Grow(sequence, thirdInfo, at);
        Grow(sequence, generalInfo, at + 0.25f);
        GrowLooping(sequence, tapToContinueTween, at + 0.75f);
        _sequence?.Kill();
        _sequence = sequence.SetUpdate(true).SetLink(GameObject).BlockInputDuringAnimation();
    }

    /// <summary>Stops the loops, shrinks the panel away, fades the dim and puts the overlay away; input waits meanwhile.</summary>
    public void ClosePopup()
    {
        foreach (var looping in Loops()) looping.Enabled = false;
        var sequence = Tween.Sequence();
        if (popup is not null) sequence.Append(popup.ScaleTo(0f, 0.1f));
        if (dim is not null) sequence.Append(Tween.To(() => dim.Alpha, a => dim.Alpha = a, 0f, 0.2f));
        sequence.AppendCallback(() =>
        {
            IsShown = false;
            GameObject.SetActive(false);
        });
        _sequence?.Kill();
        _sequence = sequence.SetUpdate(true).SetLink(GameObject).BlockInputDuringAnimation();
    }

    private IEnumerable<TweenController> Loops() => new[] { arrow1Tween, arrow2Tween, tapToContinueTween }.OfType<TweenController>();

    private IEnumerable<Transform> Parts() =>
        new Transform?[] { arrow1Tween?.Transform, arrow2Tween?.Transform, firstInfo, secondInfo, thirdInfo, generalInfo, tapToContinueTween?.Transform }.OfType<Transform>();

    /// <summary>A panel scales in from <paramref name="at"/> over 0.15 s; returns when it is done.</summary>
    private static float Grow(Sequence sequence, Transform? part, float at)
    {
        if (part is not null) sequence.Insert(at, part.ScaleTo(1f, 0.15f));
        return at + 0.15f;
    }

    /// <summary>An arrow or the tap hint scales in from <paramref name="at"/>, then starts its loop; returns when it is in.</summary>
    private static float GrowLooping(Sequence sequence, TweenController? looping, float at)
    {
        if (looping is null) return at + 0.15f;
        sequence.Insert(at, looping.Transform.ScaleTo(1f, 0.15f));
        sequence.InsertCallback(at + 0.15f, looping, static loop => loop.Enabled = true);
        return at + 0.15f;
    }
}
