using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level.Board;

/// <summary>The tween steps board objects share: stopping a held tween, and the little punch of a hit.</summary>
public static class BoardTweens
{
    /// <summary>The punch: a swell to this scale and back, each half this long.</summary>
    public const float PunchScale = 1.05f, PunchHalfDuration = 0.075f;

    /// <summary>Stops the tween held in <paramref name="tween"/>, if it still runs, and forgets it.</summary>
    public static void Kill(ref Tween? tween)
    {
        if (tween is { IsActive: true } running) running.Kill();
        tween = null;
    }

    /// <summary>
    /// Replaces the punch held in <paramref name="tween"/> by a new one on <paramref name="node"/> (from scale 1 to
    /// <see cref="PunchScale"/> and back), linked to <paramref name="link"/> and joined to the level attempt.
    /// </summary>
    public static void Punch(ref Tween? tween, Transform node, GameObject link)
    {
        Kill(ref tween);
        node.LocalScale = Vector3.One;
        var punch = Tween.Sequence()
            .Append(node.ScaleTo(PunchScale, PunchHalfDuration))
            .Append(node.ScaleTo(1f, PunchHalfDuration))
            .SetLink(link);
        tween = LevelAttempt.Track(punch);
    }
}
