using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Home;

/// <summary>
/// A slow drift back and forth by <see cref="Offset"/> over <see cref="Period"/> seconds, eased at both ends, while
/// enabled: the home artwork bobs and the clouds wander, so the screen is never quite still.
/// </summary>
public sealed class IdleFloat : Behaviour
{
    private Tween? _tween;
    private Vector2 _home;

    public Vector2 Offset { get; set; } = new(0f, 18f);

    public float Period { get; set; } = 3f;

    protected override void OnEnable()
    {
        if (Transform is not RectTransform rt) return;
        _home = rt.AnchoredPosition;
        var target = _home + Offset;
        _tween = Tween.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, target, MathF.Max(0.1f, Period * 0.5f))
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(GameObject);
    }

    protected override void OnDisable()
    {
        _tween?.Kill();
        _tween = null;
        if (Transform is RectTransform rt) rt.AnchoredPosition = _home;
    }
}
