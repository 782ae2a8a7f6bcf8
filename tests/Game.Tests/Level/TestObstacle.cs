using VoxelVolley.Engine;

namespace VoxelVolley.Game.Tests.Level;

/// <summary>An obstacle that is not a wall (a blocker such as an ice wrapper).</summary>
public sealed class TestObstacle : Behaviour
{
}
