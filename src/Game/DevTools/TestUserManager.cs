using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.DevTools;

/// <summary>
/// The test-user gate, a manager that lives for the whole run. When it is created it runs the daily reset of the
/// rewarded-ad use count at start-up; the count itself resets with the local day for every player, whether or not
/// this gate is there.
/// </summary>
public sealed class TestUserManager : SingletonBehaviour<TestUserManager>
{
    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        ZelvConstants.ResetDailyRewardedUseCountIfDue();
    }
}
