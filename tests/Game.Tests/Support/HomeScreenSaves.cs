using VoxelVolley.Game.Backend;

namespace VoxelVolley.Game.Tests.Support;

/// <summary>
/// Saves for tests of a home-screen feature from level 17 on, where the daily delivery would take the home
/// screen's first turn at the first arrival of each day: its last claim is put beyond any test clock, so no day is
/// claimable and the feature under test has the home screen.
/// </summary>
public static class HomeScreenSaves
{
    /// <summary>A last claim later than any clock a test runs on.</summary>
    public static readonly DateTime DeliveryClaimedBeyondAnyClock = new(9000, 1, 1, 0, 0, 0, DateTimeKind.Local);

    public static CloudSaveData WithoutDailyDelivery(this CloudSaveData save)
    {
        ArgumentNullException.ThrowIfNull(save);
        save.DailyDeliveryLastClaimDate = DeliveryClaimedBeyondAnyClock;
        return save;
    }
}
