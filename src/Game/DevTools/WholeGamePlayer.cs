using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Game.DevTools;

/// <summary>
/// A player of the whole game, for long runs: the auto-player plays each level by taps, and between levels this
/// player taps through whatever the game shows, reading the screen's own buttons (<see cref="ScreenButtons"/>): it
/// claims rewards, closes or buys offers with the test store, pays for lives and boosters or leaves them, plays
/// on or retries after a fail, uses a booster when a level is stuck, visits a page or a side button now and then,
/// and taps play. Every tap goes through a finger (<see cref="IScreenTapper"/>) at the point where the screen shows
/// what it taps, and every choice comes from its seed (<see cref="SeededChoices"/>). It plays until the level after
/// <see cref="lastLevel"/> is reached, or until a screen or a level keeps it for <see cref="stuckSeconds"/> of game
/// time; its <see cref="Report"/> says, level by level, what it met and what the coins did, and is kept in the
/// preferences so a run stopped at any moment goes on where the save stands.
/// </summary>
public sealed class WholeGamePlayer : Behaviour
{
    /// <summary>What begins each line the player writes to the log.</summary>
    public const string LogPrefix = "[WholeGamePlayer] ";

    /// <summary>Seconds of game time between looks at the screen.</summary>
    public const float PollSeconds = 0.1f;

    /// <summary>Seconds of game time after a tap before the screen is read again.</summary>
    public const float AfterTapSeconds = 0.3f;

    /// <summary>Seconds of game time a level in play may go without a move before the player looks for something over the board to close.</summary>
    public const float NoMoveSeconds = 20f;

    /// <summary>Taps a booster's target may take before the player cancels the booster.</summary>
    public const int MaxBoosterTargetTaps = 4;

    /// <summary>
    /// Taps on one screen after which a way on that changed nothing (a claim that only explains why it cannot pay)
    /// gives a retry or a close its turn.
    /// </summary>
    public const int DeadAdvanceTaps = 3;

    /// <summary>Clock time that passes between a stopped game and its next start.</summary>
    public static readonly TimeSpan RestartGap = TimeSpan.FromHours(1);

    public int seed;

    /// <summary>The last level to play: the run ends once the level after it is reached.</summary>
    public long lastLevel = 1;

    /// <summary>The auto-player's pause after each move on the board, in seconds of game time.</summary>
    public float moveDelaySeconds = 0.4f;

    /// <summary>Chance, at each start of a level, that the auto-player plays it carelessly (any pick, not its best), so that hard levels are lost now and then.</summary>
    public double carelessChance = 0.6;

    /// <summary>Chance of buying what an offer sells, with the test store.</summary>
    public double purchaseChance = 0.2;

    /// <summary>Products bought at most in one level's stretch of the run.</summary>
    public int purchasesPerLevel = 1;

    /// <summary>Chance of paying coins for what a screen sells (lives, a booster pack).</summary>
    public double spendChance = 0.6;

    /// <summary>Chance of playing on with coins after a fail.</summary>
    public double playOnChance = 0.5;

    /// <summary>Chance of watching a rewarded ad where one is offered.</summary>
    public double adChance = 0.1;

    /// <summary>Chance of using a booster when a level is stuck.</summary>
    public double boosterChance = 0.6;

    /// <summary>Chance, at each clear home screen, of visiting one of its pages or side buttons before playing.</summary>
    public double visitChance = 0.35;

    /// <summary>Visits at most at one home arrival.</summary>
    public int visitsPerArrival = 2;

    /// <summary>Seconds of game time a screen may stay as it is, or a level go on, before the player counts itself stuck.</summary>
    public float stuckSeconds = 180f;

    /// <summary>Seconds of game time one attempt at a level may take.</summary>
    public float levelSeconds = 900f;

    /// <summary>The finger; null: the game's own pointer input.</summary>
    public IScreenTapper? tapper;

    /// <summary>The run's clock, when the run has one: it moves on as levels start and is kept with the report.</summary>
    public RunClock? clock;

