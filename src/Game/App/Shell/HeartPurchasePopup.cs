using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Shell;

/// <summary>
/// The lives popup: shows the player's lives and refills them all for coins. The caller's close action hears
/// true when lives were refilled and false when the popup closed without them.
/// </summary>
public sealed class HeartPurchasePopup : PopupController
{
    /// <summary>Seconds between a refill and the popup closing.</summary>
    public const float CloseDelayAfterRefill = 1f;

    private Action<bool>? onClose;

    /// <summary>Remembers the close action and shows the popup.</summary>
    public void ShowWithOffers(Action<bool>? onClose) => Show(onClose);

    /// <summary>Remembers the close action and shows the popup.</summary>
    public void Show(Action<bool>? onClose)
    {
        this.onClose = onClose;
        Show();
    }

    /// <summary>
    /// Refills every life for <see cref="HeartManager.HeartCost"/> coins, then closes and tells the caller; with
    /// fewer coins than that nothing is taken.
    /// </summary>
    public void OnBuyWithCoinButtonClicked()
    {
        var cost = HeartManager.Instance?.HeartCost ?? 0;
        var coins = CloudSaveData.Instance.Coins;
        if (coins.Value < cost)
        {
            Log.Warning($"{Name}: {coins.Value} coins do not pay for the lives refill ({cost}).", this);
            return;
        }

        coins.Value -= cost;
        var lives = CloudSaveData.Instance.Lives;
        lives.Value = lives.MaxValue;
        EventManager.CustomZelvEvents.OnCoinConsumed.Raise(cost, "life");
        var close = onClose;
        onClose = null;
        var sequence = Tween.Sequence().AppendInterval(CloseDelayAfterRefill);
        if (close is not null) sequence.AppendCallback(() => close(true));
        sequence.AppendCallback(Hide).SetLink(GameObject);
    }

    protected override void OnPopupHidden()
    {
        var close = onClose;
        onClose = null;
        close?.Invoke(false);
    }
}
