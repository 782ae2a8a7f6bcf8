using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.App.Screens;

/// <summary>
/// The player's profile: the display name and the picture, both kept on the game-server account (the picture as
/// "id:" and its name in the avatar field), the profile button on the home screen, the popup that edits them (name
/// field, picture grid, save and close) and the one-time hint. From level 14, on the home canvas, the hint asks
/// the home-screen queue for its turn and, shown, points at the button once per player save.
/// </summary>
public sealed class ProfileManager : SingletonBehaviour<ProfileManager>
{
    /// <summary>Seconds between the hint's turn and its fade-in.</summary>
    public const float TutorialDelay = 1f;

    /// <summary>The name shown for a player without an account name.</summary>
    public const string DefaultUsername = "You";

    /// <summary>What the account's avatar field starts with before the picture's name.</summary>
    public const string AvatarUrlPrefix = "id:";

    public const string ErrorTitle = "Error";
    public const string ErrorButton = "OK";
    public const string EmptyNameMessage = "Username can't be empty.";

    /// <summary>A failed save tells the player no more than this; what went wrong is in the log.</summary>
    public const string SaveFailedMessage = "Couldn't save changes. Please try again later.";

    private bool _subscribed;
    private bool _tutorialShowing;
    private bool _holdsTurn;
    private UIManager? _pages;
    private HiroController? _session;
    private Sprite? _avatar;

    /// <summary>The profile button's group: seen on the home canvas only.</summary>
    public CanvasGroup? profileButtonGroup { get; set; }

    public Button? showPopupButton { get; set; }

    public Button? hidePopupButton { get; set; }

    public Button? saveButton { get; set; }

    /// <summary>The hint pointing at the profile button.</summary>
    public CanvasGroup? tutorialCanvasGroup { get; set; }

    /// <summary>The popup.</summary>
    public CanvasGroup? canvasGroup { get; set; }

    /// <summary>The picture on the home screen's profile button.</summary>
    public Image? profileAvatar { get; set; }

    /// <summary>The large picture in the popup.</summary>
    public Image? popupProfileAvatar { get; set; }

    public InputField? usernameInputField { get; set; }

    /// <summary>Cloned once per picture into <see cref="avatarButtonsParent"/>.</summary>
    public Prefab? avatarButtonTemplate { get; set; }

    public RectTransform? avatarButtonsParent { get; set; }

    /// <summary>The grid's cells, in <see cref="avatars"/> order.</summary>
    public ProfileAvatarButton[] avatarButtons { get; private set; } = [];

    /// <summary>The picture picked in the open popup, not saved yet.</summary>
    public Sprite? selectedAvatar { get; private set; }

    /// <summary>The selectable pictures (entry 0 the default); leaderboard bots pick theirs from them too.</summary>
    public IReadOnlyList<Sprite> avatars => AvatarArt.Avatars;

    /// <summary>The picture frames: entry 0 frames the player, the rest serve bots.</summary>
    public IReadOnlyList<Sprite> frames => AvatarArt.Frames;

    /// <summary>
    /// The account's display name as the game shows it (<see cref="ProfileName.Clean"/>); "You" without an account or
    /// a name. It may hold "&lt;": draw it on a label with rich text off.
    /// </summary>
    public string Username => ProfileName.Clean(AccountDisplayName()) is { Length: > 0 } name ? name : DefaultUsername;

    /// <summary>The player's saved picture.</summary>
    public Sprite Avatar => _avatar ?? avatars[0];

    /// <summary>The hint is on the screen (fading in or shown).</summary>
    public bool IsTutorialShowing => _tutorialShowing;

    public bool IsPopupShown => canvasGroup is { } popup && popup.GameObject.ActiveSelf;

    /// <summary>A save is on its way to the server.</summary>
    public bool IsSaving { get; private set; }

