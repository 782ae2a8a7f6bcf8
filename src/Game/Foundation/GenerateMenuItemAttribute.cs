namespace VoxelVolley.Game.Foundation;

/// <summary>Marks a method for the authoring tools' menus; it keeps neither argument and has no effect in the game.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class GenerateMenuItemAttribute : Attribute
{
    public GenerateMenuItemAttribute(string menuPath, int priority = 1000)
    {
    }
}
