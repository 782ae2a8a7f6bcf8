/*
 * Shows one challenge of the star chain and keeps its look in step with the shared index of the
 * challenge in hand. Init stores the row's data and place, draws its prize and ends in
 * CheckCompleteStatus, which compares the row's index with
 * StarChallengePopup.CurrentStarChallengeIndex: lower is done, equal is in hand, higher is still
 * to come. ResetChallenge puts the row back to the start of a chain. A tap on a chest runs
 * RequestChestView, which raises a static event that StarChallengeChestViewer answers with its
 * bubble.
 */
using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.StarChallenge;

/// <summary>
/// One row of the star chain: its number, its prize (a reward with its amount, or a chest that shows its
/// contents when tapped and opens once done), the connector to its neighbours, a glow while in hand and a tick
/// once complete.
/// </summary>
public sealed class StarChallenge : Behaviour
{
    public const float ChestIconScale = 1.3f;
    public const float SingleIconScale = 1.2f;
    public const float TickDelay = 1f;
    public const float TickDuration = 0.25f;

    private static readonly RuntimeLocal<GameAction<StarChallengeSO.RewardSlot, Transform>> s_onChestViewRequested = new(static () => new());

    private StarChallengeSO.StarChallenges? _myChallengeData;
    private int _myChallengeIndex;
    private RectTransform? _targetRect;
    private Tween? _checkTween;
    private bool _bound;

    /// <summary>A row's chest was tapped (its slot, the prize icon's transform).</summary>
    public static GameAction<StarChallengeSO.RewardSlot, Transform> OnChestViewRequested => s_onChestViewRequested.Value;

    public RectTransform? rectTransform { get; set; }

    public RectTransform Rect => rectTransform ?? (RectTransform)Transform;

    public Text? orderText { get; set; }

    public Text? prizeAmountText { get; set; }

    public Image? prizeAmountIcon { get; set; }

    public Button? chestButton { get; set; }

    public RectTransform? check { get; set; }

    /// <summary>The connector, a bar laid on its side: its width is its length.</summary>
    public RectTransform? verticalLine { get; set; }

    public GameObject? currentStageGlow { get; set; }

    public int Index => _myChallengeIndex;

    public StarChallengeSO.StarChallenges? Data => _myChallengeData;

    public RectTransform? TargetRect => _targetRect;

    /// <summary>
    /// The order counts from zero and the label from one, so order 0 reads "1". The data must not
    /// be null, while view parts that are not set are skipped.
    /// </summary>
    public void Init(StarChallengeSO.StarChallenges data, int order, RectTransform? targetRect, int total)
    {
        ArgumentNullException.ThrowIfNull(data);
        _myChallengeData = data;
        _targetRect = targetRect;
        _myChallengeIndex = order;
        if (orderText is not null) orderText.Value = (order + 1).ToString(CultureInfo.InvariantCulture);
        if (verticalLine is not null && (order == 0 || order + 1 == total))
        {
            // The ends of the chain: the connector reaches only inwards, half as long.
            var width = verticalLine.SizeDelta.X;
            // The bar lies on its side, so its length is SizeDelta.X but it moves along Y. With a
            // length of 100, the first row gets Y 25 and the last Y -25, both 50 long; a chain of
            // one row counts as the first.
            verticalLine.AnchoredPosition = new Vector2(verticalLine.AnchoredPosition.X, (order == 0 ? 1f : -1f) * width / 4f);
            verticalLine.SizeDelta = new Vector2(width / 2f, verticalLine.SizeDelta.Y);
        }

        var slot = data.rewardSlot;
        if (chestButton is not null) chestButton.Enabled = slot.IsChest;
        if (prizeAmountIcon is not null)
        {
            prizeAmountIcon.Transform.LocalScale = new Vector3(slot.IsChest ? ChestIconScale : SingleIconScale);
            prizeAmountIcon.Sprite = slot.IsChest ? Sprite(slot.chestClosedIcon) : slot.singleReward?.IconSprite;
        }

        if (prizeAmountText is not null) prizeAmountText.Value = slot.IsChest ? string.Empty : slot.singleReward?.info ?? string.Empty;
        CheckCompleteStatus();
    }

    public void CheckCompleteStatus()
    {
        var current = StarChallengePopup.CurrentStarChallengeIndex;
        var open = _myChallengeIndex >= current;
        if (chestButton is not null) chestButton.Interactable = open;
        // A finished chest shows open.
        if (_myChallengeData?.rewardSlot is { IsChest: true } slot && prizeAmountIcon is not null) prizeAmountIcon.Sprite = Sprite(open ? slot.chestClosedIcon : slot.chestOpenIcon);
        currentStageGlow?.SetActive(_myChallengeIndex == current);
        // A tick already at full size is left alone, so repeated calls do not replay it; one still
        // waiting or growing starts its delay again.
        if (_myChallengeIndex < current && check is not null && check.LocalScale.X < 1f)
        {
            _checkTween?.Kill();
            _checkTween = check.ScaleTo(1f, TickDuration).SetEase(Ease.OutBack).SetDelay(TickDelay).SetLink(GameObject);
        }
    }

    public void ResetChallenge()
    {
        // The tween is killed before the tick is zeroed, or one still in its delay would grow the
        // tick back.
        _checkTween?.Kill();
        _checkTween = null;
        if (check is not null) check.LocalScale = Vector3.Zero;
        if (chestButton is not null) chestButton.Interactable = true;
        if (_myChallengeData?.rewardSlot is { IsChest: true } slot && prizeAmountIcon is not null) prizeAmountIcon.Sprite = Sprite(slot.chestClosedIcon);
        // Compares with 0 instead of the shared index, so the glow is right whether or not that
        // index has been reset yet.
        currentStageGlow?.SetActive(_myChallengeIndex == 0);
    }

    public void RequestChestView()
    {
        if (_myChallengeData is null || prizeAmountIcon is null) return;
        var icon = prizeAmountIcon.Transform;
        var home = icon.LocalPosition;
        Tween.Kill(icon);
        // The icon is the tween's target so that the kill on the next tap finds it. Both endings
        // restore the position, as a shake cut short would leave the icon displaced.
        icon.ShakePosition(0.2f, 10f, 10, 90f).SetTarget(icon).OnComplete(() => icon.LocalPosition = home).OnKill(() => icon.LocalPosition = home);
        OnChestViewRequested.Raise(_myChallengeData.rewardSlot, icon);
    }

    protected override void Start()
    {
        // Keeps a repeated Start from adding the listener twice, which would raise two requests
        // per tap.
        if (_bound) return;
        _bound = true;
        chestButton?.OnClick.AddListener(RequestChestView);
    }

    private static Sprite? Sprite(string name) => string.IsNullOrEmpty(name) ? null : SpriteLibrary.Current.Get(name);
}
