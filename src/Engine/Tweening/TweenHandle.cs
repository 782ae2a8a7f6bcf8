namespace VoxelVolley.Engine;

/// <summary>
/// A tween as it was when the handle was taken (<see cref="Tween.Handle"/>). A recyclable tween's object starts a new
/// life once it is killed; from then on the handles of its earlier lives read as killed and do nothing, so whoever
/// kept one cannot stop or change the tween the object has become. The default handle reaches no tween.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly Tween? _tween;
    private readonly int _generation;

    internal TweenHandle(Tween tween, int generation)
    {
        _tween = tween;
        _generation = generation;
    }

    /// <summary>False once the tween is killed or the handle belongs to an earlier life of its object.</summary>
    public bool IsActive => Live is { IsActive: true };

    public bool IsPlaying => Live is { IsPlaying: true };

    public bool IsComplete => Live is { IsComplete: true };

    /// <summary>The tween while this handle still reaches it; null once its object has been recycled.</summary>
    public Tween? Tween => Live;

    private Tween? Live => _tween is not null && _tween.Generation == _generation ? _tween : null;

    public static bool operator ==(TweenHandle left, TweenHandle right) => left.Equals(right);

    public static bool operator !=(TweenHandle left, TweenHandle right) => !left.Equals(right);

    /// <inheritdoc cref="Engine.Tween.Kill(bool)"/>
    public void Kill(bool complete = false) => Live?.Kill(complete);

    /// <inheritdoc cref="Engine.Tween.Complete()"/>
    public void Complete() => Live?.Complete();

    public void Pause() => Live?.Pause();

    public void Play() => Live?.Play();

    public void Restart() => Live?.Restart();

    public bool Equals(TweenHandle other) => ReferenceEquals(_tween, other._tween) && _generation == other._generation;

    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_tween, _generation);
}
