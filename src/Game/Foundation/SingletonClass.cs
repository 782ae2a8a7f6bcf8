using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>Base of a plain object made with its default constructor on first use and kept for the run of its game.</summary>
public abstract class SingletonClass<T>
    where T : SingletonClass<T>, new()
{
    private static readonly RuntimeLocal<T> s_instance = new(static () => new T());

    public static T Instance => s_instance.Value;
}
