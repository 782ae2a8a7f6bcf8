using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.WinStreak;

/// <summary>The win streak's rules over its popup: it fades in over 0.2 s and its continue button fades it out; taps wait meanwhile.</summary>
public sealed class WinStreakInfoController : Behaviour
{
    public CanvasGroup? canvasGroup { get; set; }

    public Button? continueButton { get; set; }

    /// <summary>The panel is up (from the start of its fade in to the end of its fade out).</summary>
    public bool IsOpen => GameObject.ActiveSelf;

    public void Show()
    {
        GameObject.SetActive(true);
        if (canvasGroup is null) return;
        Tween.Kill(canvasGroup);
        canvasGroup.SetVisibility(true).SetTarget(canvasGroup).BlockInputDuringAnimation();
    }

    public void Hide()
    {
        if (canvasGroup is null)
        {
            GameObject.SetActive(false);
            return;
        }

        Tween.Kill(canvasGroup);
        canvasGroup.SetVisibility(false, () => GameObject.SetActive(false)).SetTarget(canvasGroup).BlockInputDuringAnimation();
    }

    protected override void Awake() => continueButton?.OnClick.AddListener(Hide);

    protected override void OnDestroy() => continueButton?.OnClick.RemoveListener(Hide);
}
