using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>A leaderboard of the live-ops features: whether it runs for the player now, and its part of the save.</summary>
public abstract class BaseLeaderboardManager<T> : SingletonBehaviour<T>
    where T : BaseLeaderboardManager<T>
{
    /// <summary>The leaderboard runs for the player now.</summary>
    public abstract bool IsActive { get; }

    /// <summary>The leaderboard's record in the player save.</summary>
    public abstract LeaderboardSaveData Data { get; }

    /// <summary>The screen <see cref="ShowLeaderboard"/> opens.</summary>
    public ILeaderboardView? View { get; set; }

    /// <summary>Opens the leaderboard of the running cycle; nothing while no cycle runs.</summary>
    public void ShowLeaderboard()
    {
        if (Data.CurrentCycle is null) return;
        if (View is null) Log.Error($"There is no leaderboard screen for {GetType().Name} to show.", this);
        else View.Show();
    }

    /// <summary>Adds a non-zero score to the player's score of the running cycle; nothing when no cycle runs.</summary>
    public void IncreasePlayerScore(int score)
    {
        if (score == 0 || Data.CurrentCycle is not { } cycle) return;
        cycle.PlayerScore = (int)Math.Clamp((long)cycle.PlayerScore + score, int.MinValue, int.MaxValue);
    }
}
