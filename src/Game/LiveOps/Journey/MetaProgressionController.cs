using System.Collections;
using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shell.Widgets;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.LiveOps.Journey;

/// <summary>
/// The journey, the game's meta progression: a path of stages unlocked at level numbers, each a city (which
/// becomes the current city and sets the home artwork) or a reward stage (which pays). Won levels move the journey
/// level on; once it has crossed into another stage since the player last saw the path, the Journey page opens by
/// itself on the home screen and the bars climb from the level last shown to the current one, stage by stage, each
/// crossed stage paying once, in order. The save keeps the last paid stage, so a showing left half-way finishes
/// at the next return home and a move down never pays again.
/// </summary>
public sealed class MetaProgressionController : SingletonBehaviour<MetaProgressionController>
{
    public const string DataName = nameof(MetaProgressionSo);

    public const string TrimWarning = "Cloned MetaProgressionController's data because it had excessive stages!";

    public const float ShowDelay = 1f;
    public const float MoveDelay = 0.5f;
    public const float MoveDuration = 1.5f;

    /// <summary>A climb over many stages (a catch-up) is shortened to about this long in all.</summary>
    public const float LongestClimb = 4.5f;

    public const float ScrollDelay = 0.25f;
    public const float BackgroundParallax = 0.4f;

    private bool _subscribed;
    private bool _built;
    private MetaProgressionBaseStage?[] _views = [];
    private UIManager? _pages;
    private Routine? _delayedOpen;
    private Routine? _advance;
    private Tween? _scroll;

    public MetaProgressionSo Data { get; set; } = new();

    public ScrollRect? stagesScrollRect { get; set; }

    public Func<RectTransform, MetaProgressionStageCity>? cityStagePrefab { get; set; }

    public Func<RectTransform, MetaProgressionStageReward>? rewardStagePrefab { get; set; }

    public Func<RectTransform, RectTransform>? endStagePrefab { get; set; }

    public Func<RectTransform, RectTransform>? yarrowLeagueStageEndPrefab { get; set; }

    /// <summary>The stage views by stage index, made on the first opening.</summary>
    public IReadOnlyList<MetaProgressionBaseStage?> generatedStages => _views;

    public ScrollRect? backgroundScrollRect { get; set; }

    public PointerPressEventListener? backgroundTapListener { get; set; }

    /// <summary>The reward particles, used in turn: the first plays and goes to the end of the list.</summary>
    public List<MetaProgressionRewardParticle> rewardParticles { get; set; } = [];

    public UIParticleEmitter? confetti { get; set; }

    /// <summary>The page's own object, shown while the Journey page is open.</summary>
    public RectTransform? page { get; set; }

    /// <summary>The two numbers of the path's scroll: the content's lowest position is this minus its height...</summary>
    public float scrollTopLimit { get; set; } = 2700f;

    /// <summary>...and the journey level stands this far above the foot of the view.</summary>
    public float scrollFocus { get; set; } = 1000f;

    /// <summary>The journey level: rebuilt from the level number at every start, moved on by wins.</summary>
    public int CurrentMetaProgressLevel { get; set; } = 1;

    public bool isVisible { get; private set; }

    /// <summary>A showing's bars are still climbing or draining.</summary>
    public bool IsAdvancing => _advance is { IsRunning: true } || _views.Any(view => view is { IsMoving: true });

    /// <summary>Automatic showing is always on.</summary>
    public static bool SkipAutomaticMetaProgression => false;

    public static ObservableLong CurrentCityIndex => CloudSaveData.Instance.CurrentCityIndex;

    public static ObservableLong LatestMetaProgressLevel => CloudSaveData.Instance.LatestMetaProgressLevel;

    /// <summary>The journey level the highest stage unlocks at: the journey goes no further.</summary>
    public int LastUnlockLevel => Data.Stages.Length == 0 ? 1 : Data.Stages[^1].UnlockLevel;

