using VoxelVolley.Engine;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>
/// The mid-game crown tournament: it runs outside round mode from its unlock level on. Every won level while it
/// runs lengthens the player's crown win streak, which sets the crowns of the win; a retried or abandoned level,
/// or an app killed inside a level, ends the streak.
/// </summary>
public sealed class MidGameLeaderboardManager : BaseLeaderboardManager<MidGameLeaderboardManager>
{
    /// <summary>The saved theme override: 0 automatic, 1 crown, 2 pirate.</summary>
    public static readonly SavedInt ThemeOverride = new("CrownThemeOverride", 0);

    private bool _subscribed;

    /// <summary>Crowns of a won level by the streak length it reaches; entry 0 is what a lost level scores for a bot.</summary>
    public int[] winStreakScoreMultipliers = [1, 1, 2, 3, 4, 5];

    public override bool IsActive => !LevelManager.IsInRoundMode && LevelManager.LevelNumber.Value >= ZelvConstants.ContentUnfolding.FirstMidGameLeaderboardLevel;

    public override LeaderboardSaveData Data => CloudSaveData.Instance.MidGameLeaderboard;

    /// <summary>The theme of the running cycle, else of the pending finished one, else of now.</summary>
    public MidGameTheme CurrentTheme => GetTheme(Data.CurrentCycle ?? Data.PendingFinishedCycle);

    /// <summary>The override when set; otherwise pirate on the remote pirate days (the weekday of the cycle's start, or of now).</summary>
    public static MidGameTheme GetTheme(CycleData? cycle)
    {
        if (ThemeOverride.Value > 0) return (MidGameTheme)(ThemeOverride.Value - 1);
        var day = (cycle?.StartTime ?? Time.Now).DayOfWeek;
        return RemoteConfigManager.Instance?.MidGameLeaderboardConfig.IsPirateDay(day) == true ? MidGameTheme.Pirate : MidGameTheme.Crown;
    }

    public int GetWinStreakScore(int winStreak) =>
        winStreakScoreMultipliers.Length == 0 ? 0 : winStreakScoreMultipliers[Math.Clamp(winStreak, 0, winStreakScoreMultipliers.Length - 1)];

    /// <summary>One more win in the streak; the crowns that streak length earns.</summary>
    public int AdvancePlayerWinStreakAndGetScore()
    {
        var save = CloudSaveData.Instance;
        save.MidGameLeaderboardWinStreak++;
        return GetWinStreakScore(save.MidGameLeaderboardWinStreak);
    }

    /// <summary>A loss now would cost a crown streak: the tournament runs and the streak is above 0.</summary>
    public bool WouldLoseStreakOnFail() => IsActive && CloudSaveData.Instance.MidGameLeaderboardWinStreak > 0;

    public Sprite GetThemeSprite(MidGameThemeSlot slot) => LiveOpsIcons.TournamentSprite(slot, CurrentTheme);

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        if (GameManager.WasLevelInterruptedOnPreviousSession) CloudSaveData.Instance.MidGameLeaderboardWinStreak = 0;
        _subscribed = true;
        EventManager.CustomZelvEvents.OnLevelFailed += OnLevelFailed;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.CustomZelvEvents.OnLevelFailed -= OnLevelFailed;
    }

    private static void OnLevelFailed(bool isRetry) => CloudSaveData.Instance.MidGameLeaderboardWinStreak = 0;
}
