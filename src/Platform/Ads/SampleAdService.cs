using System.Globalization;
using VoxelVolley.Engine;

namespace VoxelVolley.Platform.Ads;

/// <summary>
/// A local rewarded-ad service: a load finds an ad after the configured latency with the configured fill rate,
/// and a show puts a labelled full-screen sample card with a countdown over the game, which pays out and closes
/// when the countdown ends. Like a real mediation SDK it reports everything on worker threads.
/// </summary>
public sealed class SampleAdService : IRewardedAdService
{
    public const string NetworkName = "Sample Network";

    private readonly object _gate = new();
    private readonly Dictionary<string, AdInfo> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private readonly Random _random;
    private int _creativeCounter;

    public SampleAdService(SampleAdSettings settings, int? seed = null)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _random = seed is { } value ? new Random(value) : new Random();
    }

    public event Action<string, AdInfo>? Loaded;

    public event Action<string, AdErrorInfo>? LoadFailed;

    public event Action<string, AdInfo>? Displayed;

    public event Action<string, AdErrorInfo, AdInfo>? DisplayFailed;

    public event Action<string, AdInfo>? Hidden;

    public event Action<string, AdReward, AdInfo>? RewardReceived;

    public SampleAdSettings Settings { get; }

    /// <summary>The card on screen, or none.</summary>
    public SampleAdCard? CurrentCard { get; private set; }

    public bool IsReady(string adUnitId)
    {
        lock (_gate) return _loaded.ContainsKey(adUnitId);
    }

    public void Load(string adUnitId)
    {
        ArgumentException.ThrowIfNullOrEmpty(adUnitId);
        lock (_gate)
        {
            if (_loaded.ContainsKey(adUnitId) || !_loading.Add(adUnitId)) return;
        }

        OnWorker(() =>
        {
            var latency = Settings.LoadLatencyMilliseconds;
            if (latency > 0) Thread.Sleep(latency);
            AdInfo? ad = null;
            lock (_gate)
            {
                _loading.Remove(adUnitId);
                if (_random.NextDouble() < Settings.FillRate)
                {
                    _creativeCounter++;
                    ad = new AdInfo(adUnitId, "REWARDED", NetworkName, "sample_rewarded", "sample-creative-" + _creativeCounter.ToString(CultureInfo.InvariantCulture), Settings.Revenue, latency);
                    _loaded[adUnitId] = ad;
                }
            }

            if (ad is not null) Loaded?.Invoke(adUnitId, ad);
            else LoadFailed?.Invoke(adUnitId, new AdErrorInfo(Settings.NoFillErrorCode, "No fill"));
        });
    }

    /// <summary>Shows the card in the calling thread's game; call it on the game's main thread.</summary>
    public void Show(string adUnitId, string? placement)
    {
        AdInfo? ad;
        lock (_gate)
        {
            if (_loaded.Remove(adUnitId, out ad) && CurrentCard is not null)
            {
                _loaded[adUnitId] = ad;
                ad = null;
            }
        }

        if (ad is null)
        {
            var missing = new AdInfo(adUnitId, "REWARDED", NetworkName, placement ?? string.Empty, string.Empty, 0, 0);
            OnWorker(() => DisplayFailed?.Invoke(adUnitId, new AdErrorInfo(-23, "No ad is ready to show"), missing));
            return;
        }

        CurrentCard = SampleAdCard.Open(ad, placement, Settings.ShowSeconds, () => Finish(adUnitId, ad));
        OnWorker(() => Displayed?.Invoke(adUnitId, ad));
    }

    private void Finish(string adUnitId, AdInfo ad)
    {
        CurrentCard = null;
        OnWorker(() =>
        {
            RewardReceived?.Invoke(adUnitId, new AdReward("reward", 1), ad);
            Hidden?.Invoke(adUnitId, ad);
        });
    }

    // A thread of the service's own, as an SDK has: reports never wait for a busy shared pool.
    private static void OnWorker(Action report) => new Thread(() => report()) { IsBackground = true, Name = "Sample ad service" }.Start();
}
