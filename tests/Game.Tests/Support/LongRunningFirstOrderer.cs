using Xunit.Abstractions;

namespace VoxelVolley.Game.Tests.Support;

/// <summary>
/// Orders the test collections (one per class here) for the parallel run: the classes marked
/// <see cref="LongRunningAttribute"/> first, then the rest, each group in the order found. xunit starts the
/// collections in this order as threads come free, so the long ones run beside the many short ones rather than
/// after them.
/// </summary>
public sealed class LongRunningFirstOrderer : ITestCollectionOrderer
{
    // xunit names the collection it makes for a class by the class's full name behind this.
    private const string ClassCollectionPrefix = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        var collections = testCollections.ToList();
        var longRunning = collections.Where(IsLongRunning).ToList();
        return longRunning.Concat(collections.Except(longRunning));
    }

    private static bool IsLongRunning(ITestCollection collection)
    {
        if (!collection.DisplayName.StartsWith(ClassCollectionPrefix, StringComparison.Ordinal)) return false;
        var type = collection.TestAssembly.Assembly.GetType(collection.DisplayName[ClassCollectionPrefix.Length..]);
        return type?.GetCustomAttributes(typeof(LongRunningAttribute).AssemblyQualifiedName).Any() == true;
    }
}
