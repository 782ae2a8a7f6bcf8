using System.Reflection;
using Xunit.Abstractions;

namespace VoxelVolley.Game.Tests.Support;

/// <summary>
/// Orders the test collections (one per class here, or one per case of a class marked
/// <see cref="CasesApartAttribute"/>) for the parallel run: first the classes whose cases wait for
/// <see cref="LevelRuns{TLevel, TResult}"/> (the proofs: their first case queues the whole catalogue for the level
/// workers, so that work starts with the run, not whenever a thread reaches the class), then the classes (and the
/// named collections, by their definition) marked <see cref="LongRunningAttribute"/>, longest first by its
/// <see cref="LongRunningAttribute.Seconds"/>, then the rest, each group otherwise in the order found. xunit starts
/// the collections in this order as threads come free, so the long ones run beside the many short ones rather than
/// after them.
/// </summary>
public sealed class LongRunningFirstOrderer : ITestCollectionOrderer
{
    // xunit names the collection it makes for a class by the class's full name behind this.
    private const string ClassCollectionPrefix = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.Select((collection, index) => (collection, index, Type: TypeOf(collection)))
            .Select(entry => (entry.collection, entry.index, Rank: RankOf(entry.Type), Seconds: SecondsOf(entry.Type)))
            .OrderBy(entry => entry.Rank)
            .ThenByDescending(entry => entry.Seconds)
            .ThenBy(entry => entry.index)
            .Select(entry => entry.collection)
            .ToList();

    /// <summary>The class a collection was made for, or the definition of a named collection; null for neither.</summary>
    private static ITypeInfo? TypeOf(ITestCollection collection)
    {
        if (collection.CollectionDefinition is { } definition) return definition;
        if (!collection.DisplayName.StartsWith(ClassCollectionPrefix, StringComparison.Ordinal)) return null;
        var name = collection.DisplayName[ClassCollectionPrefix.Length..];
        // A case of a class whose cases run apart has a collection of its own, named after its class's.
        var apart = name.IndexOf(CasesApartFramework.CaseSeparator, StringComparison.Ordinal);
        return collection.TestAssembly.Assembly.GetType(apart < 0 ? name : name[..apart]);
    }

    private static int RankOf(ITypeInfo? type)
    {
        if (type is null) return 2;
        if (type is IReflectionTypeInfo { Type: { } runtimeType } && HoldsLevelRuns(runtimeType)) return 0;
        return LongRunningOf(type) is null ? 2 : 1;
    }

    private static int SecondsOf(ITypeInfo? type) => LongRunningOf(type)?.GetNamedArgument<int>(nameof(LongRunningAttribute.Seconds)) ?? 0;

    private static IAttributeInfo? LongRunningOf(ITypeInfo? type) =>
        type?.GetCustomAttributes(typeof(LongRunningAttribute).AssemblyQualifiedName).FirstOrDefault();

    private static bool HoldsLevelRuns(Type type) =>
        type.GetFields(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)
            .Any(field => field.FieldType.IsGenericType && field.FieldType.GetGenericTypeDefinition() == typeof(LevelRuns<,>));
}
