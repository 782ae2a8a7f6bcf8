using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.VevezIziz;

namespace VoxelVolley.Game.App.Screens;

/// <summary>
/// The confirmation before a level is given up from its settings: resume goes back to the level; quit, after the
/// progress-loss warning when something is at risk, leaves for the home screen from the home-screen level on and
/// restarts the level below it.
/// </summary>
public sealed class ExitLevelConfirmationPopup : PopupController
{
    private bool _bound;

    public RectTransform? popup { get; set; }

    public Button? hideButton { get; set; }

    public Button? quitLevelButton { get; set; }

    public FailProgressLossPage? progressLossPage { get; set; }

    public void ResumeTheLevel()
    {
        Hide();
        EventManager.OnSettingsPopupClosed.Raise();
    }

    public void QuitLevel()
    {
        if (progressLossPage?.TryShow() == true)
        {
            AudioManager.Instance?.PlaySfx(SoundType.Tab);
            return;
        }

        Hide();
        if (!VevezIzizController.HoldsLevelExits)
        {
            if (GameManager.IsMainMenuActive) EventManager.OnQuitLevel.Raise();
            else EventManager.OnTryLevelRetried.Raise();
            return;
        }

        EventManager.OnVevezIzizProgressionUpdated.Raise(false, LevelDifficulty.Normal);
        EventManager.OnVevezIzizProgressionPopupRequested.Raise(false, FailPanelController.GameExitOptions.Quit);
    }

    /// <summary>Slides out to the top, then leaves the popup queue.</summary>
    public new void Hide()
    {
        AudioManager.Instance?.PlaySfx(SoundType.PopupSliding);
        var sequence = Tween.Sequence();
        if (popup is not null) sequence.Append(popup.SlideTo(ScreenMotion.Above, 0.3f, Ease.InOutBack));
        sequence.AppendCallback(() => base.Hide()).SetUpdate(true).SetLink(GameObject).BlockInputDuringAnimation();
    }

    protected override void Start()
    {
        base.Start();
        if (_bound) return;
        _bound = true;
        hideButton?.OnClick.AddListener(ResumeTheLevel);
        quitLevelButton?.OnClick.AddListener(QuitLevel);
    }

    protected override void OnPopupShown()
    {
        if (popup is not null) popup.AnchoredPosition = ScreenMotion.Below;
        progressLossPage?.ShowFirstPage();
        var sequence = Tween.Sequence().AppendCallback(static () => AudioManager.Instance?.PlaySfx(SoundType.PopupSliding));
        if (popup is not null) sequence.Append(popup.SlideTo(System.Numerics.Vector2.Zero, 0.4f, Ease.InOutBack));
        sequence.SetUpdate(true).SetLink(GameObject).BlockInputDuringAnimation();
    }
}
