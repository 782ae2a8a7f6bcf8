namespace VoxelVolley.Game.Foundation;

/// <summary>Marks the game assembly; hosts use it to find the game's types.</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}
