using System.Globalization;
using Newtonsoft.Json.Linq;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shop.Store;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Tests.Play;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.App.Shop;

/// <summary>
/// The whole game on a data folder of its own (real files: the preference file and the test store's ledger), so a
/// test can buy, end the game and start it again on what it left.
/// </summary>
internal sealed class StoreGame : GameFixture
{
    public StoreGame(string folder, Action<GameBootOptions>? configure = null)
        : base(Options(folder, configure))
    {
        Folder = folder;
    }

    public string Folder { get; }

    public static StoreManager Store => StoreManager.Instance!;

    public static CloudSaveData Save => CloudSaveData.Instance;

    public string LedgerPath => Path.Combine(Folder, LocalTestStore.LedgerFileName);

    /// <summary>A new data folder under the temporary folder, with a save at <paramref name="level"/> and <paramref name="coins"/>.</summary>
    public static string NewFolder(long level = 12, long coins = 1000, Action<CloudSaveData>? shape = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "vv-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var save = new CloudSaveData();
        save.LevelNumber.Value = level;
        save.Coins.Value = coins;
        shape?.Invoke(save);
        WriteSave(folder, save);
        return folder;
    }

    public static void WriteSave(string folder, CloudSaveData save)
    {
        var preferences = new FilePreferenceStore(folder);
        preferences.SetString(CloudSaveManager.PlayerPrefsKey, save.ToJson());
        preferences.Save();
    }

    /// <summary>Writes a ledger of <paramref name="transactions"/> (id, product, finished) as the test store keeps it.</summary>
    public static void WriteLedger(string folder, params (string Id, string Product, bool Finished)[] transactions)
    {
        var document = new JObject
        {
            ["version"] = 1,
            ["transactions"] = new JArray(transactions.Select(t => new JObject
            {
                ["id"] = t.Id,
                ["product"] = t.Product,
                ["at"] = HostFixture.DefaultStart.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture),
                ["finished"] = t.Finished,
            })),
        };
        File.WriteAllText(Path.Combine(folder, LocalTestStore.LedgerFileName), document.ToString());
    }

    /// <summary>The ledger as written: each transaction's product and finished flag, by id.</summary>
    public Dictionary<string, (string Product, bool Finished)> Ledger()
    {
        var document = JObject.Parse(File.ReadAllText(LedgerPath));
        return ((JArray)document["transactions"]!).Cast<JObject>().ToDictionary(t => (string)t["id"]!, t => ((string)t["product"]!, (bool)t["finished"]!));
    }

    /// <summary>Taps a price button's product into a purchase: starts it and answers the test store's question.</summary>
    public PurchaseOutcome? Buy(string productId, bool confirm = true)
    {
        PurchaseOutcome? outcome = null;
        Host.RunOnMainThread(() => Store.Purchase(productId, result => outcome = result));
        Host.Step();
        Answer(confirm);
        Host.Step(2);
        return outcome;
    }

    /// <summary>Taps the test store's buy (or cancel) button on the dialog it shows.</summary>
    public void Answer(bool confirm)
    {
        var dialog = GenericDialog.Instance;
        Assert.Equal(LocalTestStore.DialogTitle, dialog.ActiveDialog?.title);
        PlayKit.Tap(Host, (confirm ? dialog.okButton : dialog.cancelButton)!.RectTransform);
    }

    private static GameBootOptions Options(string folder, Action<GameBootOptions>? configure)
    {
        var options = new GameBootOptions { UserDataPath = folder };
        configure?.Invoke(options);
        return options;
    }
}
