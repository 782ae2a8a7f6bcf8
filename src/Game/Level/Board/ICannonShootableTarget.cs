namespace VoxelVolley.Game.Level.Board;

/// <summary>A board target the cannon booster may hit: its shells hit only targets for which <see cref="IsCannonShootable"/> holds.</summary>
public interface ICannonShootableTarget
{
    bool IsCannonShootable { get; }
}
