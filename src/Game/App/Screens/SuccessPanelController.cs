/*
 * Takes a won level from the success event to the hand-over to the next one. Awake subscribes to
 * that event; its handler works out the rewards, stores the win, fills the panel and starts the
 * intro wait. The wait's end or a tap slides the content in, and then either claim button leads to
 * ClaimReward, which credits the coins and starts a second wait that ends in the panel leaving.
 * The availability flags and reward amounts are set once per win and read by the layout, the claim
 * and the particle methods, so they must be set before those run. If the vevez iziz holds the
 * flow, its popup is requested and the call to the game manager is left out.
 */
using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Ads;
using VoxelVolley.Game.Analytics;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shell.Widgets;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.CrazyCoins;
using VoxelVolley.Game.LiveOps.Kit;
using VoxelVolley.Game.LiveOps.Leaderboard;
using VoxelVolley.Game.LiveOps.SeasonPass;
using VoxelVolley.Game.LiveOps.VevezIziz;
using VoxelVolley.Game.Play.Boosters;

namespace VoxelVolley.Game.App.Screens;

/// <summary>
/// The panel shown when a level is won: "Well Done!", the coins of the win from the remote table by difficulty,
/// the season-pass keys and the league trophies or tournament crowns, and the progress to the next mechanic. The
/// win and its coins are written to the preference store as the panel opens, so a killed app still credits them
/// at the next start. The player claims the coins once, or twice as many through a rewarded ad; the claim credits
/// them in one step with the clearing of the kept coins, flies them to the counter and hands over to the level flow.
/// </summary>
public sealed class SuccessPanelController : Behaviour
{
    public const int ClaimFreeMultiplier = 1;
    public const int ClaimRewardedMultiplier = 2;

    /// <summary>Seconds the intro shows before the content comes by itself.</summary>
    public const float IntroSeconds = 1.25f;

    /// <summary>Seconds the coins fly on the level screen before the panel leaves by itself.</summary>
    public const float CoinAnimationSeconds = 1.25f;

    public const string HeaderText = "<bounce>Well Done!</bounce>";

    /// <summary>
    /// Set in Awake and cleared in OnDestroy, so handlers are removed only if they were added, and
    /// only once.
    /// </summary>
    private bool _subscribed;
    /// <summary>
    /// Cleared at each opening and set by the first claim. Both claim paths check it, so one win
    /// cannot be credited by both buttons.
    /// </summary>
    private bool _isClaimed;
    /// <summary>
    /// The intro wait. InvisibleTapToSkipClick kills it, so a tap during the intro does not slide
    /// the content in a second time.
    /// </summary>
    private Tween? _successPanelTween;
    /// <summary>
    /// The wait between the claim and the panel leaving, killed when a tap ends it sooner.
    /// </summary>
    private Tween? _claimCoinTween;

    public Text? coinEarnText { get; set; }

    public Text? coinMultipliedCostText { get; set; }

    public Text? coinMultiplierText { get; set; }

    public Text? trophyEarnText { get; set; }

    public Text? cubeEarnText { get; set; }

    public Text? crownEarnText { get; set; }

    public Sprite? coinImage { get; set; }

    public Sprite? trophyImage { get; set; }

    public Sprite? seasonPassImage { get; set; }

    public PopupController? successPopup { get; set; }

    public Button? claimButton { get; set; }

    public Button? claimRwButton { get; set; }

    public UIParticleEmitter? confetti { get; set; }

    public Text? header { get; set; }

    public Text? levelText { get; set; }

    public RectTransform? contentPanel { get; set; }

    public List<EndGlow> finalGlows { get; set; } = new();

    public GameObject? rewardHead { get; set; }

    public GameObject? newItemArea { get; set; }

    public RectTransform? rewardedArea { get; set; }

    public Image? newItemIcon { get; set; }

    public Image? newItemBlackedIcon { get; set; }

    public Slider? newItemSlider { get; set; }