    /// <summary>
    /// The last stage paid; a save that never kept it counts every stage complete at the journey level last shown
    /// as paid.
    /// </summary>
    public int LastPaidStage
    {
        get => CloudSaveData.Instance.LastPaidMetaStage ?? (GetStageIndex((int)LatestMetaProgressLevel.Value) - 1);
        private set => CloudSaveData.Instance.LastPaidMetaStage = value;
    }

    /// <summary>A showing is due: the journey level is in another stage than the level last shown, or a complete stage has not paid yet.</summary>
    public bool IsShowingDue => GetStageIndex(CurrentMetaProgressLevel) != GetStageIndex((int)LatestMetaProgressLevel.Value) || LastPaidStage < GetStageIndex((int)LatestMetaProgressLevel.Value) - 1;

    public bool IsStagePaid(int index) => index <= LastPaidStage;

    /// <summary>The number of stages unlocked at <paramref name="level"/>: the index of the stage in progress.</summary>
    public int GetStageIndex(int level)
    {
        for (var i = Data.Stages.Length - 1; i >= 0; i--)
        {
            if (Data.Stages[i].UnlockLevel <= level) return i + 1;
        }

        return 0;
    }

    /// <summary>Sets the current city and announces its artwork.</summary>
    public void CheckInitialize()
    {
        CurrentCity();
        Artwork();
    }

    /// <summary>
    /// The stages as given, or none with one error line when they break the journey's promises: the game then
    /// shows no artwork rather than a wrong one. A content folder without stages (a folder of levels under test)
    /// simply has no journey.
    /// </summary>
    public static MetaProgressionSo Checked(MetaProgressionSo data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (Problem(data.Stages ?? []) is not { } problem) return data;
        Log.Error($"The journey's stages ({DataName}) are not used: {problem}.");
        return new MetaProgressionSo { YarrowLeagueArtwork = data.YarrowLeagueArtwork };
    }

    /// <summary>
    /// The stages cut after the last one the catalogue's <paramref name="levelCount"/> levels reach, on a copy and
    /// with a warning, so the journey never promises a stage no level unlocks; the data itself when nothing is cut.
    /// </summary>
    public static MetaProgressionSo Trimmed(MetaProgressionSo data, int levelCount)
    {
        ArgumentNullException.ThrowIfNull(data);
        var last = Array.FindLastIndex(data.Stages, stage => stage.UnlockLevel <= levelCount);
        if (last == data.Stages.Length - 1) return data;
        Log.Warning(TrimWarning);
        return new MetaProgressionSo { YarrowLeagueArtwork = data.YarrowLeagueArtwork, Stages = data.Stages[..(last + 1)] };
    }

    /// <summary>
    /// The bar movements that take the path from <paramref name="from"/> to <paramref name="to"/>. Up, every stage
    /// crossed fills in order, paying when it is past <paramref name="lastPaid"/>, and the stage in progress stops
    /// at <paramref name="to"/>; down, the bars drain from the stage of <paramref name="from"/> to the stage of
    /// <paramref name="to"/>, which stops at it, and nothing pays.
    /// </summary>
    public IReadOnlyList<MetaProgressionStep> PlanAdvance(int from, int to, int lastPaid)
    {
        var steps = new List<MetaProgressionStep>();
        var stages = Data.Stages;
        var sFrom = GetStageIndex(from);
        var sTo = GetStageIndex(to);
        if (sTo >= sFrom)
        {
            for (var i = sFrom; i <= sTo && i < stages.Length; i++)
            {
                if (i == sTo) steps.Add(new MetaProgressionStep(i, to, false));
                else if (i > lastPaid) steps.Add(new MetaProgressionStep(i, stages[i].UnlockLevel, true));
                else steps.Add(new MetaProgressionStep(i, -1f, false));
            }

            return steps;
        }

        for (var i = Math.Min(sFrom, stages.Length - 1); i >= sTo; i--) steps.Add(new MetaProgressionStep(i, i == sTo ? to : 0f, false));
        return steps;
    }

