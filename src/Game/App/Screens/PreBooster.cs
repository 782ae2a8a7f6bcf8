using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Boosters;

namespace VoxelVolley.Game.App.Screens;

/// <summary>
/// One pre-level booster toggle (the meteor shower or the extra dock) that the player switches on for the coming
/// level. Its looks: locked under a padlock with the unlock level; unlocked with its stock on a badge, or with a
/// plus that opens the booster purchase popup when there is none; the bright card while on. At its unlock level
/// it keeps the padlock until the unlock tutorial has sprung it open, and meanwhile every tap switches it on.
/// </summary>
public sealed class PreBooster : Behaviour
{
    public const float LockedIconScale = 0.5f, MeteorShowerIconScale = 0.85f, ExtraDockIconScale = 1f;

    /// <summary>The unlock sequence: a first wait, the padlock's clip, then the icon's growth.</summary>
    public const float UnlockStartDelay = 0.25f, UnlockOpenDuration = 0.75f, IconUnlockScaleDuration = 0.15f;

    /// <summary>The padlock's clip that springs it open.</summary>
    public const string UnlockState = "Unlock";

    private ObservableLong? _stock;
    private bool _subscribed;
    private Sequence? _unlock;

    /// <summary>What this toggle is.</summary>
    public BoosterBaseData? Data { get; private set; }

    public Button? button;

    /// <summary>Shows <see cref="activeSprite"/> while on, else <see cref="passiveSprite"/>.</summary>
    public Image? background;

    public Image? icon;

    /// <summary>The booster's name under the card.</summary>
    public Text? nameText;

    public GameObject? contentsWhenLocked;

    /// <summary>Unlocked with stock.</summary>
    public GameObject? contentsWhenPaymentNotNeeded;

    /// <summary>Unlocked without stock.</summary>
    public GameObject? contentsWhenPaymentNeeded;

    public Text? remainingUsagesText;

    public Text? unlockLevelText;

    public Animator? unlockAnimator;

    public Sprite? passiveSprite;

    public Sprite? activeSprite;

    /// <summary>Drawn with <see cref="grayscaleMat"/> while the toggle cannot be tapped.</summary>
    public Image[] grayscaleMatImages = [];

    public Material? grayscaleMat;

    /// <summary>The toggle is on.</summary>
    public bool isBoosterActive;

    /// <summary>The unlock tutorial runs: a tap always switches on.</summary>
    public bool isInTutorialState;

    /// <summary>The stock of the toggle's currency.</summary>
    public long RemainingUsages => _stock?.Value ?? 0;

    /// <summary>The player has reached the toggle's unlock level.</summary>
    public bool IsUnlocked => Data is not null && LevelManager.LevelNumber.Value >= Data.unlockLevel;

    /// <summary>The toggle still wears its padlock at its unlock level, before or during the unlock animation.</summary>
    public bool IsAwaitingUnlock => Data is not null && (_unlock is { IsActive: true }
        || (LevelManager.LevelNumber.Value == Data.unlockLevel && !TutorialManager.CheckShowed(Data.boosterType.ToString())));

    /// <summary>The toggle can be tapped: unlocked, and for the meteor shower only on a level that offers it.</summary>
    public bool IsInteractable => IsUnlocked && (Data?.boosterType != CurrencyType.PreBooster1 || LevelManager.Instance?.CurrentLevel is { shouldOfferMeteorShower: true });

    /// <summary>Shows the record (icon, unlock level), wires the tap and follows the stock.</summary>
    public void Initialize(BoosterBaseData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        if (icon is not null && !string.IsNullOrEmpty(data.icon)) icon.Sprite = SpriteLibrary.Current.Get(data.icon);
        unlockLevelText.SetValue(string.Format(CultureInfo.InvariantCulture, "LV {0}", data.unlockLevel));
        nameText.SetValue(data.name);
        if (button is not null)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(ActivateBooster);
        }

