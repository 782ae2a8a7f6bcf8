using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>What the leaderboard panels see of their manager.</summary>
public interface ILeaderboardManager
{
    LeaderboardRewardGroup[] Rewards { get; }

    LeaderboardSaveData Data { get; }

    string RemainingTimeText { get; }

    BaseLeaderboardPanelController? Leaderboard { get; }

    LeaderboardTutorialController? Tutorial { get; }

    LeaderboardInfoController? Info { get; }

    /// <summary>The texts of the leaderboard's screens, in the theme of now.</summary>
    LeaderboardTexts Texts { get; }

    void OnResultsPanelHidden();

    bool HasRewardAtRank(int rank);

    Sprite? GetScoreIcon(CycleData? cycle);

    void ShowLeaderboard();
}
