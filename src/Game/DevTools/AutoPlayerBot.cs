using System.Collections;
using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Placeables;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Game.DevTools;

/// <summary>
/// Plays levels by itself for QA while it is enabled: once the board is ready it picks a front-row blaster the
/// dock row would take (mostly the one whose colours are most on show, sometimes any; never more than a few taps
/// in one column while another is open), moves its hand there, taps it, and repeats until the level is won or
/// lost. Each outcome goes to the developer log; it can load the next or the same level on its own, and play a
/// run of consecutive levels.
/// </summary>
public sealed class AutoPlayerBot : Behaviour, ILevelPlayer
{
    /// <summary>Seconds of game time between looks while the board is not ready or nothing can be tapped.</summary>
    public const float PollSeconds = 0.1f;

    /// <summary>Longest real-time wait, before a reload, for the docked blasters to stop shooting.</summary>
    public const float ShootingSettleSeconds = 3f;

    /// <summary>The report line: the level number, the outcome and the taps made.</summary>
    public const string ReportFormat = "[AutoPlayerBot] Level {0} — {1} in {2} moves.";

    /// <summary>The outcome written when a range run has played all its levels: how many, and from which level.</summary>
    public const string RangeCompleteFormat = "RANGE COMPLETE — played {0} level(s) from {1}";

    public const string WinOutcome = "WIN";
    public const string FailOutcome = "FAIL";

    /// <summary>Chance of tapping the best-scoring candidate instead of a random one.</summary>
    public float greediness = 1f;

    /// <summary>Taps in one column before that column is avoided while another has a candidate; 0 turns the rule off.</summary>
    public int maxSameColumnInARow = 2;

    /// <summary>Pause after each move, in seconds of game time.</summary>
    public float moveDelaySeconds = 0.75f;

    public bool autoAdvanceOnWin;

    public bool retryOnFail;

    /// <summary>Seconds of game time before a reload.</summary>
    public float flowDelaySeconds = 2f;

    /// <summary>First level (1-based) of a range run.</summary>
    public int rangeStartLevel = 1;

    /// <summary>Levels in a range run; 0 means no range run.</summary>
    public int rangeLevelCount;

    /// <summary>The hand; one is made on its own overlay when the scene gives none.</summary>
    public BotClickHand? clickHand;

    /// <summary>
    /// When set, a move is a tap at the blaster's screen point through this finger, which the game handles as any
    /// player's tap; otherwise the dock row is asked to take the blaster directly.
    /// </summary>
    public IScreenTapper? tapper;

    private readonly List<BlasterController> _candidates = new(8);
    private readonly List<int> _candidateColumns = new(8);
    private readonly List<BasePlaceableController> _candidatePlaceables = new(8);
    private readonly List<int> _bestTies = new(8);
    private readonly int[] _colorCounts = new int[Enum.GetValues<ColorType>().Length];
    private Routine? _loop;
    private bool _terminalReached;
    private int _moveCount;
    private int _lastColumn = -1;
    private int _sameColumnCount;
    private int _chosenColumn = -1;
    private BasePlaceableController? _chosenPlaceable;
    private int _rangePlayed;

    /// <summary>Taps made in the level in play.</summary>
    public int Moves => _moveCount;

    /// <summary>The taps made and, with a range run, the levels finished.</summary>
    public string Progress => rangeLevelCount > 0
        ? string.Format(CultureInfo.InvariantCulture, "{0} moves in, {1} of {2} levels played", _moveCount, _rangePlayed, rangeLevelCount)
        : string.Format(CultureInfo.InvariantCulture, "{0} moves in", _moveCount);

    /// <summary>The column of the blaster last chosen, until its move is over; -1 between moves.</summary>
    internal int ChosenColumn => _chosenColumn;

    /// <summary>Levels finished so far in the range run.</summary>
    public int RangePlayed => _rangePlayed;

    /// <summary>The level has ended for the bot (won or lost) and it taps no more until the next level starts.</summary>
    public bool IsTerminalReached => _terminalReached;

    bool ILevelPlayer.IsFinished => _terminalReached;

    /// <summary>The play loop is running.</summary>
    public bool IsPlaying => _loop is { IsRunning: true };

    /// <summary>
    /// A bot on its own object that outlives scene loads, set up by <paramref name="configure"/> before it wakes
    /// and is enabled (so a range run starts with its range).
    /// </summary>
    public static AutoPlayerBot Start(Action<AutoPlayerBot>? configure = null)
    {
        var host = new GameObject(nameof(AutoPlayerBot));
        host.SetActive(false);
        SceneManager.DontDestroyOnLoad(host);
        var bot = host.AddComponent<AutoPlayerBot>();
        configure?.Invoke(bot);
        host.SetActive(true);
        return bot;
    }

    public void Stop()
    {
        if (GameObject.IsAlive()) Destroy(GameObject);
    }

    protected override void Awake()
    {
        if (!clickHand.IsAlive()) clickHand = BotHandArt.Build(Transform);
    }