        if (_stock is not null) _stock.OnValueChanged -= OnStockChanged;
        _stock = CurrencyManager.Instance?.GetCurrency(data.boosterType);
        if (_stock is not null) _stock.OnValueChanged += OnStockChanged;
        else Log.Error($"There is no stock of {data.boosterType} for its pre-level toggle.", this);
        OnBoosterStateChanged();
    }

    /// <summary>
    /// The tap: the tutorial's hooks first; without stock the purchase popup opens for this booster and nothing
    /// else happens; otherwise the toggle flips (or stays on during the unlock tutorial) and the level-start
    /// popup's switch follows.
    /// </summary>
    public void ActivateBooster()
    {
        if (Data is not { } data) return;
        if (RemoteConfigManager.Instance?.remoteIsComplementaryBoosterTutorialActive.GetValue() == true)
        {
            EventManager.OnComplementaryBoosterTutorialHide.Raise(true, false);
        }
        else if (isInTutorialState && TutorialManager.Instance?.CurrentBoosterTutorialData is { } tutorial)
        {
            EventManager.CustomZelvEvents.OnTutorialStepCompleted.Raise(TutorialManager.CurrentTutorialStepIndex, TutorialManager.InfoPopupStepName(tutorial.name));
        }

        if (RemainingUsages <= 0)
        {
            if (UIManager.Instance?.BoosterPurchasePopup is { } popup) popup.Show(data);
            else Log.Error($"There is no booster purchase popup to sell {data.name}.", this);
            return;
        }

        isBoosterActive = isInTutorialState || !isBoosterActive;
        ApplyToLevelStart(data.boosterType, isBoosterActive);
        AudioManager.Instance?.PlaySfx(SoundType.Booster);
        RefreshBackground();
    }

    /// <summary>
    /// Switches off, with the level-start popup's switch (a toggle shown off must not be spent at the next level
    /// start), refreshes the looks and lets the booster blocker go of the complementary tutorial.
    /// </summary>
    public void ResetUsage()
    {
        isBoosterActive = false;
        isInTutorialState = false;
        if (Data is { } data) ApplyToLevelStart(data.boosterType, false);
        OnBoosterStateChanged();
        if (BoosterPreventController.Instance is { } blocker) blocker.IsOpenedByComplementaryBoosterTutorial = false;
    }

    /// <summary>
    /// Background, stock text, the three exclusive looks (locked; unlocked with stock; unlocked without, a negative
    /// stock showing neither), the icon's size, then whether it can be tapped, greyed while not.
    /// </summary>
    public void OnBoosterStateChanged()
    {
        RefreshBackground();
        var stock = RemainingUsages;
        var unlocked = IsUnlocked && !IsAwaitingUnlock;
        remainingUsagesText.SetValue(string.Format(CultureInfo.InvariantCulture, "{0}", stock));
        contentsWhenLocked?.SetActive(!unlocked);
        contentsWhenPaymentNotNeeded?.SetActive(unlocked && stock > 0);
        contentsWhenPaymentNeeded?.SetActive(unlocked && stock == 0);
        if (icon is not null && _unlock is not { IsActive: true }) icon.Transform.LocalScale = new Vector3(unlocked ? UnlockedIconScale : LockedIconScale);
        var interactable = IsInteractable;
        if (button is not null) button.Interactable = interactable;
        foreach (var image in grayscaleMatImages)
        {
            if (image is not null) image.Material = interactable ? null : grayscaleMat;
        }
    }

    private float UnlockedIconScale => Data?.boosterType == CurrencyType.PreBooster1 ? MeteorShowerIconScale : ExtraDockIconScale;

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        EventManager.OnBoosterPurchased += OnBoosterPurchased;
        EventManager.OnPreBoosterUnlockAnimationRequested += OnPreBoosterUnlockAnimationRequested;
        if (Data is not null) OnBoosterStateChanged();
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnBoosterPurchased -= OnBoosterPurchased;
        EventManager.OnPreBoosterUnlockAnimationRequested -= OnPreBoosterUnlockAnimationRequested;
    }

    protected override void OnDestroy()
    {
        if (_stock is not null) _stock.OnValueChanged -= OnStockChanged;
        _stock = null;
    }

    private void OnStockChanged(long stock) => OnBoosterStateChanged();

    private void RefreshBackground()
    {
        if (background is not null && (isBoosterActive ? activeSprite : passiveSprite) is { } sprite) background.Sprite = sprite;
    }

    /// <summary>A unit got through the purchase popup switches the toggle on at once.</summary>
    private void OnBoosterPurchased(CurrencyType type)
    {
        if (Data?.boosterType != type) return;
        OnBoosterStateChanged();
        if (!isBoosterActive) ActivateBooster();
    }

    /// <summary>On the home screen, the toggle that unlocks at this level springs its padlock open and stays on for the tutorial.</summary>
    private void OnPreBoosterUnlockAnimationRequested()
    {
        if (Data is not { } data || UIManager.Instance?.CurrentMainCanvas is not { Type: MainCanvasType.PreGame }) return;
        if (data.unlockLevel != LevelManager.LevelNumber.Value || _unlock is { IsActive: true }) return;
        isInTutorialState = true;
        var sequence = Tween.Sequence()
            .AppendInterval(UnlockStartDelay)
            .AppendCallback(this, static toggle => toggle.unlockAnimator?.Play(UnlockState, 0, 0f))
            .AppendInterval(UnlockOpenDuration)
            .AppendCallback(this, static toggle =>
            {
                if (RemoteConfigManager.Instance?.remoteIsComplementaryBoosterTutorialActive.GetValue() == true && toggle.Data is { } shown)
                {
                    EventManager.OnComplementaryBoosterTutorialShown.Raise(shown, true, false);
                }
            });
        if (icon is not null) sequence.Append(icon.Transform.ScaleTo(1f, IconUnlockScaleDuration));
        _unlock = sequence.AppendCallback(this, static toggle =>
        {
            toggle._unlock = null;
            toggle.OnBoosterStateChanged();
        }).SetUpdate(true).SetLink(GameObject).BlockInputDuringAnimation();
        // The padlock stays up until its clip has sprung it.
        OnBoosterStateChanged();
    }

    /// <summary>The level-start popup's switch of this booster takes the toggle's value.</summary>
    private static void ApplyToLevelStart(CurrencyType type, bool on)
    {
        if (UIManager.Instance?.LevelStartBoosterPopup is not { } levelStart) return;
        if (type == CurrencyType.PreBooster1) levelStart.IsMeteorShowerBoosterActive = on;
        else if (type == CurrencyType.PreBooster2) levelStart.IsExtraDockBoosterActive = on;
    }
}
