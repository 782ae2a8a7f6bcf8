using System.Collections;
using System.Numerics;
using System.Globalization;
using System.Text;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.Kit;

namespace VoxelVolley.Game.LiveOps.SeasonPass;

/// <summary>
/// The season pass, a monthly reward track above level 26. Every won level earns keys (cubes to the player),
/// banked in <see cref="CollectedKey"/> until the season pass screen opens and its fill applies them to the
/// checkpoints and, after the last one, to the bonus bank. Each checkpoint pays a free reward and, with the
/// premium pass, a premium one. A season is a calendar month of the local clock: the first start in a new month
/// hands out what was earned and not claimed (from checkpoint 2 on) and puts the pass back at its start, premium
/// pass included, through its tutorial.
/// </summary>
public sealed class SeasonPassController : SingletonBehaviour<SeasonPassController>
{
    /// <summary>The pass runs from the level after this one.</summary>
    public static readonly int UnlockLevel = ZelvConstants.ContentUnfolding.FirstSeasonPassLevel;

    public const string VisitDateKey = "SeasonPassLastVisitDate";

    public const string ClaimedRewardsKey = "SeasonPassClaimedRewards";

    /// <summary>The keys of the last win, kept so that a closed app still credits them.</summary>
    public static readonly SavedInt CubeAmountFromPreviousSession = new("CubeAmountFromPreviousSession", 0);

    /// <summary>k: the checkpoint being filled; checkpoints below it are complete; N in the bank phase.</summary>
    public static readonly SavedInt CurrentSeasonPassCheckPoint = new("CurrentSeasonPassCheckPoint", 1);

    /// <summary>Keys earned and not yet applied to the track.</summary>
    public static readonly SavedInt CollectedKey = new("SeasonPassCollectedKey", 0);

    /// <summary>Keys applied to checkpoint k, or to the bank target in progress.</summary>
    public static readonly SavedInt CurrentBarFill = new("SeasonPassCurrentBarFill", 0);

    /// <summary>Coins in the bonus bank.</summary>
    public static readonly SavedInt BonusBankBarFill = new("SeasonPassBonusBankBarFill", 0);

    /// <summary>The claim flags as text: "free:premium" per checkpoint, 1 for claimed, joined by "|".</summary>
    public static readonly SavedString SeasonPassClaimedRewards = new(ClaimedRewardsKey);

    /// <summary>The last start at which the month was checked (whole seconds, local time).</summary>
    public static readonly SavedDateTime SeasonPassLastVisitDate = new(VisitDateKey);

    /// <summary>
    /// A month end was found and its screens have not yet ended in a reset. The visit date of the new month is
    /// stored as soon as the end is found, so without this mark an app closed before the screens finish would
    /// carry last month's track, claims and premium pass into the new one.
    /// </summary>
    public static readonly SavedBool IsMonthEndPending = new("SeasonPassMonthEndPending", false);

    private readonly List<SeasonPassClaimedRewardData> _claims = new();
    private bool _subscribed;
    private Routine? _countdown;
    private SeasonPassSo? _data;
    private bool _dataLoaded;

    /// <summary>The track: content/liveops/SeasonPassSo.json unless one is set before the controller wakes; null when refused.</summary>
    public SeasonPassSo? seasonPassSo
    {
        get
        {
            if (!_dataLoaded)
            {
                _dataLoaded = true;
                _data = LiveOpsContent.Load<SeasonPassSo>(SeasonPassSo.FileName);
                _data?.FillRewardIcons();
            }

            return _data;
        }

        set
        {
            _dataLoaded = true;
            _data = value;
            _data?.FillRewardIcons();
        }
    }

    public SeasonPassManager? seasonPassManager { get; set; }

    public SeasonPassResultController? seasonPassResultController { get; set; }

    /// <summary>The labels that show the time left in the season.</summary>
    public List<Text> timeTexts { get; set; } = new();

    /// <summary>The side button's badge and its count.</summary>
    public RectTransform? notification { get; set; }

    public Text? notificationText { get; set; }

