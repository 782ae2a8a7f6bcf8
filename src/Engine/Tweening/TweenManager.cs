namespace VoxelVolley.Engine;

/// <summary>
/// Runs every tween of one runtime, once per frame, in the order they were created. A tween created during the
/// update (by a callback, say) starts on the next one. Finished tweens are dropped in place, and the update itself
/// allocates nothing; recyclable ones go back to a pool that the tween factories take from. Game code normally goes through the static members of <see cref="Tween"/>.
/// </summary>
public sealed class TweenManager
{
    // A burst (a board's worth of pops) may leave more behind; beyond this they are left to the collector.
    private const int PoolLimit = 512;

    private readonly List<Tween> _tweens = new(64);
    private readonly Dictionary<Type, Stack<Tween>> _pools = new();
    private int _stepDepth;
    private bool _dirty;

    /// <summary>Live tweens that update on their own (tweens inside sequences are counted with their sequence).</summary>
    public int Count
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _tweens.Count; i++)
            {
                if (IsIndependent(_tweens[i])) count++;
            }

            return count;
        }
    }

    /// <summary>Kills every tween (kill callbacks run). Called when the runtime shuts down.</summary>
    public void KillAll()
    {
        // The count is re-read on purpose: a tween made by a kill callback is killed as well.
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (IsIndependent(tween)) tween.KillCore();
        }

        if (_stepDepth == 0) Compact();
    }

    /// <summary>Kills the tweens whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (!IsIndependent(tween) || !Equals(tween.Target, target)) continue;
            tween.Kill(complete);
            killed++;
        }

        return killed;
    }

    /// <summary>Completes the tweens whose target is <paramref name="target"/>; returns how many.</summary>
    public int Complete(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var completed = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (!IsIndependent(tween) || tween.IsComplete || !Equals(tween.Target, target)) continue;
            tween.Complete();
            completed++;
        }

        return completed;
    }

    public int Pause(object target) => ForTarget(target, pause: true);

    public int Play(object target) => ForTarget(target, pause: false);

    /// <summary>True when a live tween with this target is still playing.</summary>
    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (IsIndependent(tween) && tween.IsPlaying && Equals(tween.Target, target)) return true;
        }

        return false;
    }

    internal void Register(Tween tween) => _tweens.Add(tween);

    /// <summary>A recycled tween of this type waiting for its next life, or null when the pool has none.</summary>
    internal T? Rent<T>()
        where T : Tween =>
        _pools.TryGetValue(typeof(T), out var pool) && pool.TryPop(out var tween) ? (T)tween : null;

    /// <summary>Ends the life of a killed tween (and of the tweens in it) and keeps its object for a later one.</summary>
    internal void Recycle(Tween tween)
    {
        tween.Retire();
        if (!tween.IsReusable) return;
        var type = tween.GetType();
        if (!_pools.TryGetValue(type, out var pool)) _pools[type] = pool = new Stack<Tween>();
        if (pool.Count < PoolLimit) pool.Push(tween);
    }

    internal void MarkDirty() => _dirty = true;

    internal void Step(float deltaTime, float unscaledDeltaTime)
    {
        _stepDepth++;
        try
        {
            // Only the tweens that existed when the frame's update began; later ones wait for the next frame.
            var count = _tweens.Count;
            for (var i = 0; i < count; i++)
            {
                var tween = _tweens[i];
                if (!IsIndependent(tween)) continue;
                try
                {
                    tween.Advance(tween.IsUnscaled ? unscaledDeltaTime : deltaTime);
                }
                catch (Exception e)
                {
                    // Callbacks are guarded one by one; this is a getter or setter failing, which would fail every frame.
                    Log.Exception(e, tween);
                    tween.KillCore();
                }
            }
        }
        finally
        {
            _stepDepth--;
        }

        if (_stepDepth == 0 && _dirty) Compact();
    }

    private static bool IsIndependent(Tween tween) => tween.IsActive && !tween.IsNested;

    private int ForTarget(object target, bool pause)
    {
        ArgumentNullException.ThrowIfNull(target);
        var changed = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (!IsIndependent(tween) || !Equals(tween.Target, target)) continue;
            if (pause) tween.Pause();
            else tween.Play();
            changed++;
        }

        return changed;
    }

    private void Compact()
    {
        _dirty = false;
        var write = 0;
        for (var read = 0; read < _tweens.Count; read++)
        {
            var tween = _tweens[read];
            if (IsIndependent(tween)) _tweens[write++] = tween;
            // A nested tween leaves the list when it joins its sequence and is recycled or released with it.
            else if (tween is { IsActive: false, IsNested: false, IsRecyclable: true }) Recycle(tween);
            else if (tween is { IsActive: false, IsNested: false }) tween.Release();
        }

        if (write < _tweens.Count) _tweens.RemoveRange(write, _tweens.Count - write);
    }
}