    /// <summary>
    /// The level the path is drawn at when a showing begins: the journey level last shown, or, while complete stages
    /// below it have not paid, the end of the last paid stage, so the climb passes each of them again.
    /// </summary>
    public int ShowingStart()
    {
        var latest = (int)LatestMetaProgressLevel.Value;
        var paid = LastPaidStage;
        if (paid + 1 >= GetStageIndex(latest)) return latest;
        return paid >= 0 ? Data.Stages[paid].UnlockLevel : 0;
    }

    /// <summary>
    /// The path's position for journey level <paramref name="level"/>: the heights of the stages it has passed and
    /// its part of the stage in progress add up to a sum, and the content stands at the larger of the top limit less
    /// its height and the focus less that sum.
    /// </summary>
    public static float GetScrollPosition(int level, IReadOnlyList<MetaProgressData> stages, IReadOnlyList<float> heights, float contentHeight, float topLimit, float focus)
    {
        ArgumentNullException.ThrowIfNull(stages);
        ArgumentNullException.ThrowIfNull(heights);
        var sum = 0f;
        for (var i = 0; i < stages.Count && i < heights.Count; i++)
        {
            var previous = i == 0 ? 0 : stages[i - 1].UnlockLevel;
            var unlock = stages[i].UnlockLevel;
            if (level >= unlock) sum += heights[i];
            else if (level > previous && unlock > previous) sum += heights[i] * (level - previous) / (unlock - previous);
        }

        return Math.Max(topLimit - contentHeight, focus - sum);
    }

    /// <summary>Scrolls the path to journey level <paramref name="level"/>, at once or linearly over <paramref name="duration"/> after a short delay.</summary>
    public void ScrollTo(int level, float duration)
    {
        if (stagesScrollRect?.Content is not { } content) return;
        var heights = _views.Select(view => view is null ? 0f : ((RectTransform)view.Transform).Rect.Height).ToArray();
        var target = GetScrollPosition(level, Data.Stages, heights, content.Rect.Height, scrollTopLimit, scrollFocus);
        _scroll?.Kill();
        _scroll = null;
        stagesScrollRect.StopMovement();
        if (duration <= 0f)
        {
            content.SetAnchoredPosY(target);
            return;
        }

        _scroll = Tween.To(() => content.AnchoredPosition.Y, content.SetAnchoredPosY, target, duration).SetEase(Ease.Linear).SetDelay(ScrollDelay).SetLink(GameObject);
    }

    /// <summary>Plays the confetti over <paramref name="target"/>.</summary>
    public void PlayConfetti(RectTransform target)
    {
        if (confetti is null) return;
        confetti.Transform.Position = target.Position;
        confetti.Play();
    }

    /// <summary>Starts the next reward particle of the pool at <paramref name="position"/> and moves it to the end of the pool.</summary>
    public void PlayRewardParticle(MetaProgressRewardData reward, System.Numerics.Vector3 position)
    {
        if (rewardParticles.Count == 0) return;
        var particle = rewardParticles[0];
        rewardParticles.RemoveAt(0);
        rewardParticles.Add(particle);
        particle.Init(reward, position);
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        var levels = LevelManager.Instance?.LevelsData?.Levels.Length;
        var data = Checked(Resources.Load<MetaProgressionSo>(DataName) ?? new MetaProgressionSo());
        Data = levels is { } count ? Trimmed(data, count) : data;
        AttachPage();
    }

