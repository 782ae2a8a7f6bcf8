using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// A ribbon behind a moving object. Each LateUpdate it drops points older than <see cref="Time"/> and, while
/// <see cref="Emitting"/>, leaves a new point at the object's world position whenever it has moved at least
/// <see cref="MinVertexDistance"/> since the last one. The renderer draws <see cref="BuildStrip"/>.
/// </summary>
public sealed class TrailRenderer : Behaviour
{
    private readonly List<TrailPoint> _points = new();
    private Vector3 _head;
    private bool _hasHead;

    /// <summary>Seconds a point lives (scaled game time).</summary>
    public float Time { get; set; } = 5f;

    /// <summary>World distance the object must move before a new point is left.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    public float WidthMultiplier { get; set; } = 1f;

    /// <summary>Width along the trail, 0 at the head (the object) to 1 at the tail, times <see cref="WidthMultiplier"/>.</summary>
    public AnimationCurve WidthCurve { get; set; } = AnimationCurve.Constant(0f, 1f, 1f);

    /// <summary>Colour along the trail, 0 at the head to 1 at the tail.</summary>
    public Gradient ColorGradient { get; set; } = new();

    /// <summary>Off: no new points; the ones left behind age out as usual.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>The points left behind, oldest first (the live head at the object is not among them).</summary>
    public IReadOnlyList<TrailPoint> Points => _points;

    public int PositionCount => _points.Count;

    public Vector3 GetPosition(int index) => _points[index].Position;

    /// <summary>Forgets every point, so a teleported or reused object starts a fresh trail.</summary>
    public void Clear()
    {
        _points.Clear();
        _hasHead = false;
    }

    /// <summary>
    /// Fills <paramref name="output"/> (cleared first) with the strip to draw, head first: the object's current
    /// position while emitting, then the points from newest to oldest, each with its width and colour. Fewer than
    /// two vertices means there is nothing to draw.
    /// </summary>
    public void BuildStrip(List<TrailVertex> output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.Clear();
        var count = _points.Count;
        var withHead = _hasHead && (count == 0 || _points[count - 1].Position != _head);
        var total = withHead && count > 0 ? Vector3.Distance(_head, _points[count - 1].Position) : 0f;
        for (var i = count - 1; i > 0; i--) total += Vector3.Distance(_points[i].Position, _points[i - 1].Position);

        var vertexCount = count + (withHead ? 1 : 0);
        var travelled = 0f;
        var previous = withHead ? _head : count > 0 ? _points[count - 1].Position : Vector3.Zero;
        for (var v = 0; v < vertexCount; v++)
        {
            var position = withHead ? v == 0 ? _head : _points[count - v].Position : _points[count - 1 - v].Position;
            travelled += Vector3.Distance(previous, position);
            previous = position;
            // A trail that has not moved has no length to spread along; spread by vertex instead.
            var fraction = total > 0f ? travelled / total : vertexCount > 1 ? v / (float)(vertexCount - 1) : 0f;
            output.Add(new TrailVertex(position, WidthMultiplier * WidthCurve.Evaluate(fraction), ColorGradient.Evaluate(fraction), fraction));
        }
    }

    protected internal override void OnEnable() => BehaviourRegistry<TrailRenderer>.Join(this);

    protected internal override void OnDisable() => BehaviourRegistry<TrailRenderer>.Leave(this);

    protected internal override void LateUpdate()
    {
        var now = global::VoxelVolley.Engine.Time.TimeSinceStart;
        var life = MathF.Max(0f, Time);
        var expired = 0;
        while (expired < _points.Count && now - _points[expired].BirthTime >= life) expired++;
        if (expired > 0) _points.RemoveRange(0, expired);

        if (!Emitting)
        {
            _hasHead = false;
            return;
        }

        var position = Transform.Position;
        _head = position;
        _hasHead = life > 0f;
        if (!_hasHead) return;
        if (_points.Count == 0 || Vector3.Distance(_points[^1].Position, position) >= MinVertexDistance)
            _points.Add(new TrailPoint(position, now));
    }
}
