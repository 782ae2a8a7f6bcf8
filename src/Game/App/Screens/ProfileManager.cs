using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.App.Screens;

/// <summary>
/// The player's profile button on the home screen and its one-time hint: from level 14, on the home canvas, the
/// hint asks the home-screen queue for its turn and, shown, points at the button once per player save.
/// </summary>
public sealed class ProfileManager : SingletonBehaviour<ProfileManager>
{
    /// <summary>Seconds between the hint's turn and its fade-in.</summary>
    public const float TutorialDelay = 1f;

    /// <summary>The name shown for a player without an account name.</summary>
    public const string DefaultUsername = "You";

    private bool _subscribed;
    private bool _tutorialShowing;
    private bool _holdsTurn;
    private UIManager? _pages;

    /// <summary>The profile button's group: seen on the home canvas only.</summary>
    public CanvasGroup? profileButtonGroup { get; set; }

    public Button? showPopupButton { get; set; }

    /// <summary>The hint pointing at the profile button.</summary>
    public CanvasGroup? tutorialCanvasGroup { get; set; }

    /// <summary>The selectable pictures (entry 0 the default); leaderboard bots pick theirs from them too.</summary>
    public IReadOnlyList<Sprite> avatars => AvatarArt.Avatars;

    /// <summary>The picture frames: entry 0 frames the player, the rest serve bots.</summary>
    public IReadOnlyList<Sprite> frames => AvatarArt.Frames;

    /// <summary>The player's display name.</summary>
    public string Username => DefaultUsername;

    /// <summary>The player's picture.</summary>
    public Sprite Avatar => avatars[0];

    /// <summary>The hint is on the screen (fading in or shown).</summary>
    public bool IsTutorialShowing => _tutorialShowing;

    /// <summary>Opens the profile; the hint, when it shows, goes away and gives the home-screen queue its turn back.</summary>
    public void ShowProfilePopup()
    {
        if (!_tutorialShowing) return;
        _tutorialShowing = false;
        if (tutorialCanvasGroup is { } hint)
        {
            hint.SetVisibility(false, () => hint.GameObject.SetActive(false)).BlockInputDuringAnimation();
        }

        EndTurn();
    }

    /// <summary>
    /// The hint's turn: marked shown at once, faded in a second later. The hint is not modal: once it has faded in
    /// (or the player has left the Home page first) its turn is over, and it stays up until the profile opens, so
    /// the screens behind it in the queue, and everything that waits for an idle player, are not held back by it.
    /// </summary>
    public void ShowProfileTutorial()
    {
        CloudSaveData.Instance.IsProfileTutorialShown = true;
        _tutorialShowing = true;
        _holdsTurn = true;
        Tween.Sequence().AppendInterval(TutorialDelay).AppendCallback(() =>
        {
            if (!_tutorialShowing || !_holdsTurn || tutorialCanvasGroup is not { } hint)
            {
                EndTurn();
                return;
            }

            hint.GameObject.SetActive(true);
            hint.SetVisibility(true, EndTurn).BlockInputDuringAnimation();
        }).SetLink(GameObject);
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        _subscribed = true;
        EventManager.OnMainCanvasChangeHalfway += OnMainCanvasChangeHalfway;
        tutorialCanvasGroup?.GameObject.SetActive(false);
    }

    protected override void Start()
    {
        showPopupButton?.OnClick.AddListener(ShowProfilePopup);
        _pages = UIManager.Instance;
        if (_pages is not null) _pages.OnPageOpened += OnPageOpened;
    }

    protected override void OnDestroy()
    {
        showPopupButton?.OnClick.RemoveListener(ShowProfilePopup);
        if (_pages is not null) _pages.OnPageOpened -= OnPageOpened;
        _pages = null;
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnMainCanvasChangeHalfway -= OnMainCanvasChangeHalfway;
    }

    private void EndTurn()
    {
        if (!_holdsTurn) return;
        _holdsTurn = false;
        HomePageCoordinator.Instance?.NotifyClosed(MetaScreenType.ProfileTutorial);
    }

    // Leaving the Home page before the hint came up: its turn is over and it does not come up.
    private void LeaveHomePage()
    {
        if (!_holdsTurn) return;
        if (tutorialCanvasGroup is null || !tutorialCanvasGroup.GameObject.ActiveSelf) _tutorialShowing = false;
        EndTurn();
    }

    private void OnPageOpened(PageButtonType page)
    {
        if (page != PageButtonType.Home) LeaveHomePage();
    }

    private void OnMainCanvasChangeHalfway(MainCanvasType type, bool animated)
    {
        var home = type == MainCanvasType.PreGame;
        if (!home) LeaveHomePage();
        if (profileButtonGroup is not null) profileButtonGroup.Alpha = home ? 1f : 0f;
        if (!home || CloudSaveData.Instance.IsProfileTutorialShown || LevelManager.LevelNumber.Value < ZelvConstants.ContentUnfolding.FirstProfileTutorialLevel) return;
        if (HomePageCoordinator.Instance is { } queue) queue.Request(MetaScreenType.ProfileTutorial, ShowProfileTutorial);
    }
}
