namespace VoxelVolley.Game.Play.Boosters;

/// <summary>The record of one in-level or pre-level booster.</summary>
public class BoosterBaseData
{
}
