using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.SeasonPass;

/// <summary>
/// A reward cell of a checkpoint row: one reward with its text, or a chest for several (tapped, it shows what is
/// inside); a claim button while the reward is claimable and a check mark once claimed. A claim credits every
/// reward at once and then floats a label per reward, a quarter second apart.
/// </summary>
public abstract class SeasonPassRewardBase : Behaviour
{
    public const float LabelSpacing = 0.25f;
    public const float LabelOffsetX = 100f;
    public const float SingleIconScale = 0.8f;

    private bool _bound;
    private Sequence? _collectSequence;
    private Vector2? _iconHome;

    public Image? icon { get; set; }

    public Text? info { get; set; }

    public GameObject? checkUI { get; set; }

    public Button? claimButton { get; set; }

    /// <summary>The cell's own button: a chest's opens the chest viewer.</summary>
    public Button? rewardButton { get; protected set; }

    public int checkpointIndex { get; protected set; }

    public SeasonPassRewardData? rewardData { get; protected set; }

    public bool isChest { get; protected set; }

    public virtual void Init(SeasonPassRewardData data, int index)
    {
        ArgumentNullException.ThrowIfNull(data);
        rewardData = data;
        checkpointIndex = index;
        isChest = data.IsChest;
        if (icon?.Transform is RectTransform iconRect)
        {
            // A chest has no text beside it: it takes the middle of the cell.
            _iconHome ??= iconRect.AnchoredPosition;
            iconRect.AnchoredPosition = isChest ? new Vector2(0f, _iconHome.Value.Y) : _iconHome.Value;
        }

        if (icon is not null)
        {
            icon.Sprite = isChest ? (string.IsNullOrEmpty(data.chest) ? null : SpriteLibrary.Current.Get(data.chest)) : data.rewards.FirstOrDefault()?.IconSprite;
        }

        if (info is not null) info.Value = isChest ? string.Empty : data.rewards.FirstOrDefault()?.info ?? string.Empty;
        if (rewardButton is not null) rewardButton.Interactable = isChest;
        CheckClaimStatus(false);
    }

    /// <summary>Credits every reward of the cell at once and plays their labels in turn.</summary>
    public virtual void Claim()
    {
        if (rewardData is null) return;
        var currencies = CurrencyManager.Instance;
        var rewards = rewardData.rewards;
        for (var i = 0; i < rewards.Count; i++)
        {
            var reward = rewards[i];
            currencies?.IncreaseCurrency(reward.currencyType, reward.amount);
            var offset = LabelOffset(i);
            var delay = i * LabelSpacing;
            Tween.Sequence().AppendInterval(delay).AppendCallback(() => PlayLabel(reward, offset)).SetLink(GameObject);
        }

        if (currencies is null) Log.Error("There is no currency manager; the season pass reward was not credited.", this);
    }

    /// <summary>Where label <paramref name="i"/> starts along x from the icon: 0, then -100 for odd and +100 for even ones.</summary>
    public static float LabelOffset(int i) => i == 0 ? 0f : i % 2 == 1 ? -LabelOffsetX : LabelOffsetX;

    public abstract void CheckClaimStatus(bool collectAnimated);

    public void SetCollect(bool isCollected, bool collectAnimated)
    {
        _collectSequence?.Kill();
        _collectSequence = null;
        if (!isCollected)
        {
            info?.GameObject.SetActive(!isChest);
            if (icon is not null)
            {
                icon.Transform.LocalScale = new Vector3(isChest ? 1f : SingleIconScale);
                icon.Alpha = 1f;
            }

            checkUI?.SetActive(false);
            return;
        }

        if (icon is not null) icon.Alpha = 0.5f;
        checkUI?.SetActive(true);
        if (!collectAnimated)
        {
            if (checkUI is not null) checkUI.Transform.LocalScale = Vector3.One;
            if (icon is not null) icon.Transform.LocalScale = Vector3.One;
            info?.GameObject.SetActive(false);
            return;
        }

        var sequence = Tween.Sequence();
        if (checkUI is not null)
        {
            checkUI.Transform.LocalScale = Vector3.Zero;
            sequence.Join(checkUI.Transform.ScaleTo(1f, 0.2f));
        }

        if (icon is not null) sequence.Join(icon.Transform.PunchScale(new Vector3(0.25f), 0.15f, 10)).Append(icon.Transform.ScaleTo(1f, 0.1f));
        _collectSequence = sequence.AppendCallback(() => info?.GameObject.SetActive(false)).SetLink(GameObject);
    }

    public void ShowChest()
    {
        if (rewardData is { IsChest: true } data) EventManager.OnChestViewRequested.Raise(data.rewards, Transform);
    }

    protected override void Awake()
    {
        rewardButton ??= GetComponent<Button>();
    }

    protected override void Start()
    {
        if (_bound) return;
        _bound = true;
        claimButton?.OnClick.AddListener(Claim);
        rewardButton?.OnClick.AddListener(ShowChest);
    }

    protected override void OnDestroy() => _collectSequence?.Kill();

    private void PlayLabel(SeasonPassSo.SeasonReward reward, float offsetX)
    {
        AudioManager.Instance?.PlaySfx(SoundType.Tick);
        var pool = SeasonPassController.Instance?.rewardParticles;
        if (pool is not { Count: > 0 } || icon is null) return;
        var particle = pool[0];
        pool.RemoveAt(0);
        pool.Add(particle);
        // The offset is in the cell's own units, as the layout is.
        var at = icon.Transform.Parent is { } cell ? cell.TransformPoint(icon.Transform.LocalPosition + new Vector3(offsetX, 0f, 0f)) : icon.Transform.Position;
        particle.Init(reward, at);
    }
}
