using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// A pressable button: <see cref="OnClick"/> runs when a press is released over it without a drag, while it is
/// interactable. It squeezes while held and springs back with a small punch when clicked (unscaled time, so
/// buttons stay lively while the game is paused).
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    private Vector3? _restScale;
    private Tween? _pressTween;

    public UIEvent OnClick { get; } = new();

    /// <summary>Whether the press animation plays.</summary>
    public bool AnimatePress { get; set; } = true;

    /// <summary>Scale while held, relative to the resting scale.</summary>
    public float PressedScale { get; set; } = 0.92f;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        if (AnimatePress) Punch();
        OnClick.Invoke();
    }

    /// <summary>Clicks from code, as a tap would (nothing happens when not interactable).</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    protected override void OnPressStarted()
    {
        if (!AnimatePress) return;
        // The resting scale is taken afresh unless our own animation is still moving it, so a button that the
        // game scales (an idle pulse) squeezes from where it is.
        if (_pressTween is not { IsActive: true }) _restScale = Transform.LocalScale;
        Animate(_restScale!.Value * PressedScale, 0.08f);
    }

    protected override void OnPressEnded()
    {
        if (!AnimatePress || _restScale is null) return;
        Animate(_restScale.Value, 0.1f);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _pressTween?.Kill();
        _pressTween = null;
        if (_restScale is { } rest) Transform.LocalScale = rest;
    }

    private void Animate(Vector3 scale, float duration)
    {
        _pressTween?.Kill();
        // The transform shortcuts already link the tween to this object, so it dies with it.
        _pressTween = Transform.ScaleTo(scale, duration).SetEase(Ease.OutQuad).SetUpdate(true);
    }

    private void Punch()
    {
        _restScale ??= Transform.LocalScale;
        _pressTween?.Kill();
        Transform.LocalScale = _restScale.Value;
        _pressTween = Transform.PunchScale(_restScale.Value * 0.08f, 0.25f, 6, 0.6f).SetUpdate(true);
    }
}
