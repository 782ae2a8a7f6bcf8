/*
 * Fills a reward label through DailyQuestReward.Describe and animates it with a single tween
 * sequence held in _sequence. Each Init replaces the running sequence, so one label can be played
 * again.
 */
using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.DailyQuest;

/// <summary>The label that floats up from a paid chest: it pops in, rises and fades.</summary>
public sealed class DailyQuestRewardParticle : Behaviour
{
    /// <summary>
    /// Times are in seconds; RiseDelay and FadeDelay both count from the end of the pop, not from
    /// each other.
    /// </summary>
    public const float PopDuration = 0.25f;
    public const float RiseDelay = 0.25f;
    public const float RiseDuration = 1f;
    public const float RiseHeight = 250f;
    public const float FadeDelay = 0.75f;
    public const float FadeDuration = 0.25f;

    private Sequence? _sequence;

    public Image? icon { get; set; }

    public Text? info { get; set; }

    public CanvasGroup? canvasGroup { get; set; }

    public bool IsPlaying => _sequence is { IsActive: true };

    public void Init(DailyQuestSo.DailyQuestSingleRewardData reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        // The icon's transform carries the whole motion, so without an icon nothing is filled in
        // or played.
        if (icon is null) return;
        var (sprite, text) = DailyQuestReward.Describe(reward);
        if (sprite is not null) icon.Sprite = sprite;
        if (info is not null) info.Value = text;
        // Killed before the resets below, or the old tweens could overwrite the starting scale,
        // height and alpha.
        _sequence?.Kill();
        var transform = icon.Transform;
        transform.LocalScale = Vector3.Zero;
        transform.LocalPosition = new Vector3(transform.LocalPosition.X, 0f, transform.LocalPosition.Z);
        if (canvasGroup is not null) canvasGroup.Alpha = 1f;
        _sequence = Tween.Sequence().Append(transform.ScaleTo(1f, PopDuration)).SetLink(GameObject);
        var rise = transform.LocalMoveTo(new Vector3(transform.LocalPosition.X, RiseHeight, transform.LocalPosition.Z), RiseDuration);
        // Starts at 0.25 + 0.25 = 0.5 s and ends at 1.5 s.
        _sequence.Insert(PopDuration + RiseDelay, rise);
        if (canvasGroup is { } group)
        {
            // Runs from 1.0 s to 1.25 s, overlapping the rise.
            _sequence.Insert(PopDuration + FadeDelay, Tween.To(() => group.Alpha, a => group.Alpha = a, 0f, FadeDuration));
            _sequence.InsertCallback(PopDuration + FadeDelay + FadeDuration, () => transform.LocalPosition = new Vector3(transform.LocalPosition.X, 0f, transform.LocalPosition.Z));
        }
    }
}
