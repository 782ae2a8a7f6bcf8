using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.SeasonPass;

/// <summary>
/// The season pass screen and its side button. The screen is the month's track, a scroll of checkpoint rows
/// between a start piece and the bonus bank, with the target bar of the checkpoint being filled under it.
/// Opening it is when the collected keys are applied: the viewport slides in and the fill walks the keys through
/// the checkpoints and bank targets, writing the saved state step by step as the animation reaches each one
/// (<see cref="SeasonPassFillPlan"/>). The side button on the home screen fills radially with the projected
/// progress of the checkpoint in hand.
/// </summary>
public sealed class SeasonPassManager : BaseOfferButton
{
    /// <summary>Where the side button sits in the home screen's right column.</summary>
    public const int MenuOrder = 0;

    public const float ViewportHiddenY = -3000f;
    public const float ViewportShownY = -1020f;
    public const float ViewportSlideDuration = 0.35f;
    public const float ViewportSlideDelay = 0.35f;

    /// <summary>The target bar's x without the premium pass, leaving room for the activate button.</summary>
    public const float TargetBarOffsetWithoutPass = -310.5f;

    public const float ScrollMargin = 200f;

    private readonly List<SeasonPassCheckpointBase> _pieces = new();
    private bool _initialized;
    private bool _listening;
    private bool _closeBound;
    private Sequence? _fill;

    public SeasonPassController? seasonPassController { get; set; }

    public SeasonPassSo? seasonPassSo => (seasonPassController ?? SeasonPassController.Instance)?.seasonPassSo;

    /// <summary>The track's pieces in display order: the start piece, the N checkpoint rows, the bank piece.</summary>
    public IReadOnlyList<SeasonPassCheckpointBase> generatedCheckpoints => _pieces;

    public Func<RectTransform, SeasonPassCheckpointBase>? checkpointStart { get; set; }

    public Func<RectTransform, SeasonPassCheckpoint>? checkpointMiddle { get; set; }

    public Func<RectTransform, SeasonPassBonusBank>? checkpointBonusBank { get; set; }

    /// <summary>The scrolled content that holds the pieces, drawn with the track's pattern.</summary>
    public Image? checkpointsParent { get; set; }

    /// <summary>The content's own copy of its pattern material, tiled to the track's height.</summary>
    public Material? runtimePattern { get; private set; }

    /// <summary>The viewport that slides in as the screen opens.</summary>
    public RectTransform? contentMask { get; set; }

    /// <summary>The scroll's visible area inside the viewport.</summary>
    public RectTransform? scrollView { get; set; }

    public SeasonPassTargetBar? targetBar { get; set; }

    public RectTransform? targetBarRect { get; private set; }

    public SeasonPassBonusBank? bonusBankInstance { get; private set; }

    public Text? seasonHeader { get; set; }

    /// <summary>Shown only while the premium pass is not owned: opens the premium pass popup.</summary>
    public Button? activateButton { get; set; }

    public Button? closeButton { get; set; }

    /// <summary>Swallows taps while the fill runs.</summary>
    public GameObject? inputPrevent { get; set; }

    public CanvasGroup? buttonCanvasGroup { get; set; }

    /// <summary>The side button's radially filled ring.</summary>
    public Image? buttonBgFill { get; set; }

    /// <summary>The fill animation runs.</summary>
    public bool IsFilling => _fill is { IsActive: true };

    private SeasonPassController? Controller => seasonPassController ?? SeasonPassController.Instance;

