using System.Collections;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Offers;

/// <summary>
/// The weekly chain offer: its home-screen button, this week's look of its popup, the week's reset of the steps
/// claimed, the countdown to the week's end, and its popups by the pacing rule and in triggered runs. Weeks are
/// counted on the offers' clock, which never goes back, and the steps start again only when a later week begins:
/// a clock set back a week changes nothing.
/// </summary>
public sealed class ChainOfferManager : SingletonBehaviour<ChainOfferManager>, ITriggeredOffer
{
    public const string NewWeekLog = "Chain Offer: New week started";

    /// <summary>When not 0, the look of every week (for the developer panel).</summary>
    public static readonly SavedInt ChainOfferModeOverride = new("ChainOfferModeOverride", 0);

    private bool _started;
    private bool _listening;
    private Routine? _countdown;

    /// <summary>The looks of the popup; the week number picks one.</summary>
    public BaseChainOfferController[] controllers { get; set; } = [];

    /// <summary>The home-screen button (right column, place 1).</summary>
    public Button? showButton { get; set; }

    /// <summary>The button's whole rectangle (with its caption and countdown), placed into the right column.</summary>
    public RectTransform? showButtonRect { get; set; }

    public Text[] timeTexts { get; set; } = [];

    public ForcedOfferPopupTracker forcedPopupTracker { get; } = new("ChainOffer", SatoriOfferPopupConfigFlag.ChainOfferKey);

    /// <summary>This week's look.</summary>
    public BaseChainOfferController? ActiveController { get; private set; }

    /// <summary>When the countdown next ends the week.</summary>
    public DateTime EndTime { get; private set; }

    public static OfferPopupRule? Rule => RemoteConfigManager.Instance?.OfferPopupConfig.chainOffer;

    /// <summary>The chain offer is on for the player: from its rule's home level.</summary>
    public static bool IsActive => Rule is { } rule && ForcedOfferPopupTracker.IsHomeUnlocked(rule);

    public MetaScreenType TriggeredOfferOrder => MetaScreenType.ChainOffer;

    public bool IsTriggeredOfferEligible(OfferTrigger trigger) => IsActive && Rule!.RunsOn(trigger);

    public void ShowForTrigger(OfferTrigger trigger, Action<bool> onClosed)
    {
        if (ActiveController is { } controller) controller.ShowForTrigger(trigger, onClosed);
        else onClosed(false);
    }

    /// <summary>The end of the week on the offers' clock: the Monday 00:00 after now.</summary>
    public static DateTime GetCycleEndTime() => OfferClock.Now.GetStartOfWeek().AddDays(7);

    /// <summary>The button's press: the week's popup, while the offer is on.</summary>
    public void Show()
    {
        if (IsActive && ActiveController is { } controller) controller.Show();
    }

    /// <summary>
    /// Picks this week's look; while the offer is on, a later week than the saved one starts the steps again,
    /// the week's look is made active and the others put away; the button shows exactly while the offer is on.
    /// </summary>
    public void Refresh()
    {
        var now = OfferClock.Now;
        var week = now.GetAbsoluteWeek();
        var variant = ChainOfferModeOverride.Value != 0 ? ChainOfferModeOverride.Value : week;
        ActiveController = controllers.Length == 0 ? null : controllers[((variant % controllers.Length) + controllers.Length) % controllers.Length];
        var active = IsActive;
        if (active)
        {
            var save = CloudSaveData.Instance;
            if (week > save.ChainOfferActiveWeek)
            {
                save.ChainOfferActiveWeek = week;
                Log.Info(NewWeekLog, this);
                save.ChainOfferStep = 0;
            }
        }

        foreach (var controller in controllers)
        {
            if (!ReferenceEquals(controller, ActiveController) || !active) controller.SetActive(false);
        }

        if (active) ActiveController?.SetActive(true);
        (showButtonRect?.GameObject ?? showButton?.GameObject)?.SetActive(active);
    }

    /// <summary>A home arrival: the week is checked, and the rule may ask the home-screen queue for the popup.</summary>
    public void OnMainMenuArrival(bool isSessionStart)
    {
        Refresh();
        if (!IsActive || Rule is not { } rule || !forcedPopupTracker.ShouldRequestOnMainMenuArrival(rule, isSessionStart)) return;
        HomePageCoordinator.Instance?.Request(MetaScreenType.ChainOffer, () =>
        {
            forcedPopupTracker.MarkShown();
            if (ActiveController is { } controller) controller.Show();
            else HomePageCoordinator.Instance?.NotifyClosed(MetaScreenType.ChainOffer);
        });
    }

    protected override void Start()
    {
        if (!ReferenceEquals(Instance, this)) return;
        _started = true;
        foreach (var controller in controllers) controller.Data?.LeaveOutBadSteps(GameObject.Name);
        OnMainMenuArrival(isSessionStart: true);
        _countdown = StartRoutine(Countdown());
        showButton?.OnClick.AddListener(Show);
        if (CloudSaveManager.Instance is { } saves) saves.OnDataOverwritten += Refresh;
        Listen(true);
        if ((showButtonRect ?? showButton?.Transform as RectTransform) is { } rect) EventManager.OnMenuItemNeedToPositioning.Raise(rect, MenuItemEdge.Right, 1);
        TriggeredOfferPresenter.Register(this);
    }

    protected override void OnDestroy()
    {
        if (!_started) return;
        _started = false;
        StopRoutine(_countdown);
        Listen(false);
        if (CloudSaveManager.Instance is { } saves) saves.OnDataOverwritten -= Refresh;
        TriggeredOfferPresenter.Unregister(this);
    }

    private void Listen(bool listen)
    {
        if (_listening == listen) return;
        _listening = listen;
        if (listen) EventManager.OnMainCanvasChangeEnded += OnMainCanvasChangeEnded;
        else EventManager.OnMainCanvasChangeEnded -= OnMainCanvasChangeEnded;
    }

    private void OnMainCanvasChangeEnded(MainCanvasType type, bool animated)
    {
        if (type == MainCanvasType.PreGame) OnMainMenuArrival(isSessionStart: false);
    }

    // Once a real second: the time left in the week on the home screen, and the new week when it runs out.
    private IEnumerator Countdown()
    {
        EndTime = GetCycleEndTime();
        while (true)
        {
            if (controllers.Any(controller => controller.IsActive))
            {
                var remaining = EndTime - OfferClock.Now;
                if (remaining <= TimeSpan.Zero)
                {
                    remaining = TimeSpan.Zero;
                    Refresh();
                    EndTime = GetCycleEndTime();
                }

                if (UIManager.Instance?.CurrentMainCanvas is { Type: MainCanvasType.PreGame })
                {
                    var text = remaining.GetTimeText();
                    foreach (var label in timeTexts) label.Value = text;
                }
            }

            yield return BetterWaitForSeconds.WaitRealtime(1f);
        }
    }
}
