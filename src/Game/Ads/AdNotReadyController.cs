using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Ads;

/// <summary>
/// The bar that slides in from the top when the player asked for a rewarded ad that was not ready: "AD NOT
/// READY!", or "CHECK YOUR CONNECTION!" while the device is offline. A new request restarts the slide.
/// </summary>
public sealed class AdNotReadyController : Behaviour
{
    public const string NotReadyText = "AD NOT READY!";
    public const string OfflineText = "CHECK YOUR CONNECTION!";
    public const float HiddenY = 750f;

    private Sequence? _showSequence;

    public RectTransform? NotificationBar { get; set; }

    public Text? MessageText { get; set; }

    public void Show()
    {
        var online = HiroController.Instance?.Monitor?.Online ?? true;
        if (MessageText is not null) MessageText.Value = online ? NotReadyText : OfflineText;
        if (NotificationBar is not { } bar)
        {
            Log.Error("The ad-not-ready notice has no bar to show.", this);
            return;
        }

        bar.SetAnchoredPosY(HiddenY);
        GameObject.SetActive(true);
        _showSequence?.Kill();
        _showSequence = Tween.Sequence()
            .Append(Tween.To(() => bar.AnchoredPosition.Y, bar.SetAnchoredPosY, 0f, 0.35f).SetEase(Ease.OutBack))
            .AppendInterval(1.5f)
            .Append(Tween.To(() => bar.AnchoredPosition.Y, bar.SetAnchoredPosY, HiddenY, 0.35f).SetEase(Ease.InBack))
            .AppendCallback(() => GameObject.SetActive(false))
            .SetLink(GameObject);
    }
}
