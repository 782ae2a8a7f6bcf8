using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.LiveOps.Kit;
using static VoxelVolley.Game.LiveOps.DailyQuest.DailyQuestSo;

namespace VoxelVolley.Game.LiveOps.DailyQuest;

/// <summary>
/// One quest of the day in the popup: its icon and text, its progress bar and its chest. The row counts its own
/// progress from the bus while it listens (from <see cref="Init"/> until it is disabled): won levels, minutes on
/// the level screen, play-ons, booster uses, wins in a row (back to 0 when the player goes home or quits), and
/// collected targets.
/// </summary>
public sealed class DailyQuestMemberController : Behaviour
{
    /// <summary>Seconds on the level screen that count one for a duration quest.</summary>
    public const float DurationStep = 60f;

    private bool _isCollected;
    private bool _isTimerActive;
    private float _timer;
    private DailyQuestData? _dailyQuestData;
    private DailyQuestCanvasController? _dailyQuestCanvasController;
    private bool _listening;

    public Image? icon { get; set; }

    public Text? info { get; set; }

    public Text? sliderText { get; set; }

    public Slider? slider { get; set; }

    public DailyQuestChest? chest { get; set; }

    /// <summary>The quest reached its target and waits for the popup to pay it.</summary>
    public bool isCollectable { get; set; }

    public bool IsCollected => _isCollected;

    public DailyQuestData? Data => _dailyQuestData;

    /// <summary>The count shown (at most the target).</summary>
    public int SliderValue => (int)(slider?.Value ?? 0f);

    /// <summary>The duration quest's clock runs (the level screen is up).</summary>
    public bool IsTimerActive => _isTimerActive;

    /// <summary>The quests the row belongs to, for its day's record.</summary>
    public void Bind(DailyQuestCanvasController controller) => _dailyQuestCanvasController = controller;

    public void Init(DailyQuestData data, DailyQuestRewardsData rewards, int currentSliderValue, bool isCollected)
    {
        _dailyQuestData = data ?? throw new ArgumentNullException(nameof(data));
        ArgumentNullException.ThrowIfNull(rewards);
        _isCollected = isCollected;
        isCollectable = false;
        var type = DailyQuestCanvasController.DailyQuestSo?.GetTypeData(data.questType);
        if (icon is not null && type is not null) icon.Sprite = SpriteLibrary.Current.Get(type.icon);
        if (info is not null) info.Value = Describe(type?.info ?? data.questType.ToString(), data.target);
        if (slider is not null)
        {
            slider.MinValue = 0f;
            slider.MaxValue = data.target;
        }

        if (chest is not null)
        {
            chest.Init(rewards.singleRewards);
            if (isCollected) chest.SetCollected();
        }

        _isTimerActive = UIManager.Instance?.CurrentMainCanvas is { Type: MainCanvasType.InGameCore };
        SetSlider(currentSliderValue);
        SignUpEvents();
    }

    /// <summary>A type's text with the target in it: "Win | levels" reads "Win 3 levels"; a text without '|' stands as it is.</summary>
    public static string Describe(string text, int target)
    {
        ArgumentNullException.ThrowIfNull(text);
        var bar = text.IndexOf('|', StringComparison.Ordinal);
        return bar < 0 ? text : text[..bar].TrimEnd() + " " + target.ToString(CultureInfo.InvariantCulture) + " " + text[(bar + 1)..].TrimStart();
    }

    public void SetSlider(int value)
    {
        if (slider is not null) slider.Value = value;
        if (sliderText is not null && slider is not null) sliderText.Value = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", (int)slider.Value, (int)slider.MaxValue);
        if (_dailyQuestData is null || value < _dailyQuestData.target || _isCollected) return;
        isCollectable = true;
        EventManager.OnDailyQuestNotified.Raise();
    }

    /// <summary>The quest's count grows by <paramref name="value"/> (a reset passes minus the count); nothing once it is done.</summary>
    public void IncreaseCurrentValueBy(int value)
    {
        if (_isCollected || isCollectable || _dailyQuestData is null) return;
        var quest = _dailyQuestCanvasController?.GetDailyQuest(_dailyQuestData);
        var current = Math.Max(0, (quest?.currentValue ?? SliderValue) + value);
        if (quest is not null)
        {
            quest.currentValue = current;
            _dailyQuestCanvasController!.SaveCurrentDailyQuests();
        }

        SetSlider(current);
    }

