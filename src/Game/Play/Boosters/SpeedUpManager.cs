using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>
/// The speed-up, a scene manager: while it runs, bullets fly faster, blasters wait less between shots and the
/// board turns faster, by the remote ratios of the speed-up configuration (never below 1).
/// </summary>
public sealed class SpeedUpManager : SingletonBehaviour<SpeedUpManager>
{
    /// <summary>True while a speed-up runs.</summary>
    public bool IsSpeedUpActive { get; internal set; }

    /// <summary>The factor of bullet speed and of the shortening of the wait between shots; 1 while no speed-up runs.</summary>
    public float BlasterSpeedUpMultiplier => IsSpeedUpActive ? Math.Max(1f, Config?.blasterSpeedUpRatio ?? 1f) : 1f;

    /// <summary>The factor of the board's idle rotation, read every frame; 1 while no speed-up runs.</summary>
    public float GeneralSpeedUpMultiplier => IsSpeedUpActive ? Math.Max(1f, Config?.generalSpeedUpRatio ?? 1f) : 1f;

    /// <summary>The multipliers of the running game's speed-up; 1 when there is no speed-up manager.</summary>
    public static float CurrentBlasterMultiplier => Instance?.BlasterSpeedUpMultiplier ?? 1f;

    /// <inheritdoc cref="CurrentBlasterMultiplier"/>
    public static float CurrentGeneralMultiplier => Instance?.GeneralSpeedUpMultiplier ?? 1f;

    private static SatoriSpeedUpConfigFlag? Config => RemoteConfigManager.Instance?.SpeedUpConfig;
}
