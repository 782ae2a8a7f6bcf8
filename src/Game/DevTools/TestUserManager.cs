using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.DevTools;

/// <summary>
/// The test-user gate, a manager that lives for the whole run. When it is created it runs, for every player, the
/// daily reset of the rewarded-ad use count that the capped rewarded offers read.
/// </summary>
public sealed class TestUserManager : SingletonBehaviour<TestUserManager>
{
    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        ResetDailyRewardedUseCount();
    }

    /// <summary>On the first start of a later local day than the last reset, the rewarded-ad use count starts again at 0.</summary>
    private static void ResetDailyRewardedUseCount()
    {
        var now = Time.Now;
        if (now.Date <= ZelvConstants.LastOfferResetDate.Date) return;
        ZelvConstants.TotalRewardedUseCount = 0;
        ZelvConstants.LastOfferResetDate = now;
    }
}
