using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Screens;

/// <summary>The info popups' panel motion: out-cubic scales on the real clock (the level is paused meanwhile), taps held off while they run.</summary>
internal static class InfoPopupMotion
{
    public static void ScaleIn(Transform? panel, float seconds)
    {
        if (panel is null) return;
        Tween.Kill(panel);
        panel.LocalScale = Vector3.Zero;
        Tween.To(() => panel.LocalScale, v => panel.LocalScale = v, Vector3.One, seconds)
            .SetEase(Ease.OutCubic).SetUpdate(true).SetTarget(panel).SetLink(panel.GameObject).BlockInputDuringAnimation();
    }

    /// <summary>Scales the panel to nothing, then runs <paramref name="done"/>; with no panel it runs at once.</summary>
    public static void ScaleOut(Transform? panel, float seconds, Action done)
    {
        if (panel is null)
        {
            done();
            return;
        }

        Tween.Kill(panel);
        Tween.To(() => panel.LocalScale, v => panel.LocalScale = v, Vector3.Zero, seconds)
            .SetEase(Ease.OutCubic).SetUpdate(true).SetTarget(panel).SetLink(panel.GameObject).BlockInputDuringAnimation()
            .OnComplete(done);
    }
}
