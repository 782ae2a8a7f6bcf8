namespace VoxelVolley.Engine;

/// <summary>
/// A plain value (a flag, a counter) that each engine runtime keeps for itself; the value-type companion of
/// <see cref="RuntimeLocal{T}"/>. Each runtime starts at the initial value given here.
/// </summary>
public sealed class RuntimeValue<T>
{
    private readonly RuntimeLocal<Box> _box;

    public RuntimeValue(T initial = default!) => _box = new RuntimeLocal<Box>(() => new Box(initial));

    public T Value
    {
        get => _box.Value.Item;
        set => _box.Value.Item = value;
    }

    public static implicit operator T(RuntimeValue<T> value) => value.Value;

    private sealed class Box(T item)
    {
        public T Item = item;
    }
}