    protected override void Start()
    {
        if (_subscribed || !ReferenceEquals(Instance, this)) return;
        _subscribed = true;
        page?.GameObject.SetActive(false);
        CurrentMetaProgressLevel = (int)Math.Min(LevelManager.LevelNumber.Value, LastUnlockLevel);
        EventManager.OnMainCanvasChangeEnded += OnMainCanvasChangeEnded;
        EventManager.OnLevelSucceeded += OnLevelSucceeded;
        CurrentCityIndex.OnValueChanged += OnCurrentCityChanged;
        _pages = UIManager.Instance;
        if (_pages is not null) _pages.OnPageOpened += OnPageOpened;
        stagesScrollRect?.OnValueChanged.AddListener(OnPathScrolled);
        if (backgroundTapListener is not null) backgroundTapListener.OnPointerClick += OnBackgroundClicked;
        CheckInitialize();
        _ = ShowJourneyIfDue();
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnMainCanvasChangeEnded -= OnMainCanvasChangeEnded;
        EventManager.OnLevelSucceeded -= OnLevelSucceeded;
        CurrentCityIndex.OnValueChanged -= OnCurrentCityChanged;
        if (_pages is not null) _pages.OnPageOpened -= OnPageOpened;
        _pages = null;
        stagesScrollRect?.OnValueChanged.RemoveListener(OnPathScrolled);
        if (backgroundTapListener is not null) backgroundTapListener.OnPointerClick -= OnBackgroundClicked;
    }

    private static string? Problem(MetaProgressData[] stages)
    {
        if (stages.Length == 0) return null;
        if (stages.Any(stage => stage is null)) return "a stage is empty";
        if (!stages[0].IsCity || stages[0].UnlockLevel > 1) return "its first stage must be a city unlocked at level 1 or below";
        for (var i = 1; i < stages.Length; i++)
        {
            if (stages[i].UnlockLevel < stages[i - 1].UnlockLevel) return string.Create(CultureInfo.InvariantCulture, $"stage {i} unlocks at level {stages[i].UnlockLevel}, before the stage ahead of it");
        }

        for (var i = 0; i < stages.Length; i++)
        {
            var stage = stages[i];
            if (stage.IsCity && string.IsNullOrWhiteSpace(stage.CityData?.Artwork)) return string.Create(CultureInfo.InvariantCulture, $"the city of stage {i} names no artwork");
            if (stage.IsCity) continue;
            stage.Rewards ??= [];
            if (stage.Rewards.Length == 0) return string.Create(CultureInfo.InvariantCulture, $"the reward stage {i} pays nothing");
            if (stage.Rewards.Any(reward => reward is null)) return string.Create(CultureInfo.InvariantCulture, $"the reward stage {i} has an empty reward");
            if (stage.Rewards.FirstOrDefault(reward => !IsPayable(reward)) is { } bad)
            {
                return string.Create(CultureInfo.InvariantCulture, $"the reward stage {i} pays {bad.amount} {bad.type}, which the wallet cannot take");
            }
        }

        return null;
    }

    private static bool IsPayable(MetaProgressRewardData reward) =>
        reward.amount > 0 && reward.type is CurrencyType.Coin or CurrencyType.Booster1 or CurrencyType.Booster2 or CurrencyType.Booster3
            or CurrencyType.Booster4 or CurrencyType.Booster5 or CurrencyType.Heart;

    // The page's views are built with the controller and shown inside the home canvas's Journey page.
    private void AttachPage()
    {
        if (page is null) return;
        var host = UIManager.Instance?.PageButtons.FirstOrDefault(button => button.PageButtonType == PageButtonType.Journey)?.CanvasGroup;
        if (host is null)
        {
            Log.Error("The home canvas has no Journey page; the journey cannot be shown.", this);
            return;
        }

        page.SetParent(host.Transform, worldPositionStays: false);
        page.Stretch();
    }

    private bool IsCity(long index) => index >= 0 && index < Data.Stages.Length && Data.Stages[index].IsCity;

    private void CurrentCity()
    {
        var index = ChooseCity(Data.Stages, CurrentCityIndex.Value, LevelManager.LevelNumber.Value);
        if (index != CurrentCityIndex.Value) CurrentCityIndex.Value = index;
    }

