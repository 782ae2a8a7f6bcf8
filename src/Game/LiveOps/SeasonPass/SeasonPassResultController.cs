using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.LiveOps.Kit;

namespace VoxelVolley.Game.LiveOps.SeasonPass;

/// <summary>
/// The month-end screens of the season pass: a notice that the season has ended; a panel that grants, merged by
/// currency, every reward of a completed checkpoint the player had not claimed (premium ones with the premium
/// pass); with the premium pass, a panel that pays the bonus bank; then the reset for the new season. What a
/// panel pays is written with its claim, so a flow cut short by a closed app pays nothing twice when it shows
/// again at the next start.
/// </summary>
public sealed class SeasonPassResultController : Behaviour
{
    public const float ButtonDelay = 1f;
    public const float ButtonGrow = 0.25f;
    public const float HideDelay = 0.25f;

    private bool _bound;

    public Text? title { get; set; }

    public Text? info { get; set; }

    public Text? unclaimedPanelTitle { get; set; }

    public Text? bonusBankRewardAmount { get; set; }

    public Button? continueButton { get; set; }

    public Button? unclaimedPanelButton { get; set; }

    public RectTransform? unclaimedPanelButtonText { get; set; }

    public Button? bonusBankPanelButton { get; set; }

    public RectTransform? bonusBankPanelButtonText { get; set; }

    /// <summary>Punched as the bank pays.</summary>
    public RectTransform? bonusBankRewardArea { get; set; }

    public CanvasGroup? endPopup { get; set; }

    public CanvasGroup? unClaimedPopup { get; set; }

    public CanvasGroup? bonusPopup { get; set; }

    public List<SeasonPassUnClaimedReward> unClaimedRewardsObject { get; set; } = new();

    public SeasonPassController? seasonPassController { get; private set; }

    /// <summary>The unclaimed rewards, one entry per currency and sign.</summary>
    public List<SeasonPassSo.SeasonReward> unclaimedRewardsData { get; } = new();

    /// <summary>The flow is on screen (from the end notice to the reset).</summary>
    public bool IsShowing { get; private set; }

    /// <summary>The show callback of the home screen's month-end turn.</summary>
    public void ShowResult()
    {
        seasonPassController = SeasonPassController.Instance;
        if (seasonPassController is null)
        {
            HomePageCoordinator.Instance?.NotifyClosed(MetaScreenType.SeasonPassResult);
            return;
        }

        IsShowing = true;
        EventManager.OnBaseOfferButtonsActivationRequested.Raise(false);
        var previous = seasonPassController.GetPreviousSeasonName;
        if (title is not null) title.Value = previous;
        if (info is not null) info.Value = "The " + previous + " has ended! New " + seasonPassController.GetCurrentSeasonName + " will start soon!";
        Show(endPopup);
    }

    public void Continue()
    {
        Hide(endPopup);
        CheckUnclaimedRewards();
    }

    public void CheckUnclaimedRewards()
    {
        unclaimedRewardsData.Clear();
        var controller = seasonPassController ?? SeasonPassController.Instance;
        if (controller?.seasonPassSo is { } data)
        {
            var claims = controller.seasonPassClaimedRewards;
            var k = SeasonPassController.CurrentSeasonPassCheckPoint.Value;
            var premium = SeasonPassController.IsSeasonPassPurchased.Value;
            for (var i = 0; i < claims.Count && i < k && i < data.CheckpointCount; i++)
            {
                if (!claims[i].isFreeClaimed) AddRewards(data.seasonPassCheckpoints[i].freeRewardData.rewards);
                if (premium && !claims[i].isPaidClaimed) AddRewards(data.seasonPassCheckpoints[i].paidRewardData.rewards);
            }
        }

        if (unclaimedRewardsData.Count > 0) ShowUnClaimedPanel();
        else CheckBonusBank();
    }

