/*
 * Starts a child game that buys through the test store, kills it once it prints the hold line of a
 * delivery step, then starts it twice more and compares its save with the store's ledger. The rows
 * of Steps feed both the theory and Kills, which calls KillAndRestart with a row's values. The
 * outer overload owns the temporary folder and the seeded save; the inner one does the kill and
 * the checks. Save and ledger in that folder carry the state from one process to the next, so they
 * are read after a child has gone.
 */
using System.Diagnostics;
using System.Text.Json;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shop.Store;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Desktop.Tests;

/// <summary>
/// The executable as a separate process that buys a product through the test store and is killed by the operating
/// system right after one step of the purchase's delivery: every later start credits the purchase exactly once.
/// </summary>
[LongRunning]
public sealed class KilledPurchaseTests
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(300);

    public static TheoryData<DeliveryStep, string> Steps => new()
    {
        { DeliveryStep.Paid, "coins_5500" },
        { DeliveryStep.Granted, "coins_5500" },
        { DeliveryStep.Saved, "coins_5500" },
        { DeliveryStep.Finished, "coins_5500" },
        { DeliveryStep.Granted, "starter_bundle" },
        { DeliveryStep.Saved, "starter_bundle" },
    };

    // Each case waits on its child games far more than it works, and has a data folder of its own.
    private static readonly SideBySide<(DeliveryStep Step, string Product)> Kills =
        new(() => Steps.Select(row => ((DeliveryStep)row[0], (string)row[1])), kill => KillAndRestart(kill.Step, kill.Product));

    [Theory]
    [MemberData(nameof(Steps))]
    public Task A_game_killed_right_after_a_step_of_a_purchase_s_delivery_credits_it_exactly_once_from_then_on(DeliveryStep step, string product) =>
        Kills.Run((step, product));

    private static void KillAndRestart(DeliveryStep step, string product)
    {
        var folder = Path.Combine(Path.GetTempPath(), "vv-killed-purchase-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var store = new FilePreferenceStore(folder);
            store.SetString("CloudSave_0", """{"Version":4,"Level":1,"Coins":1000}""");
            store.Save();
            KillAndRestart(folder, step, product);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void KillAndRestart(string folder, DeliveryStep step, string product)
    {
        // Both products start from the seeded 1000 coins, so a full credit ends at 6500 for
        // coins_5500 and at 3500 for starter_bundle.
        var coins = product == "coins_5500" ? 5500 : 2500;
        using (var child = ChildGame.Start("--headless", "--frames", "36000", "--buy", product, "--store-hold-after", step.ToString(), "--data-dir", folder))
        {
            var watch = Stopwatch.StartNew();
            // Polling ends on the hold line, on the child's exit or at the limit. The assertion
            // after the loop tells the first from the other two, so the kill comes only once the
            // step was reached.
            var line = StoreManager.HoldLine(step);
            while (!child.HasExited && watch.Elapsed < RunLimit && !child.Output.Contains(line, StringComparison.Ordinal)) Thread.Sleep(5);
            Assert.True(child.Output.Contains(line, StringComparison.Ordinal), "the delivery did not reach the step: " + child.Output);
            child.Kill();
        }

        // What the kill left: the store took the purchase; the save holds it from the step Saved on.
        var (ledgerProduct, finished) = Ledger(folder).Single();
        Assert.Equal(product, ledgerProduct);
        Assert.Equal(step == DeliveryStep.Finished, finished);
        // The comparison leans on the declared order of DeliveryStep: for coins_5500, a kill after
        // Granted must leave 1000 coins in the save, a kill after Saved 6500.
        Assert.Equal(step >= DeliveryStep.Saved ? 1000 + coins : 1000, ChildGame.SaveField(folder, "Coins"));

        // The first start has to complete whatever the kill left open; the second shows that a
        // finished purchase is not credited again.
        for (var start = 0; start < 2; start++)
        {
            var (code, output) = ChildGame.Run(RunLimit, "--headless", "--frames", "30", "--data-dir", folder);
            Assert.True(code == 0, output);
            Assert.DoesNotContain("[error]", output, StringComparison.OrdinalIgnoreCase);
            Assert.Equal(1000 + coins, ChildGame.SaveField(folder, "Coins"));
            Assert.Equal(1, Purchases(folder));
            Assert.True(Ledger(folder).Single().Finished);
        }
    }

    private static List<(string Product, bool Finished)> Ledger(string folder)
    {
        using var ledger = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, LocalTestStore.LedgerFileName)));
        return ledger.RootElement.GetProperty("transactions").EnumerateArray()
            .Select(t => (t.GetProperty("product").GetString()!, t.GetProperty("finished").GetBoolean())).ToList();
    }

    private static int Purchases(string folder)
    {
        // The preference's value is a string that itself holds JSON, so it is taken out as text
        // and parsed a second time.
        using var save = JsonDocument.Parse(ChildGame.Preference(folder, "CloudSave_0")!.Value.GetString()!);
        return save.RootElement.GetProperty("Purchases").GetArrayLength();
    }
}
