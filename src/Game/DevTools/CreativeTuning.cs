/*
 * Builds a fixed table that ties each tuning name to its range, step, starting value and the panel
 * field that holds its slider. A second array, derived from that table once when the type is
 * initialised, lets SliderOf go from a TuningValue to its entry by index instead of comparing
 * names on each call. The link between the enum and the table is by name only, so renaming either
 * side alone makes the lookup give null rather than fail to compile.
 */
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.DevTools;

/// <summary>
/// The starting values and ranges of the developer panel's tuning sliders: what every player's game runs on
/// until a tester moves a slider.
/// </summary>
internal static class CreativeTuning
{
    /// <summary>
    /// Must stay above SlidersByValue: static fields initialise in textual order, and that one
    /// reads this array. With WholeNumbers set, Snap fixes the step: the drain sliders run 0 to 20
    /// with Snap 10, so they hold 0 to 200 and move in steps of 0.1.
    /// </summary>
    public static readonly SliderRange[] Sliders =
    {
        Speed("idleRotationSpeedNoneBlasterShooting", GameTuning.IdleRotationSpeedNone, p => ref p.idleRotationSpeedNoneBlasterShooting),
        Speed("idleRotationSpeed1BlasterShooting", GameTuning.IdleRotationSpeed1, p => ref p.idleRotationSpeed1BlasterShooting),
        Speed("idleRotationSpeed2BlasterShooting", GameTuning.IdleRotationSpeed2, p => ref p.idleRotationSpeed2BlasterShooting),
        Speed("idleRotationSpeed3BlasterShooting", GameTuning.IdleRotationSpeed3, p => ref p.idleRotationSpeed3BlasterShooting),
        Speed("idleRotationSpeed4BlasterShooting", GameTuning.IdleRotationSpeed4, p => ref p.idleRotationSpeed4BlasterShooting),
        Speed("idleRotationSpeed5OrMoreBlasterShooting", GameTuning.IdleRotationSpeed5OrMore, p => ref p.idleRotationSpeed5OrMoreBlasterShooting),
        new("rainbowShooterEnabled", 0f, 1f, true, 1, true, GameTuning.RainbowShooterEnabledDefault, p => ref p.rainbowShooterEnabled),
        Count("rainbowShooterRequiredBulletCount", 1f, 300f, GameTuning.RainbowShooterRequiredBulletCountDefault, p => ref p.rainbowShooterRequiredBulletCount),
        new("rainbowShooterDrainPerSecond", 0f, 20f, true, 10, false, GameTuning.RainbowShooterDrainPerSecondDefault, p => ref p.rainbowShooterDrainPerSecond),
        new("rainbowShooterDrainGracePeriod", 0f, 20f, true, 10, false, GameTuning.RainbowShooterDrainGracePeriodDefault, p => ref p.rainbowShooterDrainGracePeriod),
        Count("rainbowShooterBulletCount", 1f, 100f, GameTuning.RainbowShooterBulletCountDefault, p => ref p.rainbowShooterBulletCount),
        Count("seasonPassIncreaseAmountOfCubePerLevel", 0f, 20f, GameTuning.SeasonPassCubesPerLevel, p => ref p.seasonPassIncreaseAmountOfCubePerLevel),
        Count("yarrowLeagueIncreaseAmountOfTrophyPerLevel", 0f, 20f, GameTuning.YarrowLeagueTrophiesPerLevel, p => ref p.yarrowLeagueIncreaseAmountOfTrophyPerLevel),
        Count("crownTournamentIncreaseAmountOfCrownPerLevel", 0f, 20f, GameTuning.CrownTournamentCrownsPerLevel, p => ref p.crownTournamentIncreaseAmountOfCrownPerLevel),
        Count("jewelIncreaseAmountOfPerBlasterJewel", 0f, 20f, GameTuning.JewelsPerBlasterJewel, p => ref p.jewelIncreaseAmountOfPerBlasterJewel),
    };

    /// <summary>
    /// Returns a reference to the panel's field, not a copy of its content, so a caller can assign
    /// the slider as well as read it; the field may be null.
    /// </summary>
    public delegate ref CreativeSlider? SliderField(CreativeCanvasController panel);

    /// <summary>The slider of a tuning value: the one named as the value is, its first letter in lower case.</summary>
    public static SliderRange? SliderOf(TuningValue value)
    {
        // The number serves as a position, which holds only while TuningValue's members count up
        // from 0 without gaps or repeated numbers.
        var index = (int)value;
        // Null means either a number outside the enum or a value with no slider of its name.
        return index >= 0 && index < SlidersByValue.Length ? SlidersByValue[index] : null;
    }

    /// <summary>
    /// Lowers only the first letter, so RainbowShooterEnabled would match "rainbowShooterEnabled";
    /// the comparison is case-sensitive and the first match wins. Unmatched values keep a null
    /// slot, so later positions do not shift.
    /// </summary>
    private static readonly SliderRange?[] SlidersByValue = Enum.GetValues<TuningValue>()
        .Select(value => Sliders.FirstOrDefault(range => string.Equals(range.Name, char.ToLowerInvariant(value.ToString()[0]) + value.ToString()[1..], StringComparison.Ordinal)))
        .ToArray();

    /// <summary>One slider: its range in values (the slider holds them times <see cref="Snap"/>), step and starting value.</summary>
    public sealed record SliderRange(string Name, float Min, float Max, bool WholeNumbers, int Snap, bool IsBoolean, float Start, SliderField Field);

    // Tenths of a degree per second.
    private static SliderRange Speed(string name, float start, SliderField field) => new(name, 0f, 100f, true, 10, false, start, field);

    private static SliderRange Count(string name, float min, float max, float start, SliderField field) => new(name, min, max, true, 1, false, start, field);
}