    public Text? progressText { get; set; }

    public Text? progressTitleText { get; set; }

    public Button? invisibleTapToSkip { get; set; }

    public Button? invisibleTapToSkipCoin { get; set; }

    /// <summary>The reward rows: coins, trophies, keys and crowns, in their parent's order.</summary>
    public RectTransform? coinRow { get; set; }

    public GameObject? trophyRow { get; set; }

    public GameObject? cubeRow { get; set; }

    public GameObject? crownRow { get; set; }

    /// <summary>
    /// Coins of the win before any multiplier; ClaimReward multiplies them, so storage and the free
    /// claim use the plain amount.
    /// </summary>
    public long giveCoin { get; private set; }

    public int giveTrophy { get; private set; }

    public int giveCube { get; private set; }

    /// <summary>
    /// Stays 0 when the tuning value is 1 and no tournament is taking scores.
    /// </summary>
    public int giveCrown { get; private set; }

    public bool isLeagueAvailable { get; private set; }

    public bool isSeasonPassAvailable { get; private set; }

    /// <summary>
    /// False whenever the league takes scores, so a win scores in the league or in the tournament
    /// but not in both.
    /// </summary>
    public bool isCrownAvailable { get; private set; }

    public bool isCrazyCoinsAvailable { get; private set; }

    /// <summary>
    /// Set by a claim on the main menu while the vevez iziz is in progress or completed. It holds
    /// the reward flight back until the PreGame canvas change has ended, and
    /// OnMainCanvasChangeEnded clears it.
    /// </summary>
    public bool animateRewardParticlesOnPreGame { get; private set; }

    /// <summary>The ad claim is offered in this opening.</summary>
    public bool IsAdClaimOffered { get; private set; }

    /// <summary>The vevez iziz runs or has just been won: it takes over the flow after the claim.</summary>
    public static bool IsVevezIzizContinuingLevelFlow => VevezIzizController.HoldsLevelExits || VevezIzizController.IsJustCompleted;

    /// <summary>The remote coin reward of a level difficulty.</summary>
    /// <exception cref="ArgumentException">The difficulty is none of the four: "Unknown difficulty type.".</exception>
    public static int CoinRewardFor(LevelDifficulty difficulty)
    {
        var table = RemoteConfigManager.Instance?.LevelUpCoinReward;
        if (table is null)
        {
            Log.Error("No remote configuration is loaded; a won level's coin reward is 0.");
            // With a table in place the switch still runs, so an unknown difficulty throws even
            // when no configuration is loaded.
            table = new SatoriLevelUpCoinRewardFlag();
        }

        return difficulty switch
        {
            LevelDifficulty.Normal => table.normal,
            LevelDifficulty.Hard => table.hard,
            LevelDifficulty.VeryHard => table.superHard,
            LevelDifficulty.Nightmare => table.nightmare,
            _ => throw new ArgumentException("Unknown difficulty type.", nameof(difficulty)),
        };
    }

    public void Claim()
    {
        // A repeated press stops here, which keeps FinishClaim's events to one round per win.
        if (!ClaimReward(ClaimFreeMultiplier)) return;
        FinishClaim(false);
    }

    public void ClaimRw()
    {
        // Checked before the ad, so a win that is already claimed does not open one. ClaimReward
        // checks again in the callback, because the free claim stays possible until then.
        if (_isClaimed) return;
        if (ZelvAdLogicManager.Instance is not { } ads)
        {
            Log.Error("There is no ad logic to show the doubled claim's rewarded ad.", this);
            return;
        }

        // Nothing is credited or locked before the callback runs. If it never runs, the win is
        // still unclaimed and both buttons keep working.
        ads.TryShowRewarded(() =>
        {
            if (!ClaimReward(ClaimRewardedMultiplier)) return;
            EventManager.CustomZelvEvents.OnSomethingOffered.Raise(ZelvAnalytics.OfferTypes.LevelUp, ZelvAnalytics.OfferResults.RewardedSucceed);
            FinishClaim(true);
        }, ZelvAnalytics.OfferTypes.Claim2XReward);
    }

