using System.Collections;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.App.Tutorial;

/// <summary>
/// Shows a mechanic on the level that brings it in: its looping demonstration, name, explanation and icon, over
/// the paused level, until the player taps to continue. The popup stays invisible while its clip is prepared, and
/// shows as soon as the clip is ready; a clip that fails, or is not ready within <see cref="PrepareTimeout"/>
/// seconds, leaves the popup with the mechanic's icon in its place, so the level is never left paused behind a
/// popup that never appears.
/// </summary>
public sealed class MechanicInfoPopupController : Behaviour
{
    /// <summary>Real seconds after the show before the tap-to-continue prompt scales in.</summary>
    public const float TapToContinueDelay = 2f;

    /// <summary>Real seconds the popup waits for its clip before it shows without it.</summary>
    public const float PrepareTimeout = 2f;

    public const float FadeSeconds = 0.2f;

    public Text? headerTxt;

    public Text? infoTxt;

    /// <summary>The mechanic's icon: a badge beside the clip, or the picture itself when there is no clip.</summary>
    public Image? infoIcon;

    /// <summary>The icon, large, in the clip's place when the popup shows without its clip.</summary>
    public Image? iconInPlaceOfClip;

    public CanvasGroup? canvasGroup;

    /// <summary>From <see cref="Show"/> until <see cref="Hide"/>.</summary>
    public bool isActive;

    public MechanicClipPlayer? videoPlayer;

    /// <summary>The tap-to-continue prompt, scaled in a while after the show.</summary>
    public RectTransform? tapToContinue;

    private Routine? _timeout;
    private bool _listening;

    /// <summary>The mechanic shown last.</summary>
    public MechanicSo.MechanicData? Data { get; private set; }

    /// <summary>The popup has faded in (or is fading in): the player sees it.</summary>
    public bool IsVisible { get; private set; }

    /// <summary>The popup shows its clip (false: the icon in its place).</summary>
    public bool IsShowingClip { get; private set; }

    /// <summary>The tap-to-continue prompt has scaled in and the popup has faded in: a tap dismisses the popup.</summary>
    public bool IsTapToContinueShown => tapToContinue is not null && tapToContinue.LocalScale.X >= 1f && canvasGroup is not { Interactable: false };

    /// <summary>Resolves a mechanic's clip by its name; none when it has none.</summary>
    public Func<string, MechanicClip?> ClipFinder { get; set; } = static _ => null;

    public void Show(MechanicSo.MechanicData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        isActive = true;
        IsVisible = false;
        IsShowingClip = false;
        GameObject.SetActive(true);
        if (canvasGroup is not null)
        {
            Tween.Kill(canvasGroup);
            canvasGroup.Alpha = 0f;
            canvasGroup.Interactable = false;
            canvasGroup.BlocksRaycasts = true;
        }

        if (headerTxt is not null) headerTxt.Value = data.name;
        if (infoTxt is not null) infoTxt.Value = data.info;
        var icon = data.icon.Length > 0 ? SpriteLibrary.Current.Get(data.icon) : null;
        if (infoIcon is not null) infoIcon.Sprite = icon;
        if (iconInPlaceOfClip is not null) iconInPlaceOfClip.Sprite = icon;
        ShowClipOrIcon(clip: false, icon: false);
        LevelStateManager.Instance?.TrySetGamePaused(true, this);

        StopRoutine(_timeout);
        _timeout = StartRoutine(TimeOut());
        if (videoPlayer is not null)
        {
            videoPlayer.clip = ClipFinder(data.videoClip);
            Listen(true);
            videoPlayer.Prepare();
        }
        else
        {
            ShowWithoutClip("the popup has no clip player");
        }

        if (tapToContinue is not null)
        {
            Tween.Kill(tapToContinue);
            tapToContinue.LocalScale = Vector3.Zero;
            Tween.To(() => tapToContinue.LocalScale, v => tapToContinue.LocalScale = v, Vector3.One, 0.25f)
                .SetDelay(TapToContinueDelay).SetEase(Ease.OutBack).SetUpdate(true).SetTarget(tapToContinue).SetLink(GameObject);
        }
    }

    public void Hide()
    {
        isActive = false;
        IsVisible = false;
        Listen(false);
        StopRoutine(_timeout);
        _timeout = null;
        if (canvasGroup is not null)
        {
            Tween.Kill(canvasGroup);
            canvasGroup.SetVisibility(false, () =>
            {
                if (!isActive) GameObject.SetActive(false);
            }).SetTarget(canvasGroup).SetUpdate(true);
        }

        LevelStateManager.Instance?.TrySetGamePaused(false, this);
        videoPlayer?.Stop();
        videoPlayer?.ClearTarget();
        if (tapToContinue is not null)
        {
            Tween.Kill(tapToContinue);
            Tween.To(() => tapToContinue.LocalScale, v => tapToContinue.LocalScale = v, Vector3.Zero, 0.15f)
                .SetUpdate(true).SetTarget(tapToContinue).SetLink(GameObject);
        }
    }

    /// <summary>The tap-to-continue control: once the prompt is up, the tutorial closes the popup.</summary>
    public void OnTapToContinue()
    {
        if (!isActive || !IsVisible || !IsTapToContinueShown) return;
        TutorialManager.Instance?.HideMechanicInfoPopup();
    }

    protected override void OnDestroy()
    {
        Listen(false);
        LevelStateManager.Instance?.TrySetGamePaused(false, this);
    }

    private IEnumerator TimeOut()
    {
        yield return BetterWaitForSeconds.WaitRealtime(PrepareTimeout);
        _timeout = null;
        if (isActive && !IsVisible) ShowWithoutClip($"its clip was not ready within {PrepareTimeout:0.#} s");
    }

    private void OnPrepared()
    {
        Listen(false);
        StopRoutine(_timeout);
        _timeout = null;
        if (!isActive || videoPlayer is null) return;
        videoPlayer.Play();
        ShowClipOrIcon(clip: true, icon: false);
        FadeIn();
    }

    private void OnError(string reason)
    {
        Listen(false);
        StopRoutine(_timeout);
        _timeout = null;
        if (isActive) ShowWithoutClip(reason);
    }

    private void ShowWithoutClip(string reason)
    {
        Listen(false);
        videoPlayer?.Stop();
        Log.Warning($"The {Data?.name} popup shows its icon in place of its clip: {reason}.", this);
        ShowClipOrIcon(clip: false, icon: true);
        if (IsVisible) return;
        FadeIn();
    }

    private void FadeIn()
    {
        IsVisible = true;
        if (canvasGroup is null) return;
        Tween.Kill(canvasGroup);
        canvasGroup.SetVisibility(true).SetTarget(canvasGroup).SetUpdate(true);
    }

    private void ShowClipOrIcon(bool clip, bool icon)
    {
        IsShowingClip = clip;
        if (videoPlayer?.surface is { } surface) surface.Enabled = clip;
        if (iconInPlaceOfClip is not null) iconInPlaceOfClip.Enabled = icon;
    }

    private void Listen(bool listen)
    {
        if (videoPlayer is null || listen == _listening) return;
        _listening = listen;
        if (listen)
        {
            videoPlayer.PrepareCompleted += OnPrepared;
            videoPlayer.ErrorReceived += OnError;
        }
        else
        {
            videoPlayer.PrepareCompleted -= OnPrepared;
            videoPlayer.ErrorReceived -= OnError;
        }
    }
}
