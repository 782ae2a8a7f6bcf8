using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Shell;

/// <summary>The level canvas: the HUD around the board (level label, settings, coins, the booster bar's and the objective's places).</summary>
public sealed class InGameCore : MainCanvasBase
{
    private bool _subscribed;

    public override MainCanvasType Type => MainCanvasType.InGameCore;

    /// <summary>The speed-up offer popup, shown when the speed-up's time bank runs dry; none until the speed-up has one.</summary>
    public PopupController? SpeedUpOfferPopupController { get; set; }

    protected override void Awake()
    {
        _subscribed = true;
        EventManager.OnSpeedUpOfferRequested += OnSpeedUpOfferRequested;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnSpeedUpOfferRequested -= OnSpeedUpOfferRequested;
    }

    private void OnSpeedUpOfferRequested() => SpeedUpOfferPopupController?.Show(insertAtFront: false);
}