    /// <summary>
    /// Merges <paramref name="rewards"/> into the unclaimed list: amounts of one currency add up, except that lives
    /// and minutes of infinite lives (a negative amount of lives) are kept apart, since adding them would pay
    /// neither.
    /// </summary>
    public void AddRewards(IEnumerable<SeasonPassSo.SeasonReward> rewards)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        seasonPassController?.Log("AddRewards");
        var data = (seasonPassController ?? SeasonPassController.Instance)?.seasonPassSo;
        Merge(unclaimedRewardsData, rewards, data);
    }

    /// <summary>The merge of <see cref="AddRewards"/> into <paramref name="merged"/>, texts from <paramref name="data"/>'s reward types.</summary>
    public static void Merge(List<SeasonPassSo.SeasonReward> merged, IEnumerable<SeasonPassSo.SeasonReward> rewards, SeasonPassSo? data)
    {
        ArgumentNullException.ThrowIfNull(merged);
        ArgumentNullException.ThrowIfNull(rewards);
        foreach (var reward in rewards)
        {
            var type = data?.GetRewardType(reward.currencyType);
            var entry = merged.Find(m => m.currencyType == reward.currencyType && Math.Sign(m.amount) == Math.Sign(reward.amount));
            if (entry is null)
            {
                entry = new SeasonPassSo.SeasonReward { owner = data, currencyType = reward.currencyType, icon = reward.icon, amount = reward.amount };
                merged.Add(entry);
            }
            else
            {
                entry.amount += reward.amount;
            }

            entry.info = SeasonPassSo.RewardText(type, entry.amount);
        }
    }

    public void ShowUnClaimedPanel()
    {
        Show(unClaimedPopup);
        if (unclaimedPanelTitle is not null) unclaimedPanelTitle.Value = (seasonPassController ?? SeasonPassController.Instance)?.GetCurrentSeasonName ?? string.Empty;
        RevealButton(unclaimedPanelButton, unclaimedPanelButtonText);
        foreach (var slot in unClaimedRewardsObject) slot.Init(null);
        for (var i = 0; i < unclaimedRewardsData.Count && i < unClaimedRewardsObject.Count; i++) unClaimedRewardsObject[i].Init(unclaimedRewardsData[i]);
        if (unclaimedRewardsData.Count > unClaimedRewardsObject.Count) Log.Error($"The month-end panel has {unClaimedRewardsObject.Count} slots for {unclaimedRewardsData.Count} rewards; the rest are paid unseen.", this);
    }

    /// <summary>Credits every unclaimed reward and marks them claimed in the same write, then moves on.</summary>
    public void ClaimRewards()
    {
        if (unclaimedPanelButton is not null) unclaimedPanelButton.Interactable = false;
        foreach (var slot in unClaimedRewardsObject) slot.ClaimReward();
        var currencies = CurrencyManager.Instance;
        for (var i = unClaimedRewardsObject.Count; i < unclaimedRewardsData.Count; i++) currencies?.IncreaseCurrency(unclaimedRewardsData[i].currencyType, unclaimedRewardsData[i].amount);
        MarkCompletedClaimed();
        Tween.Sequence().AppendInterval(HideDelay).AppendCallback(HideUnClaimedPanel).SetLink(GameObject);
    }

    public void HideUnClaimedPanel()
    {
        Hide(unClaimedPopup, () =>
        {
            foreach (var slot in unClaimedRewardsObject) slot.Init(null);
            unclaimedRewardsData.Clear();
            CheckBonusBank();
        });
    }

    public void CheckBonusBank()
    {
        if (SeasonPassController.IsSeasonPassPurchased.Value && SeasonPassController.BonusBankBarFill.Value > 0)
        {
            ShowBonusPanel();
            return;
        }

        Finish();
    }

    public void ShowBonusPanel()
    {
        if (bonusBankRewardAmount is not null) bonusBankRewardAmount.Value = SeasonPassController.BonusBankBarFill.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Show(bonusPopup);
        RevealButton(bonusBankPanelButton, bonusBankPanelButtonText);
    }

    /// <summary>Pays the bank in coins and empties it in the same write.</summary>
    public void ClaimBonusReward()
    {
        if (bonusBankPanelButton is not null) bonusBankPanelButton.Interactable = false;
        var bank = SeasonPassController.BonusBankBarFill.Value;
        if (CurrencyManager.Instance is { } currencies) currencies.IncreaseCurrency(CurrencyType.Coin, bank);
        else Log.Error("There is no currency manager; the bonus bank was not paid.", this);
        SeasonPassController.BonusBankBarFill.Value = 0;
        ClaimWrite.Flush();
        bonusBankRewardArea?.PunchScale(new Vector3(0.5f), 0.5f, 10).SetLink(GameObject);
        Tween.Sequence().AppendInterval(HideDelay).AppendCallback(HideBonusPanel).SetLink(GameObject);
    }

    public void HideBonusPanel()
    {
        Hide(bonusPopup);
        Finish();
    }

    protected override void Start()
    {
        if (_bound) return;
        _bound = true;
        continueButton?.OnClick.AddListener(Continue);
        unclaimedPanelButton?.OnClick.AddListener(ClaimRewards);
        bonusBankPanelButton?.OnClick.AddListener(ClaimBonusReward);
        foreach (var panel in new[] { endPopup, unClaimedPopup, bonusPopup }) panel?.GameObject.SetActive(false);
    }

    private void Finish()
    {
        EventManager.OnBaseOfferButtonsActivationRequested.Raise(true);
        (seasonPassController ?? SeasonPassController.Instance)?.ResetSeasonPass();
        IsShowing = false;
        HomePageCoordinator.Instance?.NotifyClosed(MetaScreenType.SeasonPassResult);
    }

    // The rewards of every completed checkpoint are in the wallet now: their flags say so in the same write.
    private void MarkCompletedClaimed()
    {
        var controller = seasonPassController ?? SeasonPassController.Instance;
        if (controller is null) return;
        var k = SeasonPassController.CurrentSeasonPassCheckPoint.Value;
        var premium = SeasonPassController.IsSeasonPassPurchased.Value;
        var claims = controller.seasonPassClaimedRewards;
        for (var i = 0; i < claims.Count && i < k; i++)
        {
            claims[i].isFreeClaimed = true;
            if (premium) claims[i].isPaidClaimed = true;
        }

        controller.SaveClaimedRewardData();
        ClaimWrite.Flush();
    }


    private static void Show(CanvasGroup? panel)
    {
        if (panel is null) return;
        panel.GameObject.SetActive(true);
        Tween.Kill(panel);
        panel.SetVisibility(true).SetTarget(panel);
    }

    private static void Hide(CanvasGroup? panel, Action? then = null)
    {
        if (panel is null)
        {
            then?.Invoke();
            return;
        }

        Tween.Kill(panel);
        panel.SetVisibility(false, () =>
        {
            panel.GameObject.SetActive(false);
            then?.Invoke();
        }).SetTarget(panel);
    }

    private void RevealButton(Button? button, RectTransform? label)
    {
        if (button is not null) button.Interactable = false;
        if (label is not null) label.LocalScale = Vector3.Zero;
        var sequence = Tween.Sequence().AppendInterval(ButtonDelay);
        if (label is not null) sequence.Append(label.ScaleTo(1f, ButtonGrow));
        sequence.AppendCallback(() =>
        {
            if (button is not null) button.Interactable = true;
        }).SetLink(GameObject);
    }
}
