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

namespace VoxelVolley.Game.LiveOps.DailyQuest;

/// <summary>
/// The daily quests: on each day of the allowed weekdays the player gets one quest per configured difficulty
/// (win levels, play for minutes, use a play-on or a booster, win in a row, collect targets); each quest's chest
/// pays out when the popup opens after the quest is done, and the stars in them fill a weekly bar whose chests
/// open in turn. This is the side button, the popup and the model; the feature unlocks at
/// <see cref="unlockLevel"/>, which the shipped game sets beyond any level.
/// </summary>
public sealed class DailyQuestCanvasController : BaseOfferButton
{
    public const string CurrentDailyQuestsKey = "CurrentDailyQuests";
    public const string LastWeekKey = "LastDailyQuestWeek";
    public const string LastDayKey = "LastDailyQuestDay";

    /// <summary>Seconds (real time) after the popup opens when its finished quests pay out.</summary>
    public const float CollectDelay = 0.5f;

    public const float WeeklyBarDuration = 0.4f;

    /// <summary>Seconds (real time) the first-time tutorial holds the screen before its overlay shows.</summary>
    public const float TutorialDelay = 1f;

    public const float BadgeScaleDuration = 0.2f;

    private static readonly TimeSpan EndSecond = TimeSpan.FromSeconds(1);

    private static readonly SavedInt s_weeklyValue = new("DailyQuestWeeklyValue", 0);
    private static readonly SavedInt s_collectedWeeklyChestCount = new("DailyQuestCollectedWeeklyChestCount", 0);
    private static readonly SavedString s_savedDailyQuests = new(CurrentDailyQuestsKey, string.Empty);
    private static readonly SavedBool s_isForcedShowed = new("IsDailyQuestForcedShowed", false);
    private static readonly RuntimeValue<DailyQuestCanvasController?> s_instance = new();

    private int _savedWeekNumber;
    private int _savedDayNumber;
    private bool _isActiveThisSession;
    private bool _isInitialized;
    private Tween? _weeklySliderTween;
    private int _totalWeeklyTarget;
    private DateTime _dailyQuestEndDate;
    private bool _subscribed;
    private Routine? _collectRoutine;

    /// <summary>The scene's daily quests.</summary>
    public static DailyQuestCanvasController? Instance => s_instance.Value is { } instance && instance.IsAlive() ? instance : null;

    /// <summary>The content of the scene's daily quests.</summary>
    public static DailyQuestSo? DailyQuestSo => Instance?.dailyQuestSo;

    public DayOfWeek allowedStartDay { get; set; } = DayOfWeek.Monday;

    public DayOfWeek allowedEndDay { get; set; } = DayOfWeek.Thursday;

    /// <summary>The level number from which the quests run.</summary>
    public int unlockLevel { get; set; } = ZelvConstants.ContentUnfolding.FirstDailyQuestLevel;

    /// <summary>The side button's object.</summary>
    public GameObject? dailyQuestButton { get; set; }

    /// <summary>Every text that shows the time left of the period.</summary>
    public List<Text> dailyQuestEndDurationTexts { get; set; } = new();

    /// <summary>One chest per weekly entry, in order.</summary>
    public List<DailyQuestChest> weeklyChests { get; set; } = new();

    public RectTransform? dailyQuestMemberParent { get; set; }

    /// <summary>Makes a quest row under the given parent.</summary>
    public Func<RectTransform, DailyQuestMemberController>? dailyQuestMemberPrefab { get; set; }

    public List<DailyQuestMemberController> generatedDailyQuestMembers { get; } = new();

    /// <summary>The quests' content; none (a refused file) keeps the feature off.</summary>
    public DailyQuestSo? dailyQuestSo { get; set; }

    public Slider? weeklySlider { get; set; }

    public Text? weeklySliderText { get; set; }

    public Text? notificationText { get; set; }

    public RectTransform? notification { get; set; }

    /// <summary>Where the stars of a paid chest fly to.</summary>
    public RectTransform? weeklyStarTarget { get; set; }

    /// <summary>The day's quests, in the order of the difficulties.</summary>
    public List<CurrentDailyQuest> currentDailyQuests { get; } = new(16);

    public bool IsInitialized => _isInitialized;

