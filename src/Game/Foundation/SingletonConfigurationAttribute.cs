namespace VoxelVolley.Game.Foundation;

/// <summary>Names the resource that a resource-loaded singleton or settings asset is loaded from.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = false)]
public sealed class SingletonConfigurationAttribute : Attribute
{
    public SingletonConfigurationAttribute(string path) => Path = path;

    /// <summary>The resource name of the class's template or asset.</summary>
    public string Path { get; }

    /// <summary>The attribute's path when the type carries a non-empty one, otherwise the short class name.</summary>
    public static string GetSingletonPath(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var attribute = (SingletonConfigurationAttribute?)GetCustomAttribute(type, typeof(SingletonConfigurationAttribute), inherit: false);
        return string.IsNullOrEmpty(attribute?.Path) ? type.Name : attribute.Path;
    }
}