    /// <summary>Credits the win's coins times <paramref name="rewardMultiplier"/> and the keys; false (and nothing done) when this win was claimed already.</summary>
    public bool ClaimReward(int rewardMultiplier)
    {
        if (_isClaimed) return false;
        // Set before any event is raised, so a handler that leads back here cannot credit the win
        // twice.
        _isClaimed = true;
        // Lets a tap cut the coin flight short. Its active state also tells
        // InvisibleTapToSkipCoinClick that the panel has not left yet.
        invisibleTapToSkipCoin?.GameObject.SetActive(true);
        // Read once, so the choice of animation, the credit delay and the leaving time below agree
        // with each other.
        var menu = GameManager.IsMainMenuActive;
        if (menu)
        {
            animateRewardParticlesOnPreGame = VevezIzizController.VevezIzizCurrentState is VevezIzizState.InProgress or VevezIzizState.Completed;
            if (!animateRewardParticlesOnPreGame) Tween.Sequence().AppendInterval(1.7f).AppendCallback(AnimateRewardParticles).SetUpdate(true).SetLink(GameObject);
        }
        else
        {
            // InvisibleTapToSkipCoinClick raises the same event with false, which pairs with this
            // request to show the counter.
            EventManager.OnCurrencyObjectNeedToVisible.Raise(ParticleTargetPos.CoinPos, true, false);
            CoinParticle();
        }

        SetClaimButtonsInteractable(false);
        // The delay follows the coin flight by about a second. In a level the coins leave at once,
        // giving 1 s. On the menu they leave after 1.7 s, giving 2.7 s, or after 1.7 + 0.25 = 1.95
        // s when other rewards fly first, giving 3 s.
        var delay = !menu ? 1f : isSeasonPassAvailable || isLeagueAvailable || isCrownAvailable ? 3f : 2.7f;
        // A win of 40 coins credits 40 on the free claim and 80 after the ad. The multiplier
        // touches the coins only; the keys below go out as they are.
        if (CurrencyManager.Instance is { } currencies) currencies.CreditLevelRewardCoins(giveCoin * rewardMultiplier, delay);
        else Log.Error("There is no currency manager; the win's coins stay kept for the next start.", this);
        EventManager.OnSeasonPassCollectedKeyIncrease.Raise(giveCube);
        // On the menu the panel leaves without waiting; in a level it stays for the coin flight
        // unless a tap ends it.
        _claimCoinTween = Tween.Sequence().AppendInterval(menu ? 0f : CoinAnimationSeconds).AppendCallback(InvisibleTapToSkipCoinClick).SetUpdate(true).SetLink(GameObject);
        return true;
    }

    public void FinishClaim(bool isFromRewarded)
    {
        EventManager.CustomZelvEvents.OnLevelSucceed.Raise(isFromRewarded);
        // Has to be evaluated before InvisibleTapToSkipCoinClick clears IsJustCompleted, or a
        // vevez iziz that was just won would no longer be seen here.
        if (IsVevezIzizContinuingLevelFlow) EventManager.OnVevezIzizProgressionPopupRequested.Raise(false, FailPanelController.GameExitOptions.Quit);
    }

    public void InvisibleTapToSkipClick()
    {
        // Both the intro wait and the tap end up here, and whichever comes first cancels the wait.
        _successPanelTween?.Kill();
        _successPanelTween = null;
        invisibleTapToSkip?.GameObject.SetActive(false);
        header?.Transform.ScaleUnscaled(0f, 0.2f);
        if (contentPanel is null) return;
        // The content starts at ScreenMotion.Below, where the opening placed it, and slides to its
        // resting position 0.1 s after the header begins to shrink.
        Tween.Sequence()
            .AppendInterval(0.1f)
            .AppendCallback(static () => AudioManager.Instance?.PlaySfx(SoundType.PopupSliding))
            .Append(contentPanel.SlideTo(Vector2.Zero, 0.3f, Ease.InOutBack))
            .SetUpdate(true).SetLink(GameObject);
    }

