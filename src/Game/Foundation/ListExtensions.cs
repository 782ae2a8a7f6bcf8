using System.Collections;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// Lists and other collections: searches that need no closure, fast unordered removal, counts and conversions,
/// and random picks and shuffles from the engine's global random source (never seeded here).
/// </summary>
public static class ListExtensions
{
    /// <summary>Appends <paramref name="element"/> unless the list already contains it; true when appended.</summary>
    public static bool AddUnique<T>(this IList<T> list, T element)
    {
        if (list.Contains(element)) return false;
        list.Add(element);
        return true;
    }

    /// <summary>Inserts <paramref name="element"/> at the front unless the list already contains it; true when inserted.</summary>
    public static bool InsertUnique<T>(this IList<T> list, T element)
    {
        if (list.Contains(element)) return false;
        list.Insert(0, element);
        return true;
    }

    /// <summary>Removes in constant time by moving the last element into the gap; the order is not kept.</summary>
    public static void RemoveAtFast<T>(this IList<T> list, int index)
    {
        var last = list.Count - 1;
        list[index] = list[last];
        list.RemoveAt(last);
    }

    public static bool RemoveFast<T>(this IList<T> list, T element)
    {
        var index = list.IndexOf(element);
        if (index < 0) return false;
        list.RemoveAtFast(index);
        return true;
    }

    public static T RemoveAtAndReturn<T>(this IList<T> list, int index)
    {
        var element = list[index];
        list.RemoveAt(index);
        return element;
    }

