namespace VoxelVolley.Game.Play;

/// <summary>The record of one in-level or pre-level booster; its fields come with the boosters.</summary>
public class BoosterBaseData
{
}