    /// <summary>The reward labels of claims, used in turn: the first plays and moves to the end.</summary>
    public List<SeasonPassRewardParticle> rewardParticles { get; set; } = new();

    /// <summary>The claim flags, one record per checkpoint in track order.</summary>
    public List<SeasonPassClaimedRewardData> seasonPassClaimedRewards => _claims;

    /// <summary>The pass waits for its tutorial screen: it is not available and earns nothing.</summary>
    public bool isInTutorialState { get; private set; }

    /// <summary>The once-per-session start-up check is still to run.</summary>
    public bool isCheckingAvailable { get; private set; } = true;

    /// <summary>What the start-up check of this session found, once it has run.</summary>
    public SeasonPassMonthOutcome? MonthOutcome { get; private set; }

    public static ObservableBool IsSeasonPassPurchased => CloudSaveData.Instance.IsYarrowPassPurchased;

    /// <summary>The season-pass clock: local time with the live-ops developer offset.</summary>
    public static DateTime Now => LiveOpsClock.Shared.Now;

    /// <summary>The checkpoint count of the track; 0 without one.</summary>
    public int CheckpointCount => seasonPassSo?.CheckpointCount ?? 0;

    /// <summary>The pass runs for the player: above its unlock level, with a track, and not waiting for its tutorial.</summary>
    public static bool IsSeasonPassAvailable()
    {
        if (LevelManager.LevelNumber.Value <= UnlockLevel) return false;
        return Instance is not { } controller || (controller.seasonPassSo is not null && !controller.isInTutorialState);
    }

    public string GetCurrentSeasonName => SeasonName(seasonPassSo, Now.Month);

    /// <summary>The name of the month before the current one (December in January).</summary>
    public string GetPreviousSeasonName => SeasonName(seasonPassSo, ((Now.Month + 10) % 12) + 1);

    /// <summary>The name of <paramref name="month"/> (1 to 12) in <paramref name="data"/>; empty without one.</summary>
    public static string SeasonName(SeasonPassSo? data, int month) =>
        data is { seasonNames.Count: >= 12 } ? data.seasonNames[month - 1] : string.Empty;

    /// <summary>Earned keys, banked until the screen applies them; dropped while the pass is off or its track is full.</summary>
    public void IncreaseCollectedKey(int amount)
    {
        if (amount <= 0 || !IsSeasonPassAvailable() || seasonPassSo is not { } data) return;
        if (CurrentSeasonPassCheckPoint.Value >= data.CheckpointCount && BonusBankBarFill.Value >= data.bonusBankTotalTargetReward) return;
        CollectedKey.Value = (int)Math.Min((long)CollectedKey.Value + amount, int.MaxValue);
        RefreshNotification();
    }

    /// <summary>Sets one claim flag of checkpoint <paramref name="index"/> and writes it with the save at once.</summary>
    public void UpdateClaimedRewards(int index, bool isUpdateFreeReward)
    {
        if (index < 0 || index >= _claims.Count)
        {
            LogError(string.Create(CultureInfo.InvariantCulture, $"No claim record for checkpoint {index}."));
            return;
        }

        if (isUpdateFreeReward) _claims[index].isFreeClaimed = true;
        else _claims[index].isPaidClaimed = true;
        SaveClaimedRewardData();
        // The claimed rewards were credited to the save just before: both reach storage in one write.
        ClaimWrite.Flush();
        RefreshNotification();
    }

    /// <summary>Where the state would stand with every collected key applied now.</summary>
    public int GetProjectedCheckPoint(out int projectedBarFill, out int projectedBonusBank)
    {
        var projected = seasonPassSo is { } data ? Project(data, SeasonPassState.Saved) : SeasonPassState.Saved;
        projectedBarFill = projected.BarFill;
        projectedBonusBank = projected.BonusBank;
        return projected.CheckPoint;
    }

