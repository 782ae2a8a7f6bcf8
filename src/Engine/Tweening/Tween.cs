namespace VoxelVolley.Engine;

/// <summary>
/// Something that plays over time on the main loop: a value tween (<see cref="Tweener{T}"/>), a punch or shake,
/// or a <see cref="Sequence"/> of them. Tweens are updated once per frame by the runtime's <see cref="TweenManager"/>
/// after the frame's routines and before late update. The static members start tweens; the fluent settings live in
/// <see cref="TweenSettingsExtensions"/>. Main thread only.
/// </summary>
/// <remarks>
/// Time is kept in doubles and a tween arrives when it is within <see cref="TimeEpsilon"/> of its end, so it lands on
/// exactly its end value on the frame its time is reached even when frame deltas do not add up exactly.
/// </remarks>
public abstract partial class Tween
{
    // Frame deltas rarely add up to a duration exactly (three frames of 0.1f fall just short of 0.3f); anything this
    // close counts as arrived, or a tween would finish one frame late.
    internal const double TimeEpsilon = 1e-5;

    private TweenCallback _onStart;
    private TweenCallback _onUpdate;
    private TweenCallback _onStepComplete;
    private TweenCallback _onComplete;
    private List<TweenCallback>? _onKill;
    private AnimationCurve? _curve;
    private float _overshoot = EaseFunctions.BackOvershoot;
    private EngineObject? _link;
    private bool _hasLink;
    private bool _isActive = true;
    private bool _isPlaying = true;
    private bool _started;
    private bool _isComplete;
    private bool _locked;
    private bool _completing;
    private double _time;
    private int _loopIndex;

    // Bumped whenever something takes the playhead over (a new render, a rewind, a kill). A render that sees it
    // change under a callback stops at once: whoever changed it has already moved the tween where it should be.
    private int _version;

    // Counts the lives this object has had; a handle taken in an earlier life no longer reaches it.
    private int _generation;
    private bool _recyclable;

    private protected Tween(TweenManager manager, double duration, Ease ease)
        : this(manager)
    {
        Begin(duration, ease);
    }

    /// <summary>An object for the manager's pool; <see cref="Begin"/> starts each of its lives.</summary>
    private protected Tween(TweenManager manager) => Manager = manager;

    /// <summary>False once killed (explicitly, by its link dying, or by completing with auto-kill on).</summary>
    public bool IsActive => _isActive;

    /// <summary>Active, not paused and not yet complete.</summary>
    public bool IsPlaying => _isActive && _isPlaying && !_isComplete;

    public bool IsComplete => _isComplete;

    /// <summary>True once the delay has passed and the start values were captured.</summary>
    public bool HasStarted => _started;

    /// <summary>True while the tween belongs to a sequence, which then drives it.</summary>
    public bool IsNested => Parent is not null;

    /// <summary>
    /// This tween as it is now: the handle stops reaching it once it has been recycled, so a handle kept after the
    /// end cannot stop or change the tween the object has become since.
    /// </summary>
    public TweenHandle Handle => new(this, _generation);

    /// <summary>True when the object goes back to its manager's pool once it is killed (see <see cref="TweenSettingsExtensions.SetRecyclable{T}"/>).</summary>
    public bool IsRecyclable => _recyclable;

    public float Delay { get; private set; }

    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public Ease Ease { get; private set; }

    /// <summary>A custom ease curve replacing <see cref="Ease"/>, or null.</summary>
    public AnimationCurve? EaseCurve => _curve;

    /// <summary>True when the tween runs on unscaled time (and keeps going at a time scale of 0).</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>When true (the default) the tween is killed as soon as it completes.</summary>
    public bool AutoKill { get; private set; } = true;

    /// <summary>What <see cref="Kill(object, bool)"/> and friends find the tween by.</summary>
    public object? Target { get; private set; }

    /// <summary>The object whose destruction kills the tween.</summary>
    public EngineObject? Link => _link;

    public int CompletedLoops => _isComplete ? (Loops < 0 ? _loopIndex + 1 : Loops) : _loopIndex;

    internal TweenManager Manager { get; }

    internal Sequence? Parent { get; private set; }

    /// <summary>Local playhead, delay included.</summary>
    internal double Playhead => _time;

    internal double FullDuration => Loops < 0 ? double.PositiveInfinity : Delay + LoopDuration * Loops;

