namespace VoxelVolley.Game.LiveOps.StarChallenge;

/// <summary>What one step of the star collection does: completes the challenge or not, the stars then paid into it, and the stars it spends.</summary>
public readonly record struct StarPayment(bool Completed, int Collected, long Spent);
