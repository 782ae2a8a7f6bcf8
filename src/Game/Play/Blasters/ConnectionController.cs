using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Effects;

namespace VoxelVolley.Game.Play.Blasters;

/// <summary>
/// A rope from the blaster that made it to another blaster: roped blasters leave the queue together and are
/// emptied together. Each side of a pair makes its own rope towards the other; a rope is a child of its maker's
/// model, aimed at the other blaster's joint and stretched to the other blaster every frame.
/// </summary>
public sealed class ConnectionController : Behaviour
{
    /// <summary>How long a cut rope takes to pull in before it goes.</summary>
    public const float BreakDuration = 0.3f;

    /// <summary>The knot's pulse: its wait, its swell and the size it swells to.</summary>
    public const float PulseDelay = 0.08f, PulseDuration = 0.04f;

    public static readonly Vector3 PulseScale = new(1.2f, 1.3f, 1.2f);

    /// <summary>The rope.</summary>
    public Renderer? connectionRenderer;

    /// <summary>The knot that ties the rope on.</summary>
    public Renderer? connectionNodeRenderer;

    /// <summary>The part that is aimed and stretched; the rope's mesh lies along its forward axis.</summary>
    public Transform? connectionTransform;

    /// <summary>Rope length (in the rope node's z scale) per unit of distance.</summary>
    public float lengthMultiplier = 3.55f;

    /// <summary>The burst where a cut rope parts.</summary>
    public ParticleSystem? breakParticle;

    private Transform? _blasterVisual;
    private Transform? _lookAt;
    private Material? _colorMaterial;
    private bool _isIced;
    private Sequence? _pulseSequence;

    /// <summary>The blaster at the other end.</summary>
    public BlasterController? ConnectedBlaster { get; private set; }

    /// <summary>The rope's own copy of its material, in the rope colour of its maker's colour.</summary>
    public Material? ColorMaterial => _colorMaterial;

    /// <summary>The rope and its knot wear the iced rope material while their maker is iced.</summary>
    public bool IsIced => _isIced;

    /// <summary>
    /// Ties the rope to <paramref name="connectedBlaster"/>: it stretches to that blaster's <paramref name="visual"/>,
    /// aims at its <paramref name="joint"/>, wears <paramref name="color"/> and starts iced when its maker is.
    /// </summary>
    public void Init(BlasterController connectedBlaster, Transform? visual, Transform? joint, Color color, bool iced)
    {
        ArgumentNullException.ThrowIfNull(connectedBlaster);
        ConnectedBlaster = connectedBlaster;
        _blasterVisual = visual;
        _lookAt = joint;
        if (connectionRenderer?.SharedMaterial is { } shared) _colorMaterial = new Material(shared) { Name = shared.Name + " (rope)" };
        UpdateColor(color);
        SetIced(iced);
        LateUpdate();
    }

    /// <summary>The rope takes a new colour (its maker was revealed or shows its second colour).</summary>
    public void UpdateColor(Color color)
    {
        if (_colorMaterial is null) return;
        PaletteArt.SetBodyColors(_colorMaterial, color, Color.Lerp(color, Color.Black, 0.3f), Color.Lerp(color, Color.White, 0.55f));
    }

    /// <summary>Iced: rope and knot wear the palette's iced rope material; otherwise the rope's colour.</summary>
    public void SetIced(bool iced)
    {
        _isIced = iced;
        var material = iced ? BlasterColorDataSo.Instance?.IcedConnectionMaterial ?? _colorMaterial : _colorMaterial;
        if (material is null) return;
        if (connectionRenderer is not null) connectionRenderer.SharedMaterial = material;
        if (connectionNodeRenderer is not null) connectionNodeRenderer.SharedMaterial = material;
    }

    /// <summary>After the frame's updates: aims at the other blaster's joint and reaches to its model.</summary>
    protected override void LateUpdate()
    {
        if (connectionTransform is null || _lookAt is null || !_lookAt.GameObject.IsAlive()) return;
        var from = connectionTransform.Position;
        var aim = _lookAt.Position - from;
        if (aim.LengthSquared() > 1e-10f) connectionTransform.Rotation = Quat.LookRotation(Vector3.Normalize(aim));
        var reach = _blasterVisual is not null && _blasterVisual.GameObject.IsAlive() ? _blasterVisual.Position : _lookAt.Position;
        connectionTransform.LocalScale = new Vector3(1f, 1f, Vector3.Distance(from, reach) * lengthMultiplier);
    }

    /// <summary>The knot swells once and settles, a moment after its blaster starts for its dock.</summary>
    public void PulseNode()
    {
        if (connectionNodeRenderer is null) return;
        if (_pulseSequence is { IsActive: true } running) running.Kill();
        var knot = connectionNodeRenderer.Transform;
        knot.LocalScale = Vector3.One;
        _pulseSequence = LevelAttempt.Track(Tween.Sequence()
            .AppendInterval(PulseDelay)
            .Append(knot.ScaleTo(PulseScale, PulseDuration).SetEase(Ease.OutBack))
            .Append(knot.ScaleTo(Vector3.One, PulseDuration).SetEase(Ease.OutBack))
            .SetLink(GameObject));
    }

    /// <summary>The rope shrinks away with its dying maker.</summary>
    public void Shrink(float duration)
    {
        Enabled = false;
        LevelAttempt.Track(Transform.ScaleTo(0f, duration).SetLink(GameObject));
    }

    /// <summary>
    /// The rope is cut: it stops following, a burst pops midway between the two blasters (a little above), the
    /// rope pulls in over <see cref="BreakDuration"/> and then goes.
    /// </summary>
    public void Break()
    {
        Enabled = false;
        if (breakParticle is { } burst && ConnectedBlaster is { } other && other.IsAlive())
        {
            var middle = ((other.Transform.Position + Transform.Position) * 0.5f) + new Vector3(0f, 0.5f, 0f);
            BlasterEffectArt.Release(burst, this, middle);
            breakParticle = null;
        }

        var node = connectionTransform ?? Transform;
        var sequence = Tween.Sequence()
            .Append(Tween.Float(node.LocalScale.Z, 0f, BreakDuration, z => node.LocalScale = node.LocalScale with { Z = z }))
            .AppendCallback(this, static rope =>
            {
                if (rope.GameObject.IsAlive()) DestroyImmediate(rope.GameObject);
            })
            .SetLink(GameObject);
        LevelAttempt.Track(sequence);
    }

    protected override void OnDestroy()
    {
        if (_pulseSequence is { IsActive: true } running) running.Kill();
    }
}
