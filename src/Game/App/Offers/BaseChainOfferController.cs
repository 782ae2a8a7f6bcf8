using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Offers;

/// <summary>
/// One look of the chain offer's popup: a few steps of the week's ladder in their slots, front first, the others
/// locked. Claiming the front step pops its rewards up, slides the others forward, unlocks the new front and adds
/// the next step of the cycle at the back.
/// </summary>
public abstract class BaseChainOfferController : PopupController
{
    private readonly List<OfferButton> _offerButtons = new(8);
    private readonly List<RewardParticle> _rewardParticles = new(4);
    private bool _closeBound;
    private Action<bool>? _onTriggeredPopupClosed;

    public ChainOfferSo? Data { get; set; }

    public RectTransform? offerButtonsParent { get; set; }

    /// <summary>The slots, front first (at least two).</summary>
    public RectTransform[] offerButtonPositions { get; set; } = [];

    public Func<RectTransform, OfferButton>? freeOfferButtonTemplate { get; set; }

    public Func<RectTransform, OfferButton>? paidOfferButtonTemplate { get; set; }

    public Button? closeButton { get; set; }

    public RectTransform? rewardParticlesParent { get; set; }

    public Func<RectTransform, RewardParticle>? rewardParticleTemplate { get; set; }

    /// <summary>The steps shown, front first.</summary>
    public IReadOnlyList<OfferButton> offerButtons => _offerButtons;

    public IReadOnlyList<RewardParticle> RewardParticles => _rewardParticles;

    /// <summary>This look is this week's.</summary>
    public bool IsActive { get; private set; }

    /// <summary>The step the buttons were made for.</summary>
    public int currentStep { get; private set; } = -1;

    /// <summary>Handed to a triggered run's callback when the popup closes.</summary>
    public bool endsSequence { get; set; }

    /// <summary>Makes this look the week's (rebuilding its steps when the saved step moved) or puts it away.</summary>
    public void SetActive(bool active)
    {
        IsActive = active;
        if (!active)
        {
            if (IsVisible) Hide();
            return;
        }

        var saved = CloudSaveData.Instance.ChainOfferStep;
        if (currentStep == saved) return;
        currentStep = saved;
        RebuildButtons();
    }

    /// <summary>Shows the popup for a run of triggered offers; <paramref name="onClosed"/> is called as it closes.</summary>
    public void ShowForTrigger(OfferTrigger trigger, Action<bool> onClosed)
    {
        _onTriggeredPopupClosed = onClosed ?? throw new ArgumentNullException(nameof(onClosed));
        endsSequence = false;
        Show();
    }

    /// <summary>
    /// A free step's claim: only the front step, once unlocked, may be claimed; then its rewards are credited, the
    /// chain moves on and the save is written at once, so the step is never credited twice. A claim refused here
    /// credits nothing.
    /// </summary>
    public void TryClaimFree(FreeOfferButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        var index = _offerButtons.IndexOf(button);
        if (index != 0 || button.IsLocked)
        {
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Claimed free chain offer but its index is {0}!", index), this);
            return;
        }

        if (CurrencyManager.Instance is { } currencies)
        {
            foreach (var reward in button.Rewards) currencies.IncreaseCurrency(reward.type, reward.amount);
        }

        OnOfferClaimed(button);
        CloudSaveManager.Instance?.SaveToLocal();
    }

