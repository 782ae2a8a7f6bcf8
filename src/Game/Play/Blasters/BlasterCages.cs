using VoxelVolley.Engine;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Play.Blasters;

/// <summary>
/// What keeps a blaster closed in or unread in the queue: its colour barrel, its trap and its hidden mode with
/// the reveal. Part of the <see cref="BlasterController"/>.
/// </summary>
public sealed class BlasterCages
{
    /// <summary>The hidden reveal: the swell, its length, and the settle.</summary>
    public const float HiddenRevealScale = 1.2f, HiddenRevealSwellDuration = 0.1f, HiddenRevealSettleDuration = 0.15f;

    private readonly BlasterController _blaster;
    private Sequence? _hiddenRevealSequence;

    public BlasterCages(BlasterController blaster) => _blaster = blaster ?? throw new ArgumentNullException(nameof(blaster));

    /// <summary>The blaster is shut in a closed trap or a barrel that is not open yet: its model is kept shrunk away.</summary>
    public bool IsCaged => !_blaster.IsTrapOpen || !_blaster.IsColorBarrelOpen;

    /// <summary>The hidden reveal has started and not ended.</summary>
    public bool IsRevealing => _hiddenRevealSequence is { IsActive: true };

    /// <summary>A blaster left the queue with these colours (current, coming): a barrel of either colour loses a point.</summary>
    public void TryUpdateColorCage(ColorType colorType, ColorType secondaryColorType)
    {
        if (!_blaster.HasColorBarrel) return;
        var barrel = _blaster.colorBarrelObject!;
        if (barrel.ColorType == ColorType.None) return;
        if (colorType == barrel.ColorType || secondaryColorType == barrel.ColorType) barrel.DecreaseHp();
    }

    /// <summary>The queue moved the blaster one row forward: its barrel hops along.</summary>
    public void PlayColorBarrelQueueMove(bool isMovingToActive)
    {
        if (_blaster.HasColorBarrel) _blaster.colorBarrelObject!.PlayColorBarrelQueueMove(isMovingToActive);
    }

    /// <summary>A blaster left the queue (no magnet pull running): the leaver hides its own trap, every other trap flips.</summary>
    public void TryUpdateTrap(bool shouldHide)
    {
        if (!_blaster.HasTrap) return;
        if (shouldHide) _blaster.trapObject!.Hide();
        else _blaster.trapObject!.ChangeState(false);
    }

    /// <summary>Opens a closed trap for good (the win sequence).</summary>
    public void OpenTrapPermanently()
    {
        if (_blaster.HasTrap && !_blaster.trapObject!.IsOpen) _blaster.trapObject.ChangeState(true);
    }

    /// <summary>Shows the question mark instead of the count (the count stays under the ice while iced), or the reverse; then the materials.</summary>
    public void SetHiddenModeActive(bool isHidden)
    {
        if (_blaster.hiddenModeQuestionMarkText is { } mark) mark.GameObject.SetActive(isHidden);
        if (!_blaster.IsIced) _blaster.SetBulletCountTextVisibility(!isHidden);
        _blaster.RefreshMaterials();
    }

    /// <summary>
    /// A hidden blaster shows itself, once: a burst, the model swells, then it takes its colour (its ropes too)
    /// on its animated model, and settles. A blaster shut in a cage keeps the cage's size throughout.
    /// </summary>
    public void AnimateHiddenReveal()
    {
        var blaster = _blaster;
        if (!blaster.IsHidden || IsRevealing) return;
        var visual = blaster.blasterVisual ?? blaster.Transform;
        BulletParticleManager.Instance?.EmitHiddenReveal(visual.Position);
        var caged = IsCaged;
        var sequence = Tween.Sequence();
        if (caged) sequence.AppendInterval(HiddenRevealSwellDuration);
        else sequence.Append(visual.ScaleTo(HiddenRevealScale, HiddenRevealSwellDuration).SetEase(Ease.InSine));
        sequence.AppendCallback(this, static cages => cages.ShowRevealedColor());
        if (!caged) sequence.Append(visual.ScaleTo(1f, HiddenRevealSettleDuration).SetEase(Ease.OutSine));
        _hiddenRevealSequence = LevelAttempt.Track(sequence.SetLink(blaster.GameObject));
    }

    private void ShowRevealedColor()
    {
        _blaster.IsHidden = false;
        SetHiddenModeActive(false);
        _blaster.Links.RecolorConnections();
        _blaster.SetSkinnedRendererActive(true);
    }
}
