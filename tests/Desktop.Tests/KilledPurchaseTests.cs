using System.Diagnostics;
using System.Text.Json;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shop.Store;

namespace VoxelVolley.Desktop.Tests;

/// <summary>
/// The executable as a separate process that buys a product through the test store and is killed by the operating
/// system right after one step of the purchase's delivery: every later start credits the purchase exactly once.
/// </summary>
public sealed class KilledPurchaseTests : IDisposable
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(300);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vv-killed-purchase-" + Guid.NewGuid().ToString("N"));

    public KilledPurchaseTests()
    {
        Directory.CreateDirectory(_folder);
        var store = new FilePreferenceStore(_folder);
        store.SetString("CloudSave_0", """{"Version":4,"Level":1,"Coins":1000}""");
        store.Save();
    }

    [Theory]
    [InlineData(DeliveryStep.Paid, "coins_5500")]
    [InlineData(DeliveryStep.Granted, "coins_5500")]
    [InlineData(DeliveryStep.Saved, "coins_5500")]
    [InlineData(DeliveryStep.Finished, "coins_5500")]
    [InlineData(DeliveryStep.Granted, "starter_bundle")]
    [InlineData(DeliveryStep.Saved, "starter_bundle")]
    public void A_game_killed_right_after_a_step_of_a_purchase_s_delivery_credits_it_exactly_once_from_then_on(DeliveryStep step, string product)
    {
        var coins = product == "coins_5500" ? 5500 : 2500;
        using (var child = ChildGame.Start("--headless", "--frames", "36000", "--buy", product, "--store-hold-after", step.ToString(), "--data-dir", _folder))
        {
            var watch = Stopwatch.StartNew();
            var line = StoreManager.HoldLine(step);
            while (!child.HasExited && watch.Elapsed < RunLimit && !child.Output.Contains(line, StringComparison.Ordinal)) Thread.Sleep(5);
            Assert.True(child.Output.Contains(line, StringComparison.Ordinal), "the delivery did not reach the step: " + child.Output);
            child.Kill();
        }

        // What the kill left: the store took the purchase; the save holds it from the step Saved on.
        var (ledgerProduct, finished) = Ledger().Single();
        Assert.Equal(product, ledgerProduct);
        Assert.Equal(step == DeliveryStep.Finished, finished);
        Assert.Equal(step >= DeliveryStep.Saved ? 1000 + coins : 1000, ChildGame.SaveField(_folder, "Coins"));

        for (var start = 0; start < 2; start++)
        {
            var (code, output) = ChildGame.Run(RunLimit, "--headless", "--frames", "30", "--data-dir", _folder);
            Assert.True(code == 0, output);
            Assert.DoesNotContain("[error]", output, StringComparison.OrdinalIgnoreCase);
            Assert.Equal(1000 + coins, ChildGame.SaveField(_folder, "Coins"));
            Assert.Equal(1, Purchases());
            Assert.True(Ledger().Single().Finished);
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private List<(string Product, bool Finished)> Ledger()
    {
        using var ledger = JsonDocument.Parse(File.ReadAllText(Path.Combine(_folder, LocalTestStore.LedgerFileName)));
        return ledger.RootElement.GetProperty("transactions").EnumerateArray()
            .Select(t => (t.GetProperty("product").GetString()!, t.GetProperty("finished").GetBoolean())).ToList();
    }

    private int Purchases()
    {
        using var save = JsonDocument.Parse(ChildGame.Preference(_folder, "CloudSave_0")!.Value.GetString()!);
        return save.RootElement.GetProperty("Purchases").GetArrayLength();
    }
}
