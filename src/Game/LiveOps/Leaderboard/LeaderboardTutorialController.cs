using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>
/// A leaderboard's introduction and tutorial, one full-screen step after another: the introduction opens the
/// leaderboard; the later steps explain the timer, point at the top three's rewards and open the rules. The
/// introduction can come again on its own (the league re-arms it each time round mode begins); the rest shows once.
/// The phases done are bits of the leaderboard's save record.
/// </summary>
public sealed partial class LeaderboardTutorialController : Behaviour
{
    private bool _requested;

    /// <summary>The home-screen kind the tutorial takes its turn as.</summary>
    public MetaScreenType Type { get; private set; }

    /// <summary>The step panels, each with its own opacity.</summary>
    public CanvasGroup[] steps { get; set; } = [];

    /// <summary>The label of step 2 that says how long is left.</summary>
    public Text? timerInfoText { get; set; }

    public ILeaderboardManager? manager { get; private set; }

    public int currentStep { get; private set; } = -1;

    /// <summary>False only once both phases are done.</summary>
    public bool ShouldShow => manager is { } board && (board.Data.Tutorial & (Phase.Introduction | Phase.Tutorial)) != (Phase.Introduction | Phase.Tutorial);

    public bool IsShownOrRequested => _requested || GameObject.ActiveSelf;

    /// <summary>
    /// Clears the introduction bit of the late-game league's record (<paramref name="isRoundVariant"/> true) or the
    /// mid-game tournament's, so that leaderboard introduces itself again.
    /// </summary>
    public static void ResetIntroductionPhase(bool isRoundVariant)
    {
        var save = CloudSaveData.Instance;
        var record = isRoundVariant ? save.LateGameLeaderboard : save.MidGameLeaderboard;
        record.Tutorial &= ~Phase.Introduction;
    }

    /// <summary>True when every bit of <paramref name="phase"/> is done.</summary>
    public bool IsPhaseCompleted(Phase phase) => manager is { } board && (board.Data.Tutorial & phase) == phase;

    public void Initialize(ILeaderboardManager leaderboard, MetaScreenType screen)
    {
        manager = leaderboard;
        Type = screen;
        foreach (var button in GameObject.GetComponentsInChildren<Button>(includeInactive: true)) button.OnClick.AddListener(OnStepCompleted);
    }

    /// <summary>Asks for a turn on the home screen; a request already waiting, or a tutorial on screen, is left as it is.</summary>
    public void Show()
    {
        if (IsShownOrRequested || HomePageCoordinator.Instance is not { } coordinator) return;
        _requested = true;
        coordinator.Request(Type, Begin);
    }

    /// <summary>The turn has come: the tutorial starts at its first step while a cycle runs; otherwise it closes at once.</summary>
    public void Begin()
    {
        _requested = false;
        if (manager?.Data.CurrentCycle is null || !ShouldShow)
        {
            HomePageCoordinator.Instance?.NotifyClosed(Type);
            return;
        }

        GameObject.SetActive(true);
        foreach (var step in steps) step.GameObject.SetActive(false);
        currentStep = -1;
        StartStep(0);
        EventManager.OnBaseOfferButtonsActivationRequested.Raise(false);
    }

    /// <summary>The button of the step on screen: acts on the step being left, then moves on.</summary>
    public void OnStepCompleted()
    {
        if (manager is not { } board || currentStep < 0 || currentStep >= steps.Length) return;
        switch (currentStep)
        {
            case 0:
                board.Data.Tutorial |= Phase.Introduction;
                board.ShowLeaderboard();
                break;
            case 1:
                timerInfoText.SetValue("You have <color=orange>" + board.RemainingTimeText + "</color> left to reach the top!");
                break;
            case 3:
                board.Leaderboard?.OnRewardsHighlightTutorialStarted();
                break;
            case 4:
                board.Leaderboard?.OnRewardsHighlightTutorialCompleted();
                break;
            case 5:
                board.Info?.Show();
                break;
        }

        StartStep(IsPhaseCompleted(Phase.Tutorial) ? int.MaxValue : currentStep + 1);
    }

    /// <summary>Fades the step on screen out and <paramref name="step"/> in; past the last step the tutorial is done and goes.</summary>
    public void StartStep(int step)
    {
        var sequence = Tween.Sequence();
        if (IsValid(currentStep))
        {
            var leaving = steps[currentStep];
            sequence.Append(Tween.To(() => leaving.Alpha, value => leaving.Alpha = value, 0f, 0.1f)).AppendCallback(() => leaving.GameObject.SetActive(false));
        }

        currentStep = step;
        if (IsValid(step))
        {
            var coming = steps[step];
            sequence.AppendCallback(() =>
            {
                coming.Alpha = 0f;
                coming.GameObject.SetActive(true);
            });
            sequence.Append(Tween.To(() => coming.Alpha, value => coming.Alpha = value, 1f, 0.25f));
        }

        if (step >= steps.Length && manager is { } board) board.Data.Tutorial |= Phase.Tutorial;
        if (!IsValid(step)) sequence.AppendCallback(() => GameObject.SetActive(false));
        sequence.SetUpdate(true).SetLink(GameObject).BlockInputDuringAnimation();
    }

    private bool IsValid(int step) => step >= 0 && step < steps.Length;
}