    /// <summary>The first element from the front that matches; absent (null) elements are skipped unasked.</summary>
    public static bool TryFind<T>(this IList<T> list, Func<T, bool> predicate, out T value)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var element = list[i];
            if (element is not null && predicate(element))
            {
                value = element;
                return true;
            }
        }

        value = default!;
        return false;
    }

    public static bool TryFindLast<T>(this IList<T> list, Func<T, bool> predicate, out T value)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var element = list[i];
            if (element is not null && predicate(element))
            {
                value = element;
                return true;
            }
        }

        value = default!;
        return false;
    }

    /// <summary>The first element from the front that is a <typeparamref name="TTarget"/> and matches.</summary>
    public static bool TryFindByType<T, TTarget>(this IList<T> list, Func<TTarget, bool> predicate, out TTarget value)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is TTarget target && predicate(target))
            {
                value = target;
                return true;
            }
        }

        value = default!;
        return false;
    }

    public static bool TryFindLastByType<T, TTarget>(this IList<T> list, Func<TTarget, bool> predicate, out TTarget value)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is TTarget target && predicate(target))
            {
                value = target;
                return true;
            }
        }

        value = default!;
        return false;
    }

    public static bool Exists<T>(this IList<T> list, Func<T, bool> predicate) => list.TryFind(predicate, out _);

    /// <summary>How many elements match, tested from the last to the first.</summary>
    public static int Count<T>(this IList<T> list, Func<T, bool> predicate)
    {
        var count = 0;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (predicate(list[i])) count++;
        }

        return count;
    }

    /// <summary>The sum of <paramref name="selector"/> over the list, from the last element to the first, wrapping on overflow.</summary>
    public static int Sum<T>(this IList<T> list, Func<T, int> selector)
    {
        var sum = 0;
        for (var i = list.Count - 1; i >= 0; i--) sum = unchecked(sum + selector(list[i]));
        return sum;
    }

    public static TOut[] ConvertAll<T, TOut>(this IList<T> list, Func<T, TOut> converter)
    {
        var result = new TOut[list.Count];
        for (var i = result.Length - 1; i >= 0; i--) result[i] = converter(list[i]);
        return result;
    }

    // Parameterised searches: the selector gets the caller's parameter, so hot paths need not allocate a closure.

    public static T Find<T, TParam>(this IList<T> list, TParam parameter, Func<T, TParam, bool> selector)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (selector(list[i], parameter)) return list[i];
        }

        return default!;
    }

    public static TTarget FindByType<T, TTarget, TParam>(this IList<T> list, TParam parameter, Func<TTarget, TParam, bool> selector)
    {
        list.TryFindByType(parameter, selector, out TTarget value);
        return value;
    }

    public static bool TryFind<T, TParam>(this IList<T> list, TParam parameter, Func<T, TParam, bool> selector, out T value)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var element = list[i];
            if (element is not null && selector(element, parameter))
            {
                value = element;
                return true;
            }
        }

        value = default!;
        return false;
    }

    public static bool TryFindByType<T, TTarget, TParam>(this IList<T> list, TParam parameter, Func<TTarget, TParam, bool> selector, out TTarget value)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is TTarget target && selector(target, parameter))
            {
                value = target;
                return true;
            }
        }

        value = default!;
        return false;
    }

    public static bool Exists<T, TParam>(this IList<T> list, TParam parameter, Func<T, TParam, bool> selector) =>
        list.TryFind(parameter, selector, out _);

    public static int FindIndex<T, TParam>(this IList<T> list, TParam parameter, Func<T, TParam, bool> selector)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (selector(list[i], parameter)) return i;
        }

        return -1;
    }

    public static bool TryFindIndex<T, TParam>(this IList<T> list, TParam parameter, Func<T, TParam, bool> selector, out int index)
    {
        index = list.FindIndex(parameter, selector);
        return index >= 0;
    }

    /// <summary>An element at a random position; an empty list fails with an index-out-of-range error.</summary>
    public static T PickRandom<T>(this IList<T> list) => list[GameRandom.Range(0, list.Count)];

    /// <summary>
    /// One of the matching elements, each equally likely, in one pass from the back (a reservoir of one): the
    /// first match found is taken without drawing, so n matches draw n - 1 numbers.
    /// </summary>
    public static bool TryPickRandom<T>(this IList<T> list, Func<T, bool> predicate, out T value)
    {
        value = default!;
        var matches = 0;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var element = list[i];
            if (!predicate(element)) continue;
            if (matches == 0 || GameRandom.Range(0, matches + 1) == 0) value = element;
            matches++;
        }

        return matches > 0;
    }

    public static bool TryPickRandom<T, TParam>(this IList<T> list, TParam parameter, Func<T, TParam, bool> selector, out T value)
    {
        value = default!;
        var matches = 0;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var element = list[i];
            if (!selector(element, parameter)) continue;
            if (matches == 0 || GameRandom.Range(0, matches + 1) == 0) value = element;
            matches++;
        }

        return matches > 0;
    }

    public static T PickRandom<T>(this IList<T> list, Func<T, bool> predicate) =>
        list.TryPickRandom(predicate, out var value) ? value : throw new InvalidOperationException("PickRandom didn't match any elements");

    public static T PickRandom<T, TParam>(this IList<T> list, TParam parameter, Func<T, TParam, bool> selector) =>
        list.TryPickRandom(parameter, selector, out var value) ? value : throw new InvalidOperationException("PickRandom didn't match any elements");

    /// <summary>Shuffles in place (forward Fisher-Yates) and returns the same list.</summary>
    public static IList<T> Shuffle<T>(this IList<T> list)
    {
        for (var i = 0; i < list.Count - 1; i++)
        {
            var j = GameRandom.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }

        return list;
    }

    public static T[] ToArray<T>(this ICollection<T> collection)
    {
        var result = new T[collection.Count];
        collection.CopyTo(result, 0);
        return result;
    }

    /// <summary>How many elements enumerating the sequence yields.</summary>
    public static int Count(this IEnumerable sequence)
    {
        var count = 0;
        var enumerator = sequence.GetEnumerator();
        try
        {
            while (enumerator.MoveNext()) count++;
        }
        finally
        {
            (enumerator as IDisposable)?.Dispose();
        }

        return count;
    }

    public static List<T> Shuffle<T>(this List<T> list)
    {
        ((IList<T>)list).Shuffle();
        return list;
    }
}
