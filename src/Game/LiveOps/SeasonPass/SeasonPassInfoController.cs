/*
 * Drives the season pass explanation popup as one tween sequence held in a shared field. Opening
 * resets the parts to zero scale with their loops off, then scales them up one after another,
 * switching each loop on once its part has grown in. Closing stops whatever is still running,
 * shrinks the popup, fades the dim group and only then deactivates it. Start binds the buttons,
 * and both directions replace the same sequence, so an opening and a closing do not run against
 * each other.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell.Widgets;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.SeasonPass;

/// <summary>The popup that explains the season pass in three rows (win levels, collect cubes, unlock rewards) that pop in one after another.</summary>
public sealed class SeasonPassInfoController : Behaviour
{
    private bool _bound;
    private Sequence? _sequence;

    public CanvasGroup? dim { get; set; }

    public RectTransform? popup { get; set; }

    public RectTransform? completeLevels { get; set; }

    public RectTransform? collectKeys { get; set; }

    public RectTransform? unlockRewards { get; set; }

    public TweenController? arrow1Tween { get; set; }

    public TweenController? arrow2Tween { get; set; }

    public TweenController? tapToContinueTween { get; set; }

    /// <summary>The texts that show the season's name.</summary>
    public List<Text> headers { get; set; } = new();

    /// <summary>Tapped to open the popup (the season pass screen's info button).</summary>
    public Button? openButton { get; set; }

    /// <summary>Tapped anywhere on the popup to close it.</summary>
    public Button? closeButton { get; set; }

    public bool IsOpen { get; private set; }

    /// <summary>
    /// The open flag, the header text and the part reset are applied even when dim or popup is
    /// missing; only the animation needs both.
    /// </summary>
    public void ShowPopup()
    {
        IsOpen = true;
        var name = (SeasonPassController.Instance?.GetCurrentSeasonName ?? string.Empty).ToUpperInvariant();
        foreach (var header in headers) header.Value = name;
        foreach (var part in Parts()) part.LocalScale = Vector3.Zero;
        SetLoops(false);
        if (dim is null || popup is null) return;
        dim.GameObject.SetActive(true);
        dim.Interactable = true;
        dim.BlocksRaycasts = true;
        popup.LocalScale = Vector3.One;
        var group = dim;
        // A closing sequence still in progress would end by deactivating dim, so it is killed
        // before the opening one is built.
        _sequence?.Kill();
        // With all parts present the steps add up to 1.3 seconds: 0.1 for the fade and growth, 0.9
        // up to the end of unlockRewards, a 0.25 wait, then 0.15 for the last part.
        var sequence = Tween.Sequence()
            .Append(Tween.To(() => group.Alpha, a => group.Alpha = a, 1f, 0.1f))
            .Join(popup.ScaleTo(1.15f, 0.1f));
        if (completeLevels is not null) sequence.Append(completeLevels.ScaleTo(1f, 0.15f));
        if (arrow1Tween is { } arrow1) sequence.Append(arrow1.Transform.ScaleTo(1f, 0.15f)).AppendCallback(() => arrow1.Enabled = true);
        sequence.AppendInterval(0.1f);
        if (collectKeys is not null) sequence.Append(collectKeys.ScaleTo(1f, 0.15f));
        // Join makes this arrow grow together with collectKeys, whereas the first arrow waits for
        // completeLevels to finish.
        if (arrow2Tween is { } arrow2) sequence.Join(arrow2.Transform.ScaleTo(1f, 0.15f)).AppendCallback(() => arrow2.Enabled = true);
        sequence.AppendInterval(0.1f);
        if (unlockRewards is not null) sequence.Append(unlockRewards.ScaleTo(1f, 0.15f));
        sequence.AppendInterval(0.25f);
        if (tapToContinueTween is { } tap) sequence.Append(tap.Transform.ScaleTo(1f, 0.15f)).AppendCallback(() => tap.Enabled = true);
        _sequence = sequence.SetLink(GameObject);
    }

    public void ClosePopup()
    {
        if (!IsOpen) return;
        IsOpen = false;
        // Killing the opening sequence leaves loops it already enabled running, so they are
        // switched off here.
        SetLoops(false);
        _sequence?.Kill();
        if (dim is null || popup is null) return;
        var group = dim;
        group.Interactable = false;
        _sequence = Tween.Sequence()
            .Append(popup.ScaleTo(0f, 0.1f))
            .Append(group.SetVisibility(false, () => group.GameObject.SetActive(false)))
            .SetLink(GameObject);
    }

    protected override void Start()
    {
        // ShowPopup may have run before Start, in which case dim has to stay active.
        if (!IsOpen) dim?.GameObject.SetActive(false);
        if (_bound) return;
        _bound = true;
        openButton?.OnClick.AddListener(ShowPopup);
        closeButton?.OnClick.AddListener(ClosePopup);
    }

    private IEnumerable<Transform> Parts()
    {
        foreach (var part in new Transform?[] { arrow1Tween?.Transform, arrow2Tween?.Transform, completeLevels, collectKeys, unlockRewards, tapToContinueTween?.Transform })
        {
            if (part is not null) yield return part;
        }
    }

    private void SetLoops(bool enabled)
    {
        foreach (var loop in new[] { arrow1Tween, arrow2Tween, tapToContinueTween })
        {
            if (loop is not null) loop.Enabled = enabled;
        }
    }
}
