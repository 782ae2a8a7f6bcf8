using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shop;

namespace VoxelVolley.Game.App.Offers;

/// <summary>
/// One step of the chain offer in its popup: a free step's rewards or a paid step's bundle, a lock while it is not
/// the front step, and the claim animation. Both kinds carry the reward grid of the side-by-side variant and the
/// background of the stacked one, each used only where the variant's layout has it.
/// </summary>
public abstract class OfferButton : Behaviour, ILinkedOfferButton, ISequentialOfferButton
{
    /// <summary>How long after the key drop starts the step can be claimed.</summary>
    public const float UnlockDelay = 1f;

    private Tween? _unlockTween;

    /// <summary>What claims the step: the free claim button, or the paid step's price button.</summary>
    public Button? claimButton { get; set; }

    public Image? claimedIcon { get; set; }

    public UIParticleEmitter? claimParticle { get; set; }

    /// <summary>The padlock shown while the step is locked; its key drop plays as the step unlocks.</summary>
    public RectTransform? lockAnimator { get; set; }

    public GridLayoutGroup? RewardEntriesGridLayout { get; set; }

    public Image? Background { get; set; }

    public BaseChainOfferController? Controller { get; private set; }

    public ChainOfferData? Data { get; private set; }

    public bool IsLocked { get; private set; }

    /// <summary>The step's rewards, in display order.</summary>
    public abstract IReadOnlyList<ShopBundleSO.BundleOfferDetails> Rewards { get; }

    /// <summary>The step's content cells, in the order of <see cref="Rewards"/>.</summary>
    public abstract IReadOnlyList<BundleOffer> RewardEntries { get; }

    /// <summary>The step's index in its controller's steps.</summary>
    public int OfferIndex => Controller?.Data is { } data && Data is not null ? Array.IndexOf(data.Offers, Data) : -1;

    public virtual void Initialize(ChainOfferData data, BaseChainOfferController controller)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        Controller = controller ?? throw new ArgumentNullException(nameof(controller));
    }

    /// <summary>The padlock shows exactly while locked; the claim works exactly while not.</summary>
    public void SetLockedState(bool locked)
    {
        IsLocked = locked;
        lockAnimator?.GameObject.SetActive(locked);
        if (lockAnimator is not null)
        {
            lockAnimator.LocalScale = Vector3.One;
            lockAnimator.LocalEulerAngles = Vector3.Zero;
        }

        if (claimButton is not null) claimButton.Interactable = !locked;
    }

    /// <summary>
    /// The claim: the claim button shrinks away (0.2 s), the claimed mark grows in (0.2 s, the burst at 0.3 s),
    /// a 0.4 s pause, the whole step shrinks away (0.3 s) and is destroyed: 1.1 s in all.
    /// </summary>
    public Sequence Claim()
    {
        _unlockTween?.Kill();
        var sequence = Tween.Sequence();
        if (claimButton is not null) sequence.Append(claimButton.Transform.ScaleTo(0f, 0.2f));
        else sequence.AppendInterval(0.2f);
        if (claimedIcon is not null)
        {
            claimedIcon.GameObject.SetActive(true);
            claimedIcon.Transform.LocalScale = Vector3.Zero;
            sequence.Append(claimedIcon.Transform.ScaleTo(1f, 0.2f));
        }
        else
        {
            sequence.AppendInterval(0.2f);
        }

        if (claimParticle is { } burst) sequence.InsertCallback(0.3f, burst.Play);
        sequence.AppendInterval(0.4f)
            .Append(Transform.ScaleTo(0f, 0.3f))
            .AppendCallback(() =>
            {
                if (this.IsAlive()) DestroyImmediate(GameObject);
            });
        // Not linked to this step, which it destroys: whoever plays it goes on after it (the controller links it to itself).
        return sequence.SetUpdate(true);
    }

    /// <summary>To the top of the drawing order; the key drops off the padlock, and a second later the step can be claimed.</summary>
    public void Unlock()
    {
        Transform.SetAsLastSibling();
        _unlockTween?.Kill();
        var sequence = Tween.Sequence();
        if (lockAnimator is { } padlock)
        {
            // The key drop: the padlock shakes loose, then falls away.
            sequence.Append(padlock.LocalRotateTo(new Vector3(0f, 0f, 18f), 0.12f))
                .Append(padlock.LocalRotateTo(new Vector3(0f, 0f, -18f), 0.16f))
                .Append(padlock.LocalRotateTo(Vector3.Zero, 0.12f))
                .Append(padlock.ScaleTo(0f, 0.3f).SetEase(Ease.InBack));
        }

        sequence.InsertCallback(UnlockDelay, () => SetLockedState(false));
        _unlockTween = sequence.SetUpdate(true).SetLink(GameObject);
    }

    protected override void OnDestroy() => _unlockTween?.Kill();
}
