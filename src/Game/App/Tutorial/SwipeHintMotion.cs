using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Tutorial;

/// <summary>The rotation hint's hand: it sweeps from side to side over the board, as a finger turning it would.</summary>
public sealed class SwipeHintMotion : Behaviour
{
    /// <summary>Seconds of one sweep there and back.</summary>
    public const float SweepPeriod = 1.8f;

    /// <summary>Canvas units the hand travels each way from its rest.</summary>
    public float reach = 220f;

    private Vector2 _rest;
    private float _time;

    protected override void Awake() => _rest = ((RectTransform)Transform).AnchoredPosition;

    protected override void OnEnable() => _time = 0f;

    protected override void Update()
    {
        _time += Time.UnscaledDeltaTime;
        var wave = MathF.Sin(_time / SweepPeriod * MathF.PI * 2f);
        var rect = (RectTransform)Transform;
        rect.AnchoredPosition = _rest + new Vector2(wave * reach, -MathF.Abs(wave) * 24f);
        rect.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -wave * 0.18f);
    }
}
