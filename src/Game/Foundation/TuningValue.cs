namespace VoxelVolley.Game.Foundation;

/// <summary>The tuning values the game reads in play, each a slider of the developer panel.</summary>
public enum TuningValue
{
    IdleRotationSpeedNoneBlasterShooting,
    IdleRotationSpeed1BlasterShooting,
    IdleRotationSpeed2BlasterShooting,
    IdleRotationSpeed3BlasterShooting,
    IdleRotationSpeed4BlasterShooting,
    IdleRotationSpeed5OrMoreBlasterShooting,
    RainbowShooterEnabled,
    RainbowShooterRequiredBulletCount,
    RainbowShooterDrainPerSecond,
    RainbowShooterDrainGracePeriod,
    RainbowShooterBulletCount,
    SeasonPassIncreaseAmountOfCubePerLevel,
    YarrowLeagueIncreaseAmountOfTrophyPerLevel,
    CrownTournamentIncreaseAmountOfCrownPerLevel,
    JewelIncreaseAmountOfPerBlasterJewel,
}
