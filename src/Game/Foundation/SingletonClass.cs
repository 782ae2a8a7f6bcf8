namespace VoxelVolley.Game.Foundation;

/// <summary>Base of a plain object made with its default constructor on first use and kept for the run.</summary>
public abstract class SingletonClass<T>
    where T : SingletonClass<T>, new()
{
    private static T? s_instance;

    public static T Instance => s_instance ??= new T();
}