    private readonly Dictionary<string, bool> _decisions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _tapsOnScreen = new(StringComparer.Ordinal);
    private SeededChoices _choices = new(0);
    private AutoPlayerBot? _bot;
    private Routine? _loop;
    private bool _subscribed;
    private bool _dirty;
    private long _level;
    private string _fingerprint = string.Empty;
    private double _fingerprintSince;
    private double _attemptSince;
    private double _levelSince;
    private double _lastWrite;
    private string _lastScreen = "start-up";
    private bool _boosterDecided;
    private int _boosterTargetTaps;
    private int _visitsLeft;
    private bool _homeArrival = true;
    private long? _unexplainedCoins;
    private MetaScreenType? _homeScreen;
    private int? _countedAttempt;
    private int? _movesSeen;
    private double _movedAt;

    /// <summary>What the run has met so far; the same object for the whole run.</summary>
    public WholeGameReport Report { get; private set; } = new();

    /// <summary>Raised once when the run has ended, its report written.</summary>
    public event Action? Finished;

    /// <summary>The run has ended: every level played, or stuck.</summary>
    public bool IsFinished => Report.Finished || Report.Stuck is not null;

    /// <summary>
    /// Before the game's managers start (a host calls it from <see cref="GameBootOptions.RuntimeCreated"/> with the
    /// runtime current): a win the previous session showed and did not claim is booked in the kept report now, as won
    /// and with the coins the start is about to credit for it. The start writes its credit and its moved-on level
    /// with the report already holding them, so a kill at any moment of the start leaves the two in step; booked
    /// once, however many starts a kill interrupts.
    /// </summary>
    public static void NoteBeforeStart()
    {
        if (!LevelManager.IsLevelSuccessFromPreviousSession.Value) return;
        var kept = WholeGameReport.FromJson(SaveManager.GetString(WholeGameReport.PreferenceKey));
        var save = CloudSaveData.ReadTolerantly(SaveManager.GetString(CloudSaveManager.PlayerPrefsKey), out _);
        if (kept is null || save is null) return;
        var won = kept.For(save.LevelNumber.Value);
        won.Outcome = "won";
        var pending = CurrencyManager.CoinAmountFromPreviousSession.Value;
        if (pending > 0 && !won.Coins.Exists(entry => entry.IsWinCredit)) won.Coins.Add(new LedgerEntry(pending, LedgerEntry.StartUpWinSource));
        SaveManager.SetString(WholeGameReport.PreferenceKey, kept.ToJson());
    }

    /// <summary>A player on its own object that outlives scene loads, set up by <paramref name="configure"/> before it starts.</summary>
    public static WholeGamePlayer Start(Action<WholeGamePlayer>? configure = null)
    {
        var host = new GameObject(nameof(WholeGamePlayer));
        host.SetActive(false);
        SceneManager.DontDestroyOnLoad(host);
        var player = host.AddComponent<WholeGamePlayer>();
        configure?.Invoke(player);
        host.SetActive(true);
        return player;
    }

    public void Stop()
    {
        if (GameObject.IsAlive()) Destroy(GameObject);
    }

    protected override void OnEnable()
    {
        TutorialManager.SuppressTutorials();
        ResumeReport();
        _choices = new SeededChoices(seed);
        Subscribe(true);
        _bot ??= AutoPlayerBot.Start(bot =>
        {
            bot.tapper = tapper ?? new PointerTapper();
            bot.moveDelaySeconds = moveDelaySeconds;
        });
        // A level already under way when the player starts is an attempt it plays.
        if (LevelManager.Instance?.CurrentLevel is not null && UIManager.Instance?.CurrentMainCanvas is { Type: MainCanvasType.InGameCore }) OnLevelStarted();
        _loop = StartRoutine(Run());
    }

    protected override void OnDisable()
    {
        Subscribe(false);
        StopRoutine(_loop);
        _loop = null;
        WriteReport();
    }

    protected override void OnDestroy()
    {
        if (_bot.IsAlive()) _bot!.Stop();
        _bot = null;
    }

