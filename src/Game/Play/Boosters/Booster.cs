using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Analytics;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level.Effects;
using VoxelVolley.Game.Play.Docks;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>
/// One button of the booster bar: its icon, its stock, a lock with the unlock level, and the price when the stock
/// is gone. A tap fires its booster when the stock is positive and asks for the purchase popup when it is 0; the
/// unit is taken when the booster reports its use. It follows the rules of its booster kind for when it can be
/// tapped, and plays its unlock animation on the level that unlocks it.
/// </summary>
public class Booster : Behaviour
{
    /// <summary>How long the button stays locked after a win.</summary>
    public const float LockAfterWinDuration = 2f;

    /// <summary>The unlock animation's waits: before the lock opens (and before the extra slot's tutorial), and from the lock's opening to the icon's growth.</summary>
    public const float UnlockStartDelay = 1.75f, UnlockOpenDuration = 0.75f, ExtraSlotUnlockDelay = 0.4f;

    public const float IconUnlockScaleDuration = 0.15f, LockedIconScale = 0.5f;

    public const string UnlockState = "Unlock";

    private ObservableLong? _stock;
    private ObjectManager? _board;
    private Sequence? _unlock;
    private Tween? _winLock;
    private bool _subscribed;
    private bool _awaitingUnlock;

    /// <summary>The record the button shows.</summary>
    public BoosterBaseData? Data { get; private set; }

    public Button? button;

    /// <summary>The booster's picture; full size when unlocked, half when locked.</summary>
    public Image? icon;

    /// <summary>Shown when unlocked and the stock is exactly 0: the price.</summary>
    public GameObject? contentsWhenPaymentNeeded;

    /// <summary>Shown when unlocked and the stock is above 0: the stock badge.</summary>
    public GameObject? contentsWhenPaymentNotNeeded;

    /// <summary>Shown while locked: the lock and the unlock level.</summary>
    public GameObject? contentsWhenLocked;

    public Text? remainingUsagesText;

    public Text? unlockLevelText;

    /// <summary>The coins a pack costs, on the price group.</summary>
    public Text? priceText;

    public Animator? unlockAnimator;

    /// <summary>Drawn with <see cref="grayscaleMat"/> while the button cannot be tapped.</summary>
    public Image[] grayscaleMatImages = [];

    public Material? grayscaleMat;

    public CanvasGroup? canvasGroup;

    public LayoutElement? layoutElement;

    /// <summary>The level takes no boosters now (loading, its start spin, just won).</summary>
    public bool shouldDisableButton;

    /// <summary>The player's stock of this booster.</summary>
    public long RemainingUsages => Data is null ? 0 : Stock(Data.boosterType)?.Value ?? 0;

    /// <summary>The level number has reached the booster's unlock level.</summary>
    public bool IsUnlocked => Data is not null && LevelManager.LevelNumber.Value >= Data.unlockLevel;

    /// <summary>The button takes taps now.</summary>
    public bool IsInteractable => button is { Interactable: true };

    /// <summary>The button is in the bar (not hidden by <see cref="SetShownInBar"/>).</summary>
    public bool IsShownInBar { get; private set; } = true;

    /// <summary>The unlock animation is running.</summary>
    public bool IsUnlockAnimating => _unlock is { IsActive: true };

    /// <summary>Where the icon shows on the screen, in pixels from the bottom-left: the target of flying icons.</summary>
    public Vector2 IconScreenPosition
    {
        get
        {
            if (icon is null) return Vector2.Zero;
            var rect = RectTransformUtility.ScreenRect(icon.RectTransform, icon.Canvas?.EventCamera);
            return new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        }
    }

    /// <summary>Shows the record: icon, lock level, the tap wired, the state refreshed, the flying-icon target set, the stock followed (once).</summary>
    public void Initialize(BoosterBaseData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        if (icon is not null && !string.IsNullOrEmpty(data.icon)) icon.Sprite = SpriteLibrary.Current.Get(data.icon);
        unlockLevelText.SetValue(string.Format(CultureInfo.InvariantCulture, "LV {0}", data.unlockLevel));
        priceText.SetValue(string.Format(CultureInfo.InvariantCulture, "{0}", data.boosterCost * Math.Max(1, data.purchaseAmountWithCurrency)));
        if (button is not null)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(ActivateBooster);
        }