    /// <summary>
    /// The front step was claimed (its rewards already credited): its rewards pop up, it plays its claim, the others
    /// slide forward one after another, the new front unlocks and the next step of the cycle grows in at the back.
    /// The saved step moves on at once. A step that is not the front one changes nothing.
    /// </summary>
    public Sequence? OnOfferClaimed(OfferButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        var index = _offerButtons.IndexOf(button);
        if (index != 0)
        {
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Claimed free chain offer but its index is {0}!", index), this);
            return null;
        }

        var rewards = button.Rewards;
        var cells = button.RewardEntries;
        for (var i = 0; i < rewards.Count; i++)
        {
            var cell = i < cells.Count ? cells[i] : null;
            var particle = RewardParticleAt(i);
            particle?.Play(cell?.Icon?.Sprite, rewards[i].info, cell?.Icon?.Transform.Position ?? button.Transform.Position);
        }

        _offerButtons.RemoveAt(0);
        var sequence = button.Claim().SetLink(GameObject);
        for (var i = 0; i < _offerButtons.Count; i++)
        {
            var moving = (RectTransform)_offerButtons[i].Transform;
            var target = offerButtonPositions[i].AnchoredPosition;
            // Each slide starts where the sequence stands now, and runs on its own past it.
            Tween.To(() => moving.AnchoredPosition, value => moving.AnchoredPosition = value, target, 0.4f)
                .SetEase(Ease.OutCubic).SetDelay(sequence.Duration(false)).SetUpdate(true).SetLink(moving.GameObject);
            sequence.AppendInterval(0.1f);
            if (i == 0)
            {
                var front = _offerButtons[0];
                sequence.AppendCallback(front.Unlock);
            }
        }

        if (Data is { Offers.Length: > 0 } data && offerButtonPositions.Length > 0)
        {
            var last = _offerButtons.Count > 0 ? _offerButtons[^1].OfferIndex : button.OfferIndex;
            var next = InstantiateOfferButton(offerButtonPositions.Length - 1, (last + 1) % data.Offers.Length);
            if (next is not null)
            {
                next.Transform.LocalScale = Vector3.Zero;
                sequence.Append(next.Transform.ScaleTo(1f, 0.2f));
            }
        }

        sequence.BlockInputDuringAnimation();
        currentStep++;
        CloudSaveData.Instance.ChainOfferStep = currentStep;
        return sequence;
    }

    /// <summary>
    /// Makes the button of step <paramref name="offerIndex"/> in slot <paramref name="order"/> (locked unless it is
    /// the front slot) at the back of the shown steps; null when the step cannot be shown.
    /// </summary>
    public virtual OfferButton? InstantiateOfferButton(int order, int offerIndex)
    {
        if (Data is null || offerButtonsParent is null || offerIndex < 0 || offerIndex >= Data.Offers.Length) return null;
        var data = Data.Offers[offerIndex];
        var template = data.IsPaid ? paidOfferButtonTemplate : freeOfferButtonTemplate;
        if (template is null)
        {
            Log.Error($"The chain offer {Name} has no template for a {(data.IsPaid ? "paid" : "free")} step.", this);
            return null;
        }

        var button = template(offerButtonsParent);
        button.Initialize(data, this);
        ((RectTransform)button.Transform).AnchoredPosition = offerButtonPositions[Math.Clamp(order, 0, offerButtonPositions.Length - 1)].AnchoredPosition;
        button.SetLockedState(order > 0);
        _offerButtons.Add(button);
        return button;
    }

    protected override void Start()
    {
        base.Start();
        if (_closeBound || closeButton is null) return;
        _closeBound = true;
        closeButton.OnClick.AddListener(Hide);
    }

    protected override void OnPopupShown() => EventManager.OnBaseOfferButtonsActivationRequested.Raise(false);

    protected override void OnPopupHidden()
    {
        EventManager.OnBaseOfferButtonsActivationRequested.Raise(true);
        HomePageCoordinator.Instance?.NotifyClosed(MetaScreenType.ChainOffer);
        var closed = _onTriggeredPopupClosed;
        _onTriggeredPopupClosed = null;
        closed?.Invoke(endsSequence);
    }

    private void RebuildButtons()
    {
        foreach (var button in _offerButtons)
        {
            if (button.IsAlive()) DestroyImmediate(button.GameObject);
        }

        _offerButtons.Clear();
        if (Data is not { Offers.Length: > 0 } data) return;
        for (var order = 0; order < offerButtonPositions.Length; order++) InstantiateOfferButton(order, (order + Math.Max(0, currentStep)) % data.Offers.Length);
    }

    private RewardParticle? RewardParticleAt(int index)
    {
        while (_rewardParticles.Count <= index)
        {
            if (rewardParticlesParent is null || rewardParticleTemplate is null) return null;
            _rewardParticles.Add(rewardParticleTemplate(rewardParticlesParent));
        }

        return _rewardParticles[index];
    }
}