    /// <summary>The panel leaves: the level flow moves on unless the vevez iziz continues it.</summary>
    public void InvisibleTapToSkipCoinClick()
    {
        _claimCoinTween?.Kill();
        _claimCoinTween = null;
        // An inactive tap area together with a hidden popup means the panel has left already, so a
        // second call cannot complete the level again. If either reference is null the test fails
        // and the method goes on.
        if (invisibleTapToSkipCoin is { GameObject.ActiveSelf: false } && successPopup is { IsVisible: false }) return;
        invisibleTapToSkipCoin?.GameObject.SetActive(false);
        if (!IsVevezIzizContinuingLevelFlow)
        {
            if (GameManager.Instance is { } game) game.OnLevelCompleted();
            else Log.Error("There is no game manager to move on to the next level.", this);
        }

        EventManager.OnCurrencyObjectNeedToVisible.Raise(ParticleTargetPos.CoinPos, false, false);
        successPopup?.Hide();
        // Undoes the lock set by ClaimReward, so the buttons respond at the next win.
        SetClaimButtonsInteractable(true);
        // Cleared last, because the check above reads it to decide whether the level flow moves
        // on.
        VevezIzizController.IsJustCompleted = false;
    }

    /// <summary>The progress towards the next mechanic after winning <paramref name="level"/>, or the reward header when none is left.</summary>
    public void CheckNewItem(int level)
    {
        var mechanics = SoHolder.Instance?.MechanicSo?.mechanicData ?? new List<MechanicSo.MechanicData>();
        // The list must be sorted by ascending unlockLevel: the last entry is taken as the
        // highest, and the search below takes the first match. The count is tested first because
        // indexing the end of an empty list throws. With a last unlock at 50, winning level 50
        // already shows the reward header.
        if (mechanics.Count == 0 || level >= mechanics[^1].unlockLevel)
        {
            newItemArea?.SetActive(false);
            rewardHead?.SetActive(true);
            if (rewardedArea is not null) rewardedArea.LocalScale = new Vector3(1.1f);
            contentPanel?.SetSizeDeltaY(1600f);
            return;
        }

        newItemArea?.SetActive(true);
        rewardHead?.SetActive(false);
        if (rewardedArea is not null) rewardedArea.LocalScale = Vector3.One;
        // Finds an entry for certain, since the last one unlocks above this level once the early
        // return is passed.
        var index = mechanics.FindIndex(entry => level < entry.unlockLevel);
        var entry = mechanics[index];
        var previous = index == 0 ? 0 : mechanics[index - 1].unlockLevel;
        var icon = string.IsNullOrEmpty(entry.icon) ? null : SpriteLibrary.Current.Get(entry.icon);
        foreach (var image in new[] { newItemIcon, newItemBlackedIcon })
        {
            if (image is null) continue;
            image.Sprite = icon;
            image.Transform.LocalScale = new Vector3(entry.iconLocalScale);
        }

        // The bar is full on the level just before the unlock. For a first mechanic at 5, level 2
        // gives 2/4 = 50% and level 4 gives 100%. For the next one at 10, level 5 gives (5 - 5 +
        // 1)/5 = 20% and level 9 gives 5/5 = 100%.
        var progress = previous == 0
            ? level / (float)(entry.unlockLevel - 1)
            : (level - previous + 1) / (float)(entry.unlockLevel - previous);
        // A first mechanic unlocking at level 1 gives 0/0 for level 0; that NaN is turned into a
        // full bar.
        progress = float.IsFinite(progress) ? Math.Clamp(progress, 0f, 1f) : 1f;
        // The blacked icon covers the part still missing: at 20% progress its fill is 0.8.
        if (newItemBlackedIcon is not null) newItemBlackedIcon.FillAmount = 1f - progress;
        newItemSlider?.SetValueWithoutNotify(progress);
        // Rounded down, so 199/200 reads 99% and the title does not say UNLOCKED before the bar is
        // full.
        var percent = (int)MathF.Floor(progress * 100f);
        progressText.SetValue(string.Format(CultureInfo.InvariantCulture, "{0}%", percent));
        progressTitleText.SetValue(percent >= 100 ? "UNLOCKED" : "NEXT FEATURE");
        contentPanel?.SetSizeDeltaY(1950f);
    }

