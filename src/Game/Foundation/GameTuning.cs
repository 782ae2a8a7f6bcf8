using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// The tuning values gameplay reads at every use: the board's idle spin, the rainbow shooter, the meta rewards per
/// level and the jewels per blaster. Each is the value of the game's <see cref="ITuningSource"/> (the developer
/// panel, whose sliders a tester moves while the game runs) or, without one, its default below, which is what
/// every player's game runs on.
/// </summary>
public static class GameTuning
{
    /// <summary>Preference key of the saved rainbow-shooter switch.</summary>
    public const string RainbowShooterEnabledKey = "RainbowShooterEnabled";

    // Degrees per second. The board turns slowly while nothing shoots and slows further as more blasters aim, so
    // their shots stay readable; the fail search (120) and the win run (200) are far faster.
    public const float IdleRotationSpeedNone = 25f;
    public const float IdleRotationSpeed1 = 18f;
    public const float IdleRotationSpeed2 = 12f;
    public const float IdleRotationSpeed3 = 8f;
    public const float IdleRotationSpeed4 = 5f;
    public const float IdleRotationSpeed5OrMore = 3f;

    public const float RainbowShooterEnabledDefault = 1f;
    public const float RainbowShooterRequiredBulletCountDefault = 60f;
    public const float RainbowShooterDrainPerSecondDefault = 2f;
    public const float RainbowShooterDrainGracePeriodDefault = 3f;
    public const float RainbowShooterBulletCountDefault = 20f;

    // 1 is special for the league and the tournament: the success panel then awards the difficulty multiplier and
    // the tournament's own win-streak score, so the rewards follow the level's difficulty.
    public const float SeasonPassCubesPerLevel = 1f;
    public const float YarrowLeagueTrophiesPerLevel = 1f;
    public const float CrownTournamentCrownsPerLevel = 1f;
    public const float JewelsPerBlasterJewel = 1f;

    private static readonly RuntimeLocal<SourceSlot> s_source = new(static () => new());

    /// <summary>Idle spin of the board, degrees per second, while no docked blaster shoots.</summary>
    public static float IdleRotationSpeedNoneBlasterShooting => Float(TuningValue.IdleRotationSpeedNoneBlasterShooting, IdleRotationSpeedNone);

    public static float IdleRotationSpeed1BlasterShooting => Float(TuningValue.IdleRotationSpeed1BlasterShooting, IdleRotationSpeed1);

    public static float IdleRotationSpeed2BlasterShooting => Float(TuningValue.IdleRotationSpeed2BlasterShooting, IdleRotationSpeed2);

    public static float IdleRotationSpeed3BlasterShooting => Float(TuningValue.IdleRotationSpeed3BlasterShooting, IdleRotationSpeed3);

    public static float IdleRotationSpeed4BlasterShooting => Float(TuningValue.IdleRotationSpeed4BlasterShooting, IdleRotationSpeed4);

    public static float IdleRotationSpeed5OrMoreBlasterShooting => Float(TuningValue.IdleRotationSpeed5OrMoreBlasterShooting, IdleRotationSpeed5OrMore);

    /// <summary>Whether the queue may spawn a rainbow blaster; a tester's choice is kept across restarts.</summary>
    public static bool RainbowShooterEnabled => s_source.Value.Source is { } source && source.TryGet(TuningValue.RainbowShooterEnabled, out var on)
        ? on >= 0.5f
        : SaveManager.GetBool(RainbowShooterEnabledKey, RainbowShooterEnabledDefault >= 0.5f);

    public static int RainbowShooterRequiredBulletCount => Int(TuningValue.RainbowShooterRequiredBulletCount, RainbowShooterRequiredBulletCountDefault);

    public static float RainbowShooterDrainPerSecond => Float(TuningValue.RainbowShooterDrainPerSecond, RainbowShooterDrainPerSecondDefault);

    public static float RainbowShooterDrainGracePeriod => Float(TuningValue.RainbowShooterDrainGracePeriod, RainbowShooterDrainGracePeriodDefault);

    public static int RainbowShooterBulletCount => Int(TuningValue.RainbowShooterBulletCount, RainbowShooterBulletCountDefault);

    public static int SeasonPassIncreaseAmountOfCubePerLevel => Int(TuningValue.SeasonPassIncreaseAmountOfCubePerLevel, SeasonPassCubesPerLevel);

    public static int YarrowLeagueIncreaseAmountOfTrophyPerLevel => Int(TuningValue.YarrowLeagueIncreaseAmountOfTrophyPerLevel, YarrowLeagueTrophiesPerLevel);

    public static int CrownTournamentIncreaseAmountOfCrownPerLevel => Int(TuningValue.CrownTournamentIncreaseAmountOfCrownPerLevel, CrownTournamentCrownsPerLevel);

    public static int JewelIncreaseAmountOfPerBlasterJewel => Int(TuningValue.JewelIncreaseAmountOfPerBlasterJewel, JewelsPerBlasterJewel);

    /// <summary>Makes <paramref name="source"/> the running game's tuning source.</summary>
    public static void Use(ITuningSource source) => s_source.Value.Source = source ?? throw new ArgumentNullException(nameof(source));

    /// <summary>The source goes (the panel is destroyed): the defaults apply again, unless another took its place.</summary>
    public static void Release(ITuningSource source)
    {
        var slot = s_source.Peek();
        if (slot is not null && ReferenceEquals(slot.Source, source)) slot.Source = null;
    }

    /// <summary>The rounding every whole-number tuning value goes through: to the nearest, halves to the even neighbour.</summary>
    internal static int RoundToInt(float value)
    {
        var rounded = Math.Round((double)value, MidpointRounding.ToEven);
        return (int)Math.Clamp(rounded, int.MinValue, int.MaxValue);
    }

    private static float Float(TuningValue value, float fallback) =>
        s_source.Value.Source is { } source && source.TryGet(value, out var current) ? current : fallback;

    private static int Int(TuningValue value, float fallback) => RoundToInt(Float(value, fallback));

    private sealed class SourceSlot
    {
        public ITuningSource? Source { get; set; }
    }
}