    /// <summary>Today is within the allowed weekdays and the quests run.</summary>
    public bool IsActiveThisSession => _isActiveThisSession;

    public DateTime DailyQuestEndDate => _dailyQuestEndDate;

    public int TotalWeeklyTarget => _totalWeeklyTarget;

    /// <summary>The quests' clock: the live-ops clock with its developer offset.</summary>
    public static DateTime Now => LiveOpsClock.Shared.Now;

    /// <summary>Stars gathered this week, at most the weekly total.</summary>
    public static int DailyQuestWeeklyValue
    {
        get => s_weeklyValue.Value;
        set => s_weeklyValue.Value = value;
    }

    /// <summary>Weekly chests already paid.</summary>
    public static int DailyQuestCollectedWeeklyChestCount
    {
        get => s_collectedWeeklyChestCount.Value;
        set => s_collectedWeeklyChestCount.Value = value;
    }

    /// <summary>The day's quests as text ("4-2-1-0|7-5-0-0"); empty before the day's draw.</summary>
    public static string SavedDailyQuests
    {
        get => s_savedDailyQuests.Value ?? string.Empty;
        set => s_savedDailyQuests.Value = value;
    }

    /// <summary>The first-time button tutorial has been shown.</summary>
    public static bool IsDailyQuestForcedShowed
    {
        get => s_isForcedShowed.Value;
        set => s_isForcedShowed.Value = value;
    }

    /// <summary>
    /// The level gate on the first call of a session; on later calls the first-time tutorial, once the win
    /// streak's own has been shown where it applies. The button shows exactly while the quests run today.
    /// </summary>
    public void CheckInitialize()
    {
        if (!_isInitialized)
        {
            if (LevelManager.LevelNumber.Value >= unlockLevel) InitializeDailyQuestSystem();
            SetButtonVisible(_isInitialized && _isActiveThisSession);
            return;
        }

        if (!IsDailyQuestForcedShowed && _isActiveThisSession && !IsWinStreakTutorialPending()) ShowTutorialOnce();
        SetButtonVisible(_isActiveThisSession);
    }

    /// <summary>
    /// Starts the quests as of the present moment: a new week clears the week's stars and chests, a new day the
    /// day's quests; on an allowed weekday the day's quests are read back or drawn, the weekly bar and the rows are
    /// set. The draw comes before the feature counts as started, so content that cannot be drawn leaves it off whole.
    /// </summary>
    public void InitializeDailyQuestSystem()
    {
        if (dailyQuestSo is not { } so) return;
        var now = Now;
        var week = now.GetAbsoluteWeek();
        var day = now.GetAbsoluteDay();
        if (SaveManager.HasKey(LastWeekKey))
        {
            _savedWeekNumber = SaveManager.GetInt(LastWeekKey);
            _savedDayNumber = SaveManager.GetInt(LastDayKey);
            if (_savedWeekNumber != week) ResetDailyQuestCompletely();
            else if (_savedDayNumber != day) ResetDailyQuest();
        }

        if (!now.IsBetweenDays(allowedStartDay, allowedEndDay))
        {
            _isInitialized = true;
            _isActiveThisSession = false;
            SetButtonVisible(false);
            return;
        }

        if (!SetDailyContents(so))
        {
            _isActiveThisSession = false;
            SetButtonVisible(false);
            return;
        }

        _isInitialized = true;
        _isActiveThisSession = true;
        SetButtonVisible(true);
        _savedWeekNumber = week;
        _savedDayNumber = day;
        SaveManager.SetInt(LastWeekKey, week);
        SaveManager.SetInt(LastDayKey, day);
        _dailyQuestEndDate = GetDailyQuestEndDate();
        SetWeeklyContents();
        GenerateDailyQuests();
        SaveManager.Save();
        if (!IsDailyQuestForcedShowed && !IsWinStreakTutorialPending()) ShowTutorialOnce();
    }

    /// <summary>The period's end: 23:59:59 of the next <see cref="allowedEndDay"/> from today (today when it is that day).</summary>
    public DateTime GetDailyQuestEndDate() => GetEndDate(Now, allowedEndDay);

    /// <summary>23:59:59 of the first <paramref name="endDay"/> on or after <paramref name="now"/>'s day.</summary>
    public static DateTime GetEndDate(DateTime now, DayOfWeek endDay)
    {
        var days = ((int)endDay - (int)now.DayOfWeek + 7) % 7;
        return now.Date.AddDays(days).AddHours(23).AddMinutes(59).AddSeconds(59);
    }

