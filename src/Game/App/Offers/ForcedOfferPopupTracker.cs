using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.App.Offers;

/// <summary>
/// How often one offer may open by itself on a home arrival, by its remote rule: on every mod-th counted arrival,
/// at most a limit of times in a window that opens at the first such popup and closes its hours later, once per
/// session start after an interval, and on the visits of the day the override list names.
/// </summary>
public sealed class ForcedOfferPopupTracker
{
    public const string KeyPrefix = "ForcedOfferPopup_";

    private readonly SavedInt _arrivalCount;
    private readonly SavedInt _windowShownCount;
    private readonly SavedDateTime _limitWindowStart;
    private readonly SavedDateTime _lastSessionStartShown;
    private bool _isSessionStartPopupPending;
    private bool _isRulePopupPending;

    /// <param name="key">The tracker's name in its preference keys ("NoAds").</param>
    /// <param name="offerKey">The offer's key in the visit override list ("noAds").</param>
    public ForcedOfferPopupTracker(string key, string offerKey)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        OfferKey = offerKey ?? throw new ArgumentNullException(nameof(offerKey));
        _arrivalCount = new SavedInt(KeyPrefix + key + "_ArrivalCount", 0);
        _windowShownCount = new SavedInt(KeyPrefix + key + "_WindowShownCount", 0);
        _limitWindowStart = new SavedDateTime(KeyPrefix + key + "_LimitWindowStart", DateTime.MinValue);
        _lastSessionStartShown = new SavedDateTime(KeyPrefix + key + "_LastSessionStartShown", DateTime.MinValue);
    }

    public string OfferKey { get; }

    /// <summary>Counted arrivals in the current window.</summary>
    public int ArrivalCount => _arrivalCount.Value;

    /// <summary>Rule popups shown in the current window.</summary>
    public int WindowShownCount => _windowShownCount.Value;

    /// <summary>When the current window began; the minimum date while none is open.</summary>
    public DateTime LimitWindowStart => _limitWindowStart.Value;

    public DateTime LastSessionStartShown => _lastSessionStartShown.Value;

    public bool IsSessionStartPopupPending => _isSessionStartPopupPending;

    public bool IsRulePopupPending => _isRulePopupPending;

    /// <summary>The offer shows on the home screen from the rule's level.</summary>
    public static bool IsHomeUnlocked(OfferPopupRule rule) => LevelManager.LevelNumber.Value >= rule.homeEnabledLevel;

    /// <summary>The offer's shop item shows from the rule's level.</summary>
    public static bool IsShopUnlocked(OfferPopupRule rule) => LevelManager.LevelNumber.Value >= rule.shopEnabledLevel;

    /// <summary>
    /// Whether to ask for the popup on this arrival, remembering why: at a session start, by the session-start rule
    /// alone (no arrival is counted); otherwise by the mod and limit rule (the arrival counted even while a request
    /// is pending) or, failing that, by the visit override list, which counts nothing.
    /// </summary>
    public bool ShouldRequestOnMainMenuArrival(OfferPopupRule rule, bool isSessionStart)
    {
        ArgumentNullException.ThrowIfNull(rule);
        if (isSessionStart)
        {
            if (!rule.runOnSessionStart || (OfferClock.Now - _lastSessionStartShown.Value).TotalHours < rule.sessionStartIntervalHours) return false;
            _isSessionStartPopupPending = true;
            return true;
        }

        var wasPending = _isRulePopupPending;
        var due = IsDueByRule(rule);
        _isRulePopupPending = wasPending || due;
        if (_isRulePopupPending) return true;
        var visits = HomePageCoordinator.Instance?.DailyMainMenuVisitCount ?? 0;
        return RemoteConfigManager.Instance?.OfferPopupConfig.IsListedForVisit(visits, OfferKey) == true;
    }

    /// <summary>The requested popup is on screen: a session-start popup stamps its time, a rule popup counts in its window (opening one if none is).</summary>
    public void MarkShown()
    {
        if (_isSessionStartPopupPending)
        {
            _isSessionStartPopupPending = false;
            _lastSessionStartShown.Value = OfferClock.Now;
        }

        if (!_isRulePopupPending) return;
        _isRulePopupPending = false;
        if (_limitWindowStart.Value == DateTime.MinValue) _limitWindowStart.Value = OfferClock.Now;
        _windowShownCount.Value = _windowShownCount.Value == int.MaxValue ? int.MaxValue : _windowShownCount.Value + 1;
    }

    /// <summary>Counts the arrival and says whether it is due: the first counted arrival of a window, then every mod-th; none once the window's limit is reached.</summary>
    public bool IsDueByRule(OfferPopupRule rule)
    {
        ArgumentNullException.ThrowIfNull(rule);
        ResetLimitWindowIfExpired(rule);
        if (rule.limit >= 0 && _windowShownCount.Value >= rule.limit) return false;
        if (rule.mod <= 0) return false;
        // A count out of range (a damaged preference) starts the window's count again.
        var prior = _arrivalCount.Value is >= 0 and < int.MaxValue ? _arrivalCount.Value : 0;
        _arrivalCount.Value = prior + 1;
        return prior % rule.mod == 0;
    }

    /// <summary>Closes the window once its hours have passed since it opened, with both counters back at 0.</summary>
    public void ResetLimitWindowIfExpired(OfferPopupRule rule)
    {
        ArgumentNullException.ThrowIfNull(rule);
        var start = _limitWindowStart.Value;
        if (start == DateTime.MinValue || (OfferClock.Now - start).TotalHours < rule.limitResetHours) return;
        _limitWindowStart.Value = DateTime.MinValue;
        _windowShownCount.Value = 0;
        _arrivalCount.Value = 0;
    }
}
