/*
 * Shows the race's prize popup when the event manager asks for it, and carries the player onward
 * once it is tapped away. The request handler, subscribed only while the component is enabled,
 * fills in the reward, picture and sharing line before showing the popup. The tap button, bound in
 * Start, leads to ClosePopup, which hides the popup, tells the race controller that the flow is
 * closed and, on the in-game canvas, completes the level.
 */
using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shell.Widgets;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.LiveOps.VevezIziz;

/// <summary>The prize after the seventh win, with the player's picture and, when others made it too, who shares it.</summary>
public sealed class VevezIzizSuccessController : Behaviour
{
    public const string ShareText = "You are sharing the reward with {0} other players!";

    private bool _subscribed;
    private bool _bound;

    public PopupController? successPopup { get; set; }

    public TweenController? tapToContinueTween { get; set; }

    public Button? tapToContinueButton { get; set; }

    public Text? rewardText { get; set; }

    public Image? playerAvatarImage { get; set; }

    public GameObject? sharePanel { get; set; }

    public Text? shareText { get; set; }

    /// <summary>The player's own picture.</summary>
    public Func<Sprite?>? playerAvatar { get; set; }

    public void OnVevezIzizSuccessPopupRequestedHandler()
    {
        if (tapToContinueTween is { } hint)
        {
            // The hint's own tween stays off until the hint has grown to full size, 0.65 s in (0.5
            // s wait plus 0.15 s growth), so the two don't both drive it.
            hint.Enabled = false;
            hint.Transform.LocalScale = System.Numerics.Vector3.Zero;
            Tween.Sequence()
                .AppendInterval(0.5f)
                .Append(hint.Transform.ScaleTo(1f, 0.15f))
                .AppendCallback(() => hint.Enabled = true)
                .SetLink(GameObject);
        }

        rewardText.SetValue(VevezIzizController.VevezIzizRewardAmount.ToString(CultureInfo.InvariantCulture));
        if (playerAvatarImage is not null && playerAvatar?.Invoke() is { } sprite) playerAvatarImage.Sprite = sprite;
        // The count includes the player: 3 gives "2 other players", while 1 hides the panel and
        // leaves its text untouched.
        var players = VevezIzizController.VevezIzizCurrentPlayerCount;
        sharePanel?.SetActive(players >= 2);
        if (players >= 2) shareText.SetValue(string.Format(CultureInfo.InvariantCulture, ShareText, players - 1));
        successPopup?.Show();
    }

    /// <summary>The tap: the flow ends, and after a level the level flow goes on.</summary>
    public void ClosePopup()
    {
        // A popup already hidden stops here, so a repeated call can't complete the level twice;
        // with no popup assigned, the remaining steps still run.
        if (successPopup is { IsVisible: false }) return;
        if (tapToContinueTween is not null) tapToContinueTween.Enabled = false;
        successPopup?.Hide();
        VevezIzizController.Instance?.NotifyFlowClosed();
        if (UIManager.Instance?.CurrentMainCanvas is not { Type: MainCanvasType.InGameCore }) return;
        if (GameManager.Instance is { } game) game.OnLevelCompleted();
        else VevezIzizController.LogError("There is no game manager to move on to the next level.");
    }

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        EventManager.OnVevezIzizSuccessPopupRequested += OnVevezIzizSuccessPopupRequestedHandler;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnVevezIzizSuccessPopupRequested -= OnVevezIzizSuccessPopupRequestedHandler;
    }

    protected override void Start()
    {
        // Unlike the event subscription, this binding is never undone, so the flag stays set.
        if (_bound) return;
        _bound = true;
        tapToContinueButton?.OnClick.AddListener(ClosePopup);
    }
}