    /// <summary>
    /// The report kept beside the save goes on (a resumed run), or a new one starts at the save's coins. The two
    /// reach the disk together and the start's credit of a won level is booked before the start (see
    /// <see cref="NoteBeforeStart"/>); purchases the store delivered as the game started are credits the report
    /// learns of now. Any other difference between the save's coins and the report's is a mismatch.
    /// </summary>
    private void ResumeReport()
    {
        var coins = CurrencyManager.Coins.Value;
        var kept = WholeGameReport.FromJson(SaveManager.GetString(WholeGameReport.PreferenceKey));
        _level = LevelManager.LevelNumber.Value;
        if (kept is null)
        {
            Report = new WholeGameReport
            {
                Seed = seed,
                LastLevel = lastLevel,
                StartCoins = coins,
                DaysPerLevel = clock?.DaysPerLevel ?? 0,
                ClockStart = clock?.StartUtc ?? Time.UtcNow,
            };
        }
        else
        {
            Report = kept;
            Report.LastLevel = lastLevel;
            // A finished run asked again for levels past the save's goes on to them (a headless start, then a window).
            if (Report.Finished && _level <= lastLevel) Report.Finished = false;
            seed = Report.Seed;
            clock?.MoveOnTo(Report.ClockNow + RestartGap);
            foreach (var purchase in CloudSaveData.Instance.Purchases.Where(record => record is not null && !Report.PurchaseIds.Contains(record.TransactionId)))
            {
                Report.For(_level).Purchases++;
                if (purchase.Grants.TryGetValue(nameof(CurrencyType.Coin), out var granted) && granted != 0)
                {
                    Report.For(_level).Coins.Add(new LedgerEntry(granted, "start-up: the purchase " + purchase.TransactionId + " of " + purchase.ProductId + " delivered"));
                }
            }

            var difference = coins - Report.ExpectedCoins;
            if (difference != 0)
            {
                Report.For(_level).Coins.Add(new LedgerEntry(difference, difference > 0 ? "start-up: found" : "start-up: lost"));
                Report.Mismatches.Add(string.Create(CultureInfo.InvariantCulture, $"level {_level}: the save held {coins} coins at a start, the report {coins - difference}"));
            }
        }

        Report.Sessions++;
        clock?.EnterLevel(_level);
        var current = Report.For(_level);
        if (current.ClockStart == default) current.ClockStart = Time.UtcNow;
        _dirty = true;
        WriteReport();
    }

    private void Subscribe(bool on)
    {
        if (on == _subscribed) return;
        _subscribed = on;
        if (on)
        {
            EventManager.CustomZelvEvents.OnLevelStarted += OnLevelStarted;
            EventManager.OnLevelSucceeded += OnLevelSucceeded;
            EventManager.OnLevelFailed += OnLevelFailed;
            EventManager.OnPlayOnRequested += OnPlayOnRequested;
            EventManager.OnBoosterUsed += OnBoosterUsed;
            EventManager.OnPurchaseDelivered += OnPurchaseDelivered;
            EventManager.CustomZelvEvents.OnCoinOrBoosterEarned += OnEarned;
            EventManager.CustomZelvEvents.OnCoinConsumed += OnConsumed;
            return;
        }

        EventManager.CustomZelvEvents.OnLevelStarted -= OnLevelStarted;
        EventManager.OnLevelSucceeded -= OnLevelSucceeded;
        EventManager.OnLevelFailed -= OnLevelFailed;
        EventManager.OnPlayOnRequested -= OnPlayOnRequested;
        EventManager.OnBoosterUsed -= OnBoosterUsed;
        EventManager.OnPurchaseDelivered -= OnPurchaseDelivered;
        EventManager.CustomZelvEvents.OnCoinOrBoosterEarned -= OnEarned;
        EventManager.CustomZelvEvents.OnCoinConsumed -= OnConsumed;
    }

    /// <summary>The report of the level in play; what comes after the last level's claim still belongs to the last level.</summary>
    private LevelReport Current => Report.For(Math.Min(_level, Math.Max(1, lastLevel)));

    private void OnLevelStarted()
    {
        // An attempt the player counted on starting while it loaded is not counted again when its start event comes.
        var attempt = LevelAttempt.Current?.Number;
        if (attempt is not null && attempt == _countedAttempt) return;
        _countedAttempt = attempt;
        if (_bot.IsAlive()) _bot!.greediness = _choices.Chance(carelessChance) ? 0f : 1f;
        Current.Attempts++;
        _lastScreen = "the level";
        _attemptSince = Time.UnscaledTime;
        _boosterDecided = false;
        _homeArrival = true;
        _dirty = true;
    }

