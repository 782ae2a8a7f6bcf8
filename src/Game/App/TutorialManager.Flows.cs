using System.Collections;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Tutorial;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level.Effects;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Game.App;

// When each tutorial fires and what it does. Below the home-screen level, levels follow one another without the
// home screen, and every check runs shortly after a level's objective display is up; from that level on, the
// booster and mechanic checks run as the level screen takes over from the home screen.
public sealed partial class TutorialManager
{
    /// <summary>Real seconds between the level's objective display and the checks below the home-screen level.</summary>
    public const float LevelCheckDelay = 0.6f;

    /// <summary>A booster's stock when its tutorial shows, if the player holds fewer.</summary>
    public const int TutorialBoosterStock = 2;

    /// <summary>How many blasters a tutorial docks on the player's behalf.</summary>
    public const int AutoPlacedBlasterCount = 4;

    /// <summary>The rotation hint's fade, in seconds.</summary>
    public const float HintFadeSeconds = 0.2f;

    /// <summary>Explains a booster or a pre-level booster on its unlock level.</summary>
    public BoosterInfoPopupController? boosterInfoPopup;

    /// <summary>Introduces the special (rainbow) booster.</summary>
    public SpecialBoosterInfoPopupController? specialBoosterInfoPopup;

    /// <summary>Shows a mechanic's looping demonstration and text on its unlock level.</summary>
    public MechanicInfoPopupController? mechanicInfoPopup;

    /// <summary>The level-1 pointing hand.</summary>
    public GameObject? clickHand;

    /// <summary>The level-3 rotation hint.</summary>
    public CanvasGroup? manualRotation;

    private Routine? _levelChecks;
    private Routine? _level1Hand;
    private Routine? _rotationHint;
    private bool _subscribed;

    /// <summary>The booster or pre-level booster of the last booster tutorial check.</summary>
    public BoosterBaseData? CurrentBoosterTutorialData { get; private set; }

    /// <summary>The mechanic of the last mechanic check; none when the level unlocks no mechanic.</summary>
    public MechanicSo.MechanicData? CurrentMechanicData { get; private set; }

    /// <summary>The level-1 hand shows and waits for the first placement.</summary>
    public bool IsLevel1TutorialActive => _level1Hand is { IsRunning: true };

    /// <summary>
    /// The pre-level start popup's check, when the coming level unlocks a pre-level booster: the step number
    /// grows; the first time, the booster is marked shown, its stock topped up to 2 and its toggle's unlock
    /// animation asked for.
    /// </summary>
    public void CheckPreBoosterTutorial(BoosterBaseData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        CurrentBoosterTutorialData = data;
        var step = ++CurrentTutorialStepIndex;
        var key = data.boosterType.ToString();
        if (CheckShowed(key)) return;
        SetShowed(key);
        TopUpStock(data.boosterType);
        EventManager.OnPreBoosterUnlockAnimationRequested.Raise();
        EventManager.CustomZelvEvents.OnTutorialStepStarted.Raise(step, InfoPopupStepName(data.name));
    }

    /// <summary>Shows the special booster's info popup; the special booster's button calls it during its introduction.</summary>
    public void ShowSpecialBoosterInfoPopup()
    {
        specialBoosterInfoPopup?.Show();
        EventManager.CustomZelvEvents.OnTutorialStepStarted.Raise(CurrentTutorialStepIndex, SpecialBoosterStepName);
    }

    /// <summary>
    /// The player dismissed the booster info popup: it hides and the booster's button unlocks, with the bar's
    /// unlock animation and a burst of the booster's icon unless the booster was there from level 1.
    /// </summary>
    public void HideBoosterInfoPopup()
    {
        if (boosterInfoPopup is not { isActive: true }) return;
        boosterInfoPopup.Hide();
        if (CurrentBoosterTutorialData is not { } data || data.unlockLevel == 1) return;
        EventManager.OnBoosterUnlockAnimationRequested.Raise();
        if (data.boosterType == CurrencyType.Booster5 && DockManager.Instance is { IsExtraSlotOnDock: true }) return;
        ParticleImageManager.Instance?.Play(data.boosterType.ToParticleImageType(), Vector3.Zero);
    }

    /// <summary>The player dismissed the mechanic info popup: it hides and the step is reported completed.</summary>
    public void HideMechanicInfoPopup()
    {
        if (mechanicInfoPopup is not { isActive: true }) return;
        mechanicInfoPopup.Hide();
        if (IsComplementaryTutorialActive) EventManager.OnComplementaryBoosterStateActivated.Raise(false, false);
        var name = CurrentMechanicData?.name ?? string.Empty;
        EventManager.CustomZelvEvents.OnTutorialStepCompleted.Raise(CurrentTutorialStepIndex, InfoPopupStepName(name));
    }

