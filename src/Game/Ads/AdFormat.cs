using System.Collections;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Platform.Ads;

namespace VoxelVolley.Game.Ads;

/// <summary>
/// One ad unit of the mediation service: the ad loaded and waiting, the ad on screen, the failures since the last
/// load with their retry, and the load-now shortcut with its least spacing. A plain object owned by
/// <see cref="AdManager"/>; its timed retries run on the manager's object. Every handler runs on the main thread.
/// </summary>
public abstract class AdFormat
{
    /// <summary>Least real time between two accepted <see cref="LoadNowIfRetryPending"/> calls.</summary>
    public const float LoadNowMinInterval = 5f;

    /// <summary>How long a show request blocks a new show when no closing callback arrives.</summary>
    public const float ShowLockSeconds = 300f;

    /// <summary>The flat load-retry delay of the full-screen formats.</summary>
    public const float FullscreenLoadRetrySeconds = 10f;

    private Routine? _retryRoutine;
    private double _lastLoadNowTime = double.NegativeInfinity;

    protected AdFormat(string adUnitId)
    {
        ArgumentException.ThrowIfNullOrEmpty(adUnitId);
        this.adUnitId = adUnitId;
    }

    public event Action<string, AdInfo>? AdLoadedEvent;

    public event Action<AdErrorInfo>? AdLoadFailedEvent;

    public string adUnitId { get; }

    public AdInfo? LoadedAdInfo { get; protected set; }

    public AdInfo? ShownAdInfo { get; protected set; }

    public AdInfo? ShowRequestAdInfo { get; protected set; }

    public int LoadFailuresSinceLastLoad { get; private set; }

    public int LastLoadErrorCode { get; private set; }

    public bool IsDisplaying => ShownAdInfo is not null;

    public bool IsLoadRetryPending => _retryRoutine is not null;

    /// <summary>Seconds before the next load retry: 2 to the power of the failures, at most 64.</summary>
    public virtual float LoadRetryDelaySeconds => MathF.Pow(2f, Math.Min(LoadFailuresSinceLastLoad, 6));

    public abstract void LoadAd();

    public abstract bool Show();

    public virtual void OnAdLoaded(string unitId, AdInfo info)
    {
        LoadedAdInfo = info;
        LoadFailuresSinceLastLoad = 0;
        LastLoadErrorCode = 0;
        AdLoadedEvent?.Invoke(unitId, info);
    }

    public virtual void OnAdLoadFailed(string unitId, AdErrorInfo error)
    {
        ArgumentNullException.ThrowIfNull(error);
        LoadFailuresSinceLastLoad++;
        LastLoadErrorCode = error.Code;
        ScheduleRetry();
        AdLoadFailedEvent?.Invoke(error);
    }

    /// <summary>Cuts a pending retry short, at most once every <see cref="LoadNowMinInterval"/> seconds of real time.</summary>
    public virtual void LoadNowIfRetryPending()
    {
        if (_retryRoutine is null) return;
        var now = Time.RealtimeSinceStartup;
        if (now - _lastLoadNowTime < LoadNowMinInterval) return;
        AdManager.Instance?.StopRoutine(_retryRoutine);
        _retryRoutine = null;
        _lastLoadNowTime = now;
        LoadAd();
    }

    /// <summary>A pending retry is cut short; otherwise a load starts.</summary>
    public void LoadAdUnlessRetryPending()
    {
        if (_retryRoutine is not null) LoadNowIfRetryPending();
        else LoadAd();
    }

    private void ScheduleRetry()
    {
        var host = AdManager.Instance;
        if (host is null)
        {
            Log.Error($"There is no ad manager to retry the load of the ad unit {adUnitId}.");
            return;
        }

        if (_retryRoutine is not null) host.StopRoutine(_retryRoutine);
        _retryRoutine = host.StartRoutine(Retry(LoadRetryDelaySeconds));
    }

    private IEnumerator Retry(float delay)
    {
        yield return BetterWaitForSeconds.Wait(delay);
        _retryRoutine = null;
        LoadAd();
    }
}