    private void OnLevelSucceeded()
    {
        Current.Outcome = "won";
        WriteReport();
    }

    private void OnLevelFailed()
    {
        Current.Fails++;
        _dirty = true;
    }

    private void OnPlayOnRequested(App.Screens.PlayOnOffer offer)
    {
        Current.PlayOns++;
        _attemptSince = Time.UnscaledTime;
        _boosterDecided = false;
        _dirty = true;
        if (_bot.IsAlive()) _bot!.PlayOn();
    }

    private void OnBoosterUsed(CurrencyType type)
    {
        Current.BoostersUsed++;
        _dirty = true;
    }

    private void OnPurchaseDelivered(string productId)
    {
        Current.Purchases++;
        _dirty = true;
    }

    private void OnEarned(CurrencyType type, long amount)
    {
        if (type != CurrencyType.Coin || amount == 0) return;
        Current.Coins.Add(new LedgerEntry(amount, "earned on " + _lastScreen));
        // Straight into the preferences: the save holding the coins may reach the disk before the next look.
        WriteReport();
    }

    private void OnConsumed(int amount, string what)
    {
        if (amount == 0) return;
        Current.Coins.Add(new LedgerEntry(-amount, "spent on " + what + " (" + _lastScreen + ")"));
        WriteReport();
    }

    private IEnumerator Run()
    {
        _fingerprintSince = _levelSince = _attemptSince = Time.UnscaledTime;
        while (!IsFinished)
        {
            FollowLevel();
            CheckCoins();
            if (IsFinished) break;
            if (TryFinish()) break;
            var buttons = ScreenButtons.Tappable();
            var fingerprint = Fingerprint(buttons);
            if (fingerprint != _fingerprint)
            {
                _fingerprint = fingerprint;
                _fingerprintSince = Time.UnscaledTime;
            }

            if (_bot?.Moves != _movesSeen || !IsLevelInPlay())
            {
                _movesSeen = _bot?.Moves;
                _movedAt = Time.UnscaledTime;
            }

            if (CheckStuck(buttons)) break;
            if (UIManager.Instance?.CurrentMainCanvas is { Type: MainCanvasType.InGameCore } && BaseBoosterController.IsAnyBoosterActive())
            {
                yield return GiveBoosterItsTarget(buttons);
                continue;
            }

            _boosterTargetTaps = 0;
            if (IsLevelInPlay())
            {
                if (Time.UnscaledTime - _movedAt > NoMoveSeconds && WayOutOfTheWay(buttons) is { } way)
                {
                    _movedAt = Time.UnscaledTime;
                    yield return Tap(way);
                    continue;
                }

                yield return PlayLevel(buttons);
                continue;
            }

            var pick = Choose(buttons);
            if (pick is null)
            {
                yield return BetterWaitForSeconds.WaitRealtime(PollSeconds);
                continue;
            }

            yield return Tap(pick);
        }

        WriteReport();
        // The game may write nothing more before it ends: the report's end goes to the disk now.
        SaveManager.Save();
        foreach (var line in Report.Lines().Skip(Report.Levels.Count)) Log.Info(LogPrefix + line);
        if (_bot.IsAlive()) _bot!.Stop();
        _bot = null;
        Finished?.Invoke();
    }

    /// <summary>The save's level moved on: the level before is closed in the report, the clock moves to the new level's day.</summary>
    private void FollowLevel()
    {
        var level = LevelManager.LevelNumber.Value;
        if (level != _level)
        {
            if (_level <= lastLevel) NoteMemory(Current);
            Close(Current);
            if (_level <= lastLevel) Log.Info(LogPrefix + Current);
            _level = level;
            _choices.EnterLevel(level);
            _decisions.Clear();
            _tapsOnScreen.Clear();
            _homeArrival = true;
            clock?.EnterLevel(level);
            // Past the last level the report's last entry stays closed: its clock and game time are the claim's.
            if (level <= lastLevel)
            {
                Current.ClockStart = Time.UtcNow;
                _levelSince = Time.UnscaledTime;
            }

            _dirty = true;
        }

        if (HomePageCoordinator.Instance?.Current is { } shown && shown != _homeScreen) Current.MeetScreen("home queue: " + shown);
        _homeScreen = HomePageCoordinator.Instance?.Current;
        if (_dirty || Time.UnscaledTime - _lastWrite > 5f) WriteReport();
    }