    /// <summary>The live-ops rewards fly to their home-screen buttons, the coins to the counter.</summary>
    public void AnimateRewardParticles()
    {
        // The coin text is the starting point of every flight, so without it neither the live-ops
        // rewards nor the coins fly.
        if (coinEarnText?.Transform is not RectTransform source) return;
        if (isLeagueAvailable && trophyImage is not null) EventManager.Raise(EventManager.OnMultiImageParticleStart, source, trophyImage, ParticleTargetPos.LeaderboardLeagueButtonPos, 1);
        if (isCrownAvailable && MidGameLeaderboardManager.Instance?.GetThemeSprite(MidGameThemeSlot.LevelCompleteCollectible) is { } crown)
        {
            EventManager.Raise(EventManager.OnMultiImageParticleStart, source, crown, ParticleTargetPos.LeaderboardCrownButtonPos, 1);
        }

        if (isSeasonPassAvailable && seasonPassImage is not null)
        {
            // The amount passed follows the keys but stops at 5: 3 keys pass 3, 8 keys pass 5.
            EventManager.Raise(EventManager.OnMultiImageParticleStart, source, seasonPassImage, ParticleTargetPos.SeasonPassButtonPos, Math.Min(giveCube, 5));
        }

        // The flags alone decide this, so the coins wait 0.25 s even if a reward's sprite was
        // missing and nothing flew before them.
        if (!isSeasonPassAvailable && !isLeagueAvailable && !isCrownAvailable) CoinParticle();
        else Tween.Sequence().AppendInterval(0.25f).AppendCallback(CoinParticle).SetUpdate(true).SetLink(GameObject);
    }

    public void CoinParticle()
    {
        if (coinEarnText?.Transform is RectTransform source && coinImage is not null) EventManager.Raise(EventManager.OnMultiImageParticleStart, source, coinImage, ParticleTargetPos.CoinPos, 13);
    }

    protected override void Awake()
    {
        _subscribed = true;
        EventManager.OnLevelSucceeded += OnLevelSucceeded;
        EventManager.OnMainCanvasChangeEnded += OnMainCanvasChangeEnded;
    }

    protected override void Start()
    {
        claimButton?.OnClick.AddListener(Claim);
        claimRwButton?.OnClick.AddListener(ClaimRw);
        invisibleTapToSkip?.OnClick.AddListener(InvisibleTapToSkipClick);
        invisibleTapToSkipCoin?.OnClick.AddListener(InvisibleTapToSkipCoinClick);
    }

    protected override void OnDestroy()
    {
        // The events are static and outlive this panel; handlers left on them would keep being
        // called after its destruction.
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnLevelSucceeded -= OnLevelSucceeded;
        EventManager.OnMainCanvasChangeEnded -= OnMainCanvasChangeEnded;
    }

