namespace VoxelVolley.Game.Level.Effects;

/// <summary>The kinds of flying-icon bursts: coins and the five boosters' icons.</summary>
public enum ParticleImageType
{
    Coin = 0,
    Booster1 = 1,
    Booster2 = 2,
    Booster3 = 3,
    Booster4 = 4,
    Booster5 = 5,
}