    /// <summary>What the process holds as a level is left: a level's leftovers show as growth from one level to the next.</summary>
    private static void NoteMemory(LevelReport level)
    {
        const double Megabyte = 1024 * 1024;
        level.ManagedMb = GC.GetTotalMemory(forceFullCollection: true) / Megabyte;
        level.WorkingSetMb = Environment.WorkingSet / Megabyte;
    }

    private void Close(LevelReport level)
    {
        level.CoinsAfter = CurrencyManager.Coins.Value;
        level.StocksAfter.Clear();
        foreach (var type in new[] { CurrencyType.Booster1, CurrencyType.Booster2, CurrencyType.Booster3, CurrencyType.Booster4, CurrencyType.Booster5 })
        {
            level.StocksAfter[type.ToString()] = CurrencyManager.Instance?.GetCurrency(type).Value ?? 0;
        }

        level.StocksAfter["Lives"] = HeartManager.Hearts.Value;
        if (_level > lastLevel) return;
        level.ClockEnd = Time.UtcNow;
        level.GameSeconds = Time.UnscaledTime - _levelSince;
    }

    /// <summary>The report goes into the preferences, to reach the disk with the game's next save.</summary>
    private void WriteReport()
    {
        Close(Current);
        Report.ClockNow = Time.UtcNow;
        Report.PurchaseIds = CloudSaveData.Instance.Purchases.Where(record => record is not null).Select(record => record.TransactionId).ToList();
        SaveManager.SetString(WholeGameReport.PreferenceKey, Report.ToJson());
        _dirty = false;
        _lastWrite = Time.UnscaledTime;
    }

    /// <summary>
    /// Every coin change should come with the game's announcement of it (a credit or a spend): a difference that
    /// stays for two looks in a row is a change the game made unannounced, or announced and did not make.
    /// </summary>
    private void CheckCoins()
    {
        var difference = CurrencyManager.Coins.Value - Report.ExpectedCoins;
        if (difference == 0)
        {
            _unexplainedCoins = null;
            return;
        }

        if (_unexplainedCoins != difference)
        {
            _unexplainedCoins = difference;
            return;
        }

        Current.Coins.Add(new LedgerEntry(difference, "unannounced on " + _lastScreen));
        Report.Mismatches.Add(string.Create(CultureInfo.InvariantCulture, $"level {_level}: the coins changed by {difference} on {_lastScreen} without the game announcing it"));
        _unexplainedCoins = null;
        _dirty = true;
    }

    /// <summary>The level after the last one is reached and the game rests (home, or that level in play): the run is over.</summary>
    private bool TryFinish()
    {
        if (_level <= lastLevel || IsChangingScreen() || PopupManager.Instance is { IsAnyPopupVisible: true }) return false;
        var canvas = UIManager.Instance?.CurrentMainCanvas?.Type;
        if (canvas != MainCanvasType.PreGame && !(canvas == MainCanvasType.InGameCore && PlaceableManager.Instance is { PlaceablesInQueue.Count: > 0 })) return false;
        Report.Finished = true;
        _dirty = true;
        return true;
    }

