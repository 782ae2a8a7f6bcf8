using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>Base of a settings asset loaded from the resources on first use and kept for the run of its game.</summary>
public abstract class SingletonScriptableObject<T> : SettingsAsset
    where T : SingletonScriptableObject<T>, new()
{
    private static readonly RuntimeLocal<T> s_instance =
        new(static () => Resources.Load<T>(SingletonConfigurationAttribute.GetSingletonPath(typeof(T))));

    /// <summary>The asset of the resource named by <see cref="SingletonConfigurationAttribute"/> (or the class name).</summary>
    public static T Instance => s_instance.Value;
}
