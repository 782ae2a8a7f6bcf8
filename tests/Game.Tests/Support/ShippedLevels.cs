using VoxelVolley.Game.DevTools;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Tests.Support;

/// <summary>
/// The shipped records as theory data for the whole-catalogue proofs: one test case per record, named by its
/// label ("level-010 (level 10)"), so a failure names its level and one level can be run alone with
/// <c>--filter "DisplayName~level-010"</c>. The records are listed by a game of their own, once per process.
/// Play the cases' levels side by side with <see cref="LevelRuns{TLevel, TResult}"/>.
/// </summary>
public static class ShippedLevels
{
    private static readonly Lazy<List<ShippedLevel>> s_all = new(() => ShippedLevel.ListOf(null));

    /// <summary>Every shipped record in catalogue order.</summary>
    public static IReadOnlyList<ShippedLevel> All => s_all.Value;

    /// <summary>Theory data: the label of every shipped record.</summary>
    public static TheoryData<string> Labels => LabelsOf(All);

    /// <summary>The shipped records that <paramref name="which"/> takes, asked of each record read in a listing game; give their labels to the theory (<see cref="LabelsOf"/>).</summary>
    public static List<ShippedLevel> Where(Func<ShippedLevel, SoLevelData, bool> which)
    {
        ArgumentNullException.ThrowIfNull(which);
        // Listed first: the list is read by a game of its own, which must not stand in for this one.
        var all = All;
        using var lister = LevelRunner.Start();
        lister.Host.Runtime.MakeCurrent();
        return all.Where(level => level.Resolve() is { } record && which(level, record)).ToList();
    }

    /// <summary>Theory data: the labels of these records.</summary>
    public static TheoryData<string> LabelsOf(IEnumerable<ShippedLevel> levels) => new(levels.Select(level => level.Label));

    /// <summary>The shipped record of that label.</summary>
    public static ShippedLevel Named(string label) =>
        All.SingleOrDefault(level => level.Label == label) ?? throw new ArgumentOutOfRangeException(nameof(label), label, "No shipped record has that label.");
}