    /// <summary>
    /// The picture an avatar field names: "id:" (any case) and a picture's name, spaces around it ignored, compared
    /// without regard to case; anything else is the default picture.
    /// </summary>
    public static Sprite AvatarFor(string? avatarUrl, IReadOnlyList<Sprite> pictures)
    {
        if (avatarUrl is { Length: >= 3 } url && url.StartsWith(AvatarUrlPrefix, StringComparison.OrdinalIgnoreCase))
        {
            var id = url[AvatarUrlPrefix.Length..].Trim();
            foreach (var picture in pictures)
            {
                if (picture.Name.EqualsIgnoreCase(id)) return picture;
            }
        }

        return pictures[0];
    }

    /// <summary>Opens the profile; the hint, when it shows, goes away and gives the home-screen queue its turn back.</summary>
    public void ShowProfilePopup()
    {
        EventManager.OnBaseOfferButtonsActivationRequested.Raise(false);
        if (canvasGroup is { } popup)
        {
            popup.GameObject.SetActive(true);
            popup.SetVisibility(true).BlockInputDuringAnimation();
        }

        LoadAvatar();
        if (!_tutorialShowing) return;
        _tutorialShowing = false;
        if (tutorialCanvasGroup is { } hint)
        {
            hint.SetVisibility(false, () => hint.GameObject.SetActive(false)).BlockInputDuringAnimation();
        }

        EndTurn();
    }

    /// <summary>Closes the popup; what was typed or picked and not saved is dropped (the next opening shows the account).</summary>
    public void HideProfilePopup()
    {
        EventManager.OnBaseOfferButtonsActivationRequested.Raise(true);
        if (canvasGroup is not { } popup || !popup.GameObject.ActiveSelf) return;
        usernameInputField?.DeactivateInputField();
        popup.SetVisibility(false, () => popup.GameObject.SetActive(false)).BlockInputDuringAnimation();
    }

    /// <summary>Shows the saved picture and name, and marks the saved picture in the grid.</summary>
    public void Refresh()
    {
        var avatar = Avatar;
        if (profileAvatar is not null) profileAvatar.Sprite = avatar;
        if (popupProfileAvatar is not null) popupProfileAvatar.Sprite = avatar;
        usernameInputField?.SetTextWithoutNotify(Username);
        selectedAvatar = avatar;
        foreach (var button in avatarButtons) button.SetSelected(ReferenceEquals(button.Avatar, avatar));
    }

    public void OnAvatarSelected(Sprite sprite)
    {
        if (ReferenceEquals(sprite, selectedAvatar)) return;
        selectedAvatar = sprite;
        if (popupProfileAvatar is not null) popupProfileAvatar.Sprite = sprite;
        foreach (var button in avatarButtons) button.SetSelected(ReferenceEquals(button.Avatar, sprite));
    }

    /// <summary>Starts <see cref="SaveChangesAsync"/> without waiting; what escapes it is logged.</summary>
    public void SaveChanges() => HiroController.RunDetached(SaveChangesAsync);

