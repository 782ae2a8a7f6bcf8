using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Tutorial;

/// <summary>A gentle breathing of the scale on the real clock while enabled, so a prompt over a paused level still draws the eye.</summary>
public sealed class PulseMotion : Behaviour
{
    public float period = 1.2f;

    public float amount = 0.06f;

    private float _time;

    protected override void OnEnable() => _time = 0f;

    protected override void Update()
    {
        _time += Time.UnscaledDeltaTime;
        Transform.LocalScale = new Vector3(1f + amount * MathF.Sin(_time / period * MathF.PI * 2f));
    }

    protected override void OnDisable() => Transform.LocalScale = Vector3.One;
}