    protected override void OnEnable()
    {
        EventManager.OnLevelSucceeded += OnLevelSucceeded;
        EventManager.OnLevelFailed += OnLevelFailed;
        EventManager.CustomZelvEvents.OnLevelStarted += BeginLoop;
        TutorialManager.SuppressTutorials();
        if (LevelManager.Instance is not { CurrentLevel: not null } levels) return;
        if (rangeLevelCount > 0)
        {
            _rangePlayed = 0;
            if (LevelManager.LevelNumber.Value != rangeStartLevel && levels.GetLevelData(rangeStartLevel - 1, includeRemoteLevels: true) is { } first)
            {
                DevLevelLoading.Play(first);
                return;
            }
        }

        BeginLoop();
    }

    protected override void OnDisable()
    {
        EventManager.OnLevelSucceeded -= OnLevelSucceeded;
        EventManager.OnLevelFailed -= OnLevelFailed;
        EventManager.CustomZelvEvents.OnLevelStarted -= BeginLoop;
        StopLoop();
    }

    /// <summary>A fresh start for the level in play: counts and the column run cleared, the hand shown, the play loop running.</summary>
    private void BeginLoop()
    {
        StopLoop();
        _terminalReached = false;
        _sameColumnCount = 0;
        _moveCount = 0;
        _lastColumn = -1;
        clickHand?.Show();
        _loop = StartRoutine(PlayLoop());
    }

    /// <summary>The level goes on after a fail (a play-on): the loop runs again, the level's counts kept.</summary>
    public void PlayOn()
    {
        StopLoop();
        _terminalReached = false;
        clickHand?.Show();
        _loop = StartRoutine(PlayLoop());
    }

    private void StopLoop()
    {
        StopRoutine(_loop);
        _loop = null;
        if (clickHand.IsAlive()) clickHand!.Stop();
    }

    private IEnumerator PlayLoop()
    {
        var moveWait = moveDelaySeconds > 0f ? moveDelaySeconds : PollSeconds;
        var camera = Camera.Main;
        while (!_terminalReached)
        {
            if (!IsReady() || DockManager.Instance is not { } docks || !TryChooseBlaster(docks, out var chosen))
            {
                yield return BetterWaitForSeconds.Wait(PollSeconds);
                continue;
            }

            if (clickHand.IsAlive() && camera.IsAlive())
            {
                var point = camera!.WorldToScreenPoint(chosen.Transform.Position);
                yield return clickHand!.MoveTo(new Vector2(point.X, point.Y));
            }

            if (chosen.IsAlive() && IsReady() && DockManager.Instance is { } row && row.CanPlaceBlaster(chosen))
            {
                if (clickHand.IsAlive()) clickHand!.Press();
                if (tapper is null)
                {
                    row.TryPlaceBlaster(chosen);
                    RegisterColumn(_chosenColumn);
                    _moveCount++;
                    if (clickHand.IsAlive()) yield return clickHand!.ReleaseAfterBeat();
                }
                else if (PlaceableTap.ScreenPointOf(_chosenPlaceable) is { } point)
                {
                    // A finger's tap: the queue takes the blaster on the press, and the release follows a frame later.
                    tapper.Press(point);
                    yield return null;
                    tapper.Release(point);
                    yield return null;
                    if (chosen.CurrentDock is not null || chosen.IsPlacedToDock)
                    {
                        RegisterColumn(_chosenColumn);
                        _moveCount++;
                    }

                    if (clickHand.IsAlive()) yield return clickHand!.ReleaseAfterBeat();
                }
            }

            yield return BetterWaitForSeconds.Wait(moveWait);
            _chosenColumn = -1;
            _chosenPlaceable = null;
        }
    }

    /// <summary>The board takes taps: no win sequence, pause, manual turn, active booster or popup in the way.</summary>
    internal static bool IsReady()
    {
        if (LevelStateManager.Instance is { } state && (state.IsWinSequenceStarted || state.IsPaused)) return false;
        if (CameraManager.Instance is { IsRotatingCameraManually: true }) return false;
        if (BaseBoosterController.IsAnyBoosterActive()) return false;
        return PopupManager.Instance is not { IsAnyPopupVisible: true };
    }

    private void RegisterColumn(int column)
    {
        if (column == _lastColumn)
        {
            _sameColumnCount++;
            return;
        }

        _lastColumn = column;
        _sameColumnCount = 1;
    }

