using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Analytics;
using VoxelVolley.Game.App.Offers;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shop;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Docks;

namespace VoxelVolley.Game.App.Screens;

/// <summary>
/// The home screen's play button, the level header and the pre-level popup. With lives the play button gives the
/// super-hard offer its chance and then starts the level behind the screen transition; without lives it opens the
/// lives popup and tries again when a life was obtained. When a level starts, the pre-level boosters that were
/// switched on are spent.
/// </summary>
public sealed class PreLevelStartController : SingletonBehaviour<PreLevelStartController>
{
    public const float NormalPopupHeight = 1400f;
    public const float HardPopupHeight = 1600f;

    private bool _subscribed;

    public CanvasGroup? preLevelMenu { get; set; }

    public RectTransform? popup { get; set; }

    public PreBoosterGenerator? preBoosterGenerator { get; set; }

    public SuperHardOffer? superHardOffer { get; set; }

    /// <summary>Every text that shows the level label; the first is the play button's.</summary>
    public Text[] levelTexts { get; set; } = [];

    public GameObject? menuMultiplierTag { get; set; }

    public GameObject? buttonMultiplierTag { get; set; }

    public GameObject? buttonDifficultyLabel { get; set; }

    public RectTransform? menuDifficultyLabel { get; set; }

    public Text? menuDifficultyText { get; set; }

    public Text? buttonDifficultyText { get; set; }

    public Text? menuMultiplierText { get; set; }

    public Text? buttonMultiplierText { get; set; }

    /// <summary>Tints the header and the difficulty labels for a difficulty.</summary>
    public Action<LevelDifficulty>? applyDifficultyLook { get; set; }

    public Button? playButton { get; set; }

    /// <summary>The extra-dock pre-booster is switched on for the next level.</summary>
    public bool IsExtraDockBoosterActive { get; set; }

    /// <summary>The meteor-shower pre-booster is switched on for the next level.</summary>
    public bool IsMeteorShowerBoosterActive { get; set; }

    public bool isPopupActive { get; private set; }

    /// <summary>"Hard", "Super Hard", "Nightmare"; empty for a normal level.</summary>
    public static string GetDifficultyText(LevelDifficulty difficulty) => difficulty switch
    {
        LevelDifficulty.Hard => "Hard",
        LevelDifficulty.VeryHard => "Super Hard",
        LevelDifficulty.Nightmare => "Nightmare",
        _ => string.Empty,
    };

    /// <summary>The play button: the level starts with lives left; without, the lives popup opens and a refill tries again.</summary>
    public void MainMenuPlayButtonClicked()
    {
        SetInteractable(false);
        if (HeartManager.Hearts.Value > 0)
        {
            if (superHardOffer is not null) superHardOffer.ShowOnPlayButton(StartToGame);
            else StartToGame();
            return;
        }

        SetInteractable(true);
        if (UIManager.Instance?.HeartPurchasePopup is not { } lives)
        {
            Log.Error("There is no lives popup to refill lives before playing.", this);
            return;
        }

        lives.ShowWithOffers(success =>
        {
            if (success) MainMenuPlayButtonClicked();
        });
    }

    /// <summary>Switches to the level screen; the level loads at the transition's halfway.</summary>
    public void StartToGame()
    {
        AudioManager.Instance?.PlaySfx(SoundType.PlayButton);
        if (UIManager.Instance is not { } ui || LevelManager.Instance is not { } levels)
        {
            Log.Error("There is no screen or level manager to start the level.", this);
            SetInteractable(true);
            return;
        }

        ui.SetMainCanvas(MainCanvasType.InGameCore, true, levels.LoadCurrentLevel);
    }

    public void ShowPreLevelMenuPopup()
    {
        isPopupActive = true;
        EventManager.OnBaseOfferButtonsActivationRequested.Raise(false);
        if (preLevelMenu is not null)
        {
            preLevelMenu.GameObject.SetActive(true);
            preLevelMenu.SetVisibility(true);
        }

        // A pre-booster that unlocks at this level keeps its toggle as it is until its tutorial has run.
        var unlocking = UnlockingPreBooster();
        var sequence = Tween.Sequence().AppendInterval(0.1f).AppendCallback(() =>
        {
            if (unlocking is null || TutorialManager.CheckShowed(unlocking.boosterType.ToString())) preBoosterGenerator?.ResetUsage();
            AudioManager.Instance?.PlaySfx(SoundType.PopupSliding);
        });
        if (popup is not null) sequence.Append(popup.SlideTo(Vector2.Zero, 0.2f, Ease.OutBack));
        if (unlocking is not null) sequence.AppendCallback(() => TutorialManager.Instance?.CheckPreBoosterTutorial(unlocking));
        sequence.SetUpdate(true).SetLink(GameObject);
    }

    /// <summary>The first pre-booster of the toggles' records that unlocks at the current level, or none.</summary>
    public BoosterBaseData? UnlockingPreBooster()
    {
        var level = LevelManager.LevelNumber.Value;
        return preBoosterGenerator?.Records.FirstOrDefault(record => record.unlockLevel == level);
    }

