using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Screens;

/// <summary>The moves the level-flow screens are made of: panels sliding to an anchored place, groups fading, parts scaling.</summary>
public static class ScreenMotion
{
    /// <summary>Full-screen panels wait below the screen at this height.</summary>
    public static readonly Vector2 Below = new(0f, -3000f);

    /// <summary>Full-screen panels leave the screen to this height.</summary>
    public static readonly Vector2 Above = new(0f, 3000f);

    /// <summary>A slide of the anchored position, in unscaled time so it runs while the level is paused.</summary>
    public static Tweener<Vector2> SlideTo(this RectTransform rect, Vector2 target, float duration, Ease ease)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tween.To(() => rect.AnchoredPosition, value => rect.AnchoredPosition = value, target, duration).SetEase(ease).SetUpdate(true).SetLink(rect.GameObject);
    }

    public static Tweener<float> FadeTo(this CanvasGroup group, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Tween.To(() => group.Alpha, value => group.Alpha = value, alpha, duration).SetUpdate(true).SetLink(group.GameObject);
    }

    public static Tweener<Vector3> ScaleUnscaled(this Transform transform, float scale, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.ScaleTo(scale, duration).SetUpdate(true).SetLink(transform.GameObject);
    }
}
