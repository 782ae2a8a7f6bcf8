using System.Collections;
using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.Kit;

namespace VoxelVolley.Game.LiveOps.StarChallenge;

/// <summary>
/// The star challenge of the home screen. The stars (jewels) the player carries out of levels are paid, on the
/// way home, into a chain of challenges worked from the first to the last: each costs stars and pays a reward or
/// a chest, and stars beyond a challenge's cost flow into the next. The chain starts again every 72 hours. The
/// star bar at the top of the home screen shows the challenge in hand and the time left, greyed with its unlock
/// level while locked; the popup shows the whole chain (<see cref="StarChallengePopup"/>).
/// </summary>
public sealed class StarChallengeController : SingletonBehaviour<StarChallengeController>
{
    public const int StarRefillSeconds = 259200;

    public const string CollectedKey = "CollectedStarAmount";
    public const string RemainingKey = "StarRemainingSecond";

    /// <summary>When the remaining seconds were stored: UTC, as "MM/dd/yyyy h:mm:ss tt", so no zone or clock change of the device moves the window.</summary>
    public const string SavedDateKey = "LastStarChallengeSystemDateSaved";

    public const float CollectDelay = 1f;
    public const float CollectAfterStars = 0.5f;
    public const float FillDuration = 1f;
    public const float RewardCounterDelay = 1.25f;
    public const float FinishDelay = 0.5f;
    public const int MostFlyingStars = 12;

    private static readonly RuntimeValue<bool> s_areAllChallengesCompleted = new(false);

    private static readonly CurrencyType[] Payable =
    [
        CurrencyType.Coin, CurrencyType.Booster1, CurrencyType.Booster2, CurrencyType.Booster3, CurrencyType.Booster4,
        CurrencyType.Booster5, CurrencyType.Heart,
    ];

    private readonly int _starRefillDuration = StarRefillSeconds;
    private int _cachedStarRemainingSecond;
    private bool _isAlreadyApplicationPaused;
    private Routine? _timerRoutine;
    private Routine? _collect;
    private bool _isStarChallengeActive;
    private bool _isStarChallengeVisible;
    private bool _subscribed;
    private bool _positioned;
    private StarChallengeContent? _content;
    private bool _contentLoaded;

    /// <summary>The current challenge index is past the last challenge of the chain: the queue then places no jewel heists.</summary>
    public static bool AreAllChallengesCompleted
    {
        get => s_areAllChallengesCompleted.Value;
        set => s_areAllChallengesCompleted.Value = value;
    }

    /// <summary>Stars already paid into the challenge in hand.</summary>
    public static int CollectedStarAmount
    {
        get => SaveManager.GetInt(CollectedKey, 0);
        set => SaveManager.SetInt(CollectedKey, value);
    }

    /// <summary>The candidate chains: content/liveops/StarChallenge.json unless set before the controller wakes.</summary>
    public List<StarChallengeSO> jewelSoData
    {
        get
        {
            if (!_contentLoaded)
            {
                _contentLoaded = true;
                _content = LiveOpsContent.Load<StarChallengeContent>(StarChallengeContent.FileName);
                foreach (var chain in _content?.chains ?? []) chain.FillRewardIcons();
            }

            return _content?.chains ?? [];
        }

        set
        {
            _contentLoaded = true;
            _content = new StarChallengeContent { chains = value ?? [] };
            foreach (var chain in _content.chains) chain.FillRewardIcons();
        }
    }

    /// <summary>The chain in use: the remote index clamped into the candidates; null without any.</summary>
    public StarChallengeSO? JewelSo
    {
        get
        {
            var chains = jewelSoData;
            if (chains.Count == 0) return null;
            var index = RemoteConfigManager.Instance?.JewelConfig.rewardSo ?? 0;
            return chains[Math.Clamp(index, 0, chains.Count - 1)];
        }
    }

    public StarChallengePopup? popupController { get; set; }

    public List<Text> infoTexts { get; set; } = new();

    public List<Text> sliderProgressTexts { get; set; } = new();

