using System.Collections;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// A saved list, stored as a JSON array. <see cref="Add"/>, <see cref="RemoveAt"/> and <see cref="Clear"/> write
/// the whole list and flush unless told not to; indexer writes stay in the cached list until the next
/// <see cref="SavedGenericValue{T}.SaveChanges"/>.
/// </summary>
public sealed class SavedList<T> : SavedGenericValue<List<T>>, IEnumerable<T>
{
    public SavedList(string key)
        : base(key, null!, createNewInstanceAsDefault: true)
    {
    }

    public int Count => Value.Count;

    public T this[int index]
    {
        get => Value[index];
        set => Value[index] = value;
    }

    /// <summary>The element counted from the end: <c>list[^1]</c> is the last one.</summary>
    public T this[Index index]
    {
        get => Value[index];
        set => Value[index] = value;
    }

    public void Add(T item, bool saveChanges = true)
    {
        Value.Add(item);
        if (saveChanges) SaveChanges();
    }

    public void RemoveAt(int index, bool saveChanges = true)
    {
        Value.RemoveAt(index);
        if (saveChanges) SaveChanges();
    }

    public void Clear(bool saveChanges = true)
    {
        Value.Clear();
        if (saveChanges) SaveChanges();
    }

    public List<T>.Enumerator GetEnumerator() => Value.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