    /// <summary>
    /// The state <paramref name="state"/> reaches with all its collected keys applied: checkpoints complete in
    /// order, then bank targets add coins up to the cap; keys beyond a full bank stay on the bar.
    /// </summary>
    public static SeasonPassState Project(SeasonPassSo data, SeasonPassState state)
    {
        ArgumentNullException.ThrowIfNull(data);
        var (k, bar, keys, bank) = (state.CheckPoint, (long)state.BarFill, (long)state.CollectedKey, state.BonusBank);
        var n = data.CheckpointCount;
        while (keys > 0)
        {
            if (k < n)
            {
                var target = data.seasonPassCheckpoints[Math.Max(k, 0)].target;
                if (bar + keys < target)
                {
                    bar += keys;
                    break;
                }

                keys = bar + keys - target;
                bar = 0;
                k++;
            }
            else
            {
                if (bank >= data.bonusBankTotalTargetReward || bar + keys < data.bonusBankSingleTargetKey)
                {
                    bar += keys;
                    break;
                }

                bank = Math.Min(bank + data.bonusBankSingleTargetReward, data.bonusBankTotalTargetReward);
                keys = bar + keys - data.bonusBankSingleTargetKey;
                bar = 0;
            }
        }

        return new SeasonPassState(k, 0, (int)Math.Min(bar, int.MaxValue), bank);
    }

    /// <summary>Rewards waiting to be claimed, counting checkpoints the collected keys already complete.</summary>
    public int GetUnclaimedRewardCount()
    {
        var projected = GetProjectedCheckPoint(out _, out _);
        return UnclaimedCount(_claims, projected, IsSeasonPassPurchased.Value);
    }

    /// <summary>Unclaimed free rewards, and with the premium pass premium ones, of the checkpoints below <paramref name="checkPoint"/>.</summary>
    public static int UnclaimedCount(IReadOnlyList<SeasonPassClaimedRewardData> claims, int checkPoint, bool premium)
    {
        ArgumentNullException.ThrowIfNull(claims);
        var count = 0;
        for (var i = 0; i < Math.Min(checkPoint, claims.Count); i++)
        {
            if (!claims[i].isFreeClaimed) count++;
            if (premium && !claims[i].isPaidClaimed) count++;
        }

        return count;
    }

    public void RefreshNotification()
    {
        var count = GetUnclaimedRewardCount();
        if (notification is not null) notification.LocalScale = count > 0 ? Vector3.One : Vector3.Zero;
        if (notificationText is not null) notificationText.Value = count.ToString(CultureInfo.InvariantCulture);
    }

    public void HideNotification()
    {
        if (notification is not null) notification.LocalScale = Vector3.Zero;
    }

    /// <summary>The once-per-session start-up check: above the unlock level, it reads the claims, looks at the month and builds the screen.</summary>
    public void CheckAvailable()
    {
        if (!isCheckingAvailable || LevelManager.LevelNumber.Value <= UnlockLevel || seasonPassSo is null) return;
        CheckClaimedRewards();
        isCheckingAvailable = false;
        CheckSystem();
        StopRoutine(_countdown);
        _countdown = IsActiveAndEnabled ? StartRoutine(Countdown()) : null;
        seasonPassManager?.Init();
        RefreshNotification();
    }

    /// <summary>
    /// The month boundary: the first check ever enters the tutorial; a new month (or a month end whose screens
    /// never finished) runs the month end; the visit date becomes now.
    /// </summary>
    public void CheckSystem()
    {
        var now = Now;
        var hasVisit = SaveManager.HasKey(VisitDateKey);
        MonthOutcome = Decide(hasVisit, hasVisit ? SeasonPassLastVisitDate.Value : now, now, isInTutorialState, IsMonthEndPending.Value, CurrentSeasonPassCheckPoint.Value);
        if (!hasVisit) StoreVisitDate(now);
        if (MonthOutcome == SeasonPassMonthOutcome.Tutorial)
        {
            isInTutorialState = true;
            RequestTutorial();
            return;
        }

        if (MonthOutcome is SeasonPassMonthOutcome.Result or SeasonPassMonthOutcome.SilentReset)
        {
            IsMonthEndPending.Value = true;
            SaveManager.Save();
            CheckResult();
        }

        StoreVisitDate(now);
    }

