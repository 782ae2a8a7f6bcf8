using VoxelVolley.Engine;
using VoxelVolley.Platform.Ads;

namespace VoxelVolley.Game.Ads;

/// <summary>
/// The rewarded video of the mediation service: the player chooses to watch it for a reward. A show request locks
/// further shows until the ad closes or fails, or for <see cref="AdFormat.ShowLockSeconds"/> at most. The
/// service's callbacks are handed to the main thread through the dispatcher, and a load that fails retries every
/// <see cref="AdFormat.FullscreenLoadRetrySeconds"/>.
/// </summary>
public class RewardedAdFormat : AdFormat
{
    public const string AnalyticsAdType = "RewardedVideo";

    private readonly IRewardedAdService _service;
    private double _showTime = -1;
    private double _showEndTime = -1;

    public RewardedAdFormat(string adUnitId, IRewardedAdService service, MainThreadDispatcher dispatcher)
        : base(adUnitId)
    {
        this._service = service ?? throw new ArgumentNullException(nameof(service));
        ArgumentNullException.ThrowIfNull(dispatcher);
        service.Loaded += (unit, info) => { if (unit == adUnitId) dispatcher.Enqueue(() => OnAdLoaded(unit, info)); };
        service.LoadFailed += (unit, error) => { if (unit == adUnitId) dispatcher.Enqueue(() => OnAdLoadFailed(unit, error)); };
        service.Displayed += (unit, info) => dispatcher.Enqueue(() => OnAdDisplayed(unit, info));
        service.DisplayFailed += (unit, error, info) => { if (unit == adUnitId) dispatcher.Enqueue(() => OnAdDisplayFailed(unit, error, info)); };
        service.Hidden += (unit, info) => dispatcher.Enqueue(() => OnAdHidden(unit, info));
        service.RewardReceived += (unit, reward, info) => dispatcher.Enqueue(() => OnAdReceivedReward(unit, reward, info));
    }

    public event Action<string, AdInfo>? AdDisplayedEvent;

    public event Action<AdInfo, AdErrorInfo>? AdDisplayFailedEvent;

    public event Action? AdHiddenEvent;

    public event Action<AdReward, AdInfo>? AdReceivedRewardEvent;

    /// <summary>A show was asked for and has not ended.</summary>
    public bool IsShowing => _showTime > _showEndTime;

    /// <summary>A show in progress that still blocks the next one.</summary>
    public bool IsShowLocked => IsShowing && Time.RealtimeSinceStartup - _showTime < ShowLockSeconds;

    public double SecondsSinceShow => _showTime < 0 ? -1 : Time.RealtimeSinceStartup - _showTime;

    public double SecondsSinceShowEnd => _showEndTime < 0 ? -1 : Time.RealtimeSinceStartup - _showEndTime;

    public override float LoadRetryDelaySeconds => FullscreenLoadRetrySeconds;

    public override void LoadAd() => _service.Load(adUnitId);

    public override bool Show() => Show(null);

    public bool IsAdReady() => !IsShowLocked && IsLoadedAdReady();

    public virtual bool IsLoadedAdReady() => _service.IsReady(adUnitId);

    /// <summary>Hands the loaded ad to the service; false (and nothing asked) when none is ready or a show is locked.</summary>
    public virtual bool Show(string? placement)
    {
        if (!IsAdReady() || !_service.IsReady(adUnitId)) return false;
        ShowRequestAdInfo = LoadedAdInfo;
        _showTime = Time.RealtimeSinceStartup;
        _service.Show(adUnitId, placement);
        return true;
    }

    public void OnAdDisplayed(string unitId, AdInfo info)
    {
        ShownAdInfo = info;
        AdDisplayedEvent?.Invoke(unitId, info);
    }

    public void OnAdHidden(string unitId, AdInfo info)
    {
        ShownAdInfo = null;
        _showEndTime = Time.RealtimeSinceStartup;
        LoadAfterShowEnded(unitId);
        AdHiddenEvent?.Invoke();
    }

    public void OnAdDisplayFailed(string unitId, AdErrorInfo error, AdInfo info)
    {
        _showEndTime = Time.RealtimeSinceStartup;
        LoadAfterShowEnded(unitId);
        AdDisplayFailedEvent?.Invoke(info, error);
    }

    public void OnAdReceivedReward(string unitId, AdReward reward, AdInfo info) => AdReceivedRewardEvent?.Invoke(reward, info);

    /// <summary>After a show of this unit the next ad loads; a show of another unit loads one only when this unit has none.</summary>
    public virtual void LoadAfterShowEnded(string shownAdUnitId)
    {
        if (shownAdUnitId == adUnitId || !IsLoadedAdReady()) LoadAdUnlessRetryPending();
    }
}
