using System.Collections;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.Kit;

namespace VoxelVolley.Game.LiveOps.CrazyCoins;

/// <summary>
/// The crazy coins, a seven-day coin pass once per install: the run starts at the first home arrival past the
/// remote level, every level won during it counts (the success panel counts them), and each goal of the ladder
/// the count reaches pays its coins, claimable only with the pass bought through the store. When the run ends a
/// result popup offers one last claim. A claim credits the coins and records the goal in one ordered write.
/// </summary>
public sealed class CrazyCoinsController : HomeCheckedFeature<CrazyCoinsController>
{
    public const int DurationDays = 7;

    /// <summary>The store's product that sets the pass.</summary>
    public const string ProductId = "crazy_coins_pass";

    /// <summary>When the run started, local time; the zero date means it has not started.</summary>
    public static readonly SavedDateTime CrazyCoinsStartDate = new("CrazyCoinsStartDate", default);

    /// <summary>The indices of the claimed goals, each at most once.</summary>
    public static readonly SavedList<int> ClaimedGoalIndices = new("CrazyCoinsClaimedGoals");

    private static readonly SavedInt s_shownCompletedLevelCount = new("CrazyCoinsShownCompletedLevelCount", 0);
    private static readonly SavedBool s_isForcedShown = new("IsForcedCrazyCoinsShown", false);
    private static readonly SavedBool s_isExpireResultShown = new("IsCrazyCoinsExpireResultShown", false);

    private bool _isCheckingAvailable = true;
    private Routine? _refreshRoutine;

    /// <summary>What a goal's claim came to.</summary>
    public enum ClaimResult
    {
        Claimed = 0,
        AlreadyClaimed = 1,
        NotReached = 2,
        NeedsPass = 3,
        UnknownGoal = 4,
    }

    public int durationDays { get; set; } = DurationDays;

    /// <summary>The candidate goal ladders; the remote index picks one.</summary>
    public List<CrazyCoinsSo> crazyCoinsSoData { get; set; } = new();

    /// <summary>The home button and the popup.</summary>
    public CrazyCoinsManager? crazyCoinsManager { get; set; }

    /// <summary>Every text that shows the run's countdown.</summary>
    public List<Text> timeTexts { get; set; } = new();

    /// <summary>The run has been set up in this run of the game.</summary>
    public bool IsSetUp => !_isCheckingAvailable;

    /// <summary>The clock of the run: the live-ops clock with its developer offset.</summary>
    public static DateTime Now => LiveOpsClock.Shared.Now;

    /// <summary>Levels won while the run was available.</summary>
    public static int CrazyCoinsShownCompletedLevelCount
    {
        get => s_shownCompletedLevelCount.Value;
        set => s_shownCompletedLevelCount.Value = value;
    }

    /// <summary>The popup has opened by itself once.</summary>
    public static bool IsForcedCrazyCoinsShown
    {
        get => s_isForcedShown.Value;
        set => s_isForcedShown.Value = value;
    }

    /// <summary>The end-of-run result popup has been shown.</summary>
    public static bool IsCrazyCoinsExpireResultShown
    {
        get => s_isExpireResultShown.Value;
        set => s_isExpireResultShown.Value = value;
    }

    /// <summary>The pass is owned: goals can be claimed.</summary>
    public static bool IsCrazyCoinsPurchased => CloudSaveData.Instance.IsCrazyCoinsPurchased.Value;

    public static bool IsStarted => CrazyCoinsStartDate.Value != default;

    public static DateTime EndDate => CrazyCoinsStartDate.Value.AddDays(Instance?.durationDays ?? DurationDays);

    public static bool IsExpired => Now >= EndDate;

    /// <summary>The run has started and not ended.</summary>
    public static bool IsAvailable => IsStarted && !IsExpired;

    /// <summary>The ladder the remote index picks, clamped into the list; null without content.</summary>
    public CrazyCoinsSo? CrazyCoinsSo
    {
        get
        {
            if (crazyCoinsSoData.Count == 0) return null;
            var index = RemoteConfigManager.Instance?.CrazyCoinsConfig.rewardSo ?? 0;
            return crazyCoinsSoData[Math.Clamp(index, 0, crazyCoinsSoData.Count - 1)];
        }
    }

    /// <summary>The run starts only at a level strictly above <paramref name="enabledLevel"/>.</summary>
    public static bool IsLevelPastGate(long levelNumber, int enabledLevel) => levelNumber > enabledLevel;

    public static bool IsGoalClaimed(int index) => ClaimedGoalIndices.Value.Contains(index);

    /// <summary>
    /// Adds <paramref name="index"/> to the claimed goals unless it is there, into the preference store but not to
    /// disk: the claim that called it writes once, after its coins are in the save.
    /// </summary>
    public static bool UpdateClaimedRewards(int index)
    {
        if (IsGoalClaimed(index)) return false;
        ClaimedGoalIndices.Add(index, saveChanges: false);
        ClaimedGoalIndices.StoreWithoutFlush();
        return true;
    }

    /// <summary>
    /// Claims goal <paramref name="index"/> of the current ladder: when it is reached, not yet claimed and the pass
    /// is owned, credits its coins, records it and writes both at once.
    /// </summary>
    public ClaimResult TryClaimGoal(int index)
    {
        var result = Claim(index);
        if (result == ClaimResult.Claimed) ClaimWrite.Flush();
        return result;
    }

