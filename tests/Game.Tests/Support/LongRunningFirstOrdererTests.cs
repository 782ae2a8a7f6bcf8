using Xunit.Abstractions;
using Xunit.Sdk;

namespace VoxelVolley.Game.Tests.Support;

/// <summary>
/// The order the run's threads take the collections in: a long one found late but started late would end the run
/// alone (the window tests of the test process, one after another in a named collection, once started ~140 s in).
/// </summary>
public sealed class LongRunningFirstOrdererTests
{
    private static readonly ITestAssembly Assembly = new TestAssembly(Reflector.Wrap(typeof(LongRunningFirstOrdererTests).Assembly));

    [Fact]
    public void Proofs_come_first_then_the_long_ones_longest_first_then_the_rest_each_in_the_order_found()
    {
        var found = new[]
        {
            ClassCollection(typeof(Plain)),
            ClassCollection(typeof(LongUnset)),
            new TestCollection(Assembly, Reflector.Wrap(typeof(LongTurns)), "Long turns"),
            new TestCollection(Assembly, Reflector.Wrap(typeof(PlainTurns)), "Plain turns"),
            ClassCollection(typeof(LongShorter)),
            ClassCollection(typeof(Proof)),
            ClassCollection(typeof(LongLongest)),
            ClassCollection(typeof(LongUnset), apartCase: 2),
            new TestCollection(Assembly, collectionDefinition: null, "Named without a definition"),
        };

        // Each collection by its place in the order found.
        var ordered = new LongRunningFirstOrderer().OrderTestCollections(found).Select(collection => Array.IndexOf(found, collection)).ToList();

        Assert.Equal([5, 6, 2, 4, 1, 7, 0, 3, 8], ordered);
    }

    private static TestCollection ClassCollection(Type type, int? apartCase = null) =>
        new(Assembly, collectionDefinition: null, "Test collection for " + type.FullName + (apartCase is { } number ? CasesApartFramework.CaseSeparator + number : string.Empty));

    private sealed class Plain;

    private sealed class PlainTurns;

    [LongRunning]
    private sealed class LongUnset;

    [LongRunning(Seconds = 100)]
    private sealed class LongShorter;

    [LongRunning(Seconds = 300)]
    private sealed class LongLongest;

    [LongRunning(Seconds = 150)]
    private sealed class LongTurns;

    private sealed class Proof
    {
        private static readonly LevelRuns<int, int>? Runs = null;

        public static bool Started => Runs is not null;
    }
}
