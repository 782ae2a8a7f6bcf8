/*
 * Fills one offer's view from a pack entry: SetInfo looks the entry up by index, keeps both for
 * readers, and skips each view part that is not set.
 */
using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;

namespace VoxelVolley.Game.App.Shop;

/// <summary>One offer of a pack: its icon, amount, caption, price button and the badge the remote configuration puts on one of them.</summary>
public sealed class PackOffer : Behaviour
{
    public Image? icon { get; set; }

    public Text? amountText { get; set; }

    public Text? info { get; set; }

    public PriceButton? PriceButton { get; set; }

    public GameObject? badge { get; set; }

    public ShopPackSO.PackOfferDetails? Details { get; private set; }

    public int Index { get; private set; }

    public void SetInfo(ShopPackSO pack, int index)
    {
        ArgumentNullException.ThrowIfNull(pack);
        // An index outside the array throws here, before the shown offer changes.
        var details = pack.packOfferElements[index];
        Details = details;
        Index = index;
        // An offer without a caption is named after its pack.
        PriceButton?.Bind(details.productId, details.info.Length > 0 ? details.info : pack.title);
        if (icon is not null)
        {
            icon.Sprite = SpriteLibrary.Current.Get(details.icon);
            icon.Transform.LocalScale = new Vector3(details.iconScale, details.iconScale, details.iconScale);
        }

        if (amountText is not null) amountText.Value = details.amount.ToString("N0", CultureInfo.InvariantCulture);
        if (info is not null) info.Value = details.info;
        // Without a remote configuration the index is -1, which matches no offer, so the badge is
        // hidden.
        badge?.SetActive(index == (RemoteConfigManager.Instance?.remoteShopPopularBadgeIndex.value ?? -1));
    }
}
