using VoxelVolley.Game.LiveOps.Leaderboard;
using VoxelVolley.Game.LiveOps.VevezIziz;
using VoxelVolley.Game.LiveOps.WinStreak;

namespace VoxelVolley.Game.App.Screens;

/// <summary>The live-ops progress that giving up a level would cost; at most two features are listed.</summary>
public readonly record struct FailProgressLossInfo(bool CrownTournament, bool WinStreak, bool VevezIziz)
{
    public bool HasAny => CrownTournament || WinStreak || VevezIziz;

    /// <summary>What is at risk now; the crown streak is left out when the win streak and the vevez iziz are both at risk.</summary>
    public static FailProgressLossInfo Collect()
    {
        var winStreak = WinStreakManager.Instance?.WouldLoseProgressOnFail() == true;
        var vevezIziz = VevezIzizController.IsInProgress;
        var crown = MidGameLeaderboardManager.Instance?.WouldLoseStreakOnFail() == true && !(winStreak && vevezIziz);
        return new FailProgressLossInfo(crown, winStreak, vevezIziz);
    }
}
