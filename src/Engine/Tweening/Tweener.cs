namespace VoxelVolley.Engine;

/// <summary>
/// Tweens one value of type <typeparamref name="T"/> through a getter and a setter. The start value is read when the
/// tween actually starts (after its delay), so a tween queued behind others picks up where they left things.
/// </summary>
public sealed class Tweener<T> : Tween
    where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly TweenPlugin<T> _plugin;
    private readonly bool _isFrom;
    private readonly T _value;
    private bool _relative;
    private T _start;
    private T _end;

    internal Tweener(TweenManager manager, Func<T> getter, Action<T> setter, T value, float duration, TweenPlugin<T> plugin, bool isFrom)
        : base(manager, duration, Ease.OutQuad)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _plugin = plugin;
        _isFrom = isFrom;
        _value = value;
        _start = value;
        _end = value;
    }

    /// <summary>The value the tween starts from; final once the tween has started.</summary>
    public T StartValue => _start;

    /// <summary>The value the tween ends on; final once the tween has started.</summary>
    public T EndValue => _end;

    public bool IsRelative => _relative;

    /// <summary>
    /// Makes the given value a change from the start instead of an absolute value (for a From tween: the start is the
    /// current value plus the change). Must be set before the tween starts.
    /// </summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        if (HasStarted) throw new InvalidOperationException("SetRelative must be called before the tween starts.");
        _relative = relative;
        return this;
    }

    private protected override void OnFirstStart()
    {
        var current = _getter();
        if (_isFrom)
        {
            _start = _plugin.ResolveEnd(current, _value, _relative);
            _end = current;
        }
        else
        {
            _start = current;
            _end = _plugin.ResolveEnd(current, _value, _relative);
        }
    }

    private protected override bool RenderLoop(int loopIndex, double progress)
    {
        var from = _start;
        var to = _end;
        if (LoopType == LoopType.Incremental && loopIndex > 0)
        {
            from = _plugin.Shift(_start, _start, _end, loopIndex);
            to = _plugin.Shift(_end, _start, _end, loopIndex);
        }

        var x = LoopType == LoopType.Yoyo && (loopIndex & 1) == 1 ? 1 - progress : progress;
        // The ends are set, not computed, so the value lands exactly on them.
        var value = x >= 1 ? to : x <= 0 ? from : _plugin.Lerp(from, to, EvaluateEase((float)x));
        _setter(value);
        return true;
    }

    private protected override void ShowStart() => _setter(_start);
}
