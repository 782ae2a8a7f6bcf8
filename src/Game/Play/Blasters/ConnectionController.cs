using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Effects;

namespace VoxelVolley.Game.Play.Blasters;

/// <summary>
/// A rope from the blaster that made it to another blaster: the two leave the queue together and are emptied
/// together. A child of the blaster that made it; it stretches from that blaster's model to the other's joint.
/// </summary>
public sealed class ConnectionController : Behaviour
{
    /// <summary>Rope length per unit of distance.</summary>
    public float lengthMultiplier = 3.55f;

    public Renderer? connectionRenderer;

    public Transform? connectionTransform;

    private Tween? pulse;

    /// <summary>The blaster at the other end.</summary>
    public BlasterController? ConnectedBlaster { get; private set; }

    /// <summary>The blaster that made the rope.</summary>
    public BlasterController? Owner { get; private set; }

    /// <summary>Makes a rope from <paramref name="owner"/> to <paramref name="partner"/> under the owner.</summary>
    public static ConnectionController Create(BlasterController owner, BlasterController partner)
    {
        var node = new GameObject("Rope to " + partner.Id) { Layer = owner.GameObject.Layer };
        node.Transform.SetParent(owner.blasterVisual ?? owner.Transform, worldPositionStays: false);
        var rope = node.AddComponent<ConnectionController>();
        rope.Owner = owner;
        rope.ConnectedBlaster = partner;
        Art.RopeArt.Build(rope, owner.ColorType);
        return rope;
    }

    /// <summary>Keeps the rope stretched between the two blasters.</summary>
    protected override void LateUpdate()
    {
        if (connectionTransform is null || ConnectedBlaster is not { } partner || !partner.IsAlive()) return;
        var end = (partner.connectionJoint ?? partner.Transform).Position;
        var start = Transform.Position;
        var span = end - start;
        var length = span.Length();
        if (length < 1e-4f) return;
        connectionTransform.Rotation = Quat.LookRotation(span / length);
        connectionTransform.LocalScale = new Vector3(1f, 1f, length * lengthMultiplier / 3.55f);
    }

    /// <summary>The rope takes the rope colour of the owner's new colour.</summary>
    public void SetColor(ColorType colorType)
    {
        if (connectionRenderer is null || BlasterColorDataSo.Instance is not { } palette) return;
        connectionRenderer.SharedMaterial = Art.PaletteArt.Solid("Rope " + colorType, palette.GetConnectionColorByType(colorType, false));
    }

    /// <summary>The knots pulse once when the group is placed.</summary>
    public void PulseNodes()
    {
        if (pulse is { IsActive: true } running) running.Kill();
        pulse = LevelAttempt.Track(Transform.PunchScale(new Vector3(0.3f), 0.25f).SetLink(GameObject));
    }

    /// <summary>The rope shrinks away with its dying blaster.</summary>
    public void Shrink(float duration)
    {
        Enabled = false;
        LevelAttempt.Track(Transform.ScaleTo(0f, duration).SetLink(GameObject));
    }

    /// <summary>The rope is cut: it goes at once.</summary>
    public void Break()
    {
        if (GameObject.IsAlive()) DestroyImmediate(GameObject);
    }
}
