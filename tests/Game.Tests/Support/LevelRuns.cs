using VoxelVolley.Game.DevTools;

namespace VoxelVolley.Game.Tests.Support;

/// <summary>
/// One piece of work per shipped record, run side by side, for a theory with a case per record. xunit runs the
/// cases of a class one after another, so the cases do not play their levels themselves: the class holds one
/// of these in a static field, and each case asks <see cref="For"/> for its own record's result. The first ask
/// queues the work of every record (the asked one first) for the level workers, one thread per core shared by
/// every proof in the process; each ask then waits only for its own record. The work must boot the game it
/// plays on the thread it is called on, as <see cref="LevelRunner.Start"/> does: a game runtime belongs to one
/// thread. An exception thrown by the work fails only its own record's case.
/// <code>
/// private static readonly LevelRuns&lt;string?&gt; Proofs = new(level => LevelProof.Check(null, level));
///
/// [Theory]
/// [Trait("Category", "Proof")]
/// [MemberData(nameof(ShippedLevels.Labels), MemberType = typeof(ShippedLevels))]
/// public void Every_shipped_level_is_won_by_replaying_its_stored_solution(string level) => Assert.Null(Proofs.For(level));
/// </code>
/// Tag such theories <c>[Trait("Category", "Proof")]</c>: <c>--filter Category!=Proof</c> leaves them out of the
/// inner loop, and <c>scripts/test</c> runs them all.
/// </summary>
public sealed class LevelRuns<T>
{
    private readonly Func<ShippedLevel, T> _work;
    private readonly Lazy<List<ShippedLevel>> _levels;
    private readonly Lazy<Dictionary<string, TaskCompletionSource<T>>> _results;
    private int _started;

    /// <param name="work">Plays one record and answers what its cases assert.</param>
    /// <param name="levels">The records the cases ask for (null: every shipped record), listed at the first ask.</param>
    public LevelRuns(Func<ShippedLevel, T> work, Func<IEnumerable<ShippedLevel>>? levels = null)
    {
        ArgumentNullException.ThrowIfNull(work);
        _work = work;
        _levels = new(() => (levels?.Invoke() ?? ShippedLevels.All).ToList());
        _results = new(() => _levels.Value.ToDictionary(level => level.Label, _ => new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously), StringComparer.Ordinal));
    }

    /// <summary>The result of the record with that label, once its work is done; what the work threw is thrown here.</summary>
    public T For(string label)
    {
        if (!_results.Value.TryGetValue(label, out var result)) throw new ArgumentOutOfRangeException(nameof(label), label, "These runs have no record of that label.");
        if (Interlocked.Exchange(ref _started, 1) == 0) Start(label);
        return result.Task.GetAwaiter().GetResult();
    }

    private void Start(string first)
    {
        // The asked record, then the catalogue from its end: the last levels have the largest boards and take
        // longest, so they start first rather than hold up the end of the run.
        foreach (var level in _levels.Value.AsEnumerable().Reverse().OrderBy(level => level.Label == first ? 0 : 1))
        {
            var result = _results.Value[level.Label];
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
            });
        }
    }
}