    /// <summary>
    /// Nothing has changed on the screen for <see cref="stuckSeconds"/>, or an attempt has outlasted
    /// <see cref="levelSeconds"/>: the player could not leave it, and the run ends with a description of it.
    /// Waiting for lives to come back is no such stay.
    /// </summary>
    private bool CheckStuck(List<ScreenButton> buttons)
    {
        var now = Time.UnscaledTime;
        string? stuck = null;
        if (IsLevelInPlay() && now - _attemptSince > levelSeconds)
        {
            stuck = string.Create(CultureInfo.InvariantCulture, $"level {_level} still in play after {levelSeconds:0} s of game time: ") + LevelRunner.Describe(LevelRunOutcome.TimedOut, _bot, (float)(now - _attemptSince)) + "; on the screen: " + Describe(buttons);
        }
        else if (!IsLevelInPlay() && now - _fingerprintSince > stuckSeconds && !IsWaitingForLives())
        {
            stuck = string.Create(CultureInfo.InvariantCulture, $"nothing changed for {stuckSeconds:0} s of game time on ") + Describe(buttons);
        }

        if (stuck is null) return false;
        Current.StuckScreen = stuck;
        Current.Outcome = "stuck";
        Report.Stuck = string.Create(CultureInfo.InvariantCulture, $"level {_level}: {stuck}");
        _dirty = true;
        return true;
    }

    private static bool IsWaitingForLives() => HeartManager.Hearts is { Value: <= 0, IsInfinite: false };

    /// <summary>The board takes the auto-player's taps: the level canvas, a level started and not over, nothing in the way.</summary>
    private bool IsLevelInPlay() =>
        UIManager.Instance?.CurrentMainCanvas is { Type: MainCanvasType.InGameCore }
        && _bot is { IsTerminalReached: false, IsPlaying: true }
        && AutoPlayerBot.IsReady()
        && !IsChangingScreen();

    /// <summary>
    /// While the auto-player plays: when the level has been stuck past its grace time, a booster from the bar by a
    /// seeded choice (once per stuck spell); while a booster waits for a target, a tap on a blaster of any row.
    /// </summary>
    private IEnumerator PlayLevel(List<ScreenButton> buttons)
    {
        if (LevelStateManager.Instance is { IsFailSearchStarted: true } && !_boosterDecided)
        {
            _boosterDecided = true;
            var boosters = buttons.Where(button => button.Role == TapRole.Booster).ToList();
            if (boosters.Count > 0 && _choices.Chance(boosterChance))
            {
                yield return Tap(_choices.Pick(boosters));
                yield break;
            }
        }
        else if (LevelStateManager.Instance is { IsFailSearchStarted: false })
        {
            _boosterDecided = false;
        }

        yield return BetterWaitForSeconds.WaitRealtime(PollSeconds);
    }

    /// <summary>
    /// A booster waits for its target: a tap where it takes one (a blaster, a docked blaster, a voxel), else its
    /// overlay's own button (the shuffle's); after a few taps that did not take, or with nothing to tap for a while,
    /// the overlay's cancel. While the booster works (input blocked, or nothing to tap) the player waits.
    /// </summary>
    private IEnumerator GiveBoosterItsTarget(List<ScreenButton> buttons)
    {
        var overlay = buttons.Where(button => button.Screen == nameof(BoosterPreventController)).ToList();
        var cancel = overlay.FirstOrDefault(button => button.Role == TapRole.Dismiss);
        var own = overlay.Where(button => button.Role != TapRole.Dismiss).ToList();
        var targets = BoosterTargets.For(BaseBoosterController.ActiveBoosters[0]);
        if (UIInputBlocker.Instance is not { IsInputBlocked: true } && _boosterTargetTaps < MaxBoosterTargetTaps)
        {
            if (targets.Count > 0)
            {
                _boosterTargetTaps++;
                _lastScreen = "the booster's target";
                yield return TapAt(_choices.Pick(targets));
                yield break;
            }

            if (own.Count > 0)
            {
                _boosterTargetTaps++;
                yield return Tap(_choices.Pick(own));
                yield break;
            }
        }

        if (cancel is not null && (_boosterTargetTaps >= MaxBoosterTargetTaps || Time.UnscaledTime - _fingerprintSince > 10f))
        {
            yield return Tap(cancel);
            yield break;
        }

        yield return BetterWaitForSeconds.WaitRealtime(PollSeconds);
    }

