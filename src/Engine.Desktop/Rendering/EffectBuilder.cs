using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace VoxelVolley.Engine.Desktop;

/// <summary>
/// Turns the particles and trails a camera sees into what the effects stage draws: billboard particles as quads
/// facing the camera (size and rotation from the particle) in one vertex buffer, in runs that share their
/// system renderer's material; mesh particles (a renderer in mesh mode) as instances of that mesh, each turned
/// about its own axis, in a buffer of per-instance matrices and colours, one run per system, or per mesh,
/// material and layer for opaque ones (their order on screen is the depth test's, so the debris of every pop
/// that shares a look is one call); then trails as
/// ribbons turned towards the camera, widths and colours along their length from the trail's strip. A particle's
/// colour is multiplied by its material's colour.
/// </summary>
internal sealed unsafe class EffectBuilder : IDisposable
{
    private readonly List<float> _vertices = new();
    private readonly List<ushort> _indices = new();
    private readonly List<TrailVertex> _strip = new();
    private readonly List<SpriteRun> _sprites = new();
    private readonly List<MeshRun> _meshes = new();
    private readonly List<MeshSystem> _meshSystems = new();
    private float[] _instances = new float[CameraDrawList.FloatsPerInstance * 64];
    private int _instanceCount;
    private uint _instanceVbo;
    private int _instanceCapacity;
    private GpuChunk? _chunk;

    /// <summary>The billboard runs of the last build, in draw order.</summary>
    public IReadOnlyList<SpriteRun> Sprites => _sprites;

    /// <summary>The mesh-particle runs of the last build, each a range of <see cref="InstanceBuffer"/>.</summary>
    public IReadOnlyList<MeshRun> Meshes => _meshes;

    public int TrailIndexStart { get; private set; }

    public int TrailIndexCount { get; private set; }

    /// <summary>Per-instance data (matrix and colour, as the draw list lays them out) of the mesh particles.</summary>
    public uint InstanceBuffer => _instanceVbo;

    /// <summary>The uploaded quads and ribbons, or null when the camera sees none (mesh particles may still be there).</summary>
    public GpuChunk? Build(Camera camera, IReadOnlyList<ParticleSystem> systems, IReadOnlyList<TrailRenderer> trails, out int particleCount)
    {
        _vertices.Clear();
        _indices.Clear();
        _sprites.Clear();
        _meshes.Clear();
        _meshSystems.Clear();
        _instanceCount = 0;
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
            if (!Visible(system, mask) || system.ParticleCount == 0) continue;
            var renderer = system.GetComponent<ParticleSystemRenderer>();
            var material = renderer is not null && renderer.Enabled ? renderer.SharedMaterial : null;
            if (material is not null && material.IsDestroyed) material = null;
            var tint = material?.Color ?? Color.White;
            if (renderer is { RenderMode: ParticleSystemRenderMode.Mesh, Mesh: { IsDestroyed: false, VertexCount: > 0 } mesh } && material is not null)
            {
                _meshSystems.Add(new MeshSystem(system, mesh, material, tint));
                continue;
            }

            var first = _indices.Count;
            foreach (ref readonly var particle in system.Particles)
            {
                // 16-bit indices: keep within one buffer's reach.
                if (_vertices.Count / GpuChunk.FloatsPerVertex + 4 > Mesh.MaxUInt16Vertices) break;
                AddParticle(system.GetWorldPosition(particle), particle, tint, right, up);
                particleCount++;
            }

            AddSpriteRun(material, first, _indices.Count - first);
        }

        particleCount += AddMeshRuns();
        TrailIndexStart = _indices.Count;
        for (var t = 0; t < trails.Count; t++)
        {
            var trail = trails[t];
            if (!Visible(trail, mask)) continue;
            trail.BuildStrip(_strip);
            AddTrail(camera.Orthographic, eye, forward);
        }