    /// <summary>Pays the quest's chest and records the quest as paid, writing both at once.</summary>
    public void Collect()
    {
        if (_isCollected) return;
        isCollectable = false;
        _isCollected = true;
        chest?.Collect();
        if (_dailyQuestData is not null && _dailyQuestCanvasController?.GetDailyQuest(_dailyQuestData) is { } quest)
        {
            quest.isCollected = true;
            _dailyQuestCanvasController.SaveCurrentDailyQuests();
        }

        ClaimWrite.Flush();
    }

    public void SignUpEvents()
    {
        if (_listening || _dailyQuestData is null) return;
        _listening = true;
        switch (_dailyQuestData.questType)
        {
            case DailyQuestType.CompleteLevel:
                EventManager.OnLevelSucceeded += OnLevelSucceededHandler;
                break;
            case DailyQuestType.WinStreak:
                EventManager.OnLevelSucceeded += OnLevelSucceededHandler;
                EventManager.OnReturnToPreGame += OnReturnToPreGameHandler;
                EventManager.OnQuitLevel += OnQuitLevelHandler;
                break;
            case DailyQuestType.Duration:
                EventManager.OnMainCanvasChangeEnded += OnMainCanvasChangeEndedHandler;
                break;
            case DailyQuestType.PlayOn:
                EventManager.OnPlayOnComplete += OnPlayOnCompleteHandler;
                break;
            case >= DailyQuestType.Booster1 and <= DailyQuestType.Booster4:
                EventManager.OnBoosterUsed += OnBoosterUsed;
                break;
            case DailyQuestType.Collect:
                EventManager.OnObjectiveGained += OnObjectiveGainedHandler;
                break;
        }
    }

    public void SignOutEvents()
    {
        if (!_listening) return;
        _listening = false;
        EventManager.OnLevelSucceeded -= OnLevelSucceededHandler;
        EventManager.OnReturnToPreGame -= OnReturnToPreGameHandler;
        EventManager.OnQuitLevel -= OnQuitLevelHandler;
        EventManager.OnMainCanvasChangeEnded -= OnMainCanvasChangeEndedHandler;
        EventManager.OnPlayOnComplete -= OnPlayOnCompleteHandler;
        EventManager.OnBoosterUsed -= OnBoosterUsed;
        EventManager.OnObjectiveGained -= OnObjectiveGainedHandler;
    }

    public void OnLevelSucceededHandler() => IncreaseCurrentValueBy(1);

    public void OnPlayOnCompleteHandler() => IncreaseCurrentValueBy(1);

    public void OnBoosterUsed(CurrencyType type)
    {
        if (type is < CurrencyType.Booster1 or > CurrencyType.Booster4 || _dailyQuestData is null) return;
        if (type.ToDailyQuestType() == _dailyQuestData.questType) IncreaseCurrentValueBy(1);
    }

    public void OnObjectiveGainedHandler(RectTransform source, int amount) => IncreaseCurrentValueBy(amount);

    public void OnMainCanvasChangeEndedHandler(MainCanvasType type, bool animated) => _isTimerActive = type == MainCanvasType.InGameCore;

    public void OnReturnToPreGameHandler() => OnLevelFailedHandler();

    public void OnQuitLevelHandler() => OnLevelFailedHandler();

    /// <summary>A wins-in-a-row quest in progress drops back to 0.</summary>
    public void OnLevelFailedHandler() => IncreaseCurrentValueBy(-SliderValue);

    protected override void Update()
    {
        if (!_isTimerActive || _isCollected || isCollectable || _dailyQuestData?.questType != DailyQuestType.Duration) return;
        _timer += Time.DeltaTime;
        if (_timer < DurationStep) return;
        _timer = 0f;
        IncreaseCurrentValueBy(1);
    }

    protected override void OnDisable() => SignOutEvents();

    protected override void OnDestroy() => SignOutEvents();
}
