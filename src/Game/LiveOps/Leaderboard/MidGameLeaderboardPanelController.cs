/*
 * Redraws the streak ladder each time the panel is shown, from the saved win streak and the
 * tournament's score table; RefreshStages can also be called alone to relight it.
 */
using System.Globalization;
using VoxelVolley.Game.Backend;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>The tournament's leaderboard panel, with the streak ladder lit at what the next win would earn.</summary>
public sealed class MidGameLeaderboardPanelController : BaseLeaderboardPanelController
{
    public WinStreakStage[] winStreakStages { get; set; } = [];

    public override void Show()
    {
        base.Show();
        RefreshStages();
    }

    public void RefreshStages()
    {
        if (MidGameLeaderboardManager.Instance is not { } tournament || winStreakStages.Length == 0) return;
        // A win raises the streak before it is scored, so a streak of 2 lights index 2, captioned
        // with the score for 3; longer streaks stay on the last stage.
        var lit = Math.Clamp(CloudSaveData.Instance.MidGameLeaderboardWinStreak, 0, winStreakStages.Length - 1);
        for (var i = 0; i < winStreakStages.Length; i++)
        {
            var stage = winStreakStages[i];
            if (stage.text is not null) stage.text.Value = string.Format(CultureInfo.InvariantCulture, "x{0}", tournament.GetWinStreakScore(i + 1));
            if (stage.background is not null) stage.background.Sprite = i == lit ? stage.activeSprite : stage.inactiveSprite;
        }
    }
}
