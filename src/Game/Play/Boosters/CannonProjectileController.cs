using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>
/// The cannon's shell: it flies from the muzzle to the impact point along a parabola that peaks
/// <see cref="arcHeight"/> above the straight line halfway, then its burst plays at the point (detached from the
/// shell, so it plays on after the shell hides) and the impact is reported, once.
/// </summary>
public sealed class CannonProjectileController : Behaviour
{
    private Vector3 _start;
    private Vector3 _end;
    private Action? _onImpact;
    private Sequence? _sequence;

    public float flightDuration = 0.45f;

    public float arcHeight = 1.5f;

    public ParticleSystem? impactParticle;

    /// <summary>The shell is in the air.</summary>
    public bool IsFlying => _sequence is { IsActive: true };

    protected override void Awake()
    {
        impactParticle?.Transform.SetParent(null, worldPositionStays: true);
        GameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        _sequence?.Kill();
        _sequence = null;
    }

    protected override void OnDestroy()
    {
        if (impactParticle.IsAlive()) Destroy(impactParticle!.GameObject);
    }

    public void Fire(Vector3 start, Vector3 end, Action onImpact)
    {
        _start = start;
        _end = end;
        _onImpact = onImpact;
        Transform.Position = start;
        GameObject.SetActive(true);
        _sequence?.Kill();
        _sequence = Tween.Sequence()
            .Append(Tween.Float(0f, 1f, flightDuration, t => Transform.Position = ArcPoint(_start, _end, t, arcHeight)).SetEase(Ease.InOutSine))
            .AppendCallback(this, static shell => shell.Arrive())
            .SetLink(GameObject);
    }

    /// <summary>The shell's place at flight share <paramref name="t"/>: along the line by t (clamped to 0..1), lifted by 4 h t (1 - t).</summary>
    public static Vector3 ArcPoint(Vector3 start, Vector3 end, float t, float height)
    {
        var c = Math.Clamp(t, 0f, 1f);
        return start + (end - start) * c + new Vector3(0f, 4f * height * t * (1f - t), 0f);
    }

    private void Arrive()
    {
        _sequence = null;
        if (impactParticle is not null)
        {
            impactParticle.Transform.Position = _end;
            impactParticle.Play();
        }

        var impact = _onImpact;
        _onImpact = null;
        impact?.Invoke();
        GameObject.SetActive(false);
    }
}
