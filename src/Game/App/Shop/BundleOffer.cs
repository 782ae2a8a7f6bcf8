using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Shop;

/// <summary>One content cell of a bundle view: the icon and its amount or caption, with a wiggle of the icon.</summary>
public sealed class BundleOffer : Behaviour
{
    public Image? Icon { get; set; }

    public Text? infoText { get; set; }

    /// <summary>The amount badge of the cell ("x2").</summary>
    public Text? amountText { get; set; }

    public ShopBundleSO.BundleOfferDetails? Data { get; private set; }

    public void Initialize(ShopBundleSO.BundleOfferDetails details)
    {
        Data = details ?? throw new ArgumentNullException(nameof(details));
        if (Icon is not null)
        {
            // Without a caption the icon sits lower.
            if (string.IsNullOrWhiteSpace(details.info) && Icon.Transform is RectTransform rect)
            {
                rect.SetOffsetMinY(-27f);
                rect.SetOffsetMaxY(-27f);
            }

            Icon.Sprite = SpriteLibrary.Current.Get(details.icon);
        }

        if (infoText is not null) infoText.Value = details.info;
        if (amountText is not null) amountText.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, "x{0}", details.amount);
    }

    /// <summary>The icon turns to -15°, +15° and back, 0.4 s in all.</summary>
    public Sequence GetAnimationSequence()
    {
        var icon = Icon?.Transform ?? Transform;
        icon.LocalEulerAngles = System.Numerics.Vector3.Zero;
        return Tween.Sequence()
            .Append(icon.LocalRotateTo(new System.Numerics.Vector3(0f, 0f, -15f), 0.1f).SetEase(Ease.Linear))
            .Append(icon.LocalRotateTo(new System.Numerics.Vector3(0f, 0f, 15f), 0.2f).SetEase(Ease.Linear))
            .Append(icon.LocalRotateTo(System.Numerics.Vector3.Zero, 0.1f).SetEase(Ease.Linear));
    }
}
