/*
 * Checks that a store purchase and the player's save stay in agreement when the game ends, a save
 * fails or the store says no. Two records are compared throughout: the save's list of purchases,
 * and the test store's ledger, where a transaction stays unfinished until the save that holds it
 * is written. Tests prepare either record before the game starts, because the start is when open
 * transactions are settled and owned products restored. StoreGame runs the game and answers the
 * store's dialog, and Dispose deletes the folders the tests asked for.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shop.Store;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Tests.App.Shop;

/// <summary>
/// Buying through the store on a real data folder: one delivery path credits a purchase once, across restarts
/// and ends at any step, and the owned products come back at every start.
/// </summary>
public sealed class StorePurchaseTests : IDisposable
{
    /// <summary>
    /// Folder adds to this list and Dispose empties the disk of what it names, so a folder made
    /// without Folder would be left behind.
    /// </summary>
    private readonly List<string> _folders = [];

    [Fact]
    public void A_confirmed_test_purchase_is_credited_once_finished_with_the_store_and_kept_across_a_restart()
    {
        var folder = Folder(coins: 1000);
        using (var game = new StoreGame(folder))
        {
            Assert.Equal(PurchaseOutcome.Delivered, game.Buy("coins_5500"));
            // 1000 coins at the start plus the 5500 granted.
            Assert.Equal(6500, StoreGame.Save.Coins.Value);
            var record = Assert.Single(StoreGame.Save.Purchases);
            Assert.Equal("coins_5500", record.ProductId);
            Assert.Equal(new Dictionary<string, long> { ["Coin"] = 5500 }, record.Grants);
            // The save and the ledger share the transaction id, which is how a record is matched
            // to its finished flag.
            Assert.Equal(("coins_5500", true), game.Ledger()[record.TransactionId]);
            Assert.Equal(4.99, StoreGame.Save.IAPRevenue, 6);
        }

        using (var again = new StoreGame(folder))
        {
            Assert.Equal(6500, StoreGame.Save.Coins.Value);
            Assert.Single(StoreGame.Save.Purchases);
            // An unchanged balance alone could hide a credit that was later undone, so the log is
            // checked for one too.
            Assert.DoesNotContain(again.AllLogged, entry => entry.Message.StartsWith("Credited", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void At_a_start_an_open_purchase_the_save_lists_is_only_finished_and_one_it_does_not_list_is_credited_once()
    {
        // What a game ended before the store heard back leaves: one purchase credited and saved, one paid and not credited.
        var folder = Folder(coins: 1000, shape: save => save.Purchases.Add(new PurchaseRecord { TransactionId = "t-saved", ProductId = "coins_1000" }));
        // Both transactions are open, but only t-saved has a record in the save. Crediting t-paid
        // gives 1000 + 5500 = 6500; crediting t-saved as well would give 7500.
        StoreGame.WriteLedger(folder, ("t-saved", "coins_1000", false), ("t-paid", "coins_5500", false));

        // The first start settles both transactions; the second finds them finished and must
        // change nothing.
        for (var start = 0; start < 2; start++)
        {
            using var game = new StoreGame(folder);
            Assert.Equal(6500, StoreGame.Save.Coins.Value);
            Assert.Equal(["t-saved", "t-paid"], StoreGame.Save.Purchases.Select(record => record.TransactionId));
            Assert.All(game.Ledger().Values, transaction => Assert.True(transaction.Finished));
        }
    }

    [Fact]
    public void A_start_on_a_lost_save_gets_the_owned_products_back_without_their_coins()
    {
        var folder = Folder(coins: 1000);
        // All three are finished and the save knows none of them. The two ownership products
        // return as records, while coins_1000 is left out, so the balance stays at 1000.
        StoreGame.WriteLedger(folder, ("t-ads", "no_ads_bundle", true), ("t-starter", "starter_bundle", true), ("t-coins", "coins_1000", true));

        using var game = new StoreGame(folder);

        Assert.True(StoreGame.Save.IsNoAdsPurchased.Value);
        Assert.True(StoreGame.Save.IsStarterBundlePurchased.Value);
        Assert.Equal(1000, StoreGame.Save.Coins.Value);
        Assert.Equal(["t-ads", "t-starter"], StoreGame.Save.Purchases.Select(record => record.TransactionId));
        Assert.Equal([["NoAds"], ["StarterBundle"]], StoreGame.Save.Purchases.Select(record => record.Grants.Keys.ToArray()));
        Assert.Contains(game.BootLogged, entry => entry.Message == "The ownership NoAds of 'no_ads_bundle' is restored from the store.");
    }

    [Fact]
    public void A_fail_proof_purchase_counts_once_toward_that_offer_s_next_product()
    {
        using var game = new StoreGame(Folder(coins: 1000));

        Assert.Equal(PurchaseOutcome.Delivered, game.Buy("fail_proof_offer"));

        Assert.Equal(1, StoreGame.Save.FailProofPurchaseCount);
        // The offer pays 900 coins on top of the starting 1000.
        Assert.Equal((1900, 3), (StoreGame.Save.Coins.Value, StoreGame.Save.Bounce.Value));
    }

    [Fact]
    public void A_cancelled_purchase_grants_nothing_and_leaves_no_transaction()
    {
        using var game = new StoreGame(Folder(coins: 1000));

        // With confirm false, Buy taps the dialog's cancel button.
        Assert.Equal(PurchaseOutcome.Cancelled, game.Buy("no_ads", confirm: false));

        Assert.False(StoreGame.Save.IsNoAdsPurchased.Value);
        Assert.Empty(StoreGame.Save.Purchases);
        Assert.Empty(StoreGame.Store.Store.PurchaseHistory);
    }

    [Fact]
    public void A_refused_purchase_grants_nothing_and_tells_the_player_why()
    {
        var folder = Folder(coins: 1000);
        // The ledger already holds no_ads as finished, so the start restores its ownership and the
        // purchase below is a second one of the same product.
        StoreGame.WriteLedger(folder, ("t-ads", "no_ads", true));
        using var game = new StoreGame(folder);
        var dialog = GenericDialog.Instance;

        PurchaseOutcome? outcome = null;
        // Buy cannot be used here: it expects the store's question, but a refusal puts up the
        // failure dialog with no question to answer.
        game.Host.RunOnMainThread(() => StoreGame.Store.Purchase("no_ads", result => outcome = result));
        game.Host.Step(2);

        Assert.Equal(PurchaseOutcome.Refused, outcome);
        Assert.Equal(StoreManager.FailedTitle, dialog.ActiveDialog?.title);
        Assert.Contains("'no_ads' is owned already", dialog.ActiveDialog!.message);
        // The one record and the one transaction are those of t-ads; the refused attempt adds
        // neither.
        Assert.Single(StoreGame.Save.Purchases);
        Assert.Single(StoreGame.Store.Store.PurchaseHistory);
    }

    [Fact]
    public void A_purchase_whose_save_cannot_be_written_stays_open_until_a_save_works()
    {
        var folder = Folder(coins: 1000);
        using var game = new StoreGame(folder);
        // A folder where the preference file's temporary copy goes: every write of the save fails until it is gone.
        var blocker = ((FilePreferenceStore)game.Runtime.Preferences).FilePath + FilePreferenceStore.TempSuffix;
        // A directory on that path keeps a file from being written there.
        Directory.CreateDirectory(blocker);

        // The player gets the coins at once even though the save fails. The transaction stays
        // unfinished, so a game ended now could still settle it at its next start.
        Assert.Equal(PurchaseOutcome.Delivered, game.Buy("coins_1000"));
        var id = Assert.Single(StoreGame.Save.Purchases).TransactionId;
        Assert.False(game.Ledger()[id].Finished);

        Directory.Delete(blocker);
        // The first save that works also finishes the transaction, without crediting it again:
        // 1000 + 1000 = 2000.
        game.Host.RunOnMainThread(() => CloudSaveManager.Instance!.SaveToLocal());

        Assert.True(game.Ledger()[id].Finished);
        Assert.Equal(2000, StoreGame.Save.Coins.Value);
    }

    public void Dispose()
    {
        foreach (var folder in _folders)
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    private string Folder(long coins, Action<CloudSaveData>? shape = null)
    {
        var folder = StoreGame.NewFolder(coins: coins, shape: shape);
        _folders.Add(folder);
        return folder;
    }
}
