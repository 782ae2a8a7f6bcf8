using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.Kit;

/// <summary>
/// The floating label of a paid reward that the features share: its icon pops up from nothing, holds a moment,
/// the label rises and then fades out.
/// </summary>
public static class RewardLabel
{
    /// <summary>
    /// The label's animation from where <paramref name="label"/> stands now: <paramref name="icon"/> scales from 0 to 1
    /// over <paramref name="pop"/> seconds (with <paramref name="popEase"/>), a pause of <paramref name="hold"/>, a rise of
    /// <paramref name="rise"/> units over <paramref name="riseDuration"/>, and <paramref name="group"/> fading from 1 to 0
    /// over <paramref name="fade"/>. Linked to the label's object.
    /// </summary>
    public static Sequence Play(Transform label, Transform? icon, CanvasGroup? group, float pop, Ease popEase, float hold, float rise, float riseDuration, float fade)
    {
        ArgumentNullException.ThrowIfNull(label);
        if (icon is not null) icon.LocalScale = Vector3.Zero;
        if (group is not null) group.Alpha = 1f;
        var sequence = Tween.Sequence();
        if (icon is not null) sequence.Append(icon.ScaleTo(1f, pop).SetEase(popEase));
        sequence.AppendInterval(hold).Append(label.LocalMoveTo(label.LocalPosition + new Vector3(0f, rise, 0f), riseDuration));
        if (group is not null) sequence.Append(Tween.To(() => group.Alpha, a => group.Alpha = a, 0f, fade));
        return sequence.SetLink(label.GameObject);
    }
}
