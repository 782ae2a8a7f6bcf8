namespace VoxelVolley.Game.DevTools;

/// <summary>
/// The starting values and ranges of the developer panel's tuning sliders: what every player's game runs on
/// until a tester moves a slider.
/// </summary>
internal static class CreativeTuning
{
    // Degrees per second. The board turns slowly while nothing shoots and slows further as more blasters aim, so
    // their shots stay readable; the fail search (120) and the win run (200) are far faster.
    public const float IdleRotationSpeedNone = 25f;
    public const float IdleRotationSpeed1 = 18f;
    public const float IdleRotationSpeed2 = 12f;
    public const float IdleRotationSpeed3 = 8f;
    public const float IdleRotationSpeed4 = 5f;
    public const float IdleRotationSpeed5OrMore = 3f;

    public const float RainbowShooterEnabled = 1f;
    public const float RainbowShooterRequiredBulletCount = 60f;
    public const float RainbowShooterDrainPerSecond = 2f;
    public const float RainbowShooterDrainGracePeriod = 3f;
    public const float RainbowShooterBulletCount = 20f;

    // 1 is special for the league and the tournament: the success panel then awards the difficulty multiplier and
    // the tournament's own win-streak score, so the rewards follow the level's difficulty.
    public const float SeasonPassCubesPerLevel = 1f;
    public const float YarrowLeagueTrophiesPerLevel = 1f;
    public const float CrownTournamentCrownsPerLevel = 1f;
    public const float JewelsPerBlasterJewel = 1f;

    public static readonly SliderRange[] Sliders =
    {
        Speed("idleRotationSpeedNoneBlasterShooting", IdleRotationSpeedNone, p => ref p.idleRotationSpeedNoneBlasterShooting),
        Speed("idleRotationSpeed1BlasterShooting", IdleRotationSpeed1, p => ref p.idleRotationSpeed1BlasterShooting),
        Speed("idleRotationSpeed2BlasterShooting", IdleRotationSpeed2, p => ref p.idleRotationSpeed2BlasterShooting),
        Speed("idleRotationSpeed3BlasterShooting", IdleRotationSpeed3, p => ref p.idleRotationSpeed3BlasterShooting),
        Speed("idleRotationSpeed4BlasterShooting", IdleRotationSpeed4, p => ref p.idleRotationSpeed4BlasterShooting),
        Speed("idleRotationSpeed5OrMoreBlasterShooting", IdleRotationSpeed5OrMore, p => ref p.idleRotationSpeed5OrMoreBlasterShooting),
        new("rainbowShooterEnabled", 0f, 1f, true, 1, true, RainbowShooterEnabled, p => ref p.rainbowShooterEnabled),
        Count("rainbowShooterRequiredBulletCount", 1f, 300f, RainbowShooterRequiredBulletCount, p => ref p.rainbowShooterRequiredBulletCount),
        new("rainbowShooterDrainPerSecond", 0f, 20f, true, 10, false, RainbowShooterDrainPerSecond, p => ref p.rainbowShooterDrainPerSecond),
        new("rainbowShooterDrainGracePeriod", 0f, 20f, true, 10, false, RainbowShooterDrainGracePeriod, p => ref p.rainbowShooterDrainGracePeriod),
        Count("rainbowShooterBulletCount", 1f, 100f, RainbowShooterBulletCount, p => ref p.rainbowShooterBulletCount),
        Count("seasonPassIncreaseAmountOfCubePerLevel", 0f, 20f, SeasonPassCubesPerLevel, p => ref p.seasonPassIncreaseAmountOfCubePerLevel),
        Count("yarrowLeagueIncreaseAmountOfTrophyPerLevel", 0f, 20f, YarrowLeagueTrophiesPerLevel, p => ref p.yarrowLeagueIncreaseAmountOfTrophyPerLevel),
        Count("crownTournamentIncreaseAmountOfCrownPerLevel", 0f, 20f, CrownTournamentCrownsPerLevel, p => ref p.crownTournamentIncreaseAmountOfCrownPerLevel),
        Count("jewelIncreaseAmountOfPerBlasterJewel", 0f, 20f, JewelsPerBlasterJewel, p => ref p.jewelIncreaseAmountOfPerBlasterJewel),
    };

    public delegate ref CreativeSlider? SliderField(CreativeCanvasController panel);

    /// <summary>One slider: its range in values (the slider holds them times <see cref="Snap"/>), step and starting value.</summary>
    public sealed record SliderRange(string Name, float Min, float Max, bool WholeNumbers, int Snap, bool IsBoolean, float Start, SliderField Field);

    // Tenths of a degree per second.
    private static SliderRange Speed(string name, float start, SliderField field) => new(name, 0f, 100f, true, 10, false, start, field);

    private static SliderRange Count(string name, float min, float max, float start, SliderField field) => new(name, min, max, true, 1, false, start, field);
}
