/*
 * Checks how a mailbox reward is turned into changes to the save. Plan looks at the whole entry
 * first and returns either a claim or a problem, and only the claim's Apply changes the save, so a
 * malformed entry cannot be granted in part. Amounts that are well formed but too large are
 * handled later, as refusals on the claim. The last test covers the list of claimed entries that
 * the save keeps and merges.
 */
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Platform.Metagame;

namespace VoxelVolley.Game.Tests.Backend;

/// <summary>What one mailbox entry may grant: checked whole before any of it is applied, and capped.</summary>
public sealed class MailboxRewardClaimTests
{
    /// <summary>
    /// Currency and item amounts arrive as text, so they can be malformed in ways a number cannot:
    /// the twenty digits here are more than a 64-bit integer holds. An unknown id does not make an
    /// entry invalid, only a bad amount does.
    /// </summary>
    public static TheoryData<string, RewardMailboxReward, bool> Validity => new()
    {
        { "whole amounts", new() { Currencies = { ["Coins"] = "50" }, Items = { ["Magnet"] = "2" }, Energies = { ["Lives"] = 1 } }, true },
        { "a fraction", new() { Currencies = { ["Coins"] = "12.5" } }, false },
        { "a negative amount", new() { Items = { ["Bounce"] = "-3" } }, false },
        { "no number", new() { Currencies = { ["NoAds"] = "yes" } }, false },
        { "past 64 bits", new() { Currencies = { ["Coins"] = "99999999999999999999" } }, false },
        { "negative lives", new() { Energies = { ["Lives"] = -2 } }, false },
        { "negative infinite time", new() { EnergyModifiers = { new RewardEnergyModifier("Lives", "infinite", -60) } }, false },
        { "an unknown id with a whole amount", new() { Currencies = { ["Gems"] = "4" } }, true },
    };

    [Theory]
    [MemberData(nameof(Validity))]
    public void An_entry_with_any_amount_that_is_no_whole_number_of_zero_or_more_grants_nothing(string kind, RewardMailboxReward reward, bool valid)
    {
        // "is not null" binds tighter than "==", so this compares valid with whether a claim came
        // back. Exactly one of claim and problem is set.
        Assert.True(valid == MailboxRewardClaim.Plan(reward, 200, out var problem) is not null, kind);
        Assert.True(valid == (problem is null), kind);
    }

    /// <summary>
    /// Every row starts from level 7, round 0 and 3 lives, with a catalogue of 200 levels. A
    /// refused jump leaves the save as it was and counts one refusal. A round jump also moves the
    /// level to 201, just past the catalogue. 2 lives give 3 + 2 = 5, while 500 stop at a total of
    /// 10, not 13, and the cut counts as a refusal.
    /// </summary>
    public static TheoryData<string, RewardMailboxReward, long, long, long, int> Grants => new()
    {
        // expected level, round, lives; refusals
        { "a jump inside the catalogue", new() { Currencies = { ["Level"] = "120" } }, 120, 0, 3, 0 },
        { "a jump past the catalogue", new() { Currencies = { ["Level"] = "9999" } }, 7, 0, 3, 1 },
        { "a jump to level 0", new() { Currencies = { ["Level"] = "0" } }, 7, 0, 3, 1 },
        { "a round jump", new() { Currencies = { ["Round"] = "3" } }, 201, 3, 3, 0 },
        { "a jump to round 0", new() { Currencies = { ["Round"] = "0" } }, 7, 0, 3, 1 },
        { "a few lives", new() { Energies = { ["Lives"] = 2 } }, 7, 0, 5, 0 },
        { "too many lives", new() { Energies = { ["Lives"] = 500 } }, 7, 0, 10, 1 },
    };

    [Theory]
    [MemberData(nameof(Grants))]
    public void One_entry_jumps_only_inside_the_catalogue_and_grants_at_most_ten_lives(string kind, RewardMailboxReward reward, long level, long round, long lives, int refusals)
    {
        using var host = new HostFixture();
        host.Host.RunOnMainThread(() =>
        {
            var save = new CloudSaveData();
            save.IsYarrowPassPurchased.Value = true;
            save.LevelNumber.Value = 7;
            save.Lives.Value = 3;
            // The rows hold only well-formed amounts, so Plan must return a claim here.
            var claim = MailboxRewardClaim.Plan(reward, 200, out _)!;
            claim.Apply(save);
            Assert.True((level, round, lives) == (save.LevelNumber.Value, save.RoundNumber.Value, save.Lives.StoredValue), kind);
            Assert.True(refusals == claim.Refusals.Count, kind);
        });
    }

    [Fact]
    public void The_save_remembers_the_latest_claimed_entries_and_both_copies_keep_them()
    {
        using var host = new HostFixture();
        host.Host.RunOnMainThread(() =>
        {
            var local = new CloudSaveData();
            // Five entries too many push out the oldest five, "entry-0" to "entry-4", so the list
            // starts at "entry-5".
            for (var i = 0; i < CloudSaveData.MaxMailboxClaims + 5; i++) local.RememberMailboxClaim("entry-" + i);
            Assert.Equal(CloudSaveData.MaxMailboxClaims, local.MailboxClaimed.Count);
            Assert.Equal("entry-5", local.MailboxClaimed[0]);

            var mine = new CloudSaveData();
            mine.RememberMailboxClaim("claimed-here");
            var server = new CloudSaveData();
            server.RememberMailboxClaim("claimed-elsewhere");
            // Merging in both directions must leave each copy with both entries, its own first. By
            // the second call one side already holds both, so the expected lists also show that
            // nothing is added twice.
            CloudSaveManager.MergePurchases(mine, server);
            CloudSaveManager.MergePurchases(server, mine);
            Assert.Equal(["claimed-elsewhere", "claimed-here"], server.MailboxClaimed);
            Assert.Equal(["claimed-here", "claimed-elsewhere"], mine.MailboxClaimed);
        });
    }
}
