namespace VoxelVolley.Platform.Ads;

/// <summary>
/// The rewarded-video side of an ad-mediation service. Loads and shows are asked for on the game's main thread;
/// every event arrives on one of the service's own threads, as a real mediation SDK delivers them, so a listener
/// must hand its work to the main thread itself.
/// </summary>
public interface IRewardedAdService
{
    /// <summary>An ad of the unit has loaded (unit id, ad).</summary>
    event Action<string, AdInfo>? Loaded;

    /// <summary>A load of the unit failed (unit id, error).</summary>
    event Action<string, AdErrorInfo>? LoadFailed;

    /// <summary>An ad is on screen (unit id, ad).</summary>
    event Action<string, AdInfo>? Displayed;

    /// <summary>A show request ended without an ad on screen (unit id, error, ad).</summary>
    event Action<string, AdErrorInfo, AdInfo>? DisplayFailed;

    /// <summary>The ad on screen was closed (unit id, ad).</summary>
    event Action<string, AdInfo>? Hidden;

    /// <summary>The player earned the reward of the ad on screen (unit id, reward, ad).</summary>
    event Action<string, AdReward, AdInfo>? RewardReceived;

    /// <summary>A loaded ad of the unit waits to be shown.</summary>
    bool IsReady(string adUnitId);

    /// <summary>Starts loading an ad for the unit; the outcome arrives as <see cref="Loaded"/> or <see cref="LoadFailed"/>.</summary>
    void Load(string adUnitId);

    /// <summary>Shows the unit's loaded ad; without one, <see cref="DisplayFailed"/> follows.</summary>
    void Show(string adUnitId, string? placement);
}
