using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Play.Blasters;

/// <summary>
/// The ice a blaster may stand in: its layers, worn down one for each blaster that leaves the queue, the punch on
/// a hit and the break at the last layer. Part of the <see cref="BlasterController"/>.
/// </summary>
public sealed class BlasterIce
{
    /// <summary>The ice block's punch on a hit, and its shrink when it breaks.</summary>
    public const float IcePunchScale = 1.09f, IcePunchDuration = 0.1f, IceShrinkDuration = 0.2f;

    private readonly BlasterController _blaster;
    private Tween? _iceTween;
    private Tween? _iceTextTween;

    public BlasterIce(BlasterController blaster) => _blaster = blaster ?? throw new ArgumentNullException(nameof(blaster));

    /// <summary>Layers of ice left; 0 when the blaster stands free.</summary>
    public int Health { get; set; }

    /// <summary>One blaster left the queue: iced, the blaster loses a layer, and breaks free at the last.</summary>
    public void TryBreakIce()
    {
        var blaster = _blaster;
        if (Health <= 0) return;
        Health--;
        var at = (blaster.blasterVisual ?? blaster.Transform).Position;
        var iceObject = blaster.iceObject;
        if (Health > 0)
        {
            if (iceObject is not null)
            {
                StopIceTween();
                var block = iceObject.Transform;
                block.LocalScale = Vector3.One;
                _iceTween = LevelAttempt.Track(block.ScaleTo(IcePunchScale, IcePunchDuration).SetEase(Ease.InOutSine).SetLoops(2, LoopType.Yoyo).SetLink(iceObject));
            }

            UpdateIceHealthText();
            BulletParticleManager.Instance?.EmitIceHit(at);
            return;
        }

        if (blaster.Row == 0 && blaster.CurrentDock is null)
        {
            blaster.SetSkinnedRendererActive(true);
            blaster.UpdateAnimationState(BlasterController.AnimationState.ActiveIdle);
        }

        foreach (var rope in blaster.Links.RopeList) rope.SetIced(false);
        if (iceObject is not null)
        {
            StopIceTween();
            var ice = iceObject;
            _iceTween = LevelAttempt.Track(Tween.Sequence()
                .Append(ice.Transform.ScaleTo(0f, IceShrinkDuration).SetEase(Ease.InBack))
                .AppendCallback(ice, static block => block.SetActive(false))
                .SetLink(ice));
        }

        if (blaster.iceHealthText is not null) blaster.iceHealthText.GameObject.SetActive(false);
        if (!blaster.IsHidden) blaster.SetBulletCountTextVisibility(true);
        BulletParticleManager.Instance?.EmitIceBreak(at);
        AudioManager.Instance?.PlaySfx(SoundType.IceBreak);
    }

    private void StopIceTween()
    {
        if (_iceTween is { IsActive: true } running) running.Kill();
        _iceTween = null;
    }

    /// <summary>Writes the ice left on its counter and punches the counter.</summary>
    public void UpdateIceHealthText()
    {
        if (_blaster.iceHealthText is not { } text) return;
        text.Value = Health.ToString(CultureInfo.InvariantCulture);
        if (_iceTextTween is { IsActive: true } running) running.Kill();
        var node = text.Transform;
        node.LocalScale = Vector3.One;
        _iceTextTween = LevelAttempt.Track(node.ScaleTo(1.2f, 0.1f).SetLoops(2, LoopType.Yoyo).SetLink(text.GameObject));
    }
}
