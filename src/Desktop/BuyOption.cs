using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shop.Store;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Desktop;

/// <summary>
/// The --buy option: once the game scene is active, the product is bought through the store as a price button
/// buys it, and the test store's question is answered yes, as a tester would. The outcome is one line.
/// </summary>
public static class BuyOption
{
    public const string OutcomeLine = "Bought ";

    public static void Start(EngineRuntime runtime, string productId) =>
        runtime.MainThread.Post(_ => BuyWhenReadyAsync(runtime, productId).Forget(), null);

    private static async Task BuyWhenReadyAsync(EngineRuntime runtime, string productId)
    {
        try
        {
            while (!LoaderSceneManager.IsHandedOver(runtime) || StoreManager.Instance is null)
            {
                if (runtime.App.IsQuitting) return;
                await GameTask.NextFrame(runtime.App.QuitToken);
            }

            var purchase = StoreManager.Instance.PurchaseAsync(productId);
            while (!purchase.IsCompleted)
            {
                if (GenericDialog.Instance.ActiveDialog?.title == LocalTestStore.DialogTitle) GenericDialog.Instance.OnButtonClicked(0);
                await GameTask.NextFrame(runtime.App.QuitToken);
            }

            Console.WriteLine(OutcomeLine + productId + ": " + await purchase);
        }
        catch (OperationCanceledException)
        {
            // The run ended before the purchase did: the store keeps what it took for the next start.
        }
    }
}
