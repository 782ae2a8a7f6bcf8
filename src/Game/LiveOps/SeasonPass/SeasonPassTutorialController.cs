using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.SeasonPass;

/// <summary>
/// The overlay that opens each season: a season-start panel, and on the very first season a second step that
/// points the player at the season pass itself. Either way the season pass screen opens after it, so the new
/// track is seen and the home screen's tutorial turn ends when that screen closes.
/// </summary>
public sealed class SeasonPassTutorialController : SingletonBehaviour<SeasonPassTutorialController>
{
    public const float LaterSeasonFade = 0.1f;

    /// <summary>The first season's two steps have been seen; later seasons show only the start panel.</summary>
    public static readonly SavedBool IsSeasonPassTutorialCompleted = new("IsSeasonPassTutorialCompleted", false);

    private bool _subscribed;
    private bool _bound;
    private int _tutorialStep = -1;

    /// <summary>One panel per step; step 0 is the season-start panel.</summary>
    public List<CanvasGroup> highlights { get; set; } = new();

    /// <summary>Catches taps behind the first season's tutorial.</summary>
    public Image? backgroundImage { get; set; }

    public Text? activateSeasonTitle { get; set; }

    public Text? activateSeasonInfo { get; set; }

    /// <summary>The start panel's button.</summary>
    public Button? startButton { get; set; }

    /// <summary>The control the second step points at.</summary>
    public Button? infoButton { get; set; }

    public SeasonPassManager? seasonPassManager { get; set; }

    /// <summary>The step on screen; -1 for none.</summary>
    public int TutorialStep => _tutorialStep;

    public void CheckStep()
    {
        // A later season's start panel leaves by its own quick fade.
        if (IsSeasonPassTutorialCompleted.Value && _tutorialStep != 0) return;

        for (var i = 0; i < highlights.Count; i++)
        {
            var panel = highlights[i];
            Tween.Kill(panel);
            if (i == _tutorialStep)
            {
                panel.GameObject.SetActive(true);
                panel.SetVisibility(true).SetTarget(panel);
            }
            else if (panel.GameObject.ActiveSelf)
            {
                panel.SetVisibility(false, () => panel.GameObject.SetActive(false)).SetTarget(panel);
            }
        }
    }

    /// <summary>The start panel's button: a later season's panel goes and the pass opens; the first season moves to its second step.</summary>
    public void ButtonClicked()
    {
        if (_tutorialStep != 0) return;
        var later = IsSeasonPassTutorialCompleted.Value;
        if (later)
        {
            _tutorialStep = -1;
            if (highlights.Count > 0)
            {
                var first = highlights[0];
                Tween.Kill(first);
                first.Interactable = false;
                first.BlocksRaycasts = false;
                Tween.To(() => first.Alpha, a => first.Alpha = a, 0f, LaterSeasonFade).OnComplete(() => first.GameObject.SetActive(false)).SetTarget(first).SetLink(first.GameObject);
            }
        }
        else
        {
            _tutorialStep = 1;
        }

        if (backgroundImage is not null) backgroundImage.RaycastTarget = false;
        CheckStep();
        SeasonPassController.SeasonPassLastVisitDate.Value = SeasonPassController.Now;
        SaveManager.Save();
        EventManager.OnSeasonPassAvailabilityChanged.Raise();
        if (later) OpenSeasonPass();
    }

    /// <summary>The second step's control: the tutorial is done and the season pass opens.</summary>
    public void InfoButtonClick()
    {
        if (_tutorialStep != 1) return;
        _tutorialStep = -1;
        CheckStep();
        IsSeasonPassTutorialCompleted.Value = true;
        SaveManager.Save();
        OpenSeasonPass();
    }

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        EventManager.OnSeasonPassTutorialStarted += OnTutorialStarted;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnSeasonPassTutorialStarted -= OnTutorialStarted;
    }

    protected override void Start()
    {
        foreach (var panel in highlights) panel.GameObject.SetActive(false);
        if (backgroundImage is not null) backgroundImage.RaycastTarget = false;
        if (_bound) return;
        _bound = true;
        startButton?.OnClick.AddListener(ButtonClicked);
        infoButton?.OnClick.AddListener(InfoButtonClick);
    }

    private void OnTutorialStarted()
    {
        EventManager.OnBaseOfferButtonsActivationRequested.Raise(false);
        _tutorialStep = 0;
        var name = SeasonPassController.Instance?.GetCurrentSeasonName ?? string.Empty;
        if (activateSeasonTitle is not null) activateSeasonTitle.Value = name;
        if (activateSeasonInfo is not null) activateSeasonInfo.Value = name + " has started! Collect cubes to unlock special rewards!";
        CheckStep();
        if (!IsSeasonPassTutorialCompleted.Value && backgroundImage is not null) backgroundImage.RaycastTarget = true;
    }

    private void OpenSeasonPass()
    {
        var manager = seasonPassManager ?? SeasonPassController.Instance?.seasonPassManager;
        if (manager is null)
        {
            HomePageCoordinator.Instance?.NotifyClosed(MetaScreenType.SeasonPassTutorial);
            return;
        }

        manager.OpenPopup(true);
    }
}