    public List<Text> targetPrizeAmount { get; set; } = new();

    public List<Image> sliderFills { get; set; } = new();

    public List<Image> target { get; set; } = new();

    public GameObject? inactiveTarget { get; set; }

    public GameObject? inactiveFill { get; set; }

    public List<Image> grayscaleMatImages { get; set; } = new();

    public List<Image> grayscaleMaskedMatImages { get; set; } = new();

    public Material? grayscaleMat { get; set; }

    public Material? grayscaleMaskedMat { get; set; }

    public RectTransform? starParticleStartPos { get; set; }

    public Sprite? starSprite { get; set; }

    public RectTransform? starChallengeBar { get; set; }

    public Button? barButton { get; set; }

    public bool IsStarChallengeActive => _isStarChallengeActive;

    public bool IsStarChallengeVisible => _isStarChallengeVisible;

    /// <summary>Seconds left in the chain's window, counted down in memory.</summary>
    public int CachedStarRemainingSecond => _cachedStarRemainingSecond;

    /// <summary>The stars are being paid into the chain.</summary>
    public bool IsCollecting { get; private set; }

    /// <summary>The stars the player holds.</summary>
    public static long StarsHeld => CurrencyManager.Instance?.Jewel.Value ?? 0;

    public static bool IsPayable(CurrencyType type) => Array.IndexOf(Payable, type) >= 0;

    /// <summary>Takes <paramref name="amount"/> stars from the player and keeps the saved copy in step.</summary>
    public static void SpendJewels(long amount)
    {
        if (CurrencyManager.Instance is not { } currencies) return;
        currencies.Jewel.Value = Math.Max(0, currencies.Jewel.Value - amount);
        CurrencyManager.JewelAmountFromPreviousSession.Value = (int)Math.Clamp(currencies.Jewel.Value, 0, int.MaxValue);
    }

    /// <summary>The chain is shown and active from the remote levels; locked, the bar is grey with its unlock level.</summary>
    public void CheckStarChallengeActive()
    {
        var config = RemoteConfigManager.Instance?.JewelConfig;
        var level = LevelManager.LevelNumber.Value;
        // The chains are read only once the player can see them.
        var chain = config is not null && level >= Math.Min(config.visibleLevel, config.unlockLevel) ? JewelSo : null;
        _isStarChallengeVisible = chain is not null && level >= config!.visibleLevel;
        EventManager.OnStarChallengeVisible.Raise(_isStarChallengeVisible);
        _isStarChallengeActive = chain is not null && level >= config!.unlockLevel;
        inactiveFill?.SetActive(!_isStarChallengeActive);
        inactiveTarget?.SetActive(!_isStarChallengeActive);
        foreach (var image in target) image.GameObject.SetActive(_isStarChallengeActive);
        if (!_isStarChallengeActive)
        {
            var unlock = "Lv " + (config?.unlockLevel ?? 0).ToString(CultureInfo.InvariantCulture);
            foreach (var text in infoTexts) text.Value = unlock;
            foreach (var text in sliderProgressTexts) text.Value = string.Empty;
            foreach (var fill in sliderFills) fill.FillAmount = 0f;
            SetGrey(true);
            return;
        }

        SetGrey(false);
        popupController?.Init(chain!, target.Count > 0 ? target[0].RectTransform : null);
        if (!SaveManager.HasKey(SavedDateKey)) ResetStarChallenges();
        TimeInit();
        SetTarget();
        if (_timerRoutine is null && IsActiveAndEnabled) _timerRoutine = StartRoutine(Timer());
    }

    /// <summary>The window's seconds left from the saved pair: a window that has run out starts again.</summary>
    public void TimeInit()
    {
        var remaining = RemainingAfter(SavedDateUtc(), SaveManager.GetInt(RemainingKey, StarRefillSeconds), LiveOpsClock.Shared.UtcNow);
        if (remaining is { } left)
        {
            _cachedStarRemainingSecond = left;
            return;
        }

        _cachedStarRemainingSecond = _starRefillDuration;
        ResetStarChallenges();
    }

