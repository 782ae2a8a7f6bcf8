/*
 * Plays the rules popup as one timed sequence that Show builds and Hide replaces with a closing
 * one. Initialize has to run first, because it connects the tap button to Hide. Both directions
 * share activeSequence and kill the running one before storing their own, so opening and closing
 * never animate the same parts together. Widgets are optional: a missing one drops its step and
 * the rest still plays.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shell.Widgets;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>
/// The rules of a leaderboard in a short animation: complete levels, climb the board, win the rewards. Opened by
/// the panel's info button and by the tutorial's last step; tap to continue closes it.
/// </summary>
public sealed class LeaderboardInfoController : Behaviour
{
    /// <summary>The state both animators play.</summary>
    public const string AnimateState = "Animate";

    public CanvasGroup? dim { get; set; }

    public RectTransform? popup { get; set; }

    public RectTransform? completeLevels { get; set; }

    public TweenController? arrow1Tween { get; set; }

    public TweenController? arrow2Tween { get; set; }

    public TweenController? tapToContinueTween { get; set; }

    public Button? tapToContinueButton { get; set; }

    public Animator? leaderboardAnimator { get; set; }

    public Animator? rewardAnimator { get; set; }

    public Text? playerName { get; set; }

    public Sequence? activeSequence { get; private set; }

    public ILeaderboardManager? manager { get; private set; }

    public bool IsShown => GameObject.ActiveSelf;

    public void Initialize(ILeaderboardManager leaderboard)
    {
        manager = leaderboard;
        tapToContinueButton?.OnClick.AddListener(Hide);
    }

    public void Show()
    {
        if (playerName is not null)
        {
            // Rich text is off so that markup typed into a username shows as plain characters.
            playerName.RichText = false;
            playerName.Value = ProfileManager.Instance?.Username ?? ProfileManager.DefaultUsername;
        }

        if (dim is not null) dim.Alpha = 0f;
        // Parts shrink to nothing before the object is activated; otherwise they could appear at
        // full size before their turn.
        foreach (var part in Parts()) part.LocalScale = Vector3.Zero;
        GameObject.SetActive(true);
        // A closing sequence may still be running, and its last step would deactivate the popup
        // just opened.
        activeSequence?.Kill();
        var sequence = Tween.Sequence();
        if (dim is { } layer) sequence.Append(Tween.To(() => layer.Alpha, value => layer.Alpha = value, 1f, 0.1f));
        if (popup is not null) sequence.Append(popup.ScaleTo(1.15f, 0.1f));
        if (completeLevels is not null) sequence.Append(completeLevels.ScaleTo(1f, 0.15f));
        Reveal(sequence, arrow1Tween);
        // With every part present, the steps add up to 0.6 s before the leaderboard animator
        // starts, 0.85 s before the reward animator, and 1.25 s until the tap prompt is fully
        // grown.
        sequence.AppendInterval(0.1f).AppendCallback(() => leaderboardAnimator?.Play(AnimateState));
        Reveal(sequence, arrow2Tween);
        sequence.AppendInterval(0.1f).AppendCallback(() => rewardAnimator?.Play(AnimateState));
        sequence.AppendInterval(0.25f);
        Reveal(sequence, tapToContinueTween, tapToContinueButton?.Transform);
        activeSequence = sequence.SetUpdate(true).SetLink(GameObject);
    }

    public void Hide()
    {
        if (!GameObject.ActiveSelf) return;
        foreach (var wiggle in new[] { arrow1Tween, arrow2Tween, tapToContinueTween })
        {
            if (wiggle is not null) wiggle.Enabled = false;
        }

        // Killing the opening sequence also drops its pending callbacks, which would switch the
        // wiggles back on during closing.
        activeSequence?.Kill();
        var sequence = Tween.Sequence();
        if (popup is not null) sequence.Append(popup.ScaleTo(0f, 0.1f));
        if (dim is { } layer) sequence.Append(Tween.To(() => layer.Alpha, value => layer.Alpha = value, 0f, 0.1f));
        // Deactivation comes last so the shrink and fade can be seen. IsShown stays true until
        // then, and another Hide in that time restarts the closing from the current scale and
        // alpha.
        activeSequence = sequence.AppendCallback(() => GameObject.SetActive(false)).SetUpdate(true).SetLink(GameObject);
    }

    /// <summary>
    /// Grows one part to full size, with its wiggle off until the growth ends so the two do not
    /// compete over the part. The target, when given, is scaled in place of the wiggle's own
    /// transform.
    /// </summary>
    private static void Reveal(Sequence sequence, TweenController? wiggle, Transform? target = null)
    {
        var shown = target ?? wiggle?.Transform;
        if (shown is null) return;
        if (wiggle is not null) wiggle.Enabled = false;
        sequence.Append(shown.ScaleTo(1f, 0.15f));
        if (wiggle is not null) sequence.AppendCallback(() => wiggle.Enabled = true);
    }

    private IEnumerable<Transform> Parts()
    {
        foreach (var part in new Transform?[] { popup, arrow1Tween?.Transform, arrow2Tween?.Transform, completeLevels, tapToContinueButton?.Transform })
        {
            if (part is not null) yield return part;
        }
    }
}