    /// <summary>The day's quests go; the next initialisation draws new ones.</summary>
    public void ResetDailyQuest()
    {
        SavedDailyQuests = string.Empty;
        currentDailyQuests.Clear();
    }

    /// <summary>The day's quests, the week's stars and the week's paid chests go.</summary>
    public void ResetDailyQuestCompletely()
    {
        ResetDailyQuest();
        DailyQuestWeeklyValue = 0;
        DailyQuestCollectedWeeklyChestCount = 0;
    }

    /// <summary>The weekly bar from the stored stars; chests the stored stars passed but that were never paid pay now.</summary>
    public void SetWeeklyContents()
    {
        if (dailyQuestSo is not { } so) return;
        _totalWeeklyTarget = so.TotalWeeklyTarget;
        var collected = DailyQuestCollectedWeeklyChestCount;
        for (var i = 0; i < weeklyChests.Count && i < so.dailyQuestWeeklyData.Count; i++)
        {
            weeklyChests[i].Init(so.dailyQuestWeeklyData[i].singleRewards);
            if (i < collected) weeklyChests[i].SetCollected();
        }

        var value = Math.Clamp(DailyQuestWeeklyValue, 0, _totalWeeklyTarget);
        if (weeklySlider is not null)
        {
            weeklySlider.MinValue = 0f;
            weeklySlider.MaxValue = _totalWeeklyTarget;
            weeklySlider.Value = value;
        }

        SetWeeklyText(value);
        // A game that ended while the bar was filling kept the stars but not the chests they passed.
        PayPassedWeeklyChests(value);
        if (UIParticleAnimController.Instance is { } particles && weeklyStarTarget is not null)
        {
            var targets = particles.particleTargetPositions;
            var slot = (int)ParticleTargetPos.DailyQuestStarPos;
            if (targets.Length <= slot) Array.Resize(ref targets, slot + 1);
            targets[slot] = weeklyStarTarget;
            particles.particleTargetPositions = targets;
        }
    }

    /// <summary>The day's quests read back from the preferences, or drawn when none are stored; false (logged) when the content allows no draw.</summary>
    public bool SetDailyContents(DailyQuestSo so)
    {
        ArgumentNullException.ThrowIfNull(so);
        var saved = SavedDailyQuests;
        if (saved.Length > 0)
        {
            if (CurrentDailyQuest.TryParseAll(saved, so, out var stored))
            {
                currentDailyQuests.Clear();
                currentDailyQuests.AddRange(stored);
                return true;
            }

            Log.Warning($"[DailyQuest] The stored quests \"{saved}\" are not quests of the content; the day's quests are drawn again.");
        }

        List<CurrentDailyQuest> drawn;
        try
        {
            drawn = DailyQuestDraw.Draw(so);
        }
        catch (InvalidOperationException e)
        {
            Log.Error("[DailyQuest] The day's quests cannot be drawn (" + e.Message + "); the daily quests stay off.");
            return false;
        }

        currentDailyQuests.Clear();
        currentDailyQuests.AddRange(drawn);
        SaveCurrentDailyQuests();
        return true;
    }

    /// <summary>One row per quest of the day, replacing the old ones.</summary>
    public void GenerateDailyQuests()
    {
        foreach (var row in generatedDailyQuestMembers)
        {
            // A row leaves at the end of the frame; it must not count an event for the new day's rows before then.
            row.SignOutEvents();
            Destroy(row.GameObject);
        }

        generatedDailyQuestMembers.Clear();
        if (dailyQuestSo is not { } so || dailyQuestMemberParent is null || dailyQuestMemberPrefab is null) return;
        foreach (var quest in currentDailyQuests)
        {
            var row = dailyQuestMemberPrefab(dailyQuestMemberParent);
            row.Bind(this);
            row.Init(so.dailyQuestData[quest.questIndex], so.dailyQuestRewardsData[quest.rewardIndex], quest.currentValue, quest.isCollected);
            generatedDailyQuestMembers.Add(row);
        }
    }

