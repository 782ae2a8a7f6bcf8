using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Foundation;

public class ZelvConstantsTests : HostFixture
{
    [Fact]
    public void On_a_first_start_the_last_reset_reads_as_a_day_ago_and_a_set_keeps_the_stored_form()
    {
        Assert.Equal(Time.Now.AddDays(-1), ZelvConstants.LastOfferResetDate);
        var now = new DateTime(2026, 3, 2, 13, 4, 5);
        ZelvConstants.LastOfferResetDate = now;
        Assert.Equal("03/02/2026 1:04:05 PM", PlayerPrefs.GetString("LastOfferResetDate"));
        Assert.Equal(now, ZelvConstants.LastOfferResetDate);
    }

    [Fact]
    public void An_unreadable_reset_date_is_logged_and_reads_as_a_day_ago_instead_of_stopping_every_start()
    {
        PlayerPrefs.SetString("LastOfferResetDate", "2026-03-02 13:04");
        Assert.Equal(Time.Now.AddDays(-1), ZelvConstants.LastOfferResetDate);
        Assert.Contains(Logged, e => e.Level == LogLevel.Error && e.Message.Contains("LastOfferResetDate", StringComparison.Ordinal));
        Assert.Equal("2026-03-02 13:04", PlayerPrefs.GetString("LastOfferResetDate"));
    }

    [Fact]
    public void The_rewarded_count_is_read_every_time_and_written_without_a_flush()
    {
        var store = (MemoryPreferenceStore)Runtime.Preferences;
        Assert.Equal(0, ZelvConstants.TotalRewardedUseCount);
        ZelvConstants.TotalRewardedUseCount = 2;
        Assert.Equal(2, PlayerPrefs.GetInt("TotalRewardedUseCount"));
        PlayerPrefs.SetInt("TotalRewardedUseCount", 5);
        Assert.Equal(5, ZelvConstants.TotalRewardedUseCount);
        Assert.Equal(0, store.SaveCount);
    }
}