    private void OnLevelSucceeded()
    {
        // Without a current level the win counts as Normal, so the panel still opens with a
        // reward.
        var difficulty = LevelManager.Instance?.CurrentLevel?.Difficulty ?? LevelDifficulty.Normal;
        // Read first: an unknown difficulty stops the opening before anything shows or is recorded.
        var coins = CoinRewardFor(difficulty);
        _isClaimed = false;
        AudioManager.Instance?.PlaySfx(SoundType.Win);
        successPopup?.Show(insertAtFront: true);
        isLeagueAvailable = LateGameLeaderboardManager.Instance?.IsTakingScores == true;
        isSeasonPassAvailable = SeasonPassController.IsSeasonPassAvailable();
        // Depends on isLeagueAvailable from above, so the league must be checked first.
        isCrownAvailable = !isLeagueAvailable && MidGameLeaderboardManager.Instance?.IsTakingScores == true;
        isCrazyCoinsAvailable = CrazyCoinsController.IsAvailable;
        EventManager.OnBannerAdVisibilityChanged.Raise(false);
        confetti?.Play();
        invisibleTapToSkip?.GameObject.SetActive(true);

        var multiplier = GameExtensions.Multiplier(difficulty);
        EventManager.OnVevezIzizProgressionUpdated.Raise(true, difficulty);
        if (RainbowShooterController.Instance is { } rainbow) rainbow.RainbowShooterCurrentProgress += 1;

        giveCoin = coins;
        var trophies = GameTuning.YarrowLeagueIncreaseAmountOfTrophyPerLevel;
        // A tuning value of 1 means "scale with difficulty", and other values are the final
        // amount. With a multiplier of 3, a value of 1 gives 3 trophies, while a value of 5 gives
        // 5.
        giveTrophy = trophies == 1 ? multiplier : trophies;
        giveCube = multiplier * GameTuning.SeasonPassIncreaseAmountOfCubePerLevel;
        var crowns = GameTuning.CrownTournamentIncreaseAmountOfCrownPerLevel;
        // Same rule as the trophies, with the win streak as a further factor: multiplier 2 and
        // streak score 3 give 6. The call also advances the streak, so it must run only once per
        // win.
        giveCrown = crowns != 1
            ? crowns
            : isCrownAvailable && MidGameLeaderboardManager.Instance is { } tournament ? multiplier * tournament.AdvancePlayerWinStreakAndGetScore() : 0;

        // Reads giveCoin and giveCube, so it has to come after both are set; otherwise the
        // previous win's amounts would be stored.
        RecordWinForNextStart();
        if (isCrazyCoinsAvailable) CrazyCoinsController.CrazyCoinsShownCompletedLevelCount++;
        // The null-forgiving access rests on the flag, which is true only if the instance existed
        // when it was read earlier in this method.
        if (isLeagueAvailable) LateGameLeaderboardManager.Instance!.IncreasePlayerScore(giveTrophy);
        else if (isCrownAvailable) MidGameLeaderboardManager.Instance!.IncreasePlayerScore(giveCrown);
        // Clamped before the cast, so a level number beyond the int range ends at int.MaxValue and
        // does not wrap to a negative one.
        CheckNewItem((int)Math.Clamp(LevelManager.LevelNumber.Value, 0, int.MaxValue));
        LayOutRewards();

        if (header is not null)
        {
            header.Value = HeaderText;
            // The previous opening shrank the header to 0, so its scale has to be restored for the
            // new intro.
            header.Transform.LocalScale = Vector3.One;
        }

        if (contentPanel is not null) contentPanel.AnchoredPosition = ScreenMotion.Below;
        // Set before LayOutClaimButtons, which reads it. The threshold is inclusive: with a
        // levelUp of 10, level 10 already offers the ad.
        IsAdClaimOffered = ZelvAdLogicManager.HasRewardedFormat && LevelManager.LevelNumber.Value >= ZelvAdLogicManager.RewardedEnabledLevels().levelUp;
        LayOutClaimButtons();
        for (var i = 0; i < finalGlows.Count; i++)
        {
            var glow = finalGlows[i];
            // The glows start 0.4 s apart: the first at once, the third after 0.8 s.
            Tween.Sequence().AppendInterval(i * 0.4f).AppendCallback(glow.Play).SetUpdate(true).SetLink(glow.GameObject);
        }

        // Ends a wait left over from an earlier opening, which would otherwise slide the new
        // content in too early.
        _successPanelTween?.Kill();
        _successPanelTween = Tween.Sequence().AppendInterval(IntroSeconds).AppendCallback(InvisibleTapToSkipClick).SetUpdate(true).SetLink(GameObject);
    }