    /// <summary>Builds the track once: the side button goes to the home screen's right column, the pieces into the content.</summary>
    public void Init()
    {
        if (seasonPassSo is not { } data || checkpointsParent is null) return;
        targetBarRect = targetBar?.Transform as RectTransform;
        foreach (var piece in _pieces) EngineObject.Destroy(piece.GameObject);
        _pieces.Clear();
        if (checkpointsParent.Material is { } pattern)
        {
            runtimePattern = new Material(pattern);
            checkpointsParent.Material = runtimePattern;
        }

        if (offerButtonRect is not null && !_initialized)
        {
            EventManager.OnMenuItemNeedToPositioning.Raise(offerButtonRect, MenuItemEdge.Right, MenuOrder);
            // The cubes of a win fly to this button.
            if (UIParticleAnimController.Instance is { } particles && particles.particleTargetPositions.Length > (int)ParticleTargetPos.SeasonPassButtonPos)
            {
                particles.particleTargetPositions[(int)ParticleTargetPos.SeasonPassButtonPos] = offerButtonRect;
            }
        }

        var content = checkpointsParent.RectTransform;
        if (checkpointStart is not null) Add(checkpointStart(content));
        if (checkpointMiddle is not null)
        {
            for (var i = 0; i < data.seasonPassCheckpoints.Count; i++)
            {
                var row = checkpointMiddle(content);
                row.Init(data.seasonPassCheckpoints[i], i);
                Add(row);
            }
        }

        if (checkpointBonusBank is not null)
        {
            bonusBankInstance = checkpointBonusBank(content);
            bonusBankInstance.Init(data);
            Add(bonusBankInstance);
        }

        var height = 0f;
        foreach (var piece in _pieces)
        {
            if (piece.Transform is RectTransform rt) rt.AnchoredPosition = new Vector2(0f, -height);
            height += piece.Height;
        }

        var width = content.Rect.Width > 0f ? content.Rect.Width : content.SizeDelta.X;
        content.SizeDelta = new Vector2(content.SizeDelta.X, height);
        runtimePattern?.SetTextureScale(Material.MainTextureProperty, new Vector2(4f, width > 0f ? height / width * 4f : 4f));
        if (seasonHeader is not null) seasonHeader.Value = Controller?.GetCurrentSeasonName ?? string.Empty;
        var k = SeasonPassController.CurrentSeasonPassCheckPoint.Value;
        targetBar?.SetTarget(GetCurrentTopBarTarget(k), 0f, IsBonusBankPhase(k));
        targetBar?.SetVisible(!IsBonusBankCapReached());
        if (!_listening)
        {
            _listening = true;
            SeasonPassController.CurrentBarFill.OnValueChanged += OnHudFillSourceChanged;
            SeasonPassController.CollectedKey.OnValueChanged += OnHudFillSourceChanged;
            SeasonPassController.CurrentSeasonPassCheckPoint.OnValueChanged += OnHudFillSourceChanged;
            SeasonPassController.BonusBankBarFill.OnValueChanged += OnHudFillSourceChanged;
        }

        _initialized = true;
        RefreshButtonRadialFill();
        SetButtonVisibility(Controller is not { isInTutorialState: true });
        if (!IsVisible) canvasGroup?.GameObject.SetActive(false);
    }

    /// <summary>Opens the screen and applies the collected keys with the fill animation.</summary>
    public override void ShowPopup()
    {
        if (!_initialized || seasonPassSo is not { } data) return;
        canvasGroup?.GameObject.SetActive(true);
        var premium = SeasonPassController.IsSeasonPassPurchased.Value;
        activateButton?.GameObject.SetActive(!premium);
        if (targetBarRect is not null) targetBarRect.AnchoredPosition = new Vector2(premium ? 0f : TargetBarOffsetWithoutPass, targetBarRect.AnchoredPosition.Y);
        var start = StartState(data);
        foreach (var row in _pieces.OfType<SeasonPassCheckpoint>()) row.UpdateCheckPoint();
        bonusBankInstance?.Init(data);
        inputPrevent?.SetActive(true);
        targetBar?.SetTarget(GetCurrentTopBarTarget(start.CheckPoint), start.BarFill, IsBonusBankPhase(start.CheckPoint));
        targetBar?.SetVisible(!IsBonusBankCapReached());
        if (checkpointsParent is not null) checkpointsParent.RectTransform.AnchoredPosition = CalculateScrollFor(start.CheckPoint);
        Controller?.HideNotification();
        if (contentMask is not null) contentMask.AnchoredPosition = new Vector2(0f, ViewportHiddenY);
        base.ShowPopup();
        _fill?.Kill();
        var sequence = Tween.Sequence();
        if (contentMask is not null)
        {
            var mask = contentMask;
            sequence.Append(Tween.To(() => mask.AnchoredPosition, p => mask.AnchoredPosition = p, new Vector2(0f, ViewportShownY), ViewportSlideDuration).SetEase(Ease.InOutBack).SetDelay(ViewportSlideDelay));
        }

        BuildFillSequence(sequence, start.CheckPoint, start.CollectedKey);
        _fill = sequence.SetLink(GameObject);
    }

