namespace VoxelVolley.Engine;

/// <summary>The four words of a <see cref="SeededRandom"/>'s state: kept and put back to replay its sequence from there.</summary>
public readonly record struct RandomState(uint X, uint Y, uint Z, uint W);
