/*
 * Gives each RuntimeLocal one process-wide slot, which indexes a separate array in every table, so
 * one declaration finds a different object per runtime.
 */
namespace VoxelVolley.Engine;

/// <summary>The per-runtime objects of every <see cref="RuntimeLocal{T}"/>, by slot.</summary>
internal sealed class RuntimeLocalTable
{
    private static int s_slotCount;

    [ThreadStatic]
    private static RuntimeLocalTable? t_outsideAnyRuntime;

    private object?[] _values = new object?[64];

    /// <summary>The current runtime's table, or the calling thread's own outside any runtime.</summary>
    public static RuntimeLocalTable Current => EngineRuntime.CurrentOrNull?.Locals ?? (t_outsideAnyRuntime ??= new RuntimeLocalTable());

    /// <summary>
    /// Atomic, so concurrent callers get distinct slots; the first is 0.
    /// </summary>
    public static int AllocateSlot() => Interlocked.Increment(ref s_slotCount) - 1;

    public T Get<T>(RuntimeLocal<T> local)
        where T : class
    {
        var slot = local.Slot;
        var values = _values;
        if (slot < values.Length && values[slot] is T found) return found;
        var created = local.Create();
        // With 64 entries, slot 64 grows the array to 128 and slot 200 to 201. The store below
        // goes through the field because resizing replaces the array.
        if (slot >= values.Length) Array.Resize(ref _values, Math.Max(slot + 1, values.Length * 2));
        _values[slot] = created;
        return created;
    }

    public T? Peek<T>(RuntimeLocal<T> local)
        where T : class
    {
        var values = _values;
        // A slot past the end holds nothing yet, so this answers null without growing.
        return local.Slot < values.Length ? values[local.Slot] as T : null;
    }
}