    /// <summary>
    /// The current city: <paramref name="current"/> while it names a city stage; otherwise the last city stage
    /// unlocked at <paramref name="level"/>, or <paramref name="current"/> when none is.
    /// </summary>
    public static long ChooseCity(IReadOnlyList<MetaProgressData> stages, long current, long level)
    {
        ArgumentNullException.ThrowIfNull(stages);
        if (current >= 0 && current < stages.Count && stages[(int)current].IsCity) return current;
        for (var i = stages.Count - 1; i >= 0; i--)
        {
            if (stages[i].IsCity && stages[i].UnlockLevel <= level) return i;
        }

        return current;
    }

    private void Artwork()
    {
        var key = LevelManager.IsYarrowLeagueMetaActive
            ? Data.YarrowLeagueArtwork
            : IsCity(CurrentCityIndex.Value) ? Data.Stages[CurrentCityIndex.Value].CityData.Artwork : null;
        if (string.IsNullOrEmpty(key)) return;
        EventManager.OnArtworkSet.Raise(new AdvancedAssetReference(key));
    }

    /// <summary>
    /// From the journey's first level on, brings the city and artwork up to date and, when a showing is due, asks
    /// the home screen for the Journey page's turn (opened a second later); true when it asked.
    /// </summary>
    public bool ShowJourneyIfDue()
    {
        if (LevelManager.LevelNumber.Value < ZelvConstants.ContentUnfolding.FirstMetaProgressLevel) return false;
        CheckInitialize();
        CurrentMetaProgressLevel = (int)Math.Max(CurrentMetaProgressLevel, LatestMetaProgressLevel.Value);
        if (SkipAutomaticMetaProgression || !IsShowingDue) return false;
        HomePageCoordinator.Instance?.Request(MetaScreenType.Journey, () =>
        {
            StopRoutine(_delayedOpen);
            _delayedOpen = StartRoutine(OpenAfterDelay());
        });
        return true;
    }

    private IEnumerator OpenAfterDelay()
    {
        using (UIInputBlocker.Instance.BlockInputWithinScope())
        {
            yield return BetterWaitForSeconds.Wait(ShowDelay);
        }

        _delayedOpen = null;
        UIManager.Instance?.OpenPage(PageButtonType.Journey);
        // A page that could not open will never report its closing.
        if (!isVisible) HomePageCoordinator.Instance?.NotifyClosed(MetaScreenType.Journey);
    }

    private void OnMainCanvasChangeEnded(MainCanvasType type, bool animated)
    {
        if (type == MainCanvasType.PreGame) _ = ShowJourneyIfDue();
    }

    private void OnLevelSucceeded()
    {
        if (LevelManager.IsInRoundMode) return;
        CurrentMetaProgressLevel = Math.Min(CurrentMetaProgressLevel + 1, LastUnlockLevel);
    }

    private void OnCurrentCityChanged(long index) => Artwork();

    private void OnPageOpened(PageButtonType type)
    {
        var visible = type == PageButtonType.Journey;
        if (visible == isVisible) return;
        isVisible = visible;
        if (!visible)
        {
            // A bar stopped half-way pays nothing: its stage is still unpaid, and the next showing climbs to it again.
            StopRoutine(_advance);
            _advance = null;
            foreach (var view in _views) view?.StopMove();
            page?.GameObject.SetActive(false);
            HomePageCoordinator.Instance?.NotifyClosed(MetaScreenType.Journey);
            return;
        }

        page?.GameObject.SetActive(true);
        BuildPath();
        OnShown();
    }