    /// <summary>
    /// The button to tap on this screen, or null to wait: a reward or a way on first; a seeded choice to watch an ad,
    /// play on, pay coins or buy, each decided once per screen; a retry; a close; on a home page that is not the
    /// Home page, the Home page button; at a clear home now and then a visit; then play. A button whose taps have
    /// changed nothing is tried less and less, so a screen with one dead button is still left by another (ways on
    /// that have all stayed dead give the retry or the close their turn).
    /// </summary>
    private ScreenButton? Choose(List<ScreenButton> buttons)
    {
        if (IsChangingScreen() || buttons.Count == 0) return null;
        var inLevel = UIManager.Instance?.CurrentMainCanvas is { Type: MainCanvasType.InGameCore };
        var usable = buttons.Where(button => button.Role != TapRole.Avoid && (!inLevel || button.Role is not (TapRole.Visit or TapRole.Info))).ToList();
        if (usable.Count == 0) return null;
        var screenKey = string.Join("|", usable.Select(button => button.Label).Order(StringComparer.Ordinal));

        ScreenButton? Of(TapRole role)
        {
            var matching = usable.Where(button => button.Role == role).ToList();
            if (matching.Count == 0) return null;
            var fewest = matching.Min(TapsOn);
            return _choices.Pick(matching.Where(button => TapsOn(button) == fewest).ToList());
        }

        // Each offer on a screen is decided once in a level; a yes is spent by the tap it leads to.
        bool Decide(TapRole role, double chance)
        {
            var key = screenKey + "#" + role;
            if (!_decisions.TryGetValue(key, out var yes)) yes = _choices.Chance(chance);
            _decisions[key] = false;
            return yes;
        }

        if (Of(TapRole.WatchAd) is { } ad && Decide(TapRole.WatchAd, adChance)) return ad;
        if (Of(TapRole.PlayOn) is { } playOn && Decide(TapRole.PlayOn, playOnChance)) return playOn;
        if (Of(TapRole.SpendCoins) is { } spend && Decide(TapRole.SpendCoins, spendChance)) return spend;
        if (Of(TapRole.Purchase) is { } buy && Current.Purchases < purchasesPerLevel && Decide(TapRole.Purchase, purchaseChance)) return buy;
        var advance = Of(TapRole.Advance);
        if (advance is not null && TapsOn(advance) < DeadAdvanceTaps) return advance;
        if (Of(TapRole.Retry) is { } retry) return retry;
        if (Of(TapRole.Dismiss) is { } dismiss) return dismiss;
        if (advance is not null) return advance;
        if (!inLevel && UIManager.Instance is { CurrentMainCanvas.Type: MainCanvasType.PreGame } ui)
        {
            var homePage = usable.FirstOrDefault(button => IsPageButton(button, PageButtonType.Home));
            if (ui.ActivePageType != PageButtonType.Home && homePage is not null) return homePage;
            if (IsHomeClear())
            {
                if (_homeArrival)
                {
                    _homeArrival = false;
                    _visitsLeft = visitsPerArrival;
                }

                var visits = usable.Where(button => button.Role == TapRole.Visit && !IsPageButton(button, PageButtonType.Home)).ToList();
                if (_visitsLeft > 0 && visits.Count > 0 && _choices.Chance(visitChance))
                {
                    _visitsLeft--;
                    return _choices.Pick(visits);
                }

                _visitsLeft = 0;
            }
        }

        if (Of(TapRole.Play) is { } play) return play;
        if (Of(TapRole.Home) is { } home) return home;
        // A screen that has shown nothing known for a while: any button that has changed nothing least.
        if (Time.UnscaledTime - _fingerprintSince > 10f)
        {
            return Of(TapRole.Unknown) ?? Of(TapRole.Info) ?? Of(TapRole.Visit) ?? Of(TapRole.Purchase) ?? Of(TapRole.SpendCoins) ?? Of(TapRole.PlayOn) ?? Of(TapRole.WatchAd);
        }

        return null;
    }

    /// <summary>
    /// A way on or a close among what a tap would reach on the level screen (not a booster's overlay): something
    /// that is no popup lies over the board and takes the auto-player's taps. Null when there is none.
    /// </summary>
    private ScreenButton? WayOutOfTheWay(List<ScreenButton> buttons)
    {
        var ways = buttons.Where(button => button.Role is TapRole.Advance or TapRole.Dismiss && button.Screen != nameof(BoosterPreventController)).ToList();
        if (ways.Count == 0) return null;
        var fewest = ways.Min(TapsOn);
        return _choices.Pick(ways.Where(button => TapsOn(button) == fewest).ToList());
    }