    /// <summary>Appends the fill of <paramref name="keys"/> from checkpoint <paramref name="startCp"/> to <paramref name="sequence"/>.</summary>
    public void BuildFillSequence(Sequence sequence, int startCp, int keys)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        if (seasonPassSo is not { } data) return;
        var start = new SeasonPassState(startCp, keys, SeasonPassController.CurrentBarFill.Value, SeasonPassController.BonusBankBarFill.Value);
        foreach (var step in SeasonPassFillPlan.Build(data, start)) Append(sequence, step);
    }

    /// <summary>The running fill to its end at once (with every commit), for a screen that must close.</summary>
    public void CompleteFill() => _fill?.Complete();

    protected override void HidePopup()
    {
        base.HidePopup();
        Controller?.RefreshNotification();
        HomePageCoordinator.Instance?.NotifyClosed(MetaScreenType.SeasonPassTutorial);
    }

    /// <summary>After a reset: the target bar back at checkpoint 1 and the side button's fill brought up to date.</summary>
    public void ResetNeeds()
    {
        var k = SeasonPassController.CurrentSeasonPassCheckPoint.Value;
        targetBar?.SetTarget(GetCurrentTopBarTarget(k), 0f, IsBonusBankPhase(k));
        targetBar?.SetVisible(!IsBonusBankCapReached());
        RefreshButtonRadialFill();
    }

    /// <summary>The premium pass came: the premium cells unlock, the bank opens and the activate button goes.</summary>
    public void RefreshPremium()
    {
        var premium = SeasonPassController.IsSeasonPassPurchased.Value;
        activateButton?.GameObject.SetActive(!premium);
        if (targetBarRect is not null) targetBarRect.AnchoredPosition = new Vector2(premium ? 0f : TargetBarOffsetWithoutPass, targetBarRect.AnchoredPosition.Y);
        if (!IsFilling) UpdateAllCheckpoints();
        bonusBankInstance?.CheckStatus();
        Controller?.RefreshNotification();
    }

    public void SetButtonVisibility(bool visible) => (offerButtonRect?.GameObject ?? offerButton?.GameObject)?.SetActive(visible);

    /// <summary>The side button's ring: the projected bar of the projected checkpoint, hidden once the bank is full.</summary>
    public void RefreshButtonRadialFill()
    {
        if (buttonBgFill is null || Controller is not { } controller || seasonPassSo is null) return;
        var p = controller.GetProjectedCheckPoint(out var bar, out var bank);
        if (bank >= seasonPassSo.bonusBankTotalTargetReward)
        {
            buttonBgFill.GameObject.SetActive(false);
            return;
        }

        buttonBgFill.GameObject.SetActive(true);
        var target = GetCurrentTopBarTarget(p);
        buttonBgFill.FillAmount = target > 0 ? Math.Clamp(bar / (float)target, 0f, 1f) : 0f;
    }

    public void OnHudFillSourceChanged(int value) => RefreshButtonRadialFill();

    /// <summary>
    /// The content position that shows checkpoint <paramref name="checkpointIndex"/>: the pieces above it scrolled
    /// past with a margin, within the content's range; the bank phase shows the bank piece.
    /// </summary>
    public Vector2 CalculateScrollFor(int checkpointIndex)
    {
        var contentHeight = checkpointsParent?.RectTransform.SizeDelta.Y ?? 0f;
        var viewHeight = (scrollView ?? contentMask)?.Rect.Height ?? 0f;
        return new Vector2(0f, ScrollFor(_pieces.Select(piece => piece.Height).ToList(), seasonPassSo?.CheckpointCount ?? 0, checkpointIndex, contentHeight, viewHeight));
    }

    /// <summary>The scroll of <see cref="CalculateScrollFor"/> from the pieces' heights.</summary>
    public static float ScrollFor(IReadOnlyList<float> heights, int checkpointCount, int checkpointIndex, float contentHeight, float viewHeight)
    {
        ArgumentNullException.ThrowIfNull(heights);
        if (contentHeight <= viewHeight) return 0f;
        if (checkpointIndex >= checkpointCount) checkpointIndex = checkpointCount + 1;
        var offset = -ScrollMargin;
        for (var i = 0; i < checkpointIndex && i < heights.Count; i++) offset += heights[i];
        return Math.Clamp(offset, 0f, contentHeight - viewHeight);
    }

    public int GetCurrentTopBarTarget(int k) =>
        seasonPassSo is not { } data ? 0 : k >= 0 && k < data.CheckpointCount ? data.seasonPassCheckpoints[k].target : data.bonusBankSingleTargetKey;

    public bool IsBonusBankPhase(int k) => k >= (seasonPassSo?.CheckpointCount ?? 0);

    public bool IsBonusBankCapReached() => seasonPassSo is { } data && SeasonPassController.BonusBankBarFill.Value >= data.bonusBankTotalTargetReward;

    public void UpdateAllCheckpoints()
    {
        foreach (var row in _pieces.OfType<SeasonPassCheckpoint>()) row.UpdateCheckPoint();
    }

    public void Finalized()
    {
        UpdateAllCheckpoints();
        inputPrevent?.SetActive(false);
    }

    protected override void Start()
    {
        base.Start();
        if (_closeBound) return;
        _closeBound = true;
        closeButton?.OnClick.AddListener(ClosePopup);
    }

    protected override void OnDestroy()
    {
        _fill?.Kill();
        if (!_listening) return;
        _listening = false;
        SeasonPassController.CurrentBarFill.OnValueChanged -= OnHudFillSourceChanged;
        SeasonPassController.CollectedKey.OnValueChanged -= OnHudFillSourceChanged;
        SeasonPassController.CurrentSeasonPassCheckPoint.OnValueChanged -= OnHudFillSourceChanged;
        SeasonPassController.BonusBankBarFill.OnValueChanged -= OnHudFillSourceChanged;
    }

    /// <summary>The saved state the fill starts from, with k kept inside the track.</summary>
    private static SeasonPassState StartState(SeasonPassSo data)
    {
        var saved = SeasonPassState.Saved;
        return saved with { CheckPoint = Math.Clamp(saved.CheckPoint, 1, data.CheckpointCount) };
    }

    private void Add(SeasonPassCheckpointBase piece)
    {
        if (piece.Transform is RectTransform rt)
        {
            rt.AnchorMin = new Vector2(0.5f, 1f);
            rt.AnchorMax = new Vector2(0.5f, 1f);
            rt.Pivot = new Vector2(0.5f, 1f);
        }

        _pieces.Add(piece);
    }

    private void Append(Sequence sequence, SeasonPassFillStep step)
    {
        switch (step.Kind)
        {
            case SeasonPassFillStepKind.FillBar:
                if (targetBar is not null) sequence.Append(targetBar.FillBy(step.From, step.Amount, step.Duration));
                else sequence.AppendInterval(step.Duration);
                break;
            case SeasonPassFillStepKind.Burst:
                sequence.AppendCallback(() => targetBar?.PlayBurst());
                break;
            case SeasonPassFillStepKind.Pause:
                sequence.AppendInterval(step.Duration);
                break;
            case SeasonPassFillStepKind.FillBank:
                if (bonusBankInstance is not null) sequence.Append(bonusBankInstance.FillBy(step.From, step.Amount, step.Duration));
                else sequence.AppendInterval(step.Duration);
                break;
            case SeasonPassFillStepKind.Commit:
                var commit = step.Commit;
                sequence.AppendCallback(commit.Apply);
                break;
            case SeasonPassFillStepKind.SetTarget:
                sequence.AppendCallback(() => targetBar?.SetTarget(step.Target, 0f, step.IsBank));
                break;
            case SeasonPassFillStepKind.HideBar:
                sequence.AppendCallback(() => targetBar?.SetVisible(false));
                break;
            case SeasonPassFillStepKind.UpdateAllCheckpoints:
                sequence.AppendCallback(UpdateAllCheckpoints);
                break;
            case SeasonPassFillStepKind.Scroll:
                if (checkpointsParent is { } parent)
                {
                    var content = parent.RectTransform;
                    var index = step.ScrollIndex;
                    sequence.Append(Tween.To(() => content.AnchoredPosition, p => content.AnchoredPosition = p, CalculateScrollFor(index), step.Duration).SetEase(Ease.InOutQuad));
                }

                break;
            case SeasonPassFillStepKind.Finalize:
                sequence.AppendCallback(Finalized);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(step), step.Kind, "Unknown fill step.");
        }
    }
}
