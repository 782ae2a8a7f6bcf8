/*
 * Plays a reward pop-up as one tween sequence on the icon. Play sets the sprite, text and start
 * pose, then builds the sequence and keeps it in a field, so that a later call can end it and
 * IsPlaying can report on it.
 */
using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Offers;

/// <summary>A reward that pops up over a claimed chain-offer step: its icon grows, holds, floats up and fades (2 s with the defaults).</summary>
public sealed class RewardParticle : Behaviour
{
    private Sequence? _rewardSequence;

    public Image? icon { get; set; }

    public Text? info { get; set; }

    public CanvasGroup? canvasGroup { get; set; }

    public float popDuration { get; set; } = 0.25f;

    public float holdDuration { get; set; } = 0.35f;

    public float floatDistance { get; set; } = 300f;

    public float floatDuration { get; set; } = 1f;

    public float fadeDuration { get; set; } = 0.4f;

    /// <summary>The pop-up plays.</summary>
    public bool IsPlaying => _rewardSequence is { IsActive: true };

    public void Play(Sprite? sprite, string infoText, Vector3 worldPosition)
    {
        if (icon is null) return;
        icon.Sprite = sprite;
        if (info is not null) info.Value = infoText;
        var iconTransform = icon.Transform;
        iconTransform.LocalScale = Vector3.Zero;
        iconTransform.Position = worldPosition;
        // A completed fade leaves the alpha at 0, so it is restored before each run.
        if (canvasGroup is not null) canvasGroup.Alpha = 1f;
        // A run still in progress would keep driving the same transform and alpha against the new
        // one.
        _rewardSequence?.Kill();
        // The float target is computed here, after Position was set, so the icon rises from its
        // new place. Without a canvas group there is no fade, and the defaults give 0.25 + 0.35 +
        // 1 = 1.6 s.
        var sequence = Tween.Sequence()
            .Append(iconTransform.ScaleTo(1.75f, popDuration).SetEase(Ease.OutBack))
            .AppendInterval(holdDuration)
            .Append(iconTransform.LocalMoveTo(iconTransform.LocalPosition + new Vector3(0f, floatDistance, 0f), floatDuration));
        if (canvasGroup is { } group) sequence.Append(Tween.To(() => group.Alpha, a => group.Alpha = a, 0f, fadeDuration));
        _rewardSequence = sequence.SetUpdate(true).SetLink(GameObject);
    }
}