    /// <summary>
    /// Seconds left of a window that had <paramref name="savedRemaining"/> left at <paramref name="savedUtc"/>, at
    /// <paramref name="nowUtc"/>; null once it has run out. A clock set back counts as no time passed, and no
    /// stored number makes a window longer than 72 hours.
    /// </summary>
    public static int? RemainingAfter(DateTime savedUtc, int savedRemaining, DateTime nowUtc)
    {
        var elapsed = Math.Max(0d, Math.Floor((nowUtc - savedUtc).TotalSeconds));
        var remaining = Math.Clamp(savedRemaining, 0, StarRefillSeconds);
        return elapsed < remaining ? remaining - (int)elapsed : null;
    }

    /// <summary>A new window: nothing paid in, the first challenge in hand, 72 hours from now. Stars held are kept.</summary>
    public void ResetStarChallenges()
    {
        CollectedStarAmount = 0;
        _cachedStarRemainingSecond = _starRefillDuration;
        StorePair();
        foreach (var fill in sliderFills) fill.FillAmount = 0f;
        if (popupController is not null) popupController.ResetChallenges();
        else StarChallengePopup.CurrentStarChallengeIndex = 0;
        SetTarget();
        SaveManager.Save();
    }

    /// <summary>The bar shows the challenge in hand (or the last one full, once all are done).</summary>
    public void SetTarget()
    {
        if (!_isStarChallengeActive || JewelSo is not { starChallenges.Count: > 0 } chain) return;
        var length = chain.starChallenges.Count;
        var index = StarChallengePopup.CurrentStarChallengeIndex;
        AreAllChallengesCompleted = index > length - 1;
        var current = chain.starChallenges[Math.Clamp(index, 0, length - 1)];
        var collected = AreAllChallengesCompleted ? current.starCost : CollectedStarAmount;
        var slot = current.rewardSlot;
        var picture = slot.IsChest ? Sprite(slot.chestClosedIcon) : slot.singleReward?.IconSprite;
        var prize = slot.IsChest ? string.Empty : slot.singleReward?.info ?? string.Empty;
        foreach (var image in target) image.Sprite = picture;
        foreach (var text in targetPrizeAmount) text.Value = prize;
        ShowProgress(collected, current.starCost);
    }

    /// <summary>The bar's press: the chain popup while active; a shake while locked.</summary>
    public void OnClick()
    {
        if (starChallengeBar is null) return;
        var bar = starChallengeBar;
        if (_isStarChallengeActive)
        {
            Tween.Sequence().Append(bar.ScaleTo(0.98f, 0.025f)).Append(bar.ScaleTo(1f, 0.025f)).SetLink(GameObject);
            popupController?.Show();
            return;
        }

        var rotation = bar.LocalRotation;
        Tween.Kill(bar);
        bar.ShakeRotation(0.5f, 5f, 10, 90f).SetTarget(bar).OnComplete(() => bar.LocalRotation = rotation).OnKill(() => bar.LocalRotation = rotation);
        VibrationManager.VibrateWarning();
    }

    /// <summary>The home screen's turn: stars fly to the bar and are paid into the chain, with taps held meanwhile.</summary>
    public void RunJewelCollect()
    {
        UIInputBlocker.Instance?.TrySetInputAllowed(false, this);
        IsCollecting = true;
        StopRoutine(_collect);
        _collect = StartRoutine(FlyStars());
    }

    /// <summary>Pays the stars held into the chain, challenge after challenge, until they are used up.</summary>
    public void CollectJewels()
    {
        var total = StarsHeld;
        if (total <= 0 || JewelSo is not { starChallenges.Count: > 0 } chain)
        {
            Finish();
            return;
        }

        if (AreAllChallengesCompleted)
        {
            SpendJewels(total);
            WriteSave();
            Finish();
            return;
        }

        var current = chain.starChallenges[StarChallengePopup.CurrentStarChallengeIndex];
        var collected = CollectedStarAmount;
        var payment = Pay(current, total, collected);
        var goal = payment.Completed ? current.starCost : payment.Collected;
        Tween.Float(collected, goal, FillDuration, value => ShowProgress(value, current.starCost))
            .OnComplete(() => OnFilled(current, payment))
            .SetLink(GameObject);
    }