    internal bool IsTimelineLocked => _locked || (Parent?.IsTimelineLocked ?? false);

    internal bool LinkIsDead => _hasLink && !_link.IsAlive();

    internal int Generation => _generation;

    /// <summary>True for the kinds the tween factories take from the manager's pool.</summary>
    internal virtual bool IsReusable => false;

    /// <summary>Length of one loop, delay excluded.</summary>
    private protected double LoopDuration { get; set; }

    private protected int Version => _version;

    /// <summary>Length without the delay; with loops it is infinite for endless loops.</summary>
    public float Duration(bool includeLoops = true)
    {
        if (!includeLoops) return (float)LoopDuration;
        return Loops < 0 ? float.PositiveInfinity : (float)(LoopDuration * Loops);
    }

    /// <summary>Seconds played since the delay ended; without loops, seconds into the current loop.</summary>
    public float Elapsed(bool includeLoops = true)
    {
        var played = Math.Max(0, _time - Delay);
        if (includeLoops) return (float)played;
        if (_isComplete) return (float)LoopDuration;
        return (float)Math.Max(0, played - _loopIndex * LoopDuration);
    }

    /// <summary>0..1 through the whole tween (through the current loop for endless loops or without loops).</summary>
    public float ElapsedPercentage(bool includeLoops = true)
    {
        if (_isComplete) return 1f;
        var whole = includeLoops && Loops > 0;
        var length = whole ? LoopDuration * Loops : LoopDuration;
        if (length <= 0) return 0f;
        return (float)Math.Clamp(Elapsed(whole) / length, 0, 1);
    }

    /// <summary>Stops advancing; the values stay where they are.</summary>
    public void Pause()
    {
        if (!_isActive) return;
        ThrowIfNested(nameof(Pause));
        _isPlaying = false;
    }

    /// <summary>Resumes a paused tween. A completed tween stays complete; use <see cref="Restart"/> to replay it.</summary>
    public void Play()
    {
        if (!_isActive) return;
        ThrowIfNested(nameof(Play));
        _isPlaying = true;
    }

    /// <summary>Rewinds to the beginning (delay included) and plays. Start values captured earlier are kept.</summary>
    public void Restart()
    {
        if (!_isActive) return;
        ThrowIfNested(nameof(Restart));
        Rewind();
        _isPlaying = true;
    }

    /// <summary>
    /// Jumps to the end, running every step and callback still ahead, in time order, before returning: nested tweens
    /// start (capturing their start values) and complete, sequence callbacks fire, then OnComplete, then the kill
    /// callbacks when auto-kill is on. An endless loop completes at the end of its current loop.
    /// </summary>
    public void Complete()
    {
        // A callback fired by this very completion asking for it again is already being served.
        if (!_isActive || _isComplete || _completing) return;
        ThrowIfNested(nameof(Complete));
        if (LinkIsDead)
        {
            KillCore();
            return;
        }

        _completing = true;
        try
        {
            Goto(0, toEnd: true);
        }
        finally
        {
            _completing = false;
        }
    }

