using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Play.Combo;

/// <summary>
/// The combo meter's settings: whether it runs at all, its levels, the bullet thresholds that raise a level, how
/// the meter drains between shots and how long a level and the docks' fire last. The thresholds grow with the
/// level: a reference number of blasters shooting at a reference rate over a reference window.
/// </summary>
public sealed class ComboConfigSO : SingletonScriptableObject<ComboConfigSO>
{
    public bool comboEnabled;

    /// <summary>The level after a reset.</summary>
    public int startingLevel;

    public int maxLevel = 3;

    /// <summary>Seconds after the last level change at which a level above 0 falls back.</summary>
    public float idleResetTimeout = 3f;

    public float referenceBlasterCount = 4f;

    public float referenceWindowSeconds = 3f;

    public float voxelsPerBlasterPerSecond = 28.5f;

    /// <summary>How much of the base threshold each level adds.</summary>
    public float thresholdIncreasePerLevel = 1f;

    /// <summary>Bullets a second the meter loses at level 0.</summary>
    public float drainPerSecond = 50f;

    /// <summary>The drain grows by this share per level.</summary>
    public float drainIncreasePerLevel = 0.1f;

    /// <summary>Seconds after the last bullet before the meter drains.</summary>
    public float drainGracePeriod = 0.2f;

    /// <summary>Seconds the docks burn after a level-up.</summary>
    public float dockFireDuration = 2f;

    /// <summary>Settings that would break the meter (a threshold of 0 or less, levels out of order, a negative time) go back to their defaults, each with an error.</summary>
    protected override void OnLoaded()
    {
        var defaults = new ComboConfigSO();
        if (GetThreshold(0) <= 0f || !float.IsFinite(GetThreshold(maxLevel)) || thresholdIncreasePerLevel < 0f)
        {
            Log.Error("ComboConfigSO: the threshold factors must be positive; the defaults are used.");
            referenceBlasterCount = defaults.referenceBlasterCount;
            referenceWindowSeconds = defaults.referenceWindowSeconds;
            voxelsPerBlasterPerSecond = defaults.voxelsPerBlasterPerSecond;
            thresholdIncreasePerLevel = defaults.thresholdIncreasePerLevel;
        }

        if (startingLevel < 0 || maxLevel < startingLevel)
        {
            Log.Error($"ComboConfigSO: levels {startingLevel} to {maxLevel} are out of order; the defaults are used.");
            startingLevel = defaults.startingLevel;
            maxLevel = defaults.maxLevel;
        }

        if (!(drainPerSecond >= 0f) || !(drainIncreasePerLevel >= 0f) || !(drainGracePeriod >= 0f) || !(idleResetTimeout >= 0f) || !(dockFireDuration >= 0f))
        {
            Log.Error("ComboConfigSO: drains and times must not be negative; the defaults are used.");
            drainPerSecond = defaults.drainPerSecond;
            drainIncreasePerLevel = defaults.drainIncreasePerLevel;
            drainGracePeriod = defaults.drainGracePeriod;
            idleResetTimeout = defaults.idleResetTimeout;
            dockFireDuration = defaults.dockFireDuration;
        }
    }

    /// <summary>Bullets that fill the meter at <paramref name="level"/>.</summary>
    public float GetThreshold(int level) =>
        referenceBlasterCount * referenceWindowSeconds * voxelsPerBlasterPerSecond * (thresholdIncreasePerLevel * level + 1f);

    /// <summary>The threshold as a whole number, halves to even.</summary>
    public int GetRoundedThreshold(int level) => (int)MathF.Round(GetThreshold(level), MidpointRounding.ToEven);

    /// <summary>Bullets a second the meter loses at <paramref name="level"/>.</summary>
    public float GetDrainRate(int level) => drainPerSecond * MathF.Pow(1f + drainIncreasePerLevel, level);
}
