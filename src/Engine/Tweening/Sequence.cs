namespace VoxelVolley.Engine;

/// <summary>
/// A timeline of tweens and callbacks played as one tween. Tweens added to it are owned by it: they stop updating on
/// their own and their delays count inside the timeline. Build a sequence completely before its first update;
/// adding to one that has started is an error. The whole timeline can loop, be delayed and be eased (linear by default).
/// </summary>
/// <remarks>
/// Playback moves from the previous time to the new one through every item boundary in between, in time order, so
/// a callback and the nested tweens around it see the same order whether the frame was short, long, or a Complete().
/// A callback fires when playback reaches or crosses its time, in either direction; on a tie, items fire in the
/// order they were added. A callback at time 0 fires on the first update; one at the end fires before OnComplete.
/// </remarks>
public sealed class Sequence : Tween
{
    private readonly List<SequenceItem> _items = new();
    private double[] _events = Array.Empty<double>();
    private int _eventCount;
    private double _lastTweenStart;
    private double _playhead;
    private bool _inclusiveStart = true;
    private bool _frozen;

    // A callback can re-enter the sequence halfway through a step (complete it, say). The step's progress is kept
    // here so the re-entrant call carries on from the same item instead of firing the earlier ones again.
    private bool _inStep;
    private bool _stepForward;
    private bool _stepInclusive;
    private double _stepFrom;
    private double _stepTo;
    private int _stepCursor;
    private bool _stepCursorDone;

    private Sequence(TweenManager manager)
        : base(manager)
    {
    }

    internal override bool IsReusable => true;

    /// <summary>An empty sequence, from the manager's pool when it has one.</summary>
    internal static Sequence Make(TweenManager manager)
    {
        var sequence = manager.Rent<Sequence>() ?? new Sequence(manager);
        sequence.Begin(0, Ease.Linear);
        return sequence;
    }

    /// <summary>Adds a tween at the current end of the timeline.</summary>
    public Sequence Append(Tween tween) => AddTween(LoopDuration, tween);

    /// <summary>Adds a tween starting together with the last tween appended, joined, inserted or prepended.</summary>
    public Sequence Join(Tween tween) => AddTween(_lastTweenStart, tween);

    /// <summary>Adds a tween starting at <paramref name="atTime"/> seconds into the timeline.</summary>
    public Sequence Insert(float atTime, Tween tween) => AddTween(ValidTime(atTime), tween);