    private void BuildPath()
    {
        if (_built)
        {
            foreach (var view in _views)
            {
                if (view is MetaProgressionStageCity city) city.Refresh();
            }

            return;
        }

        _built = true;
        if (stagesScrollRect?.Content is not { } content) return;
        var customRound = RemoteConfigManager.Instance?.IsCustomRoundLevelActivated.Value == true;
        (customRound ? yarrowLeagueStageEndPrefab : endStagePrefab)?.Invoke(content);
        _views = new MetaProgressionBaseStage?[Data.Stages.Length];
        for (var i = Data.Stages.Length - 1; i >= 0; i--)
        {
            var stage = Data.Stages[i];
            MetaProgressionBaseStage? view = stage.IsCity ? cityStagePrefab?.Invoke(content) : rewardStagePrefab?.Invoke(content);
            if (view is null) continue;
            view.Initialize(stage, stage.UnlockLevel - (i == 0 ? 0 : Data.Stages[i - 1].UnlockLevel), i);
            view.Collected += OnStageCollected;
            _views[i] = view;
        }

        if (customRound && _views.Length > 0 && _views[^1] is MetaProgressionStageReward finish) finish.ShowFinishLine();
        Canvas.ForceUpdateCanvases();
    }

    private void OnShown()
    {
        var from = ShowingStart();
        var s = GetStageIndex(from);
        for (var i = 0; i < _views.Length; i++) _views[i]?.SetSliderValue(i < s ? -1f : 0f, false);
        if (s < _views.Length) _views[s]?.SetSliderValue(from, false);
        foreach (var view in _views)
        {
            if (view is MetaProgressionStageReward reward) reward.Refresh();
        }

        Canvas.ForceUpdateCanvases();
        ScrollTo(from, 0f);
        if (from != CurrentMetaProgressLevel) Advance(from, CurrentMetaProgressLevel);
        if (stagesScrollRect is not null) OnPathScrolled(stagesScrollRect.NormalizedPosition);
    }

    private void Advance(int from, int to)
    {
        // Kept before the level last shown moves: a save without it counts as paid what that level had passed.
        var paid = LastPaidStage;
        CloudSaveData.Instance.LastPaidMetaStage = paid;
        var steps = PlanAdvance(from, to, paid);
        LatestMetaProgressLevel.Value = to;
        StopRoutine(_advance);
        if (GetStageIndex(to) >= GetStageIndex(from))
        {
            var duration = steps.Count == 0 ? MoveDuration : Math.Min(MoveDuration, LongestClimb / steps.Count);
            _advance = StartRoutine(Climb(steps, duration));
            ScrollTo(to, MoveDelay + (duration * steps.Count));
            return;
        }

        // Down: the first bar drains after a short wait inside its own move, each next one 1.5 s after the one before.
        var start = 0f;
        for (var k = 0; k < steps.Count; k++)
        {
            var step = steps[k];
            _views[step.Stage]?.SetSliderValue(step.Value, true, MoveDuration, k == 0 ? MoveDelay : start);
            start = k == 0 ? MoveDuration + MoveDelay : start + MoveDuration;
        }

        ScrollTo(to, Math.Max(0f, start - MoveDelay));
        _advance = null;
    }

    private IEnumerator Climb(IReadOnlyList<MetaProgressionStep> steps, float duration)
    {
        for (var k = 0; k < steps.Count; k++)
        {
            if (_views[steps[k].Stage] is not { } view) continue;
            view.SetSliderValue(steps[k].Value, true, duration, k == 0 ? MoveDelay : 0f);
            while (view.IsMoving) yield return null;
        }

        _advance = null;
    }

    private void OnStageCollected(MetaProgressionBaseStage view)
    {
        if (view.StageIndex <= LastPaidStage) return;
        LastPaidStage = view.StageIndex;
        CloudSaveManager.Instance?.SaveToLocal();
    }

    private void OnPathScrolled(System.Numerics.Vector2 position)
    {
        if (backgroundScrollRect is not null) backgroundScrollRect.VerticalNormalizedPosition = position.Y * BackgroundParallax;
    }

    private void OnBackgroundClicked(PointerEventData eventData)
    {
        if (!eventData.Dragging) UIManager.Instance?.OpenPage(PageButtonType.Home);
    }
}
