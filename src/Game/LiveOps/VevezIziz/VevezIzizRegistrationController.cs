using System.Collections;
using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell.Widgets;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.VevezIziz;

/// <summary>
/// The registration: the field fills from 0 to 100 players in random steps while avatars pop in, both on a
/// square-root curve (quick at first, slower towards the end); at 100 the run starts and a tap goes on to the
/// race screen.
/// </summary>
public sealed class VevezIzizRegistrationController : Behaviour
{
    public const int PlayerCountScaleCycleCount = 5;
    public const float PlayerCountScaleAmount = 0.1f;

    private bool _subscribed;
    private bool _bound;
    private int _currentPlayerCount;
    private Routine? _finding;

    public CanvasGroup? popupCanvasGroup { get; set; }

    /// <summary>The tap-to-continue hint's idle decoration.</summary>
    public TweenController? tapToContinueTween { get; set; }

    /// <summary>The full-screen tap that goes on once the field is full.</summary>
    public Button? tapToContinueButton { get; set; }

    public Text? playerCountText { get; set; }

    public UIParticleEmitter? registrationCompletionParticle { get; set; }

    public float delayBeforeFindingPlayers { get; set; } = 0.5f;

    public float findPlayersDuration { get; set; } = 3f;

    public float findPlayersAcceleration { get; set; } = 2f;

    public int maxPlayersPerStep { get; set; } = 5;

    /// <summary>The avatars popping in: the player first.</summary>
    public List<VevezIzizPlayerAvatarController> playerAvatars { get; set; } = new();

    public int targetPlayerCount => VevezIzizController.TotalPlayerCount;

    public int CurrentPlayerCount => _currentPlayerCount;

    /// <summary>The field is full and the run has started: a tap goes on.</summary>
    public bool IsComplete => _currentPlayerCount >= targetPlayerCount && _finding is not { IsRunning: true };

    /// <summary>
    /// Seconds after the start of the finding at which the step that brings the count to <paramref name="count"/>
    /// of <paramref name="target"/> (or the avatar of that rank) ends: the whole duration times the count's share
    /// to the power 1 / acceleration.
    /// </summary>
    public static float WaitUntil(int count, int target, float duration, float acceleration) =>
        duration * MathF.Pow(Math.Clamp(count / (float)target, 0f, 1f), 1f / acceleration);

    public void OnVevezIzizRegistrationPopupRequestedHandler()
    {
        StopRoutine(_finding);
        _currentPlayerCount = 0;
        playerCountText.SetValue(Counter(0));
        for (var i = 0; i < playerAvatars.Count; i++)
        {
            playerAvatars[i].Init(i == 0);
            playerAvatars[i].HideInRegistration();
        }

        if (tapToContinueTween is { } hint)
        {
            hint.Enabled = false;
            hint.Transform.LocalScale = System.Numerics.Vector3.Zero;
        }

        if (tapToContinueButton is not null) tapToContinueButton.Interactable = false;
        if (popupCanvasGroup is not { } group)
        {
            _finding = StartRoutine(FindPlayers());
            return;
        }

        group.GameObject.SetActive(true);
        Tween.Kill(group);
        group.SetVisibility(true, () => _finding = StartRoutine(FindPlayers())).SetTarget(group);
    }

    /// <summary>The tap once the field is full: on to the race screen.</summary>
    public void ClosePopup()
    {
        if (!IsComplete) return;
        if (tapToContinueButton is not null) tapToContinueButton.Interactable = false;
        EventManager.OnVevezIzizProgressionPopupRequested.Raise(true, App.Screens.FailPanelController.GameExitOptions.Quit);
        if (tapToContinueTween is not null) tapToContinueTween.Enabled = false;
        if (popupCanvasGroup is not { } group) return;
        Tween.Kill(group);
        group.SetVisibility(false, () => group.GameObject.SetActive(false)).SetTarget(group);
    }

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        EventManager.OnVevezIzizRegistrationPopupRequested += OnVevezIzizRegistrationPopupRequestedHandler;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnVevezIzizRegistrationPopupRequested -= OnVevezIzizRegistrationPopupRequestedHandler;
    }

    protected override void Start()
    {
        if (_bound) return;
        _bound = true;
        tapToContinueButton?.OnClick.AddListener(ClosePopup);
    }

    private IEnumerator FindPlayers()
    {
        yield return BetterWaitForSeconds.Wait(delayBeforeFindingPlayers);
        var t0 = Time.TimeAsDouble;
        StartRoutine(RevealAvatars(t0));
        if (playerCountText is { } countText)
        {
            countText.Transform.LocalScale = System.Numerics.Vector3.One;
            countText.Transform.ScaleTo(1f + PlayerCountScaleAmount, findPlayersDuration / 9f)
                .SetLoops(PlayerCountScaleCycleCount * 2, LoopType.Yoyo)
                .SetLink(GameObject);
        }

        while (_currentPlayerCount < targetPlayerCount)
        {
            var step = GameRandom.Range(1, maxPlayersPerStep + 1);
            _currentPlayerCount = Math.Min(targetPlayerCount, _currentPlayerCount + step);
            playerCountText.SetValue(Counter(_currentPlayerCount));
            if (_currentPlayerCount == targetPlayerCount) registrationCompletionParticle?.Play();
            var until = t0 + WaitUntil(_currentPlayerCount, targetPlayerCount, findPlayersDuration, findPlayersAcceleration);
            while (Time.TimeAsDouble < until) yield return null;
        }

        VevezIzizController.VevezIzizCurrentState = VevezIzizState.InProgress;
        if (tapToContinueButton is not null) tapToContinueButton.Interactable = true;
        if (tapToContinueTween is not { } hint) yield break;
        hint.Transform.ScaleTo(1f, 0.15f).OnComplete(() => hint.Enabled = true).SetLink(GameObject);
    }

    private IEnumerator RevealAvatars(double t0)
    {
        for (var i = 0; i < playerAvatars.Count; i++)
        {
            playerAvatars[i].ShowInRegistration();
            var until = t0 + WaitUntil(i + 1, playerAvatars.Count, findPlayersDuration, findPlayersAcceleration);
            while (Time.TimeAsDouble < until) yield return null;
        }
    }

    private string Counter(int count) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", count, targetPlayerCount);
}