    /// <summary>
    /// The candidates are the front-row blasters (a generator's offered one included) the dock row would take, in
    /// queue order; the column rule drops the over-used column while another has one; then either a uniform pick
    /// or, with the chance <see cref="greediness"/>, a uniform pick among those whose colours have the most
    /// visible targets.
    /// </summary>
    internal bool TryChooseBlaster(DockManager docks, out BlasterController chosen)
    {
        chosen = null!;
        _candidates.Clear();
        _candidateColumns.Clear();
        _candidatePlaceables.Clear();
        if (PlaceableManager.Instance is not { } queue) return false;
        foreach (var placeable in queue.PlaceablesInQueue)
        {
            if (placeable.Row != 0 || !PlaceableManager.TryGetBlasterFromPlaceable(placeable, out var blaster) || !docks.CanPlaceBlaster(blaster!)) continue;
            _candidates.Add(blaster!);
            _candidateColumns.Add(placeable.Column);
            _candidatePlaceables.Add(placeable);
        }

        if (_candidates.Count == 0) return false;
        ApplyColumnRule();
        var pick = GameRandom.Value > greediness ? GameRandom.Range(0, _candidates.Count) : PickBest();
        chosen = _candidates[pick];
        _chosenColumn = _candidateColumns[pick];
        _chosenPlaceable = _candidatePlaceables[pick];
        return true;
    }

    private void ApplyColumnRule()
    {
        if (maxSameColumnInARow <= 0 || _lastColumn < 0 || _sameColumnCount < maxSameColumnInARow) return;
        if (!_candidateColumns.Exists(column => column != _lastColumn)) return;
        for (var i = _candidates.Count - 1; i >= 0; i--)
        {
            if (_candidateColumns[i] != _lastColumn) continue;
            _candidates.RemoveAt(i);
            _candidateColumns.RemoveAt(i);
            _candidatePlaceables.RemoveAt(i);
        }
    }

    private int PickBest()
    {
        Array.Clear(_colorCounts);
        if (GridManager.Instance is { } grid)
        {
            foreach (var target in grid.VisibleTargetables)
            {
                // The list also holds targets already shot whose bullets are still flying (and, from the win
                // sequence on, every target of its start): only those still to be shot count.
                if (!target.IsTargetable) continue;
                var color = (int)target.ColorType;
                if (color > 0 && color < _colorCounts.Length) _colorCounts[color]++;
            }
        }

        _bestTies.Clear();
        var best = int.MinValue;
        for (var i = 0; i < _candidates.Count; i++)
        {
            var score = Score(_candidates[i]);
            if (score < best) continue;
            if (score > best)
            {
                best = score;
                _bestTies.Clear();
            }

            _bestTies.Add(i);
        }

        return _bestTies[GameRandom.Range(0, _bestTies.Count)];
    }

    private int Score(BlasterController blaster)
    {
        var score = CountOf(blaster.ColorType);
        if (blaster.IsDoubleColored) score += CountOf(blaster.SecondaryColorType);
        return score;
    }

    private int CountOf(ColorType color)
    {
        var index = (int)color;
        return index > 0 && index < _colorCounts.Length ? _colorCounts[index] : 0;
    }

    private void OnLevelSucceeded() => EndLevel(WinOutcome, autoAdvanceOnWin, (int)LevelManager.LevelNumber.Value);

    private void OnLevelFailed() => EndLevel(FailOutcome, retryOnFail, (int)LevelManager.LevelNumber.Value - 1);

    /// <summary>Once per level: the loop stops, the hand goes, the outcome is reported, then the range run moves on or the wanted reload starts.</summary>
    private void EndLevel(string outcome, bool reload, int reloadIndex)
    {
        if (_terminalReached) return;
        _terminalReached = true;
        StopLoop();
        clickHand?.Hide();
        Report(outcome);
        if (rangeLevelCount > 0)
        {
            _rangePlayed++;
            if (_rangePlayed < rangeLevelCount)
            {
                StartRoutine(DelayedLoad((int)LevelManager.LevelNumber.Value));
            }
            else
            {
                Report(string.Format(CultureInfo.InvariantCulture, RangeCompleteFormat, _rangePlayed, rangeStartLevel));
            }

            return;
        }

        if (reload) StartRoutine(DelayedLoad(reloadIndex));
    }

    private void Report(string outcome)
    {
        if (CreativeCanvasController.Instance is not { } panel || !panel.IsAlive()) return;
        panel.LogMessage(string.Format(CultureInfo.InvariantCulture, ReportFormat, LevelManager.LevelNumber.Value, outcome, _moveCount));
    }

    /// <summary>
    /// After <see cref="flowDelaySeconds"/> of game time and, for at most <see cref="ShootingSettleSeconds"/> of
    /// real time, until no docked blaster shoots: the level at that index (remote catalogues included) is played,
    /// every popup closed first. Disabling the bot does not stop it.
    /// </summary>
    private IEnumerator DelayedLoad(int index)
    {
        yield return BetterWaitForSeconds.Wait(flowDelaySeconds);
        var settleUntil = Time.RealtimeSinceStartup + ShootingSettleSeconds;
        while (DockManager.Instance is { ShootingBlasterCount: > 0 } && Time.RealtimeSinceStartup < settleUntil) yield return null;
        if (LevelManager.Instance?.GetLevelData(index, includeRemoteLevels: true) is { } level) DevLevelLoading.Play(level);
    }
}