    /// <summary>
    /// Stops the tween where it is. Only the kill callbacks run; nothing else does, not even OnComplete.
    /// With <paramref name="complete"/> it is completed first.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!_isActive) return;
        if (complete && Parent is null) Complete();
        KillCore();
    }

    internal void Advance(float deltaTime)
    {
        if (LinkIsDead)
        {
            KillCore();
            return;
        }

        if (!_isPlaying || _isComplete || !(deltaTime >= 0f)) return;
        Goto(_time + deltaTime, toEnd: false);
    }

    /// <summary>
    /// Moves the local playhead (delay included) to <paramref name="time"/>, or to the end, firing everything on the
    /// way. Returns false when the tween was killed or taken over by a callback on the way.
    /// </summary>
    internal bool Goto(double time, bool toEnd)
    {
        if (!_isActive) return false;
        var version = ++_version;
        if (!_locked)
        {
            _locked = true;
            Freeze();
        }

        var finite = Loops > 0;
        if (!toEnd)
        {
            if (!(time > 0)) time = 0;
            if (finite && time >= FullDuration - TimeEpsilon) toEnd = true;
        }

        // Waiting out the delay shows nothing new: before the start there is nothing to show, and a restarted tween
        // already shows its start. Only a parent playing backwards brings a tween into its delay from beyond it.
        if (!toEnd && time < Delay - TimeEpsilon && (!_started || _time < Delay - TimeEpsilon))
        {
            _time = time;
            return true;
        }

        _time = toEnd && finite ? FullDuration : time;
        if (!_started)
        {
            _started = true;
            OnFirstStart();
            if (!Fire(_onStart, version)) return false;
        }

        int loopIndex;
        double progress;
        var length = LoopDuration;
        if (toEnd)
        {
            loopIndex = finite ? Loops - 1 : _loopIndex;
            progress = 1;
            if (!finite) _time = Delay + (loopIndex + 1) * length;
        }
        else if (length <= 0)
        {
            // Only an endless loop of nothing gets here: it holds its first frame.
            loopIndex = _loopIndex;
            progress = 0;
        }
        else
        {
            var played = Math.Max(0, time - Delay);
            var index = Math.Min(Math.Floor((played + TimeEpsilon) / length), int.MaxValue - 1);
            loopIndex = (int)index;
            progress = Math.Clamp((played - index * length) / length, 0, 1);
        }

        // Every loop finished on the way is shown at its end and reported, so a long frame or a Complete() misses nothing.
        while (_loopIndex < loopIndex)
        {
            if (!RenderLoop(_loopIndex, 1) || !IsCurrent(version)) return false;
            _loopIndex++;
            OnLoopStarted();
            if (!Fire(_onStepComplete, version)) return false;
        }

        // A parent playing backwards can take a tween back into an earlier loop; that is not reported.
        if (_loopIndex > loopIndex) _loopIndex = loopIndex;

        if (!RenderLoop(loopIndex, progress) || !IsCurrent(version)) return false;
        if (!Fire(_onUpdate, version)) return false;
        if (!toEnd)
        {
            _isComplete = false;
            return true;
        }

        if (_isComplete) return true;
        _isComplete = true;
        if (!Fire(_onStepComplete, version)) return false;
        if (!Fire(_onComplete, version)) return false;
        if (Parent is null && AutoKill)
        {
            KillCore();
            return false;
        }

        return true;
    }

    /// <summary>Back to the very beginning without any callback; values return to the first loop's start.</summary>
    internal void Rewind()
    {
        _version++;
        _time = 0;
        _loopIndex = 0;
        _isComplete = false;
        if (_started) ShowStart();
    }

    internal void KillCore()
    {
        if (!_isActive) return;
        _isActive = false;
        _isPlaying = false;
        _version++;
        Manager.MarkDirty();
        OnKilled();
        var callbacks = _onKill;
        if (callbacks is null) return;
        // Indexed on purpose: a kill callback may add another one, which then runs too.
        for (var i = 0; i < callbacks.Count; i++) Invoke(callbacks[i]);
    }

    internal void FreezeTimeline() => Freeze();

    internal void ApplyRecyclable() => _recyclable = true;

    /// <summary>
    /// Ends this life of a killed tween: every handle taken so far stops reaching it, and what it held (callbacks,
    /// link, target, values) is let go, so that the pool keeps nothing alive.
    /// </summary>
    internal void Retire()
    {
        _generation++;
        LetGo();
        _recyclable = false;
        OnRetired();
    }

    /// <summary>
    /// Lets go of what a killed tween that stays out of the pool held (callbacks, link, target, values, a sequence's
    /// tweens). Its object may have had earlier lives, and a handle of one, kept by whoever started that life (a
    /// pooled voxel keeps its last pop's), still reaches the object and would keep all of it alive. A killed tween
    /// does nothing more, so what is cleared is never read again; its handles of this life read it as killed.
    /// </summary>
    internal void Release()
    {
        LetGo();
        OnReleased();
    }

    private void LetGo()
    {
        _onStart = default;
        _onUpdate = default;
        _onStepComplete = default;
        _onComplete = default;
        _onKill?.Clear();
        _curve = null;
        _link = null;
        _hasLink = false;
        Target = null;
        Parent = null;
    }

    /// <summary>Starts a life: the settings a new tween has, registered with the manager.</summary>
    private protected void Begin(double duration, Ease ease)
    {
        LoopDuration = duration > 0 && double.IsFinite(duration) ? duration : 0;
        Ease = ease;
        _overshoot = EaseFunctions.BackOvershoot;
        _isActive = true;
        _isPlaying = true;
        _started = false;
        _isComplete = false;
        _locked = false;
        _completing = false;
        _time = 0;
        _loopIndex = 0;
        _version++;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        IsUnscaled = false;
        AutoKill = true;
        Manager.Register(this);
    }

    internal void AttachTo(Sequence parent)
    {
        Parent = parent;
        Manager.MarkDirty();
    }

    internal void ApplyDelay(float delay)
    {
        EnsureTimelineEditable();
        Delay = delay > 0f && float.IsFinite(delay) ? delay : 0f;
    }

    internal void ApplyLoops(int loops, LoopType loopType)
    {
        if (loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be -1 (forever) or a positive count.");
        EnsureTimelineEditable();
        if (loops == -1 && Parent is not null) throw new InvalidOperationException("A tween inside a sequence cannot loop forever.");
        Loops = loops == 0 ? 1 : loops;
        LoopType = loopType;
    }

    internal void ApplyEase(Ease ease, float overshoot = EaseFunctions.BackOvershoot)
    {
        Ease = ease;
        _overshoot = overshoot;
        _curve = null;
    }

    internal void ApplyEase(AnimationCurve curve) => _curve = curve ?? throw new ArgumentNullException(nameof(curve));

    internal void ApplyUnscaled(bool unscaled) => IsUnscaled = unscaled;

    internal void ApplyAutoKill(bool autoKill) => AutoKill = autoKill;

    internal void ApplyTarget(object? target) => Target = target;

    internal void ApplyLink(EngineObject? link)
    {
        _link = link;
        _hasLink = link is not null;
    }

    internal void SetOnStart(TweenCallback callback) => _onStart = callback;

    internal void SetOnUpdate(TweenCallback callback) => _onUpdate = callback;

    internal void SetOnStepComplete(TweenCallback callback) => _onStepComplete = callback;

    internal void SetOnComplete(TweenCallback callback) => _onComplete = callback;

    internal void AddOnKill(TweenCallback callback) => (_onKill ??= new List<TweenCallback>()).Add(callback);

    /// <summary>Captures start values; runs once, when the delay has passed (or on Complete).</summary>
    private protected abstract void OnFirstStart();

    /// <summary>Shows loop <paramref name="loopIndex"/> at 0..1 of its length. False when a callback took over.</summary>
    private protected abstract bool RenderLoop(int loopIndex, double progress);

    /// <summary>Puts values back to the first loop's start, silently.</summary>
    private protected abstract void ShowStart();

    /// <summary>Fixes anything that depends on settings, just before the first render.</summary>
    private protected virtual void Freeze()
    {
    }

    /// <summary>Called when playback crosses into the next loop, before OnStepComplete is reported.</summary>
    private protected virtual void OnLoopStarted()
    {
    }

    private protected virtual void OnKilled()
    {
    }

    /// <summary>Lets go of what this life held; the object waits in the pool for its next <see cref="Begin"/>.</summary>
    private protected virtual void OnRetired()
    {
    }

    /// <summary>Lets go of what this killed life held, the object staying out of the pool (<see cref="Release"/>).</summary>
    private protected virtual void OnReleased()
    {
    }

    private protected bool IsCurrent(int version) => _isActive && _version == version;

    private protected float EvaluateEase(float t)
    {
        if (_curve is null) return EaseFunctions.Evaluate(Ease, t, _overshoot);
        if (t <= 0f) t = 0f;
        else if (t >= 1f) t = 1f;
        var start = _curve.StartTime;
        return _curve.Evaluate(start + (_curve.EndTime - start) * t);
    }

    /// <summary>Runs a callback, logging what it throws; false when the callback killed or took over the tween.</summary>
    private protected bool Fire(TweenCallback callback, int version)
    {
        if (callback.IsSet) Invoke(callback);
        return _isActive && _version == version;
    }

    private void Invoke(TweenCallback callback)
    {
        try
        {
            callback.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    private void ThrowIfNested(string operation)
    {
        if (Parent is not null)
        {
            throw new InvalidOperationException(
                $"Cannot {operation} a tween that belongs to a sequence; control the sequence instead.");
        }
    }

    private void EnsureTimelineEditable()
    {
        if (Parent is not null && Parent.IsTimelineLocked)
        {
            throw new InvalidOperationException(
                "This tween belongs to a sequence that has already started playing; its timing can no longer change.");
        }
    }
}
