using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// Owns the player's amounts, one holder per <see cref="CurrencyType"/>: coins and booster stocks in the player
/// save, stars and pre-booster stocks in memory. Credits amounts with their analytics event, holds the coins
/// picked up in a level until it is won, and at start-up credits what a closed app left pending.
/// </summary>
[ExecutionOrder(ExecutionOrders.CurrencyManager)]
public sealed class CurrencyManager : SingletonBehaviour<CurrencyManager>
{
    /// <summary>Coins of a won level not yet credited when the app closed.</summary>
    public static readonly SavedInt CoinAmountFromPreviousSession = new("CoinAmountFromPreviousSession", 0);

    /// <summary>The star amount, mirrored here so that it outlives the app.</summary>
    public static readonly SavedInt JewelAmountFromPreviousSession = new("JewelAmountFromPreviousSession", 0);

    private long _pendingCoins;
    private bool _isLevelWon;
    private bool _subscribed;

    public CurrencyManager()
    {
        Jewel = new ObservableLong(0);
        PreBooster1 = new ObservableBooster(0);
        PreBooster2 = new ObservableBooster(0);
    }

    public static ObservableLong Coins => CloudSaveData.Instance.Coins;

    public static ObservableBooster Magnet => CloudSaveData.Instance.Magnet;

    public static ObservableBooster MagicWand => CloudSaveData.Instance.MagicWand;

    public static ObservableBooster Bounce => CloudSaveData.Instance.Bounce;

    public static ObservableBooster Vacuum => CloudSaveData.Instance.Vacuum;

    public static ObservableBooster ExtraSlot => CloudSaveData.Instance.ExtraSlot;

    /// <summary>The stars collected in levels; in memory, restored from <see cref="JewelAmountFromPreviousSession"/>.</summary>
    public ObservableLong Jewel { get; }

    /// <summary>The meteor-shower stock; in memory only, 0 at each start.</summary>
    public ObservableBooster PreBooster1 { get; }

    /// <summary>The extra-dock stock; in memory only, 0 at each start.</summary>
    public ObservableBooster PreBooster2 { get; }

    /// <summary>Coins picked up in the level in play and not credited yet.</summary>
    public long PendingLevelCoins => _pendingCoins;

    /// <summary>The holder of a currency.</summary>
    /// <exception cref="ArgumentException">The currency has no holder: "Unknown currency: " and its name.</exception>
    public ObservableLong GetCurrency(CurrencyType type) => type switch
    {
        CurrencyType.Coin => Coins,
        CurrencyType.Booster1 => Magnet,
        CurrencyType.Booster2 => MagicWand,
        CurrencyType.Booster3 => Bounce,
        CurrencyType.Booster4 => Vacuum,
        CurrencyType.Booster5 => ExtraSlot,
        CurrencyType.Heart => HeartManager.Hearts,
        CurrencyType.Jewel => Jewel,
        CurrencyType.NoAds => CloudSaveData.Instance.IsNoAdsPurchased,
        CurrencyType.PreBooster1 => PreBooster1,
        CurrencyType.PreBooster2 => PreBooster2,
        _ => throw new ArgumentException("Unknown currency: " + type, nameof(type)),
    };

    /// <summary>A booster stock by id: pre-boosters 1 and 2, boosters 1 to 5.</summary>
    /// <exception cref="ArgumentException">No booster has that id.</exception>
    public ObservableBooster GetBooster(bool isPreBooster, int boosterId)
    {
        if (isPreBooster)
        {
            return boosterId switch
            {
                1 => PreBooster1,
                2 => PreBooster2,
                _ => throw new ArgumentException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Unknown pre-booster: {0}", boosterId), nameof(boosterId)),
            };
        }

        return boosterId switch
        {
            1 => Magnet,
            2 => MagicWand,
            3 => Bounce,
            4 => Vacuum,
            5 => ExtraSlot,
            _ => throw new ArgumentException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Unknown booster: {0}", boosterId), nameof(boosterId)),
        };
    }

