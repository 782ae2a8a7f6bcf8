using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Desktop;

/// <summary>Flies its object round a centre on a tilted circle, bobbing up and down, so a trail behind it shows.</summary>
public sealed class Orbiter : Behaviour
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 12f;

    public float DegreesPerSecond { get; set; } = 120f;

    public float Bob { get; set; } = 3f;

    /// <summary>Where on the circle it starts, in degrees.</summary>
    public float Phase { get; set; }

    protected override void Start() => Place();

    protected override void Update() => Place();

    private void Place()
    {
        var angle = (Phase + Time.TimeSinceStart * DegreesPerSecond) * Mathf.Deg2Rad;
        var (sin, cos) = MathF.SinCos(angle);
        Transform.Position = Center + new Vector3(cos * Radius, sin * Bob + MathF.Sin(angle * 2f) * Bob * 0.5f, sin * Radius * 0.6f);
    }
}
