using VoxelVolley.Engine;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Tests.Level;

/// <summary>A target of any shape: its cells are whatever the test gives it.</summary>
public sealed class TestTargetable : BaseTargetableController
{
    public Vector3Int[] Cells { get; set; } = { Vector3Int.Zero };

    public override Vector3Int[] GetGridPositions() => Cells;

    public override void DecreaseHealthData() => OnHealthDepleted();

    public override void DecreaseHealthVisually() => Destroy();

    protected override void DestructionBehaviour() => GameObject.SetActive(false);
}
