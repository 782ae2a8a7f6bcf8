using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Shell.Widgets;

/// <summary>
/// The alert toast: pops in, stays 2.5 s and shrinks away; a press anywhere while it shows sends it away at once.
/// Shown when a locked page button is tapped.
/// </summary>
public sealed class AlertTextController : Behaviour
{
    public const float PopDuration = 0.15f;
    public const float StayDuration = 2.5f;

    private Sequence? _activeSequence;
    private int _shownFrame = -1;

    /// <summary>The part that scales; the object itself when none is set.</summary>
    public Transform? Toaster { get; set; }

    public bool CanHideWithClick { get; private set; }

    public void Show()
    {
        GameObject.SetActive(true);
        CanHideWithClick = true;
        _shownFrame = Time.FrameCount;
        _activeSequence?.Kill();
        var toaster = Toaster ?? Transform;
        toaster.LocalScale = Vector3.Zero;
        var sequence = Tween.Sequence();
        sequence.Append(toaster.ScaleTo(1f, PopDuration).SetEase(Ease.OutBack));
        sequence.AppendInterval(StayDuration);
        sequence.AppendCallback(PlayHide);
        _activeSequence = sequence.SetUpdate(true).SetLink(GameObject);
    }

    protected override void Update()
    {
        // The press of the tap that opened the toast may come in its own frame (a quick tap, press and release
        // together): only a later press sends it away.
        if (!CanHideWithClick || Time.FrameCount == _shownFrame || !Input.GetMouseButtonDown(0)) return;
        CanHideWithClick = false;
        _activeSequence?.Kill();
        PlayHide();
    }

    private void PlayHide()
    {
        CanHideWithClick = false;
        var toaster = Toaster ?? Transform;
        var sequence = Tween.Sequence();
        sequence.Append(toaster.ScaleTo(0f, PopDuration));
        sequence.AppendCallback(() => GameObject.SetActive(false));
        _activeSequence = sequence.SetUpdate(true).SetLink(GameObject);
    }
}
