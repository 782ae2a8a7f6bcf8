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

    /// <summary>
    /// Five ads used at noon; the clock then moves by the given hours (a local offset of +2 h puts the local
    /// midnight at 22:00 UTC) before the count is read: a later local day starts again at 0, the same day or a
    /// clock set back keeps the count. No start-up code runs in between, so this is the reset of a running game.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 5)]
    [InlineData(0, 11.9, 5)]
    [InlineData(0, 12.1, 0)]
    [InlineData(2, 9.9, 5)]
    [InlineData(2, 10.1, 0)]
    [InlineData(0, 30, 0)]
    [InlineData(0, -30, 5)]
    public void The_rewarded_count_starts_again_with_each_local_day_while_the_game_runs(double offsetHours, double laterHours, int expected)
    {
        Clock.LocalOffset = TimeSpan.FromHours(offsetHours);
        ZelvConstants.TotalRewardedUseCount = 5;
        Assert.Equal(5, ZelvConstants.TotalRewardedUseCount);

        Clock.Advance(TimeSpan.FromHours(laterHours));

        Assert.Equal(expected, ZelvConstants.TotalRewardedUseCount);
        if (expected == 0) Assert.Equal(Time.Now, ZelvConstants.LastOfferResetDate, TimeSpan.FromSeconds(1));
    }

    [Fact]
    public void A_use_written_on_a_new_day_counts_on_top_of_0_not_of_yesterdays_count()
    {
        ZelvConstants.TotalRewardedUseCount = 7;
        Clock.Advance(TimeSpan.FromDays(1));
        ZelvConstants.TotalRewardedUseCount++;
        Assert.Equal(1, ZelvConstants.TotalRewardedUseCount);
    }
}