    /// <summary>
    /// What the start-up check does: with no visit stored or a tutorial waiting, the tutorial; with a month end
    /// (a visit in another month, or one found before whose screens never finished), the result screens from
    /// checkpoint 2 on and a silent reset below it; otherwise the season goes on. Months are the local calendar's.
    /// </summary>
    public static SeasonPassMonthOutcome Decide(bool hasVisit, DateTime visit, DateTime now, bool inTutorial, bool monthEndPending, int checkPoint)
    {
        if (!hasVisit || inTutorial) return SeasonPassMonthOutcome.Tutorial;
        if (!monthEndPending && AbsoluteMonth(visit) == AbsoluteMonth(now)) return SeasonPassMonthOutcome.SameMonth;
        return checkPoint < 2 ? SeasonPassMonthOutcome.SilentReset : SeasonPassMonthOutcome.Result;
    }

    public static int AbsoluteMonth(DateTime date) => (date.Year * 12) + date.Month;

    /// <summary>The month end: below checkpoint 2 a reset at once; otherwise the result screens, which end in a reset.</summary>
    public void CheckResult()
    {
        if (CurrentSeasonPassCheckPoint.Value < 2 || seasonPassResultController is null)
        {
            if (seasonPassResultController is null && CurrentSeasonPassCheckPoint.Value >= 2) LogError("The season pass has no result screens; the season resets without them.");
            ResetSeasonPass();
            return;
        }

        HomePageCoordinator.Instance?.Request(MetaScreenType.SeasonPassResult, seasonPassResultController.ShowResult);
    }

    /// <summary>The pass back at its start for a new season, without the premium pass, waiting for its tutorial.</summary>
    public void ResetSeasonPass()
    {
        CurrentSeasonPassCheckPoint.Value = 1;
        CollectedKey.Value = 0;
        CurrentBarFill.Value = 0;
        BonusBankBarFill.Value = 0;
        IsSeasonPassPurchased.Value = false;
        SeasonPassLastVisitDate.ResetValue();
        foreach (var claim in _claims) claim.Reset();
        SaveClaimedRewardData();
        IsMonthEndPending.Value = false;
        // The premium flag lives in the save and the rest in the preferences: one write takes them all.
        ClaimWrite.Flush();
        CheckAvailable();
        seasonPassManager?.ResetNeeds();
        seasonPassManager?.SetButtonVisibility(false);
        isInTutorialState = true;
        RefreshNotification();
        EventManager.OnSeasonPassAvailabilityChanged.Raise();
    }

    /// <summary>The tutorial's turn on the home screen has come: the pass runs and its side button shows.</summary>
    public void StartTutorial()
    {
        isInTutorialState = false;
        EventManager.OnSeasonPassTutorialStarted.Raise();
        EventManager.OnSeasonPassAvailabilityChanged.Raise();
        RefreshNotification();
        seasonPassManager?.SetButtonVisibility(true);
    }

    /// <summary>Reads the claim flags, or writes a fresh unclaimed set when none are stored.</summary>
    public void CheckClaimedRewards()
    {
        _claims.Clear();
        if (SaveManager.HasKey(ClaimedRewardsKey))
        {
            ParseClaimedRewardData();
            return;
        }

        for (var i = 0; i < CheckpointCount; i++) _claims.Add(new SeasonPassClaimedRewardData());
        SaveClaimedRewardData();
    }

    public void SaveClaimedRewardData() => SeasonPassClaimedRewards.Value = ClaimFlagText(_claims);

    /// <summary>Reads the stored flags, one record per configured checkpoint: a stored text of another length is padded or cut to fit.</summary>
    public void ParseClaimedRewardData()
    {
        var text = SeasonPassClaimedRewards.Value;
        _claims.Clear();
        _claims.AddRange(ParseClaimFlags(text, CheckpointCount));
        var fitted = ClaimFlagText(_claims);
        if (fitted == (text ?? string.Empty)) return;
        LogWarning(string.Create(CultureInfo.InvariantCulture, $"The stored claim flags \"{text}\" do not fit the {CheckpointCount} checkpoints; kept as \"{fitted}\"."));
        SeasonPassClaimedRewards.Value = fitted;
    }

