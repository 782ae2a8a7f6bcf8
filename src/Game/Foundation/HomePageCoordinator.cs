using System.Collections;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// Makes the screens that want the home screen on arrival take turns: each feature asks for its
/// <see cref="MetaScreenType"/> with <see cref="Request"/>, exactly one is shown at a time (always the pending one
/// with the lowest value, and only while the home canvas is up with its Home page open), and the owner of the
/// screen calls <see cref="NotifyClosed"/> when it closes, which lets the next one through. It also counts the
/// player's returns home per day.
/// </summary>
public sealed class HomePageCoordinator : SingletonBehaviour<HomePageCoordinator>
{
    private readonly SortedDictionary<MetaScreenType, Action> _pending = new();
    private MetaScreenType? _current;
    private bool _drainScheduled;
    private bool _subscribed;
    private IHomePageHost? _host;
    private Routine? _hostWait;

    /// <summary>The returns to the home screen of the current day.</summary>
    public DailyMainMenuVisitCounter MainMenuVisitCounter { get; } = new();

    /// <summary>The screen on display, or null.</summary>
    public MetaScreenType? Current => _current;

    /// <summary>The screens waiting for their turn, lowest first.</summary>
    public IReadOnlyCollection<MetaScreenType> Pending => _pending.Keys;

    /// <summary>Draining is held (a run of triggered offers is on).</summary>
    public bool IsSuspended { get; private set; }

    /// <summary>Held, showing a screen, about to drain, or with a screen waiting.</summary>
    public bool IsBusy => IsSuspended || _current is not null || _drainScheduled || _pending.Count > 0;

    public int DailyMainMenuVisitCount => MainMenuVisitCounter.Count;

    public void ResetDailyMainMenuVisitCount() => MainMenuVisitCounter.Reset();

    /// <summary>
    /// Asks for a turn on the home screen: <paramref name="show"/> runs when it comes, and must lead to
    /// <see cref="NotifyClosed"/> with the same type once the screen has closed. A second request for a type not yet
    /// shown replaces the first, which never runs.
    /// </summary>
    public void Request(MetaScreenType type, Action show)
    {
        ArgumentNullException.ThrowIfNull(show);
        _pending[type] = show;
        ScheduleDrain();
    }

    /// <summary>The screen of <paramref name="type"/> has closed; a type that is not on display only schedules a drain.</summary>
    public void NotifyClosed(MetaScreenType type)
    {
        if (_current == type) _current = null;
        ScheduleDrain();
    }

    public void Suspend() => IsSuspended = true;

    public void Resume()
    {
        IsSuspended = false;
        ScheduleDrain();
    }

    /// <summary>Drains one frame from now; further calls in the meantime add nothing.</summary>
    public void ScheduleDrain()
    {
        if (_drainScheduled || !IsActiveAndEnabled) return;
        _drainScheduled = true;
        StartRoutine(DrainNextFrame());
    }

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        EventManager.OnMainCanvasChangeHalfway += OnMainCanvasChangeHalfway;
        EventManager.OnMainCanvasChangeEnded += OnMainCanvasChangeEnded;
    }

    protected override void OnDisable()
    {
        // Routines stop with the object, so a drain waiting for the next frame will not come.
        _drainScheduled = false;
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnMainCanvasChangeHalfway -= OnMainCanvasChangeHalfway;
        EventManager.OnMainCanvasChangeEnded -= OnMainCanvasChangeEnded;
    }

    protected override void Start() => _hostWait = StartRoutine(FindHost());

    protected override void OnDestroy()
    {
        StopRoutine(_hostWait);
        if (_host is not null) _host.HomePageOpened -= ScheduleDrain;
        _host = null;
    }

    private IEnumerator FindHost()
    {
        while ((_host = SceneManager.FindObjectOfType<IHomePageHost>()) is null) yield return null;
        _host.HomePageOpened += ScheduleDrain;
    }

    private IEnumerator DrainNextFrame()
    {
        yield return null;
        Drain();
    }

    private void Drain()
    {
        _drainScheduled = false;
        if (IsSuspended || _current is not null || _pending.Count == 0 || !IsHomePageShown()) return;
        var (type, show) = _pending.First();
        _pending.Remove(type);
        _current = type;
        try
        {
            show();
        }
        catch (Exception e)
        {
            // A screen that failed to open will never report its closing: free its turn, or nothing after it shows.
            Utilities.ProcessException(e);
            NotifyClosed(type);
        }
    }

    private bool IsHomePageShown()
    {
        if (_host is Behaviour behaviour && !behaviour.IsAlive()) _host = null;
        _host ??= SceneManager.FindObjectOfType<IHomePageHost>();
        return _host is { IsHomePageShown: true };
    }

    // Only an animated switch counts: the one at start-up is the session's first arrival, not a return.
    private void OnMainCanvasChangeHalfway(MainCanvasType type, bool animated)
    {
        if (type == MainCanvasType.PreGame && animated) MainMenuVisitCounter.RegisterVisit();
    }

    private void OnMainCanvasChangeEnded(MainCanvasType type, bool animated)
    {
        if (type == MainCanvasType.PreGame) ScheduleDrain();
    }
}