    public void HidePreLevelMenuPopup()
    {
        isPopupActive = false;
        EventManager.OnBaseOfferButtonsActivationRequested.Raise(true);
        AudioManager.Instance?.PlaySfx(SoundType.PopupSliding);
        popup?.SlideTo(ScreenMotion.Above, 0.3f, Ease.InBack).BlockInputDuringAnimation();
        if (preLevelMenu is null)
        {
            SetInteractable(true);
            return;
        }

        var menu = preLevelMenu;
        menu.SetVisibility(false, () =>
        {
            menu.GameObject.SetActive(false);
            SetInteractable(true);
        });
    }

    public void PreLevelMenuPlayButtonClicked()
    {
        HidePreLevelMenuPopup();
        StartToGame();
    }

    /// <summary>The header follows the current level: its label, difficulty name and reward multiplier.</summary>
    public void RefreshLevelProperties()
    {
        var difficulty = LevelManager.Instance?.CurrentLevel?.Difficulty ?? LevelDifficulty.Normal;
        var multiplier = GameExtensions.Multiplier(difficulty);
        applyDifficultyLook?.Invoke(difficulty);
        var name = GetDifficultyText(difficulty);
        menuDifficultyText.SetValue(name);
        buttonDifficultyText.SetValue(name.ToUpperInvariant());
        var multiplierText = string.Format(CultureInfo.InvariantCulture, "x{0}", multiplier);
        menuMultiplierText.SetValue(multiplierText);
        buttonMultiplierText.SetValue(multiplierText);
        var isNormal = difficulty == LevelDifficulty.Normal;
        buttonDifficultyLabel?.SetActive(!isNormal);
        menuMultiplierTag?.SetActive(!isNormal);
        buttonMultiplierTag?.SetActive(!isNormal);
        if (popup is not null)
        {
            popup.SetSizeDeltaY(isNormal ? NormalPopupHeight : HardPopupHeight);
            popup.AnchoredPosition = ScreenMotion.Below;
        }

        menuDifficultyLabel?.SetSizeDeltaX(difficulty == LevelDifficulty.Hard ? 350f : 570f);
        var label = LevelManager.CurrentLevelLabel;
        foreach (var text in levelTexts) text.Value = label;
        if (levelTexts.Length > 0 && LevelManager.IsYarrowLeagueMetaActive) levelTexts[0].Value = "PLAY\n<size=55%><color=#FFE900>" + label + "</color></size>";
    }

    public void SetInteractable(bool enable)
    {
        if (playButton is not null) playButton.Interactable = enable;
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        _subscribed = true;
        EventManager.OnMainCanvasChangeHalfway += OnMainCanvasChangeHalfway;
        EventManager.OnMainCanvasChangeEnded += OnMainCanvasChangeEnded;
        EventManager.OnAnyPreBoosterUsed += OnAnyPreBoosterUsed;
        EventManager.OnLevelLoaded += OnLevelLoaded;
    }

    protected override void Start()
    {
        playButton?.OnClick.AddListener(MainMenuPlayButtonClicked);
        RefreshLevelProperties();
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnMainCanvasChangeHalfway -= OnMainCanvasChangeHalfway;
        EventManager.OnMainCanvasChangeEnded -= OnMainCanvasChangeEnded;
        EventManager.OnAnyPreBoosterUsed -= OnAnyPreBoosterUsed;
        EventManager.OnLevelLoaded -= OnLevelLoaded;
    }

    private void OnMainCanvasChangeHalfway(MainCanvasType type, bool playAnimation)
    {
        if (type == MainCanvasType.PreGame) RefreshLevelProperties();
    }

    private void OnMainCanvasChangeEnded(MainCanvasType type, bool playAnimation)
    {
        if (type == MainCanvasType.PreGame) SetInteractable(true);
    }

    /// <summary>A level loads with the extra-dock pre-booster on: the row gets its extra dock at once (the meteor shower starts on its own).</summary>
    private void OnLevelLoaded(SoLevelData level)
    {
        if (!IsExtraDockBoosterActive) return;
        if (DockManager.Instance is { IsExtraSlotUsed: false } docks) docks.AddExtraSlot();
        else if (DockManager.Instance is null) Log.Error("There is no dock row for the extra-dock pre-booster.", this);
    }

    /// <summary>At every level start the switched-on pre-boosters are spent and counted, and the toggles go off.</summary>
    private void OnAnyPreBoosterUsed()
    {
        if (IsExtraDockBoosterActive)
        {
            IsExtraDockBoosterActive = false;
            SpendPreBooster(2);
        }

        if (IsMeteorShowerBoosterActive)
        {
            IsMeteorShowerBoosterActive = false;
            SpendPreBooster(1);
        }

        preBoosterGenerator?.ResetUsage();
    }

    private void SpendPreBooster(int boosterId)
    {
        if (CurrencyManager.Instance is not { } currencies)
        {
            Log.Error("There is no currency manager; the switched-on pre-booster is not spent.", this);
            return;
        }

        var stock = currencies.GetBooster(true, boosterId);
        stock.Value -= 1;
        CustomZelvEventsController.SetLevelBaseBoosterUseCount(true, boosterId, CustomZelvEventsController.GetLevelBaseBoosterUseCount(true, boosterId) + 1);
        stock.TotalUsage++;
    }
}