    /// <summary>Writes the day's quests into the preferences (not to disk: a claim's write takes them there).</summary>
    public void SaveCurrentDailyQuests() => SavedDailyQuests = CurrentDailyQuest.ToText(currentDailyQuests);

    /// <summary>The day's record of the quest <paramref name="data"/>.</summary>
    public CurrentDailyQuest? GetDailyQuest(DailyQuestSo.DailyQuestData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return currentDailyQuests.FirstOrDefault(quest => quest.questIndex == data.questIndex);
    }

    /// <summary>
    /// The week's stars grow by <paramref name="amount"/> (up to the total); the bar fills over 0.4 s and each weekly
    /// chest it passes pays out, in order, the moment it is passed.
    /// </summary>
    public void IncreaseSlider(int amount)
    {
        _weeklySliderTween?.Kill();
        var target = Math.Min(_totalWeeklyTarget, DailyQuestWeeklyValue + Math.Max(0, amount));
        DailyQuestWeeklyValue = target;
        var from = weeklySlider?.Value ?? target;
        _weeklySliderTween = Tween.Float(from, target, WeeklyBarDuration, OnWeeklyStep).SetLink(GameObject);
    }

    /// <summary>
    /// The button's press: the popup opens and, half a second later, every quest finished by then pays its chest.
    /// </summary>
    public override void ShowPopup()
    {
        EventManager.OnDailyQuestButtonPreventActivated.Raise(false);
        if (notification is not null) notification.ScaleTo(0f, BadgeScaleDuration);
        var collectable = generatedDailyQuestMembers.Where(row => row.isCollectable).ToList();
        base.ShowPopup();
        StopRoutine(_collectRoutine);
        _collectRoutine = StartRoutine(CollectAfterDelay(collectable));
    }

    /// <summary>The first-time tutorial: the screen is held a moment, then the overlay points at the button until the popup opens.</summary>
    public void ShowButtonTutorial()
    {
        UIInputBlocker.Instance.TrySetInputAllowed(false, this);
        StartRoutine(ReleaseTutorialBlock());
    }

    public static void DebugLogWarning(string text)
    {
    }