    /// <summary>
    /// One step of <see cref="CollectJewels"/> with <paramref name="total"/> stars held and <paramref name="collected"/>
    /// paid in: stars short of the cost are banked in the challenge; enough stars (the cost exactly, too) complete it.
    /// </summary>
    public static StarPayment Pay(StarChallengeSO.StarChallenges current, long total, int collected)
    {
        ArgumentNullException.ThrowIfNull(current);
        var needed = current.starCost - collected;
        if (total < needed) return new StarPayment(false, collected + (int)total, total);
        return new StarPayment(true, 0, needed);
    }

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        EventManager.OnNextLevel += CheckStarChallengeActive;
        EventManager.OnStarChallengeSetTarget += SetTarget;
        EventManager.OnMainCanvasChangeEnded += OnMainCanvasChangeEndedHandler;
        EventManager.OnSessionTransitionCompleted += OnSessionTransitionCompleted;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnNextLevel -= CheckStarChallengeActive;
        EventManager.OnStarChallengeSetTarget -= SetTarget;
        EventManager.OnMainCanvasChangeEnded -= OnMainCanvasChangeEndedHandler;
        EventManager.OnSessionTransitionCompleted -= OnSessionTransitionCompleted;
    }

    protected override void Start()
    {
        CheckStarChallengeActive();
        if (starChallengeBar is not null && !_positioned)
        {
            _positioned = true;
            EventManager.OnMenuItemNeedToPositioning.Raise(starChallengeBar, MenuItemEdge.Top, 0);
            // The home screen's top slot keeps where the bar was; it belongs at the slot's top.
            if (starChallengeBar.Parent is RectTransform) starChallengeBar.AnchoredPosition = Vector2.Zero;
            barButton?.OnClick.AddListener(OnClick);
        }

        if (UIParticleAnimController.Instance is { } particles && target.Count > 0 && particles.particleTargetPositions.Length > (int)ParticleTargetPos.StarControllerPos)
        {
            particles.particleTargetPositions[(int)ParticleTargetPos.StarControllerPos] = target[0].RectTransform;
        }
    }

    protected override void OnDestroy()
    {
        if (IsCollecting) UIInputBlocker.Instance?.TrySetInputAllowed(true, this);
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
        {
            _isAlreadyApplicationPaused = true;
            StorePair();
            SaveManager.Save();
        }
        else if (_isAlreadyApplicationPaused)
        {
            _isAlreadyApplicationPaused = false;
            TimeInit();
        }
    }

    protected override void OnApplicationQuit()
    {
        StorePair();
        SaveManager.Save();
    }

    private static Sprite? Sprite(string name) => string.IsNullOrEmpty(name) ? null : SpriteLibrary.Current.Get(name);

    private static DateTime SavedDateUtc()
    {
        var text = SaveManager.GetString(SavedDateKey, string.Empty);
        return SaveManager.TryParseDateTime(text, out var saved) ? DateTime.SpecifyKind(saved, DateTimeKind.Utc) : LiveOpsClock.Shared.UtcNow;
    }

    private static void WriteSave()
    {
        if (CloudSaveManager.Instance is { } save) save.SaveToLocal();
        else SaveManager.Save();
    }

    private void StorePair()
    {
        SaveManager.SetInt(RemainingKey, _cachedStarRemainingSecond);
        SaveManager.SetString(SavedDateKey, SaveManager.FormatDateTime(LiveOpsClock.Shared.UtcNow));
    }

    private void SetGrey(bool grey)
    {
        foreach (var image in grayscaleMatImages) image.Material = grey ? grayscaleMat : null;
        foreach (var image in grayscaleMaskedMatImages) image.Material = grey ? grayscaleMaskedMat : null;
    }

    private void ShowProgress(float collected, int cost)
    {
        foreach (var fill in sliderFills) fill.FillAmount = cost > 0 ? Math.Clamp(collected / cost, 0f, 1f) : 0f;
        var text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", (int)collected, cost);
        foreach (var label in sliderProgressTexts) label.Value = text;
    }

    private void OnSessionTransitionCompleted()
    {
        if (UIManager.Instance?.CurrentMainCanvas is { } canvas) OnMainCanvasChangeEndedHandler(canvas.Type, false);
    }

    private void OnMainCanvasChangeEndedHandler(MainCanvasType type, bool animated)
    {
        if (type != MainCanvasType.PreGame || StarsHeld <= 0 || !_isStarChallengeActive) return;
        if (AreAllChallengesCompleted)
        {
            SpendJewels(StarsHeld);
            SaveManager.Save();
            return;
        }

        HomePageCoordinator.Instance?.Request(MetaScreenType.JewelCollect, RunJewelCollect);
    }

    private void OnFilled(StarChallengeSO.StarChallenges current, StarPayment payment)
    {
        if (!payment.Completed)
        {
            CollectedStarAmount = payment.Collected;
            SpendJewels(payment.Spent);
            WriteSave();
            Finish();
            return;
        }

        CollectedStarAmount = 0;
        var currencies = CurrencyManager.Instance;
        foreach (var reward in current.rewardSlot.GrantedRewards)
        {
            currencies?.IncreaseCurrency(reward.currencyType, reward.amount, RewardCounterDelay);
            PlayRewardIcon(reward);
        }

        StarChallengePopup.CurrentStarChallengeIndex += 1;
        SpendJewels(payment.Spent);
        SetTarget();
        // The rewards, the next challenge and the stars left reach storage in one write.
        WriteSave();
        CollectJewels();
    }

    private void PlayRewardIcon(StarChallengeSO.SingleReward reward)
    {
        if (target.Count == 0 || reward.IconSprite is not { } sprite) return;
        var (to, rate) = reward.currencyType switch
        {
            CurrencyType.Coin => (ParticleTargetPos.CoinPos, 8),
            CurrencyType.Heart => (ParticleTargetPos.HeartPos, 1),
            _ => (ParticleTargetPos.PlayButtonPos, (int)Math.Clamp(reward.amount, 1, 50)),
        };
        EventManager.OnMultiImageParticleStart.Raise(target[0].RectTransform, sprite, to, rate, false);
    }

    private void Finish()
    {
        StopRoutine(_collect);
        _collect = StartRoutine(FinishLater());
    }

    private IEnumerator FinishLater()
    {
        yield return BetterWaitForSeconds.WaitRealtime(FinishDelay);
        UIInputBlocker.Instance?.TrySetInputAllowed(true, this);
        IsCollecting = false;
        _collect = null;
        HomePageCoordinator.Instance?.NotifyClosed(MetaScreenType.JewelCollect);
    }

    private IEnumerator FlyStars()
    {
        yield return BetterWaitForSeconds.WaitRealtime(CollectDelay);
        if (starParticleStartPos is not null && starSprite is not null)
        {
            EventManager.OnMultiImageParticleStart.Raise(starParticleStartPos, starSprite, ParticleTargetPos.StarControllerPos, (int)Math.Clamp(StarsHeld, 1, MostFlyingStars), false);
        }

        yield return BetterWaitForSeconds.WaitRealtime(CollectAfterStars);
        _collect = null;
        CollectJewels();
    }

    private IEnumerator Timer()
    {
        ShowTime();
        while (true)
        {
            yield return BetterWaitForSeconds.Wait(1f);
            _cachedStarRemainingSecond = Math.Max(0, _cachedStarRemainingSecond - 1);
            ShowTime();
        }
    }

    private void ShowTime()
    {
        if (!_isStarChallengeActive) return;
        if (_cachedStarRemainingSecond <= 0)
        {
            ResetStarChallenges();
            return;
        }

        var text = TimeSpan.FromSeconds(_cachedStarRemainingSecond).GetTimeText();
        foreach (var label in infoTexts) label.Value = text;
    }
}