        TrailIndexCount = _indices.Count - TrailIndexStart;
        UploadInstances();
        if (_indices.Count == 0) return null;
        _chunk ??= new GpuChunk(dynamic: true);
        _chunk.Upload(CollectionsMarshal.AsSpan(_vertices), CollectionsMarshal.AsSpan(_indices));
        return _chunk;
    }

    public void Dispose()
    {
        _chunk?.Dispose();
        if (_instanceVbo != 0) Rlgl.UnloadVertexBuffer(_instanceVbo);
        _instanceVbo = 0;
    }

    private static bool Visible(Behaviour effect, int mask)
    {
        var layer = effect.GameObject.Layer;
        return effect.IsActiveAndEnabled && (uint)layer < 32u && (mask & (1 << layer)) != 0;
    }

    private void AddSpriteRun(Material? material, int first, int count)
    {
        if (count <= 0) return;
        // Systems one after another with the same look join one draw.
        if (_sprites.Count > 0)
        {
            var last = _sprites[^1];
            if (ReferenceEquals(last.Material, material) && last.IndexStart + last.IndexCount == first)
            {
                _sprites[^1] = last with { IndexCount = last.IndexCount + count };
                return;
            }
        }

        _sprites.Add(new SpriteRun(material, first, count));
    }

    /// <summary>The mesh particles in runs, in the order their systems came; an opaque run takes in the later systems of its look.</summary>
    private int AddMeshRuns()
    {
        var count = 0;
        var systems = CollectionsMarshal.AsSpan(_meshSystems);
        for (var i = 0; i < systems.Length; i++)
        {
            ref var head = ref systems[i];
            if (head.Taken) continue;
            var first = _instanceCount;
            AddMeshParticles(head.System, head.Tint);
            if (head.Material.RenderQueue < 2500)
            {
                for (var j = i + 1; j < systems.Length; j++)
                {
                    ref var other = ref systems[j];
                    if (other.Taken || !ReferenceEquals(other.Mesh, head.Mesh) || !ReferenceEquals(other.Material, head.Material)
                        || other.System.GameObject.Layer != head.System.GameObject.Layer) continue;
                    other.Taken = true;
                    AddMeshParticles(other.System, other.Tint);
                }
            }

            var run = _instanceCount - first;
            if (run > 0) _meshes.Add(new MeshRun(head.Mesh, head.Material, head.System.GameObject.Layer, first, run));
            count += run;
        }

        return count;
    }

    private void AddMeshParticles(ParticleSystem system, Color tint)
    {
        var needed = (_instanceCount + system.ParticleCount) * CameraDrawList.FloatsPerInstance;
        if (_instances.Length < needed) Array.Resize(ref _instances, Math.Max(needed, _instances.Length * 2));
        foreach (ref readonly var particle in system.Particles)
        {
            if (particle.Size <= 0f || particle.Color.A <= 0f) continue;
            var turn = Quaternion.CreateFromAxisAngle(particle.RotationAxis, particle.Rotation * Mathf.Deg2Rad);
            var world = Matrix4x4.CreateScale(particle.Size) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(system.GetWorldPosition(particle));
            CameraDrawList.WriteInstance(_instances, _instanceCount++, world, particle.Color * tint);
        }
    }

    private void UploadInstances()
    {
        if (_instanceCount == 0) return;
        var floats = _instanceCount * CameraDrawList.FloatsPerInstance;
        fixed (float* pointer = _instances)
        {
            if (_instanceVbo == 0 || _instanceCount > _instanceCapacity)
            {
                if (_instanceVbo != 0) Rlgl.UnloadVertexBuffer(_instanceVbo);
                _instanceCapacity = Math.Max(_instanceCount * 2, 64);
                _instanceVbo = Rlgl.LoadVertexBuffer(null, _instanceCapacity * CameraDrawList.FloatsPerInstance * sizeof(float), true);
            }

            Rlgl.UpdateVertexBuffer(_instanceVbo, pointer, floats * sizeof(float), 0);
        }
    }

    private void AddParticle(Vector3 center, in Particle particle, Color tint, Vector3 right, Vector3 up)
    {
        var half = particle.Size * 0.5f;
        var color = particle.Color * tint;
        if (half <= 0f || color.A <= 0f) return;
        var (sin, cos) = MathF.SinCos(particle.Rotation * Mathf.Deg2Rad);
        var r = (right * cos + up * sin) * half;
        var u = (up * cos - right * sin) * half;
        var first = (ushort)(_vertices.Count / GpuChunk.FloatsPerVertex);
        Vertex(center - r - u, new Vector2(0, 0), color);
        Vertex(center - r + u, new Vector2(0, 1), color);
        Vertex(center + r + u, new Vector2(1, 1), color);
        Vertex(center + r - u, new Vector2(1, 0), color);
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

    /// <summary>Billboards drawn with one material (null: the soft round dot, alpha-blended), a range of the index buffer.</summary>
    public readonly record struct SpriteRun(Material? Material, int IndexStart, int IndexCount);

    private record struct MeshSystem(ParticleSystem System, Mesh Mesh, Material Material, Color Tint)
    {
        public bool Taken;
    }

    /// <summary>Mesh particles of one system (or of opaque systems that look alike): a range of the instance buffer drawn with the system's mesh and material.</summary>
    public readonly record struct MeshRun(Mesh Mesh, Material Material, int Layer, int FirstInstance, int Count);
}
