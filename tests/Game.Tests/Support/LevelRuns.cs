namespace VoxelVolley.Game.Tests.Support;

/// <summary>
/// One piece of work per level, run side by side, for a theory with a case per level (a shipped record, a level
/// number: whatever the theory's cases name their level by), or per case of any other theory whose cases each
/// wait for one long piece of work (the claim kills' child games, keyed by feature and moment). xunit runs the cases of a class one after another,
/// so the cases do not play their levels themselves: the class holds one of these in a static field, and each
/// case asks <see cref="For"/> for its own level's result. The first ask queues the work of every level (the asked
/// one first) for the level workers, one thread per core shared by every proof in the process; each ask then
/// waits only for its own level. Work that plays a game in the test process must boot it on the thread it is
/// called on, as <c>LevelRunner.Start</c> does: a game runtime belongs to one thread. An exception thrown by the
/// work fails only its own level's case.
/// <code>
/// private static readonly LevelRuns&lt;ShippedLevel, string?&gt; Proofs = new(() => ShippedLevels.All, level => LevelProof.Check(null, level));
///
/// [Theory]
/// [Trait("Category", "Proof")]
/// [MemberData(nameof(ShippedLevels.Labels), MemberType = typeof(ShippedLevels))]
/// public void Every_shipped_level_is_won_by_replaying_its_stored_solution(string level) => Assert.Null(Proofs.For(ShippedLevels.Named(level)));
/// </code>
/// Tag such theories <c>[Trait("Category", "Proof")]</c>: <c>--filter Category!=Proof</c> leaves them out of the
/// inner loop, and <c>scripts/test</c> runs them all.
/// </summary>
public sealed class LevelRuns<TLevel, TResult>
    where TLevel : notnull
{
    private readonly Func<TLevel, TResult> _work;
    private readonly bool _ahead;
    private readonly Lazy<List<TLevel>> _levels;
    private readonly Lazy<Dictionary<TLevel, TaskCompletionSource<TResult>>> _results;
    private int _started;

    /// <param name="levels">The levels the cases ask for, in catalogue order, listed at the first ask.</param>
    /// <param name="work">Plays one level and answers what its case asserts.</param>
    /// <param name="ahead">Whether the work goes to the workers before the levels of other runs (a whole game, many
    /// times a level's work, which would otherwise start behind the catalogue and end the run alone).</param>
    public LevelRuns(Func<IEnumerable<TLevel>> levels, Func<TLevel, TResult> work, bool ahead = false)
    {
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(work);
        _work = work;
        _ahead = ahead;
        _levels = new(() => levels().ToList());
        _results = new(() => _levels.Value.ToDictionary(level => level, _ => new TaskCompletionSource<TResult>(TaskCreationOptions.RunContinuationsAsynchronously)));
    }

    /// <summary>The result of that level, once its work is done; what the work threw is thrown here.</summary>
    public TResult For(TLevel level)
    {
        if (!_results.Value.TryGetValue(level, out var result)) throw new ArgumentOutOfRangeException(nameof(level), level, "These runs have no such level.");
        if (Interlocked.Exchange(ref _started, 1) == 0) Start(level);
        return result.Task.GetAwaiter().GetResult();
    }

    private void Start(TLevel first)
    {
        // The asked level, then the catalogue from its end: the last levels have the largest boards and take
        // longest, so they start first rather than hold up the end of the run.
        var comparer = EqualityComparer<TLevel>.Default;
        foreach (var level in _levels.Value.AsEnumerable().Reverse().OrderBy(level => comparer.Equals(level, first) ? 0 : 1))
        {
            var result = _results.Value[level];
            LevelWorkers.Post(() =>
            {
                try
                {
                    result.SetResult(_work(level));
                }
                catch (Exception e)
                {
                    result.SetException(e);
                }
            }, _ahead);
        }
    }
}
