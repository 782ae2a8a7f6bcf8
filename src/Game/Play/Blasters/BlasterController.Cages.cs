using VoxelVolley.Engine;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Play.Blasters;

// Colour barrels, traps and hidden blasters: what keeps a blaster closed in or unread in the queue.
public partial class BlasterController
{
    /// <summary>The hidden reveal: the swell, its length, and the settle.</summary>
    public const float HiddenRevealScale = 1.2f, HiddenRevealSwellDuration = 0.1f, HiddenRevealSettleDuration = 0.15f;

    private Sequence? _hiddenRevealSequence;

    /// <summary>The blaster is shut in a closed trap or a barrel that is not open yet: its model is kept shrunk away.</summary>
    public bool IsCaged => !IsTrapOpen || !IsColorBarrelOpen;

    /// <summary>The hidden reveal has started and not ended.</summary>
    public bool IsRevealing => _hiddenRevealSequence is { IsActive: true };

    /// <summary>A blaster left the queue with these colours (current, coming): a barrel of either colour loses a point.</summary>
    public void TryUpdateColorCage(ColorType colorType, ColorType secondaryColorType)
    {
        if (!HasColorBarrel) return;
        var barrel = colorBarrelObject!;
        if (barrel.ColorType == ColorType.None) return;
        if (colorType == barrel.ColorType || secondaryColorType == barrel.ColorType) barrel.DecreaseHp();
    }

    /// <summary>The queue moved this blaster one row forward: its barrel hops along.</summary>
    public void PlayColorBarrelQueueMove(bool isMovingToActive)
    {
        if (HasColorBarrel) colorBarrelObject!.PlayColorBarrelQueueMove(isMovingToActive);
    }

    /// <summary>A blaster left the queue (no magnet pull running): the leaver hides its own trap, every other trap flips.</summary>
    public void TryUpdateTrap(bool shouldHide)
    {
        if (!HasTrap) return;
        if (shouldHide) trapObject!.Hide();
        else trapObject!.ChangeState(false);
    }

    /// <summary>Opens a closed trap for good (the win sequence).</summary>
    public void OpenTrapPermanently()
    {
        if (HasTrap && !trapObject!.IsOpen) trapObject.ChangeState(true);
    }

    /// <summary>Shows the question mark instead of the count (the count stays under the ice while iced), or the reverse; then the materials.</summary>
    public void SetHiddenModeActive(bool isHidden)
    {
        if (hiddenModeQuestionMarkText is not null) hiddenModeQuestionMarkText.GameObject.SetActive(isHidden);
        if (!IsIced) SetBulletCountTextVisibility(!isHidden);
        RefreshMaterials();
    }

    /// <summary>
    /// A hidden blaster shows itself, once: a burst, the model swells, then it takes its colour (its ropes too)
    /// on its animated model, and settles. A blaster shut in a cage keeps the cage's size throughout.
    /// </summary>
    public void AnimateHiddenReveal()
    {
        if (!IsHidden || IsRevealing) return;
        var visual = blasterVisual ?? Transform;
        BulletParticleManager.Instance?.EmitHiddenReveal(visual.Position);
        var caged = IsCaged;
        var sequence = Tween.Sequence();
        if (caged) sequence.AppendInterval(HiddenRevealSwellDuration);
        else sequence.Append(visual.ScaleTo(HiddenRevealScale, HiddenRevealSwellDuration).SetEase(Ease.InSine));
        sequence.AppendCallback(this, static blaster => blaster.ShowRevealedColor());
        if (!caged) sequence.Append(visual.ScaleTo(1f, HiddenRevealSettleDuration).SetEase(Ease.OutSine));
        _hiddenRevealSequence = LevelAttempt.Track(sequence.SetLink(GameObject));
    }

    private void ShowRevealedColor()
    {
        IsHidden = false;
        SetHiddenModeActive(false);
        RecolorConnections();
        SetSkinnedRendererActive(true);
    }

    /// <summary>The shuffle settled: the model for the new row (animated in front or while hidden, never iced), details in front, and a hidden blaster now in front shows itself.</summary>
    public override void OnShuffleSettled()
    {
        SetSkinnedRendererActive((Row == 0 || IsHidden) && !IsIced);
        SetSkinnedMeshDetails(Row == 0);
        if (IsHidden && Row == 0) AnimateHiddenReveal();
    }
}