    private int TapsOn(ScreenButton button) => _tapsOnScreen.GetValueOrDefault(_fingerprint + "#" + button.Label);

    private static bool IsPageButton(ScreenButton button, PageButtonType type) =>
        button.Button.GameObject.GetComponentInParent<PageButtonBase>() is { } page && page.PageButtonType == type && ReferenceEquals(page.PageButton, button.Button);

    /// <summary>A tap on <paramref name="button"/>: the press, a frame, the release, and a moment for the screen to answer.</summary>
    private IEnumerator Tap(ScreenButton button)
    {
        _lastScreen = button.Label;
        Current.MeetScreen(button.Screen);
        Current.Taps.Add(button.Label);
        var key = _fingerprint + "#" + button.Label;
        _tapsOnScreen[key] = _tapsOnScreen.GetValueOrDefault(key) + 1;
        _dirty = true;
        yield return TapAt(button.Point);
    }

    /// <summary>A tap at a screen point: the press, a frame, the release, and a moment for the game to answer.</summary>
    private IEnumerator TapAt(Vector2 point)
    {
        var finger = tapper ?? new PointerTapper();
        finger.Press(point);
        yield return null;
        finger.Release(point);
        yield return null;
        yield return BetterWaitForSeconds.WaitRealtime(AfterTapSeconds);
    }

    private static bool IsChangingScreen() => UITransitionController.Instance is { IsPlaying: true };

    private static bool IsHomeClear() =>
        UIManager.Instance is { IsHomePageShown: true }
        && HomePageCoordinator.Instance is not { IsBusy: true }
        && PopupManager.Instance is not { IsAnyPopupVisible: true };

    /// <summary>What is on the screen, for the stuck check: the canvas, the page, the popup, the home queue, the level and the buttons.</summary>
    private string Fingerprint(List<ScreenButton> buttons)
    {
        var text = new StringBuilder();
        var ui = UIManager.Instance;
        text.Append(ui?.CurrentMainCanvas?.Type).Append('/').Append(ui?.ActivePageType).Append('/');
        text.Append(PopupManager.Instance?.Queue.FirstOrDefault()?.GetType().Name).Append('/');
        text.Append(HomePageCoordinator.Instance?.Current).Append('/').Append(_level).Append('/');
        text.Append(UIInputBlocker.Instance is { IsInputBlocked: true } ? "blocked" : "open").Append('/');
        text.Append(_bot?.Moves).Append('/');
        text.Append(string.Join(",", buttons.Select(button => button.Label).Order(StringComparer.Ordinal)));
        return text.ToString();
    }

    /// <summary>The screen in words: canvas and page, the popups, the home queue, the input block and every button a tap would reach.</summary>
    private string Describe(List<ScreenButton> buttons)
    {
        var ui = UIManager.Instance;
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"the {ui?.CurrentMainCanvas?.Type} canvas, page {ui?.ActivePageType}");
        var popups = PopupManager.Instance?.Queue.Select(popup => popup.GameObject.Name + (popup.IsVisible ? " (shown)" : string.Empty)).ToList() ?? new List<string>();
        text.Append("; popups: ").Append(popups.Count == 0 ? "none" : string.Join(", ", popups));
        if (HomePageCoordinator.Instance is { } queue) text.Append("; home queue: ").Append(queue.Current?.ToString() ?? "-").Append(" showing, ").Append(queue.Pending.Count == 0 ? "none" : string.Join(", ", queue.Pending)).Append(" waiting").Append(queue.IsSuspended ? ", held" : string.Empty);
        if (UIInputBlocker.Instance is { IsInputBlocked: true }) text.Append("; input blocked");
        if (IsChangingScreen()) text.Append("; a screen change under way");
        text.Append("; buttons: ").Append(buttons.Count == 0 ? "none" : string.Join(", ", buttons.Select(button => button.Label + " (" + button.Role + (button.Caption.Length > 0 ? ", \"" + button.Caption + "\"" : string.Empty) + ")")));
        return text.ToString();
    }
}