        if (_stock is not null) _stock.OnValueChanged -= OnStockChanged;
        _stock = Stock(data.boosterType);
        if (_stock is not null) _stock.OnValueChanged += OnStockChanged;
        OnBoosterStateChanged();
        ParticleImageManager.Instance?.SetTargetForParticleTargetData(data.boosterType.ToParticleImageType(), icon?.Transform ?? Transform);
    }

    /// <summary>Fires the booster, but only while the button can be tapped.</summary>
    public bool TryActivate()
    {
        if (!IsInteractable || Data is null) return false;
        ActivateBooster();
        return true;
    }

    /// <summary>
    /// The button's tap: the tutorial's bookkeeping first; without stock the purchase popup is asked for; otherwise
    /// the booster starts with its sound and the offer is reported.
    /// </summary>
    public void ActivateBooster()
    {
        if (Data is not { } data) return;
        if (RemoteConfigManager.Instance?.remoteIsComplementaryBoosterTutorialActive.GetValue() == true)
        {
            EventManager.OnComplementaryBoosterTutorialHide.Raise(false, false);
        }

        if (RemainingUsages <= 0)
        {
            EventManager.OnBoosterPurchaseRequested.Raise(data);
            return;
        }

        AudioManager.Instance?.PlaySfx(SoundType.Booster);
        EventManager.OnBoosterStarted.Raise(data.boosterType);
        EventManager.CustomZelvEvents.OnSomethingOffered.Raise(data.boosterType.ToString(), ZelvAnalytics.OfferResults.AmountSucceed);
    }

    /// <summary>Shows or hides the button without taking it out of the bar's list; a hidden one takes no room and no taps.</summary>
    public void SetShownInBar(bool shown)
    {
        IsShownInBar = shown;
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = shown ? 1f : 0f;
            canvasGroup.BlocksRaycasts = shown;
        }

        if (layoutElement is not null) layoutElement.IgnoreLayout = !shown;
    }

    /// <summary>Allows or forbids taps for the level's moment (sets <see cref="shouldDisableButton"/> to the opposite) and refreshes.</summary>
    public void ChangeButtonInteractibility(bool isInteractable)
    {
        shouldDisableButton = !isInteractable;
        RefreshButtonInteractibility();
    }

    /// <summary>
    /// The button can be tapped when unlocked, allowed at this moment of the level, outside the win sequence and
    /// the special booster's tutorial, and by its kind's rule. The stock does not count: without stock the tap
    /// asks for the purchase. The grey look follows.
    /// </summary>
    public void RefreshButtonInteractibility()
    {
        var interactable = Data is not null && IsUnlocked && !shouldDisableButton
            && LevelStateManager.Instance is not { IsWinSequenceAnimating: true }
            && !TutorialManager.IsSpecialBoosterTutorialActive
            && KindAllows(Data.boosterType);
        if (button is not null) button.Interactable = interactable;
        foreach (var image in grayscaleMatImages)
        {
            if (image is not null) image.Material = interactable ? null : grayscaleMat;
        }
    }

    /// <summary>The kind's rule: the magnet needs an empty blaster dock; the bounce a docked blaster and a free ghost dock; the fifth booster an unused extra slot.</summary>
    public static bool KindAllows(CurrencyType type)
    {
        var docks = DockManager.Instance;
        return type switch
        {
            CurrencyType.Booster1 => docks is not null && docks.BlasterDocks.EmptyDockCount() > 0,
            CurrencyType.Booster3 => docks is not null && docks.BlasterDocks.OccupiedDockCount() > 0 && docks.ghostDocks.EmptyDockCount() > 0,
            CurrencyType.Booster5 => docks is null || !docks.IsExtraSlotUsed,
            _ => true,
        };
    }

    /// <summary>Stock text, the groups for locked, payment needed and in stock, the icon's size, then the interactability.</summary>
    public void OnBoosterStateChanged()
    {
        var stock = RemainingUsages;
        var unlocked = IsUnlocked && !_awaitingUnlock;
        remainingUsagesText.SetValue(string.Format(CultureInfo.InvariantCulture, "{0}", stock));
        contentsWhenLocked?.SetActive(!unlocked);
        contentsWhenPaymentNeeded?.SetActive(unlocked && stock == 0);
        contentsWhenPaymentNotNeeded?.SetActive(unlocked && stock > 0);
        if (icon is not null && !IsUnlockAnimating) icon.Transform.LocalScale = new Vector3(unlocked ? 1f : LockedIconScale);
        RefreshButtonInteractibility();
    }

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        EventManager.OnLevelSucceeded += OnLevelSucceeded;
        EventManager.OnLevelLoaded += OnLevelLoaded;
        EventManager.OnBoosterUsed += OnBoosterUsed;
        EventManager.OnBoosterPurchased += OnBoosterPurchased;
        EventManager.OnBoosterUnlockAnimationRequested += OnBoosterUnlockAnimationRequested;
        EventManager.OnDockFilled += OnDockChanged;
        EventManager.OnDockEmptied += OnDockChanged;
        EventManager.OnPlayOnComplete += OnPlayOnComplete;
        EventManager.OnWinSequenceStarted += OnBoosterStateChanged;
        EventManager.OnSpecialBoosterTutorialCompleted += OnBoosterStateChanged;
        FollowBoard();
    }

    // The board may come after the bar: its level-start spin is followed once it is there.
    private void FollowBoard()
    {
        if (_board.IsAlive() || ObjectManager.Instance is not { } board) return;
        _board = board;
        board.OnLevelStartSpinEnded += OnLevelStartSpinEnded;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnLevelSucceeded -= OnLevelSucceeded;
        EventManager.OnLevelLoaded -= OnLevelLoaded;
        EventManager.OnBoosterUsed -= OnBoosterUsed;
        EventManager.OnBoosterPurchased -= OnBoosterPurchased;
        EventManager.OnBoosterUnlockAnimationRequested -= OnBoosterUnlockAnimationRequested;
        EventManager.OnDockFilled -= OnDockChanged;
        EventManager.OnDockEmptied -= OnDockChanged;
        EventManager.OnPlayOnComplete -= OnPlayOnComplete;
        EventManager.OnWinSequenceStarted -= OnBoosterStateChanged;
        EventManager.OnSpecialBoosterTutorialCompleted -= OnBoosterStateChanged;
        if (_board is not null) _board.OnLevelStartSpinEnded -= OnLevelStartSpinEnded;
        _board = null;
    }

    protected override void OnDestroy()
    {
        if (_stock is not null) _stock.OnValueChanged -= OnStockChanged;
        _stock = null;
    }

    private static ObservableLong? Stock(CurrencyType type)
    {
        if (CurrencyManager.Instance is not { } currencies) return null;
        try
        {
            return currencies.GetCurrency(type);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private void OnStockChanged(long value) => OnBoosterStateChanged();

    private void OnLevelLoaded(SoLevelData level)
    {
        FollowBoard();
        _winLock?.Kill();
        _winLock = null;
        shouldDisableButton = true;
        // A new level may have unlocked the button.
        OnBoosterStateChanged();
    }

    private void OnLevelStartSpinEnded() => ChangeButtonInteractibility(true);

    /// <summary>A won level takes no booster for a moment; the lock is the button's own and outlives the level.</summary>
    private void OnLevelSucceeded()
    {
        ChangeButtonInteractibility(false);
        _winLock?.Kill();
        _winLock = Tween.Sequence().AppendInterval(LockAfterWinDuration).AppendCallback(this, static booster =>
        {
            booster._winLock = null;
            booster.ChangeButtonInteractibility(true);
        }).SetLink(GameObject);
    }

    /// <summary>Every button refreshes on a use; the used one takes its unit (with the sound of a pull for the magnet and the bounce).</summary>
    private void OnBoosterUsed(CurrencyType type)
    {
        if (Data is { } data && type == data.boosterType)
        {
            if (_stock is not null) _stock.Value = Math.Max(0, _stock.Value - 1);
            if (type is CurrencyType.Booster1 or CurrencyType.Booster3) AudioManager.Instance?.PlaySfx(SoundType.Magnet);
        }

        OnBoosterStateChanged();
    }

    /// <summary>A new supply fires the booster at once, whatever the button's rules say now.</summary>
    private void OnBoosterPurchased(CurrencyType type)
    {
        if (Data is not { } data || type != data.boosterType) return;
        OnBoosterStateChanged();
        ActivateBooster();
    }

    private void OnDockChanged(BaseDockController dock)
    {
        if (Data is { boosterType: CurrencyType.Booster1 or CurrencyType.Booster3 }) RefreshButtonInteractibility();
    }

    private void OnPlayOnComplete()
    {
        if (Data is { boosterType: CurrencyType.Booster5 }) RefreshButtonInteractibility();
    }

    /// <summary>
    /// The unlock on the level that unlocks this button, with the game paused and input blocked throughout: the
    /// fifth booster while the extra slot sits on the docks only waits and shows its tutorial; every other one
    /// opens its lock, shows the tutorial and grows its icon to full size.
    /// </summary>
    private void OnBoosterUnlockAnimationRequested()
    {
        if (Data is not { } data || data.unlockLevel != LevelManager.LevelNumber.Value) return;
        _unlock?.Kill();
        _awaitingUnlock = true;
        OnBoosterStateChanged();
        var sequence = Tween.Sequence();
        if (data.boosterType == CurrencyType.Booster5 && DockManager.Instance is { IsExtraSlotOnDock: true })
        {
            sequence.AppendInterval(ExtraSlotUnlockDelay).AppendCallback(this, static booster => booster.OpenLock());
        }
        else
        {
            sequence.AppendInterval(UnlockStartDelay)
                .AppendCallback(this, static booster => booster.unlockAnimator?.Play(UnlockState, 0, 0f))
                .AppendInterval(UnlockOpenDuration)
                .AppendCallback(this, static booster => booster.OpenLock());
            if (icon is not null) sequence.Append(icon.Transform.ScaleTo(1f, IconUnlockScaleDuration));
        }

        sequence.AppendCallback(this, static booster =>
        {
            booster._unlock = null;
            booster._awaitingUnlock = false;
            booster.OnBoosterStateChanged();
        });
        _unlock = sequence.SetLink(GameObject).PauseGameDuringAnimation().BlockInputDuringAnimation();
    }

    /// <summary>The lock has opened: the button shows its booster (the icon still small) and the tutorial may point at it.</summary>
    private void OpenLock()
    {
        _awaitingUnlock = false;
        var iconScale = icon?.Transform.LocalScale;
        OnBoosterStateChanged();
        if (icon is not null && iconScale is { } scale) icon.Transform.LocalScale = scale;
        ShowComplementaryTutorial();
    }

    private void ShowComplementaryTutorial()
    {
        if (RemoteConfigManager.Instance?.remoteIsComplementaryBoosterTutorialActive.GetValue() == true) EventManager.OnComplementaryBoosterTutorialShown.Raise(Data, false, false);
    }
}
