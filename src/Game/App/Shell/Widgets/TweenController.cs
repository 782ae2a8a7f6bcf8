/*
 * Keeps one endless tween sequence on the object's own transform from enable to disable.
 * ResumeTween clears the earlier sequence and pose through Rewind, then stores what Build
 * assembles; PauseTween and OnDisable only rewind. Type, Strength and TweenInterval are read
 * during Build, so a change to them shows at the next ResumeTween.
 */
using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Shell.Widgets;

/// <summary>
/// An idle wiggle that loops while enabled: a turn back and forth, a pulse, or a bubbly pulse, then a rest of a
/// length drawn once around <see cref="TweenInterval"/>. Disabled, it rewinds to its starting pose.
/// </summary>
public sealed class TweenController : Behaviour
{
    private Sequence? _sequence;

    public SequenceType Type { get; set; }

    /// <summary>
    /// Degrees of turn for Rotating; for Scaling and Bubble a quarter of it is the peak scale, so
    /// 10 gives 2.5.
    /// </summary>
    public float Strength { get; set; } = 10f;

    public float TweenInterval { get; set; } = 1.5f;

    public Sequence? Sequence => _sequence;

    public void PauseTween() => Rewind();

    public void ResumeTween()
    {
        Rewind();
        _sequence = Build();
    }

    protected override void OnEnable() => ResumeTween();

    protected override void OnDisable() => Rewind();

    private Sequence Build()
    {
        var s = Tween.Sequence();
        var t = Transform;
        switch (Type)
        {
            case SequenceType.Rotating:
                s.Append(t.LocalRotateTo(new Vector3(0f, 0f, Strength), 0.2f));
                s.Append(t.LocalRotateTo(new Vector3(0f, 0f, -Strength), 0.2f));
                s.Append(t.LocalRotateTo(Vector3.Zero, 0.2f));
                break;
            case SequenceType.Scaling:
                s.Append(t.ScaleTo(Strength * 0.25f, 0.2f));
                s.Append(t.ScaleTo(1f, 0.2f));
                break;
            case SequenceType.Bubble:
                s.Append(t.ScaleTo(Strength * 0.25f, 0.5f).SetEase(Ease.OutElastic));
                s.Append(t.ScaleTo(1f, 0.2f).SetEase(Ease.OutExpo));
                break;
            default:
                s.Kill();
                throw new ArgumentOutOfRangeException(nameof(Type), Type, "Unknown wiggle type.");
        }

        // An interval of 1.5 rests 1.4 to 1.6 s; one under 0.1 could draw a negative rest, which
        // is held to zero.
        s.AppendInterval(MathF.Max(0f, EffectsRandom.Range(TweenInterval - 0.1f, TweenInterval + 0.1f)));
        return s.SetLoops(-1).SetLink(GameObject);
    }

    /// <summary>
    /// The pose goes to zero rotation and unit scale, whatever the object had before its first
    /// enable.
    /// </summary>
    private void Rewind()
    {
        _sequence?.Kill();
        _sequence = null;
        Transform.LocalEulerAngles = Vector3.Zero;
        Transform.LocalScale = Vector3.One;
    }
}
