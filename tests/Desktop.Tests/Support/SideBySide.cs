namespace VoxelVolley.Desktop.Tests;

/// <summary>
/// The cases of a theory run side by side, for cases that mostly wait on child processes. xunit runs the cases of
/// a class one after another, so a case does not do its work itself: the class holds one of these in a static
/// field, and each case awaits <see cref="Run"/> for its own. The first ask starts the work of every case at once,
/// each on a thread of its own; what a case's work throws (a failed assertion) fails that case alone. The work
/// must keep to what it is given: a folder of its own, a display of its own. Unlike <c>LevelRuns</c>, whose level
/// workers here carry the walk-through proofs' hundred child games first, these cases start at once.
/// </summary>
internal sealed class SideBySide<TCase>
    where TCase : notnull
{
    private readonly Lazy<Dictionary<TCase, Task>> _runs;

    /// <param name="cases">Every case of the theory, as its rows name them.</param>
    /// <param name="work">One case from start to end, asserting as it goes.</param>
    public SideBySide(Func<IEnumerable<TCase>> cases, Action<TCase> work)
    {
        ArgumentNullException.ThrowIfNull(cases);
        ArgumentNullException.ThrowIfNull(work);
        _runs = new(() => cases().ToDictionary(@case => @case, @case => Task.Factory.StartNew(() => work(@case), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)));
    }

    /// <summary>The work of <paramref name="case"/>, started with every other case's at the first ask.</summary>
    public Task Run(TCase @case) =>
        _runs.Value.TryGetValue(@case, out var run) ? run : throw new ArgumentOutOfRangeException(nameof(@case), @case, "There is no such case.");
}
