namespace VoxelVolley.Game.Foundation;

/// <summary>
/// Walks a list of weak references from the newest entry to the oldest, yielding the live targets that are an
/// <typeparamref name="TInstance"/> and removing the entries whose targets are gone. The lock is held for each
/// step only, never while the caller works with the yielded value.
/// </summary>
public struct WeakReferenceListEnumerator<TList, TInstance>
    where TList : class
    where TInstance : class
{
    private readonly List<WeakReference<TList>> _list;
    private readonly object _gate;
    private int _index;

    internal WeakReferenceListEnumerator(List<WeakReference<TList>> list, object gate)
    {
        _list = list;
        _gate = gate;
        lock (gate) _index = list.Count;
        Current = null!;
    }

    public TInstance Current { get; private set; }

    public bool MoveNext()
    {
        while (true)
        {
            lock (_gate)
            {
                // The list may have shrunk under another walk; never step past its end.
                if (_index > _list.Count) _index = _list.Count;
                if (_index == 0)
                {
                    Current = null!;
                    return false;
                }

                var entry = _list[_index - 1];
                if (!entry.TryGetTarget(out var target))
                {
                    _list.RemoveAt(_index - 1);
                    _index--;
                    continue;
                }

                _index--;
                if (target is TInstance match)
                {
                    Current = match;
                    return true;
                }
            }
        }
    }

    /// <summary>A copy of this enumerator, so it can be used in a foreach.</summary>
    public readonly WeakReferenceListEnumerator<TList, TInstance> GetEnumerator() => this;
}
