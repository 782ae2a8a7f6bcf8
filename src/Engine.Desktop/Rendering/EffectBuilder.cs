using System.Numerics;

namespace VoxelVolley.Engine.Desktop;

/// <summary>
/// Turns the particles and trails a camera sees into one vertex buffer: particles as quads facing the camera
/// (size and rotation from the particle), then trails as ribbons turned towards the camera, widths and colours
/// along their length from the trail's strip.
/// </summary>
internal sealed class EffectBuilder : IDisposable
{
    private readonly List<float> _vertices = new();
    private readonly List<ushort> _indices = new();
    private readonly List<TrailVertex> _strip = new();
    private GpuChunk? _chunk;

    public int ParticleIndexCount { get; private set; }

    public int TrailIndexCount { get; private set; }

    /// <summary>The uploaded buffer, or null when the camera sees no effect.</summary>
    public GpuChunk? Build(Camera camera, IReadOnlyList<ParticleSystem> systems, IReadOnlyList<TrailRenderer> trails, out int particleCount)
    {
        _vertices.Clear();
        _indices.Clear();
        particleCount = 0;
        var mask = camera.CullingMask;
        var rotation = camera.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var eye = camera.Transform.Position;
        var forward = camera.Forward;

        for (var s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            if (!Visible(system, mask)) continue;
            foreach (ref readonly var particle in system.Particles)
            {
                // 16-bit indices: keep within one buffer's reach.
                if (_vertices.Count / GpuChunk.FloatsPerVertex + 4 > Mesh.MaxUInt16Vertices) break;
                AddParticle(system.GetWorldPosition(particle), particle, right, up);
                particleCount++;
            }
        }

        ParticleIndexCount = _indices.Count;
        for (var t = 0; t < trails.Count; t++)
        {
            var trail = trails[t];
            if (!Visible(trail, mask)) continue;
            trail.BuildStrip(_strip);
            AddTrail(camera.Orthographic, eye, forward);
        }

        TrailIndexCount = _indices.Count - ParticleIndexCount;
        if (_indices.Count == 0) return null;
        _chunk ??= new GpuChunk(dynamic: true);
        _chunk.Upload(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_vertices), System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_indices));
        return _chunk;
    }

    public void Dispose() => _chunk?.Dispose();

    private static bool Visible(Behaviour effect, int mask)
    {
        var layer = effect.GameObject.Layer;
        return effect.IsActiveAndEnabled && (uint)layer < 32u && (mask & (1 << layer)) != 0;
    }

    private void AddParticle(Vector3 center, in Particle particle, Vector3 right, Vector3 up)
    {
        var half = particle.Size * 0.5f;
        if (half <= 0f || particle.Color.A <= 0f) return;
        var (sin, cos) = MathF.SinCos(particle.Rotation * Mathf.Deg2Rad);
        var r = (right * cos + up * sin) * half;
        var u = (up * cos - right * sin) * half;
        var first = (ushort)(_vertices.Count / GpuChunk.FloatsPerVertex);
        Vertex(center - r - u, new Vector2(0, 0), particle.Color);
        Vertex(center - r + u, new Vector2(0, 1), particle.Color);
        Vertex(center + r + u, new Vector2(1, 1), particle.Color);
        Vertex(center + r - u, new Vector2(1, 0), particle.Color);
        Quad(first, (ushort)(first + 1), (ushort)(first + 2), (ushort)(first + 3));
    }

    private void AddTrail(bool orthographic, Vector3 eye, Vector3 forward)
    {
        if (_strip.Count < 2) return;
        if (_vertices.Count / GpuChunk.FloatsPerVertex + _strip.Count * 2 > Mesh.MaxUInt16Vertices) return;
        var first = _vertices.Count / GpuChunk.FloatsPerVertex;
        for (var i = 0; i < _strip.Count; i++)
        {
            var point = _strip[i];
            var tangent = i + 1 < _strip.Count ? _strip[i + 1].Position - point.Position : point.Position - _strip[i - 1].Position;
            var toEye = orthographic ? -forward : eye - point.Position;
            var side = Vector3.Cross(tangent, toEye);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitY;
            var offset = side * (point.Width * 0.5f);
            Vertex(point.Position - offset, new Vector2(point.LengthFraction, 0), point.Color);
            Vertex(point.Position + offset, new Vector2(point.LengthFraction, 1), point.Color);
        }

        for (var i = 0; i + 1 < _strip.Count; i++)
        {
            var a = (ushort)(first + i * 2);
            Quad(a, (ushort)(a + 1), (ushort)(a + 3), (ushort)(a + 2));
        }
    }

    private void Vertex(Vector3 p, Vector2 uv, Color c)
    {
        _vertices.Add(p.X);
        _vertices.Add(p.Y);
        _vertices.Add(p.Z);
        _vertices.Add(uv.X);
        _vertices.Add(uv.Y);
        _vertices.Add(0f);
        _vertices.Add(0f);
        _vertices.Add(-1f);
        _vertices.Add(c.R);
        _vertices.Add(c.G);
        _vertices.Add(c.B);
        _vertices.Add(c.A);
    }

    private void Quad(ushort a, ushort b, ushort c, ushort d)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
        _indices.Add(a);
        _indices.Add(c);
        _indices.Add(d);
    }
}
