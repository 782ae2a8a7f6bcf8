using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>A leaderboard's introduction and tutorial steps; the phases done are bits of the leaderboard's save record.</summary>
public sealed partial class LeaderboardTutorialController : Behaviour
{
    /// <summary>
    /// Clears the introduction bit of the late-game league's record (<paramref name="isRoundVariant"/> true) or the
    /// mid-game tournament's, so that leaderboard introduces itself again.
    /// </summary>
    public static void ResetIntroductionPhase(bool isRoundVariant)
    {
        var save = CloudSaveData.Instance;
        var record = isRoundVariant ? save.LateGameLeaderboard : save.MidGameLeaderboard;
        record.Tutorial &= ~Phase.Introduction;
    }
}
