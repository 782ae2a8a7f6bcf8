/*
 * Forwards to the static System.Array methods so they read as calls on the array itself; the sorts
 * and the shuffle return the very array they were given, not a copy, so calls can be chained.
 */
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>Arrays: the standard array operations in extension form, sorting in place, and the shuffle.</summary>
public static class ArrayExtensions
{
    // Array forms of the standard array operations.

    public static bool Contains<T>(this T[] array, T element) => Array.IndexOf(array, element) >= 0;

    public static bool Exists<T>(this T[] array, Predicate<T> match) => Array.Exists(array, match);

    public static int IndexOf<T>(this T[] array, T element) => Array.IndexOf(array, element);

    public static int LastIndexOf<T>(this T[] array, T element) => Array.LastIndexOf(array, element);

    /// <summary>
    /// A miss gives default(T), so in an int array it looks the same as finding 0; FindIndex tells
    /// them apart, giving -1 for a miss.
    /// </summary>
    public static T? Find<T>(this T[] array, Predicate<T> match) => Array.Find(array, match);

    public static T? FindLast<T>(this T[] array, Predicate<T> match) => Array.FindLast(array, match);

    public static T[] FindAll<T>(this T[] array, Predicate<T> match) => Array.FindAll(array, match);

    public static int FindIndex<T>(this T[] array, Predicate<T> match) => Array.FindIndex(array, match);

    public static int FindLastIndex<T>(this T[] array, Predicate<T> match) => Array.FindLastIndex(array, match);

    /// <summary>
    /// True for an empty array, as no element fails the match.
    /// </summary>
    public static bool TrueForAll<T>(this T[] array, Predicate<T> match) => Array.TrueForAll(array, match);

    public static void ForEach<T>(this T[] array, Action<T> action) => Array.ForEach(array, action);

    public static TOut[] ConvertAll<T, TOut>(this T[] array, Converter<T, TOut> converter) => Array.ConvertAll(array, converter);

    /// <summary>
    /// Orders by the elements' own IComparable; the sort is unstable, so equal elements may change
    /// places.
    /// </summary>
    public static T[] Sort<T>(this T[] array)
    {
        Array.Sort(array);
        return array;
    }

    public static T[] Sort<T>(this T[] array, Comparison<T> comparison)
    {
        Array.Sort(array, comparison);
        return array;
    }

    public static T[] Sort<T>(this T[] array, IComparer<T> comparer)
    {
        Array.Sort(array, comparer);
        return array;
    }

    /// <summary>
    /// The cast selects the IList shuffle; without it the call would bind to this overload and
    /// recurse without end.
    /// </summary>
    public static T[] Shuffle<T>(this T[] array)
    {
        ((IList<T>)array).Shuffle();
        return array;
    }
}
