using VoxelVolley.Engine;
using VoxelVolley.Game.Level.Board;

namespace VoxelVolley.Game.Tests.Play;

/// <summary>A flying piggy for target tests: it fills no cell and takes any number of hits.</summary>
public sealed class TestPiggy : FlyingPiggyController
{
    public int Hits { get; private set; }

    public override Vector3Int[] GetGridPositions() => [];

    public override void DecreaseHealthData() => Hits++;

    public override void DecreaseHealthVisually()
    {
    }

    protected override void DestructionBehaviour()
    {
    }
}