    /// <summary>
    /// The flags of <paramref name="count"/> checkpoints from their text: entries split on "|", parts on ":", a
    /// part "1" is claimed and anything else is not; missing entries are unclaimed and extra ones are dropped.
    /// </summary>
    public static List<SeasonPassClaimedRewardData> ParseClaimFlags(string? text, int count)
    {
        var claims = new List<SeasonPassClaimedRewardData>(Math.Max(count, 0));
        var entries = string.IsNullOrEmpty(text) ? [] : text.Split('|');
        for (var i = 0; i < count; i++)
        {
            var parts = i < entries.Length ? entries[i].Split(':') : [];
            claims.Add(new SeasonPassClaimedRewardData
            {
                isFreeClaimed = parts.Length > 0 && parts[0] == "1",
                isPaidClaimed = parts.Length > 1 && parts[1] == "1",
            });
        }

        return claims;
    }

    public static string ClaimFlagText(IEnumerable<SeasonPassClaimedRewardData> claims)
    {
        ArgumentNullException.ThrowIfNull(claims);
        var text = new StringBuilder();
        foreach (var claim in claims)
        {
            if (text.Length > 0) text.Append('|');
            text.Append(claim.isFreeClaimed ? '1' : '0').Append(':').Append(claim.isPaidClaimed ? '1' : '0');
        }

        return text.ToString();
    }

    /// <summary>Every time text shows the time left until the month's last second.</summary>
    public void SetTime()
    {
        var now = Now;
        var remaining = GetEndOfMonth(now) - now;
        if (remaining < TimeSpan.Zero) remaining = TimeSpan.Zero;
        var text = remaining.GetTimeText();
        foreach (var label in timeTexts) label.Value = text;
    }

    /// <summary>23:59:59 of the last day of <paramref name="date"/>'s month.</summary>
    public static DateTime GetEndOfMonth(DateTime date) =>
        new DateTime(date.Year, date.Month, DateTime.DaysInMonth(date.Year, date.Month), 23, 59, 59, date.Kind);

    public void Log(string text) => Engine.Log.Info(text, this);

    public void LogWarning(string text) => Engine.Log.Warning(text, this);

    public void LogError(string text) => Engine.Log.Error(text, this);

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        EventManager.OnMainCanvasChangeEnded += OnMainCanvasChangeEnded;
        EventManager.OnSeasonPassCollectedKeyIncrease += OnCollectedKeyIncrease;
        EventManager.OnNextLevel += OnNextLevel;
        // A win whose app closed before the next level still brings its keys, once.
        var pending = CubeAmountFromPreviousSession.Value;
        if (pending > 0) OnCollectedKeyIncrease(pending);
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnMainCanvasChangeEnded -= OnMainCanvasChangeEnded;
        EventManager.OnSeasonPassCollectedKeyIncrease -= OnCollectedKeyIncrease;
        EventManager.OnNextLevel -= OnNextLevel;
    }

    protected override void Start() => CheckAvailable();

    // The claim's keys and the cleared keys of a closed app reach storage together, so a kill between them never
    // credits a win twice.
    private void OnCollectedKeyIncrease(int amount)
    {
        IncreaseCollectedKey(amount);
        CubeAmountFromPreviousSession.Value = 0;
        SaveManager.Save();
    }

    private void OnNextLevel() => CubeAmountFromPreviousSession.Value = 0;

    private void OnMainCanvasChangeEnded(MainCanvasType type, bool animated)
    {
        CheckAvailable();
        if (type == MainCanvasType.PreGame && isInTutorialState && !isCheckingAvailable) RequestTutorial();
    }

    private void RequestTutorial() => HomePageCoordinator.Instance?.Request(MetaScreenType.SeasonPassTutorial, StartTutorial);

    private static void StoreVisitDate(DateTime now)
    {
        SeasonPassLastVisitDate.Value = now;
        SaveManager.Save();
    }


    private IEnumerator Countdown()
    {
        while (true)
        {
            SetTime();
            yield return BetterWaitForSeconds.WaitRealtime(1f);
        }
    }
}