    /// <summary>
    /// Adds <paramref name="diff"/> to a currency. Coins and booster stocks first announce the amount as earned.
    /// For hearts a positive diff adds lives and a negative one grants −diff minutes of infinite lives; callers that
    /// mean to take a life use <see cref="HeartManager.TakeLife"/>. With <paramref name="animationDelay"/> the
    /// amount changes at once and displays count up over one second after that delay.
    /// </summary>
    /// <exception cref="ArgumentException">The currency has no holder; nothing is announced or changed.</exception>
    public void IncreaseCurrency(CurrencyType type, long diff, float? animationDelay = null)
    {
        switch (type)
        {
            case CurrencyType.Heart:
                if (diff > 0) HeartManager.Hearts.Value = ObservableLong.Saturate(HeartManager.Hearts.Value, diff);
                else if (diff < 0) HeartManager.Hearts.GrantInfiniteEnergy(60 * (diff <= -int.MaxValue ? int.MaxValue : -diff));
                return;
            case CurrencyType.Coin or CurrencyType.Booster1 or CurrencyType.Booster2 or CurrencyType.Booster3
                or CurrencyType.Booster4 or CurrencyType.Booster5:
                EventManager.CustomZelvEvents.OnCoinOrBoosterEarned.Raise(type, diff);
                break;
        }

        var holder = GetCurrency(type);
        var target = ObservableLong.Saturate(holder.Value, diff);
        if (animationDelay is { } delay) holder.SetValueAnimated(target, 1f, delay);
        else holder.Value = target;
    }

    /// <summary>
    /// Credits the coins of a claimed win and, in the same step, clears the coins kept for a closed app, then
    /// writes the save: a pause or kill after the claim can then never credit them a second time.
    /// </summary>
    public void CreditLevelRewardCoins(long amount, float? animationDelay = null)
    {
        IncreaseCurrency(CurrencyType.Coin, amount, animationDelay);
        CoinAmountFromPreviousSession.Value = 0;
        CloudSaveManager.Instance?.SaveToLocal();
    }

    /// <summary>
    /// Coins picked up in the level (a golden-coin voxel, the flying piggy): kept until the level is won, then
    /// credited with the win. Coins picked up after the win was recorded go to storage at once: a kill before the
    /// claim must not lose them.
    /// </summary>
    public void OnTemporaryCoinsCollected(long amount)
    {
        if (!_isLevelWon)
        {
            _pendingCoins += amount;
            return;
        }

        CreditTemporaryCoins(amount);
        CloudSaveManager.Instance?.SaveToLocal();
    }

    /// <summary>
    /// The level is won: the coins picked up in it are credited, once. The win's record calls this before it writes
    /// the save, so the coins reach storage with the win; this manager's own win handler calls it too, for a win
    /// nothing records (whichever comes first credits them).
    /// </summary>
    public void CreditCoinsOfTheWin()
    {
        _isLevelWon = true;
        var pending = _pendingCoins;
        _pendingCoins = 0;
        if (pending > 0) CreditTemporaryCoins(pending);
    }

    /// <summary>Adds coins picked up in a level and announces them as earned.</summary>
    public void CreditTemporaryCoins(long amount)
    {
        Coins.Value = ObservableLong.Saturate(Coins.Value, amount);
        EventManager.CustomZelvEvents.OnCoinOrBoosterEarned.Raise(CurrencyType.Coin, amount);
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;

        var pendingCoins = CoinAmountFromPreviousSession.Value;
        if (pendingCoins > 0)
        {
            Coins.Value = ObservableLong.Saturate(Coins.Value, pendingCoins);
            CoinAmountFromPreviousSession.Value = 0;
            // The credit and the cleared key reach storage together, or a later flush could keep one without the other.
            CloudSaveManager.Instance?.SaveToLocal();
        }

        var jewels = JewelAmountFromPreviousSession.Value;
        if (jewels > 0) Jewel.Value = jewels;
    }

    protected override void Start()
    {
        if (_subscribed) return;
        _subscribed = true;
        EventManager.OnLevelLoaded += OnLevelLoaded;
        EventManager.OnLevelSucceeded += OnLevelSucceeded;
    }

    /// <summary>The manager lives for the whole run; this only lets go of the bus when the run itself ends.</summary>
    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnLevelLoaded -= OnLevelLoaded;
        EventManager.OnLevelSucceeded -= OnLevelSucceeded;
    }

    private void OnLevelLoaded(SoLevelData level)
    {
        _pendingCoins = 0;
        _isLevelWon = false;
    }

    private void OnLevelSucceeded() => CreditCoinsOfTheWin();
}
