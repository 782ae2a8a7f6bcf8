namespace VoxelVolley.Game.Level;

/// <summary>One flying piggy circling the object.</summary>
public sealed class FlyingPiggyData
{
    public int hp;
}
