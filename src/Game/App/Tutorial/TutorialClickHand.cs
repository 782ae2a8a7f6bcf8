using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Game.App.Tutorial;

/// <summary>
/// The level-1 hand: it stands over the first blaster of the queue the docks would take and taps at it, pressing
/// for a beat every <see cref="TapPeriod"/> seconds of real time, with a ring spreading from its fingertip.
/// </summary>
public sealed class TutorialClickHand : Behaviour
{
    /// <summary>Seconds of one tap, rest and press together.</summary>
    public const float TapPeriod = 1.1f;

    public Image? image;

    public Sprite? released;

    public Sprite? pressed;

    /// <summary>The ring spreading from the fingertip at each press.</summary>
    public Image? ring;

    /// <summary>Canvas units from the hand's centre down to its fingertip.</summary>
    public float fingertipDrop = 90f;

    private float _time;

    /// <summary>The blaster the hand points at now; none when the queue offers none.</summary>
    public BlasterController? Target { get; private set; }

    /// <summary>Whether the pressed picture shows.</summary>
    public bool IsPressed => image is not null && ReferenceEquals(image.Sprite, pressed);

    protected override void OnEnable() => _time = 0f;

    protected override void LateUpdate()
    {
        _time += Time.UnscaledDeltaTime;
        Target = FindTarget();
        var shown = Target is not null && Camera.Main is not null;
        if (image is not null) image.Enabled = shown;
        if (ring is not null) ring.Enabled = shown;
        if (!shown) return;

        var scale = Transform.Parent?.LossyScale.X ?? 1f;
        var point = Camera.Main!.WorldToScreenPoint(Target!.Transform.Position + new Vector3(0f, 0.25f, 0f));
        var phase = _time % TapPeriod / TapPeriod;
        var press = phase > 0.55f && phase < 0.8f;
        // The hand dips toward the blaster before it presses, and lifts off after.
        var dip = MathF.Sin(MathF.Min(phase / 0.55f, 1f) * MathF.PI * 0.5f) * 18f;
        var lift = press ? 0f : phase >= 0.8f ? (phase - 0.8f) / 0.2f * 18f : 18f - dip;
        Transform.Position = new Vector3(point.X, point.Y + (fingertipDrop + lift) * scale, 0f);
        if (image is not null) image.Sprite = press ? pressed : released;
        if (ring is not null)
        {
            var spread = press ? (phase - 0.55f) / 0.25f : 1f;
            ring.Transform.LocalScale = new Vector3(0.4f + spread * 0.9f);
            ring.Color = ring.Color.WithAlpha(press ? 0.9f * (1f - spread) : 0f);
        }
    }

    private static BlasterController? FindTarget()
    {
        if (PlaceableManager.Instance is not { } queue || DockManager.Instance is not { } docks) return null;
        foreach (var placeable in queue.PlaceablesInQueue)
        {
            if (placeable is BlasterController blaster && docks.CanPlaceBlaster(blaster)) return blaster;
        }

        return null;
    }
}