    /// <summary>
    /// The win, its coins, the stars and the keys reach storage at once, so a killed app credits them at its next
    /// start; the coins picked up in the level are credited first and written with them.
    /// </summary>
    private void RecordWinForNextStart()
    {
        CurrencyManager.Instance?.CreditCoinsOfTheWin();
        // Keeps the plain amount, since no ad has been watched yet. giveCoin is a long, so it is
        // clamped to fit the stored int.
        CurrencyManager.CoinAmountFromPreviousSession.Value = (int)Math.Clamp(giveCoin, 0, int.MaxValue);
        // This is the current jewel balance and not a gain of this win; it is 0 when there is no
        // currency manager.
        CurrencyManager.JewelAmountFromPreviousSession.Value = (int)Math.Clamp(CurrencyManager.Instance?.Jewel.Value ?? 0, 0, int.MaxValue);
        SeasonPassController.CubeAmountFromPreviousSession.Value = giveCube;
        LevelManager.IsLevelSuccessFromPreviousSession.Value = true;
        // Comes last, so that the values set above are all part of the write.
        ClaimWrite.Flush();
    }

    private void LayOutRewards()
    {
        // With a score row and the key row both shown, the coins take the second place among the
        // rows; otherwise they come first.
        coinRow?.SetSiblingIndex((isLeagueAvailable || isCrownAvailable) && isSeasonPassAvailable ? 1 : 0);
        trophyRow?.SetActive(isLeagueAvailable);
        cubeRow?.SetActive(isSeasonPassAvailable);
        crownRow?.SetActive(isCrownAvailable);
        crownEarnText.SetValue(string.Format(CultureInfo.InvariantCulture, "x{0}", giveCrown));
        coinEarnText.SetValue(giveCoin.ToString(CultureInfo.InvariantCulture));
        // Uses the same constant as ClaimRw, so the amount shown on the button matches what the ad
        // claim credits.
        coinMultipliedCostText.SetValue((ClaimRewardedMultiplier * giveCoin).ToString(CultureInfo.InvariantCulture));
        coinMultiplierText.SetValue(string.Format(CultureInfo.InvariantCulture, "x{0}", ClaimRewardedMultiplier));
        trophyEarnText.SetValue(string.Format(CultureInfo.InvariantCulture, "x{0}", giveTrophy));
        cubeEarnText.SetValue(string.Format(CultureInfo.InvariantCulture, "x{0}", giveCube));
        levelText.SetValue(LevelManager.CurrentLevelLabel);
    }

    private void LayOutClaimButtons()
    {
        if (claimButton?.Transform is RectTransform claim)
        {
            // Alone, the free button is centred and 500 wide; beside the ad button it moves left
            // and narrows to 360. Both cases are set, because the layout of the last opening would
            // otherwise remain.
            claim.SetAnchoredPosX(IsAdClaimOffered ? -280f : 0f);
            claim.SetSizeDeltaX(IsAdClaimOffered ? 360f : 500f);
        }

        claimRwButton?.GameObject.SetActive(IsAdClaimOffered);
    }

    private void SetClaimButtonsInteractable(bool interactable)
    {
        if (claimButton is not null) claimButton.Interactable = interactable;
        if (claimRwButton is not null) claimRwButton.Interactable = interactable;
    }

    private void OnMainCanvasChangeEnded(MainCanvasType type, bool playAnimation)
    {
        if (type != MainCanvasType.PreGame || !animateRewardParticlesOnPreGame) return;
        // Cleared before the flight starts, so later returns to the PreGame canvas do not repeat
        // it.
        animateRewardParticlesOnPreGame = false;
        AnimateRewardParticles();
    }
}
