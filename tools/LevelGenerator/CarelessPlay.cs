using VoxelVolley.Game.Level;

namespace VoxelVolley.Tools.LevelGenerator;

/// <summary>
/// How often a careless player wins a level in the generator's model: <see cref="Runs"/> plays through
/// <see cref="QueueSimulator"/>, each tapping a random front blaster whenever a dock is free, with the seeds
/// 1 to <see cref="Runs"/>, so the same level always gives the same rate.
/// </summary>
internal static class CarelessPlay
{
    public const int Runs = 200;

    /// <summary>The share of careless plays won, 0 to 1.</summary>
    public static double WinRate(LevelRecipe recipe, SoLevelData level)
    {
        var wins = 0;
        Parallel.For(1, Runs + 1, seed =>
        {
            if (QueueSimulator.TrySolve(recipe.Cells, recipe.Specials, level.BlasterData!, level.dockCount, new Random(seed), out _)) Interlocked.Increment(ref wins);
        });
        return wins / (double)Runs;
    }
}
