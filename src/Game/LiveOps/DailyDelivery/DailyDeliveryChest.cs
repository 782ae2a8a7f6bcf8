using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.DailyDelivery;

/// <summary>
/// A chest cell: closed until its day is claimed; a tap shakes it and asks the peek bubble to show what it holds.
/// An opened chest takes no taps.
/// </summary>
public sealed class DailyDeliveryChest : Behaviour
{
    public const float ShakeDuration = 0.2f;
    public const float ShakeStrength = 10f;

    private static readonly RuntimeLocal<GameAction<DailyDeliverySO.RewardSlot, Transform>> s_onChestViewRequested = new(static () => new());

    private bool _listening;

    /// <summary>A chest was tapped (its slot, its transform): the peek bubble shows the slot's rewards there.</summary>
    public static GameAction<DailyDeliverySO.RewardSlot, Transform> OnChestViewRequested { get => s_onChestViewRequested.Value; set => EventManager.Keep(s_onChestViewRequested, value); }

    public Image? chestIcon { get; set; }

    public Button? chestButton { get; set; }

    public DailyDeliverySO.RewardSlot? slot { get; private set; }

    public bool IsOpened => chestButton is { Interactable: false };

    public void InitializeReward(DailyDeliverySO.RewardSlot rewardSlot)
    {
        slot = rewardSlot ?? throw new ArgumentNullException(nameof(rewardSlot));
        if (chestIcon is not null) chestIcon.Sprite = SpriteLibrary.Current.Get(rewardSlot.chestClosedIcon);
        if (chestButton is not null)
        {
            chestButton.Interactable = true;
            // An opened chest keeps its colours: it shows open, not greyed.
            chestButton.DisabledColor = Color.White;
            if (!_listening)
            {
                _listening = true;
                chestButton.OnClick.AddListener(RequestChestView);
            }
        }
    }

    /// <summary>The chest opens for good: it shows open and takes no taps.</summary>
    public void SetOpened()
    {
        if (chestButton is not null) chestButton.Interactable = false;
        if (chestIcon is not null && slot is not null) chestIcon.Sprite = SpriteLibrary.Current.Get(slot.chestOpenIcon);
    }

    public void RequestChestView()
    {
        if (slot is null || IsOpened) return;
        if (chestIcon is not null)
        {
            Tween.Kill(chestIcon.Transform, complete: true);
            chestIcon.Transform.ShakePosition(ShakeDuration, new Vector3(ShakeStrength, ShakeStrength, 0f), 10);
        }

        OnChestViewRequested.Raise(slot, Transform);
    }

    protected override void OnDestroy()
    {
        if (_listening) chestButton?.OnClick.RemoveListener(RequestChestView);
        _listening = false;
    }
}
