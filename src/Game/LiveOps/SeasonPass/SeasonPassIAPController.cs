using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.SeasonPass;

/// <summary>
/// The popup that offers the premium pass for the season: what it unlocks, and the store's price button. A
/// delivered purchase closes it and unlocks the premium side of the screen at once.
/// </summary>
public sealed class SeasonPassIAPController : SingletonBehaviour<SeasonPassIAPController>
{
    /// <summary>The store's product of the premium pass.</summary>
    public const string ProductId = "season_pass";

    private bool _subscribed;
    private bool _bound;

    public CanvasGroup? popup { get; set; }

    public Text? title { get; set; }

    public bool isActive { get; private set; }

    /// <summary>The controls that open the popup (the season pass screen's activate button).</summary>
    public List<Button> openButtons { get; set; } = new();

    public Button? closeButton { get; set; }

    public void ShowPopup()
    {
        if (SeasonPassController.IsSeasonPassPurchased.Value) return;
        isActive = true;
        if (title is not null) title.Value = SeasonPassController.Instance?.GetCurrentSeasonName ?? string.Empty;
        if (popup is null) return;
        popup.GameObject.SetActive(true);
        Tween.Kill(popup);
        popup.SetVisibility(true).SetTarget(popup);
    }

    public void HidePopup()
    {
        if (!isActive) return;
        isActive = false;
        if (popup is null) return;
        var group = popup;
        Tween.Kill(group);
        group.SetVisibility(false, () => group.GameObject.SetActive(false)).SetTarget(group);
    }

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        EventManager.OnPurchaseDelivered += OnPurchaseDelivered;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnPurchaseDelivered -= OnPurchaseDelivered;
    }

    protected override void Start()
    {
        if (!isActive) popup?.GameObject.SetActive(false);
        if (_bound) return;
        _bound = true;
        foreach (var button in openButtons) button.OnClick.AddListener(ShowPopup);
        closeButton?.OnClick.AddListener(HidePopup);
    }

    private void OnPurchaseDelivered(string productId)
    {
        if (!SeasonPassController.IsSeasonPassPurchased.Value) return;
        HidePopup();
        SeasonPassController.Instance?.seasonPassManager?.RefreshPremium();
    }
}