    protected override void Awake() => s_instance.Value = this;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_subscribed) return;
        _subscribed = true;
        EventManager.OnDailyQuestNotified += OnDailyQuestNotified;
        EventManager.OnDailyQuestWeeklyRewardClaimed += IncreaseSlider;
        EventManager.OnMainCanvasChangeEnded += OnMainCanvasChangeEnded;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnDailyQuestNotified -= OnDailyQuestNotified;
        EventManager.OnDailyQuestWeeklyRewardClaimed -= IncreaseSlider;
        EventManager.OnMainCanvasChangeEnded -= OnMainCanvasChangeEnded;
    }

    protected override void Start()
    {
        base.Start();
        if (offerButtonRect is not null) EventManager.OnMenuItemNeedToPositioning.Raise(offerButtonRect, MenuItemEdge.Left, 0);
        CheckInitialize();
    }

    protected override void Update()
    {
        if (!_isActiveThisSession) return;
        var remaining = _dailyQuestEndDate - Now;
        // The period's last second is 23:59:59; it is over at midnight, so the fresh start sees the next day
        // instead of starting the ending day over again, frame after frame, within its last second.
        if (remaining < -EndSecond)
        {
            foreach (var text in dailyQuestEndDurationTexts) text.Value = "0";
            ResetDailyQuestCompletely();
            InitializeDailyQuestSystem();
            return;
        }

        var left = (remaining < TimeSpan.Zero ? TimeSpan.Zero : remaining).GetTimeText();
        foreach (var text in dailyQuestEndDurationTexts)
        {
            if (text.Value != left) text.Value = left;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.Value, this)) s_instance.Value = null;
        UIInputBlocker.Instance.TrySetInputAllowed(true, this);
    }

    private void SetButtonVisible(bool visible) => (dailyQuestButton ?? offerButtonRect?.GameObject)?.SetActive(visible);

    private static bool IsWinStreakTutorialPending() =>
        LevelManager.LevelNumber.Value >= ZelvConstants.ContentUnfolding.FirstWinStreakLevel && !CloudSaveData.Instance.IsWinStreakTutorialShown;

    private void ShowTutorialOnce()
    {
        IsDailyQuestForcedShowed = true;
        ShowButtonTutorial();
    }

    private void SetWeeklyText(int value)
    {
        if (weeklySliderText is not null) weeklySliderText.Value = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", value, _totalWeeklyTarget);
    }

    private void OnWeeklyStep(float shown)
    {
        if (weeklySlider is not null) weeklySlider.Value = shown;
        var rounded = (int)MathF.Round(shown);
        SetWeeklyText(rounded);
        PayPassedWeeklyChests(rounded);
    }

    // Pays, in order, each weekly chest whose running target the shown stars have reached and that is not yet counted.
    private void PayPassedWeeklyChests(int shown)
    {
        if (dailyQuestSo is not { } so) return;
        var sum = 0;
        var paid = false;
        for (var i = 0; i < so.dailyQuestWeeklyData.Count; i++)
        {
            sum += so.dailyQuestWeeklyData[i].target;
            if (sum > shown) break;
            if (i < DailyQuestCollectedWeeklyChestCount) continue;
            DailyQuestCollectedWeeklyChestCount = i + 1;
            if (i < weeklyChests.Count) weeklyChests[i].Collect();
            else DailyQuestChest.Pay(so.dailyQuestWeeklyData[i].singleRewards);
            paid = true;
        }

        // The chest's currencies, the week's stars and its count reach the disk in one write.
        if (paid) ClaimWrite.Flush();
    }

    private void OnDailyQuestNotified()
    {
        if (notification is null) return;
        var count = Math.Max(1, generatedDailyQuestMembers.Count(row => row.isCollectable));
        if (notificationText is not null) notificationText.SetNumber(count);
        notification.ScaleTo(1f, BadgeScaleDuration);
    }

    private void OnMainCanvasChangeEnded(MainCanvasType type, bool animated)
    {
        if (type == MainCanvasType.PreGame) CheckInitialize();
    }

    private IEnumerator CollectAfterDelay(List<DailyQuestMemberController> rows)
    {
        yield return BetterWaitForSeconds.WaitRealtime(CollectDelay);
        foreach (var row in rows)
        {
            if (row.IsAlive()) row.Collect();
        }

        _collectRoutine = null;
    }

    private IEnumerator ReleaseTutorialBlock()
    {
        yield return BetterWaitForSeconds.WaitRealtime(TutorialDelay);
        UIInputBlocker.Instance.TrySetInputAllowed(true, this);
        EventManager.OnDailyQuestButtonPreventActivated.Raise(true);
    }

    /// <summary>One quest of the day: which quest, which reward set, its count and whether its chest was paid.</summary>
    public sealed class CurrentDailyQuest
    {
        public int questIndex { get; set; }

        public int rewardIndex { get; set; }

        public int currentValue { get; set; }

        public bool isCollected { get; set; }

        /// <summary>The quests as stored: "questIndex-rewardIndex-value-collected" per quest, joined by '|'.</summary>
        public static string ToText(IEnumerable<CurrentDailyQuest> quests)
        {
            ArgumentNullException.ThrowIfNull(quests);
            return string.Join('|', quests.Select(quest => string.Create(CultureInfo.InvariantCulture, $"{quest.questIndex}-{quest.rewardIndex}-{quest.currentValue}-{(quest.isCollected ? 1 : 0)}")));
        }

        /// <summary>
        /// Reads stored quests back; false for text that is not in the stored form or names a quest or reward set
        /// the content does not have.
        /// </summary>
        public static bool TryParseAll(string text, DailyQuestSo so, out List<CurrentDailyQuest> quests)
        {
            ArgumentNullException.ThrowIfNull(so);
            quests = new List<CurrentDailyQuest>();
            if (string.IsNullOrEmpty(text)) return false;
            foreach (var entry in text.Split('|'))
            {
                var fields = entry.Split('-');
                if (fields.Length != 4) return false;
                var numbers = new int[4];
                for (var i = 0; i < 4; i++)
                {
                    if (!int.TryParse(fields[i], NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i])) return false;
                }

                if (numbers[0] >= so.dailyQuestData.Count || numbers[1] >= so.dailyQuestRewardsData.Count || numbers[3] > 1) return false;
                quests.Add(new CurrentDailyQuest { questIndex = numbers[0], rewardIndex = numbers[1], currentValue = numbers[2], isCollected = numbers[3] == 1 });
            }

            return true;
        }
    }
}