    /// <summary>
    /// Saves the typed name and the picked picture on the account in one update (no retry), reads the account back
    /// and keeps it; then the profile changes for everyone who shows it. An empty name, no connection or a failure
    /// each get their dialog, and the popup stays open.
    /// </summary>
    public async Task SaveChangesAsync()
    {
        if (IsSaving) return;
        var name = ProfileName.Clean(usernameInputField?.Value);
        var dialog = GenericDialog.Instance ?? throw new InvalidOperationException("The game has no dialog service.");
        if (name.Length == 0)
        {
            await dialog.ShowAsync(ErrorTitle, EmptyNameMessage, ErrorButton);
            return;
        }

        var session = HiroController.Instance;
        if (session?.Nakama is not { IsInitialized: true } nakama)
        {
            if (session is not null) await session.ShowInternetConnectionDialogAsync();
            else await dialog.ShowAsync(HiroController.NoConnectionTitle, HiroController.NoConnectionMessage, HiroController.NoConnectionButton);
            return;
        }

        var picked = selectedAvatar ?? Avatar;
        if (name == Username && ReferenceEquals(picked, Avatar))
        {
            HideProfilePopup();
            return;
        }

        IsSaving = true;
        SetInteractable(false);
        Exception? failure = null;
        try
        {
            await nakama.UpdateAccountAsync(null, name, AvatarUrlPrefix + picked.Name);
            await nakama.RefreshAccountAsync();
            nakama.Save();
            _avatar = picked;
        }
        catch (Exception e)
        {
            failure = e;
        }
        finally
        {
            IsSaving = false;
            if (this.IsAlive())
            {
                SetInteractable(true);
                Refresh();
            }
        }

        if (failure is null)
        {
            EventManager.OnProfileChanged.Raise();
            HideProfilePopup();
            return;
        }

        Utilities.ProcessException(failure);
        await dialog.ShowAsync(ErrorTitle, SaveFailedMessage, ErrorButton);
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
        canvasGroup?.GameObject.SetActive(false);
        if (usernameInputField is not null) usernameInputField.CharacterLimit = ProfileName.MaxLength * 2;
        avatarButtons = BuildAvatarButtons();
        LoadAvatar();
    }

    protected override void Start()
    {
        showPopupButton?.OnClick.AddListener(ShowProfilePopup);
        hidePopupButton?.OnClick.AddListener(HideProfilePopup);
        saveButton?.OnClick.AddListener(SaveChanges);
        _pages = UIManager.Instance;
        if (_pages is not null) _pages.OnPageOpened += OnPageOpened;
        _session = HiroController.Instance;
        if (_session is not null) _session.AccountRefreshed += OnAccountRefreshed;
    }

    protected override void OnDestroy()
    {
        showPopupButton?.OnClick.RemoveListener(ShowProfilePopup);
        hidePopupButton?.OnClick.RemoveListener(HideProfilePopup);
        saveButton?.OnClick.RemoveListener(SaveChanges);
        if (_pages is not null) _pages.OnPageOpened -= OnPageOpened;
        _pages = null;
        if (_session is not null) _session.AccountRefreshed -= OnAccountRefreshed;
        _session = null;
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnMainCanvasChangeHalfway -= OnMainCanvasChangeHalfway;
    }

    /// <summary>The display name of the account as last read, or as the last run kept it; null without an account.</summary>
    private static string? AccountDisplayName()
    {
        var nakama = HiroController.Instance?.Nakama;
        return nakama?.Account?.User?.DisplayName ?? nakama?.CachedAccount?.DisplayName;
    }

    private static string? AccountAvatarUrl()
    {
        var nakama = HiroController.Instance?.Nakama;
        return nakama?.Account?.User?.AvatarUrl ?? nakama?.CachedAccount?.AvatarUrl;
    }

    private ProfileAvatarButton[] BuildAvatarButtons()
    {
        if (avatarButtonTemplate is null || avatarButtonsParent is null) return [];
        var buttons = new ProfileAvatarButton[avatars.Count];
        for (var i = 0; i < buttons.Length; i++)
        {
            var picture = avatars[i];
            buttons[i] = avatarButtonTemplate.Instantiate<ProfileAvatarButton>(avatarButtonsParent);
            buttons[i].Initialize(picture, () => OnAvatarSelected(picture));
        }

        return buttons;
    }

    private void LoadAvatar()
    {
        _avatar = AvatarFor(AccountAvatarUrl(), avatars);
        Refresh();
    }

    // The account came in after the start: a name or picture another device saved shows now, and everyone who shows the profile hears of it.
    private void OnAccountRefreshed()
    {
        if (IsSaving) return;
        var before = (Username, Avatar);
        LoadAvatar();
        if (before != (Username, Avatar)) EventManager.OnProfileChanged.Raise();
    }

    private void SetInteractable(bool interactable)
    {
        if (canvasGroup is not null) canvasGroup.Interactable = interactable;
        foreach (var button in avatarButtons) button.Interactable = interactable;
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