    /// <summary>
    /// Docks up to <paramref name="maxCount"/> blasters of <paramref name="color"/> from the queue, first placeable
    /// first, for the player; returns how many went. A blaster the docks cannot take now is passed over quietly.
    /// </summary>
    public static int AutoPlaceBlastersOfColor(ColorType color, int maxCount)
    {
        if (PlaceableManager.Instance is not { } queue || DockManager.Instance is not { } docks) return 0;
        var placed = 0;
        var placeables = queue.PlaceablesInQueue;
        for (var i = 0; i < placeables.Count && placed < maxCount;)
        {
            var placeable = placeables[i];
            if (placeable is BlasterController blaster && blaster.ColorType == color && docks.CanPlaceBlaster(blaster) && docks.TryPlaceBlaster(blaster))
            {
                placed++;
                // A docked blaster leaves the list, so the walk stays at its index; one the magnet still holds back is passed.
                if (i < placeables.Count && ReferenceEquals(placeables[i], placeable)) i++;
                continue;
            }

            i++;
        }

        return placed;
    }

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        EventManager.OnObjectiveAnimationFinished += OnObjectiveAnimationFinished;
        EventManager.OnMainCanvasChangeHalfway += OnMainCanvasChangeHalfway;
        EventManager.OnMainCanvasChangeEnded += OnMainCanvasChangeEnded;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnObjectiveAnimationFinished -= OnObjectiveAnimationFinished;
        EventManager.OnMainCanvasChangeHalfway -= OnMainCanvasChangeHalfway;
        EventManager.OnMainCanvasChangeEnded -= OnMainCanvasChangeEnded;
        StopRoutine(_levelChecks);
        StopRoutine(_level1Hand);
        StopRoutine(_rotationHint);
    }

    private static bool IsComplementaryTutorialActive => RemoteConfigManager.Instance?.remoteIsComplementaryBoosterTutorialActive.value == true;

    private static long LevelNumber => LevelManager.LevelNumber.Value;

    private void OnObjectiveAnimationFinished()
    {
        if (GameManager.IsMainMenuActive) return;
        StopRoutine(_levelChecks);
        _levelChecks = StartRoutine(LevelChecksAfterIntro(LevelAttempt.Current));
    }

    private void OnMainCanvasChangeHalfway(MainCanvasType type, bool animated)
    {
        if (type == MainCanvasType.InGameCore && GameManager.IsMainMenuActive) CheckLevelPopups();
    }

    private void OnMainCanvasChangeEnded(MainCanvasType type, bool animated)
    {
        if (type == MainCanvasType.InGameCore && GameManager.IsMainMenuActive && ZelvConstants.ContentUnfolding.IsBoosterGeneratorAllowed) CheckSpecialBoosterTutorial();
    }

    private IEnumerator LevelChecksAfterIntro(LevelAttempt? attempt)
    {
        yield return BetterWaitForSeconds.WaitRealtime(LevelCheckDelay);
        // A level left meanwhile has nothing to teach any more.
        if (attempt is { IsOpen: false }) yield break;
        CheckLevelPopups();
        if (LevelNumber == 1 && !CheckShowed(Level1Key) && !IsLevel1TutorialActive) _level1Hand = StartRoutine(Level1Hand(attempt));
        if (LevelNumber == 3 && !CheckShowed(ManualRotationKey) && _rotationHint is not { IsRunning: true }) _rotationHint = StartRoutine(ManualRotationHint(attempt));
    }

    private void CheckLevelPopups()
    {
        if (ZelvConstants.ContentUnfolding.IsBoosterGeneratorAllowed) CheckBoosterTutorial();
        if (ZelvConstants.ContentUnfolding.IsMechanicTutorialAllowed) CheckMechanicTutorial();
    }

    private void CheckBoosterTutorial()
    {
        var boosters = SoHolder.Instance?.BoosterSo?.boosterData;
        if (boosters is null) return;
        var level = LevelNumber;
        var index = boosters.FindIndex(entry => entry is not null && entry.unlockLevel == level);
        if (index < 0) return;
        var data = boosters[index];
        CurrentBoosterTutorialData = data;
        var step = ++CurrentTutorialStepIndex;
        var key = data.boosterType.ToString();
        if (CheckShowed(key)) return;
        SetShowed(key);
        if (index == boosters.Count - 1) EventManager.CustomZelvEvents.OnBoosterTutorialsCompleted.Raise();
        TopUpStock(data.boosterType);
        boosterInfoPopup?.Show(data);
        if (data.boosterType == CurrencyType.Booster3 && IsComplementaryTutorialActive) AutoPlaceBlastersOfColor(ColorType.Purple, AutoPlacedBlasterCount);
        EventManager.CustomZelvEvents.OnTutorialStepStarted.Raise(step, InfoPopupStepName(data.name));
    }

    private void CheckMechanicTutorial()
    {
        CurrentMechanicData = null;
        var mechanics = SoHolder.Instance?.MechanicSo?.mechanicData;
        if (mechanics is null) return;
        var level = LevelNumber;
        var data = mechanics.Find(entry => entry is not null && entry.unlockLevel == level);
        if (data is null) return;
        CurrentMechanicData = data;
        var step = ++CurrentTutorialStepIndex;
        var key = data.mechanicType.ToString();
        if (CheckShowed(key)) return;
        SetShowed(key);
        mechanicInfoPopup?.Show(data);
        Log.Info("LevelTutorial :" + data.unlockLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
        EventManager.CustomZelvEvents.OnTutorialStepStarted.Raise(step, InfoPopupStepName(data.name));
    }

    private void CheckSpecialBoosterTutorial()
    {
        if (RainbowShooterController.Instance is not { IsRainbowShooterActive: true }) return;
        ++CurrentTutorialStepIndex;
        if (CheckShowed(SpecialBoosterKey)) return;
        SetShowed(SpecialBoosterKey);
        EventManager.OnComplementaryBoosterTutorialShown.Raise(null, false, true);
    }

    /// <summary>The hand shows until the first placement changes the queue; leaving the level first hides it and keeps the tutorial for the next visit.</summary>
    private IEnumerator Level1Hand(LevelAttempt? attempt)
    {
        var step = ++CurrentTutorialStepIndex;
        clickHand?.SetActive(true);
        EventManager.OnLevel1TutorialActivated.Raise(true);
        EventManager.CustomZelvEvents.OnTutorialStepStarted.Raise(step, Level1Key);
        var count = PlaceableManager.Instance?.PlaceablesInQueue.Count ?? 0;
        var completed = false;
        try
        {
            while ((PlaceableManager.Instance?.PlaceablesInQueue.Count ?? 0) == count)
            {
                if (attempt is { IsOpen: false }) yield break;
                yield return null;
            }

            completed = true;
        }
        finally
        {
            clickHand?.SetActive(false);
            EventManager.OnLevel1TutorialActivated.Raise(false);
            if (completed)
            {
                SetShowed(Level1Key);
                EventManager.CustomZelvEvents.OnTutorialStepCompleted.Raise(step, Level1Key);
            }
        }
    }

    /// <summary>The hint stays until a turn by hand has started and ended; shooting starts meanwhile with brown blasters docked for the player.</summary>
    private IEnumerator ManualRotationHint(LevelAttempt? attempt)
    {
        IsManualRotationTutorialActive = true;
        var step = ++CurrentTutorialStepIndex;
        if (manualRotation is not null)
        {
            manualRotation.GameObject.SetActive(true);
            Tween.Kill(manualRotation);
            manualRotation.SetVisibility(true).SetTarget(manualRotation).SetUpdate(true);
        }

        EventManager.CustomZelvEvents.OnTutorialStepStarted.Raise(step, ManualRotationKey);
        AutoPlaceBlastersOfColor(ColorType.Brown, AutoPlacedBlasterCount);
        var completed = false;
        try
        {
            while (CameraManager.Instance is not { IsRotatingCameraManually: true })
            {
                if (attempt is { IsOpen: false }) yield break;
                yield return null;
            }

            while (CameraManager.Instance is { IsRotatingCameraManually: true })
            {
                if (attempt is { IsOpen: false }) yield break;
                yield return null;
            }

            completed = true;
        }
        finally
        {
            IsManualRotationTutorialActive = false;
            HideRotationHint();
            if (completed)
            {
                SetShowed(ManualRotationKey);
                EventManager.CustomZelvEvents.OnTutorialStepCompleted.Raise(step, ManualRotationKey);
            }
        }
    }

    private void HideRotationHint()
    {
        if (manualRotation is null || !manualRotation.IsAlive()) return;
        var hint = manualRotation;
        Tween.Kill(hint);
        hint.SetVisibility(false, () => hint.GameObject.SetActive(false)).SetTarget(hint).SetUpdate(true);
    }

    /// <summary>A stock of 0 or 1 becomes 2; more stays as it is.</summary>
    private static void TopUpStock(CurrencyType type)
    {
        if (CurrencyManager.Instance is not { } currencies) return;
        var stock = currencies.GetCurrency(type);
        if (stock.Value <= 1) stock.Value = TutorialBoosterStock;
    }
}