    /// <summary>With the pass, claims every reached goal not yet claimed, in index order, and writes them all at once; the number claimed.</summary>
    public int ClaimPendingRewards()
    {
        if (!IsCrazyCoinsPurchased || CrazyCoinsSo is not { } ladder) return 0;
        var claimed = 0;
        for (var i = 0; i < ladder.goals.Count; i++)
        {
            if (Claim(i) == ClaimResult.Claimed) claimed++;
        }

        if (claimed > 0) ClaimWrite.Flush();
        return claimed;
    }

    /// <summary>Some goal is reached and not claimed.</summary>
    public bool HasUnclaimedGoal()
    {
        if (CrazyCoinsSo is not { } ladder) return false;
        var count = CrazyCoinsShownCompletedLevelCount;
        for (var i = 0; i < ladder.goals.Count; i++)
        {
            if (ladder.goals[i].goalAmount <= count && !IsGoalClaimed(i)) return true;
        }

        return false;
    }

    /// <summary>
    /// Once per run of the game, at a level past the remote gate: starts the run the first time, shows the home
    /// button, and either ends it (when its seven days are over) or starts the countdown and, the first time ever,
    /// asks for the home screen's turn to open the popup.
    /// </summary>
    public override void CheckAvailable()
    {
        if (!_isCheckingAvailable || RemoteConfigManager.Instance is not { } remote) return;
        if (!IsLevelPastGate(LevelManager.LevelNumber.Value, remote.CrazyCoinsConfig.enabledLevel)) return;
        if (CrazyCoinsSo is null || crazyCoinsManager is not { } manager) return;
        _isCheckingAvailable = false;
        if (!IsStarted)
        {
            CrazyCoinsStartDate.Value = Now;
            CrazyCoinsStartDate.SaveChanges();
            Log("The run starts; it ends at " + EndDate.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".");
        }

        manager.GameObject.SetActive(true);
        manager.Init();
        if (IsExpired)
        {
            manager.Expire();
            return;
        }

        _refreshRoutine = StartRoutine(RefreshRoutine());
        if (!IsForcedCrazyCoinsShown)
        {
            IsForcedCrazyCoinsShown = true;
            SaveManager.Save();
            RequestHomeTurn(manager.ShowPopup);
        }
    }

    /// <summary>Asks the home screen's queue for the crazy coins' turn; the turn is given back at once when the popup cannot show.</summary>
    public void RequestHomeTurn(Action show)
    {
        ArgumentNullException.ThrowIfNull(show);
        if (HomePageCoordinator.Instance is not { } queue) return;
        queue.Request(MetaScreenType.CrazyCoins, () =>
        {
            if (crazyCoinsManager is { } manager && manager.GameObject.ActiveInHierarchy) show();
            else queue.NotifyClosed(MetaScreenType.CrazyCoins);
        });
    }

    /// <summary>Writes the countdown into every countdown text.</summary>
    public void SetTime()
    {
        var left = EndDate - Now;
        var text = (left < TimeSpan.Zero ? TimeSpan.Zero : left).GetTimeText();
        foreach (var timeText in timeTexts) timeText.Value = text;
    }

    /// <summary>For testers: moves the start so that exactly <paramref name="timeLeft"/> is left of the run.</summary>
    public void SetTimeLeftForCreative(TimeSpan timeLeft)
    {
        CrazyCoinsStartDate.Value = Now - TimeSpan.FromDays(durationDays) + timeLeft;
        CrazyCoinsStartDate.SaveChanges();
    }

    /// <summary>
    /// For testers: back to no run, no pass, nothing claimed or counted; a new run starts at the next start of the
    /// game (this run of the game has already set the pass up).
    /// </summary>
    public void RestartOffer()
    {
        StopRoutine(_refreshRoutine);
        _refreshRoutine = null;
        CloudSaveData.Instance.IsCrazyCoinsPurchased.Value = false;
        ClaimedGoalIndices.Clear(saveChanges: true);
        CrazyCoinsShownCompletedLevelCount = 0;
        CrazyCoinsStartDate.Value = default;
        IsForcedCrazyCoinsShown = false;
        IsCrazyCoinsExpireResultShown = false;
        CloudSaveManager.Instance?.SaveToLocal();
    }

    private ClaimResult Claim(int index)
    {
        if (CrazyCoinsSo is not { } ladder || index < 0 || index >= ladder.goals.Count) return ClaimResult.UnknownGoal;
        if (IsGoalClaimed(index)) return ClaimResult.AlreadyClaimed;
        var goal = ladder.goals[index];
        if (CrazyCoinsShownCompletedLevelCount < goal.goalAmount) return ClaimResult.NotReached;
        if (!IsCrazyCoinsPurchased) return ClaimResult.NeedsPass;
        CurrencyManager.Instance?.IncreaseCurrency(CurrencyType.Coin, goal.rewardCoinAmount);
        UpdateClaimedRewards(index);
        return ClaimResult.Claimed;
    }

    private IEnumerator RefreshRoutine()
    {
        while (true)
        {
            if (IsExpired)
            {
                crazyCoinsManager?.Expire();
                _refreshRoutine = null;
                yield break;
            }

            SetTime();
            yield return BetterWaitForSeconds.Wait(1f);
        }
    }
}