    /// <summary>Adds a tween at the start, pushing everything already there back by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        ValidateAdd(tween);
        var length = tween.FullDuration;
        Shift(length);
        _items.Insert(0, SequenceItem.Of(0, tween));
        tween.AttachTo(this);
        _lastTweenStart = 0;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        EnsureBuildable();
        LoopDuration += ValidTime(seconds);
        return this;
    }

    /// <summary>Adds empty time at the start, pushing everything already there back.</summary>
    public Sequence PrependInterval(float seconds)
    {
        EnsureBuildable();
        Shift(ValidTime(seconds));
        return this;
    }

    public Sequence AppendCallback(Action callback) =>
        AddCallback(LoopDuration, new TweenCallback(callback ?? throw new ArgumentNullException(nameof(callback))));

    /// <summary>Adds a callback at the end that receives <paramref name="state"/>, without a closure.</summary>
    public Sequence AppendCallback<TState>(TState state, Action<TState> callback)
        where TState : class => AddCallback(LoopDuration, TweenCallback.WithState(state, callback));

    public Sequence InsertCallback(float atTime, Action callback) =>
        AddCallback(ValidTime(atTime), new TweenCallback(callback ?? throw new ArgumentNullException(nameof(callback))));

    public Sequence InsertCallback<TState>(float atTime, TState state, Action<TState> callback)
        where TState : class => AddCallback(ValidTime(atTime), TweenCallback.WithState(state, callback));

    private protected override void Freeze()
    {
        if (_frozen) return;
        _frozen = true;
        // Nested timings are final from here on; a setting changed after adding still gets room in the timeline.
        foreach (var item in _items) item.Tween?.FreezeTimeline();
        var times = _events;
        var needed = _items.Count * 3;
        if (times.Length < needed) times = _events = new double[Math.Max(needed, times.Length * 2)];
        var count = 0;
        foreach (var item in _items)
        {
            times[count++] = item.Start;
            if (item.Tween is not { } child) continue;
            var end = item.Start + child.FullDuration;
            if (end > LoopDuration) LoopDuration = end;
            times[count++] = item.Start + child.Delay;
            times[count++] = end;
        }

        Array.Sort(times, 0, count);
        var unique = 0;
        for (var i = 0; i < count; i++)
        {
            if (unique == 0 || times[i] != times[unique - 1]) times[unique++] = times[i];
        }

        _eventCount = unique;
    }

    private protected override void OnFirstStart()
    {
    }

    private protected override bool RenderLoop(int loopIndex, double progress)
    {
        var x = LoopType == LoopType.Yoyo && (loopIndex & 1) == 1 ? 1 - progress : progress;
        double eased;
        if (x >= 1) eased = 1;
        else if (x <= 0) eased = 0;
        else if (Ease == Ease.Linear && EaseCurve is null) eased = x;
        else eased = Math.Clamp(EvaluateEase((float)x), 0f, 1f);
        return MoveTo(eased * LoopDuration);
    }

    private protected override void OnLoopStarted()
    {
        // Yoyo plays back from where the loop ended; the others start over.
        if (LoopType != LoopType.Yoyo) RewindItems();
    }

    private protected override void ShowStart() => RewindItems();

    private protected override void OnKilled()
    {
        foreach (var item in _items) item.Tween?.KillCore();
    }

    // Its tweens stay out of the pool with it: whoever made the sequence may still hold one of them.
    private protected override void OnReleased()
    {
        foreach (var item in _items) item.Tween?.Release();
        _items.Clear();
    }

    private protected override void OnRetired()
    {
        foreach (var item in _items)
        {
            if (item.Tween is { } child) Manager.Recycle(child);
        }

        _items.Clear();
        _eventCount = 0;
        _lastTweenStart = 0;
        _playhead = 0;
        _inclusiveStart = true;
        _frozen = false;
        _inStep = false;
    }

    private void RewindItems()
    {
        _inStep = false;
        // Last to first, so where several tweens drive one value the earliest one's start wins.
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var child = _items[i].Tween;
            if (child is { IsActive: true, HasStarted: true }) child.Rewind();
        }

        _playhead = 0;
        _inclusiveStart = true;
    }

    private bool MoveTo(double target)
    {
        var version = Version;
        if (_inStep && !ResumeStep(version)) return false;
        var from = _playhead;
        var events = _events;
        var eventCount = _eventCount;
        if (target > from || (_inclusiveStart && target >= from))
        {
            var inclusive = _inclusiveStart;
            _inclusiveStart = false;
            for (var i = FirstEventAtOrAfter(from, inclusive); i < eventCount && events[i] <= target + TimeEpsilon; i++)
            {
                if (!RunStep(from, events[i], inclusive, forward: true, version)) return false;
                from = events[i];
                inclusive = false;
            }

            return !(target > from || inclusive) || RunStep(from, target, inclusive, forward: true, version);
        }

        if (target < from)
        {
            for (var i = LastEventBefore(from); i >= 0 && events[i] >= target - TimeEpsilon; i--)
            {
                if (!RunStep(from, events[i], inclusive: false, forward: false, version)) return false;
                from = events[i];
            }

            return !(target < from) || RunStep(from, target, inclusive: false, forward: false, version);
        }

        return true;
    }

    private bool RunStep(double from, double to, bool inclusive, bool forward, int version)
    {
        _inStep = true;
        _stepFrom = from;
        _stepTo = to;
        _stepInclusive = inclusive;
        _stepForward = forward;
        return ContinueStep(0, forceFirst: false, version);
    }

    private bool ResumeStep(int version) =>
        _stepCursorDone ? ContinueStep(_stepCursor + 1, forceFirst: false, version) : ContinueStep(_stepCursor, forceFirst: true, version);

    private bool ContinueStep(int cursor, bool forceFirst, int version)
    {
        var count = _items.Count;
        for (var k = cursor; k < count; k++)
        {
            _stepCursor = k;
            _stepCursorDone = false;
            var item = _items[_stepForward ? k : count - 1 - k];
            if (item.Tween is { } child) RenderChild(item, child, forceFirst && k == cursor);
            else if (Crosses(item.Start))
            {
                _stepCursorDone = true;
                Fire(item.Callback, version);
            }

            if (!IsCurrent(version)) return false;
        }

        _inStep = false;
        _playhead = _stepTo;
        return true;
    }

    private bool Crosses(double at) =>
        _stepForward
            ? (at > _stepFrom || (_stepInclusive && at == _stepFrom)) && at <= _stepTo
            : at >= _stepTo && at < _stepFrom;

    private void RenderChild(SequenceItem item, Tween child, bool force)
    {
        if (!child.IsActive) return;
        if (child.LinkIsDead)
        {
            child.KillCore();
            return;
        }

        var local = _stepTo - item.Start;
        // Not its turn yet: a tween is not touched before it starts.
        if (!child.HasStarted && local < child.Delay - TimeEpsilon) return;
        var full = child.FullDuration;
        if (local > full) local = full;
        else if (local < 0) local = 0;
        if (!force && child.HasStarted && child.Playhead == local) return;
        child.Goto(local, toEnd: false);
    }

    private int FirstEventAtOrAfter(double time, bool inclusive)
    {
        int lo = 0, hi = _eventCount;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_events[mid] < time || (!inclusive && _events[mid] == time)) lo = mid + 1;
            else hi = mid;
        }

        return lo;
    }

    private int LastEventBefore(double time) => FirstEventAtOrAfter(time, inclusive: true) - 1;

    private Sequence AddTween(double start, Tween tween)
    {
        ValidateAdd(tween);
        _items.Add(SequenceItem.Of(start, tween));
        tween.AttachTo(this);
        _lastTweenStart = start;
        var end = start + tween.FullDuration;
        if (end > LoopDuration) LoopDuration = end;
        return this;
    }

    private Sequence AddCallback(double at, TweenCallback callback)
    {
        EnsureBuildable();
        _items.Add(SequenceItem.Of(at, callback));
        if (at > LoopDuration) LoopDuration = at;
        return this;
    }

    private void Shift(double by)
    {
        for (var i = 0; i < _items.Count; i++) _items[i] = _items[i].ShiftedBy(by);
        _lastTweenStart += by;
        LoopDuration += by;
    }

    private void ValidateAdd(Tween tween)
    {
        EnsureBuildable();
        ArgumentNullException.ThrowIfNull(tween);
        for (Tween? t = this; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, tween)) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        }

        if (!tween.IsActive) throw new ArgumentException("Cannot add a killed tween to a sequence.", nameof(tween));
        if (tween.IsNested) throw new InvalidOperationException("The tween already belongs to a sequence.");
        if (tween.IsTimelineLocked)
        {
            throw new InvalidOperationException(
                "Cannot add a tween that has already started playing on its own; add tweens to a sequence right after creating them.");
        }

        if (tween.Loops < 0) throw new ArgumentException("A tween that loops forever cannot go into a sequence.", nameof(tween));
        if (!ReferenceEquals(tween.Manager, Manager)) throw new ArgumentException("The tween belongs to another runtime.", nameof(tween));
    }

    private void EnsureBuildable()
    {
        if (!IsActive) throw new InvalidOperationException("Cannot add to a sequence that has been killed.");
        if (IsTimelineLocked)
        {
            throw new InvalidOperationException(
                "Cannot add to a sequence that has already started playing; build the whole sequence before its first update.");
        }
    }

    private static double ValidTime(float seconds) => seconds > 0f && float.IsFinite(seconds) ? seconds : 0;
}
