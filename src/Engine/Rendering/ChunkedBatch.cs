using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// Draws many small objects that sit in the cells of a grid (the children of this component's object, one unit
/// a cell) through merged meshes, one per chunk of <see cref="ChunkSize"/> cells a side and per material, vertex
/// layout and colour (objects of different meshes share a merged mesh: each brings its own vertices), while the
/// objects themselves stay as they are: what they are, where they are and whether they show is read from them
/// every frame, and the merged meshes follow.
/// <para>
/// Each added renderer is in one of four states. Still: it draws inside its chunk's merged mesh (its own renderer
/// is left out of the render registry). Moving: its transform changed within its parent in the last
/// <see cref="StillFramesToRejoin"/> frames (a pop, a flight, a reveal); it leaves its chunk and draws itself, so
/// moving objects of one mesh and material share one instanced draw, and it rejoins once it has kept still.
/// Hidden: its object is inactive or its renderer disabled; nothing draws it. Own: it draws itself because merging
/// would change it (a see-through material, property-block overrides beyond the colour, more than one submesh).
/// </para>
/// <para>
/// A change rebuilds the merged meshes of its own chunk only, at most once a frame, in <see cref="LateUpdate"/>
/// after everything else has moved. Inside a chunk, where two still objects that fill their cells meet flat face to
/// flat face (see <see cref="CellShape"/>), both flat parts are left out: they lie inside the two solids and cannot
/// be seen from anywhere, so the picture stays exactly as it was. Hidden objects count as solid when their owner says
/// they still fill their cell (the content under a board's skin); neighbours in other chunks never count, so chunks
/// stay independent.
/// </para>
/// <para>
/// A still or hidden object is looked at again only when a notice says something about it changed (its transform,
/// its parent, whether it shows, its components, its layer, its renderer's look, the mesh its filter holds, or
/// <see cref="NoteChanged"/> from its owner); the meshes and materials the still objects are drawn with are few and
/// shared, so their versions are compared every frame instead. New, moving and own-drawn objects are looked at every
/// frame.
/// </para>
/// </summary>
[ExecutionOrder(int.MaxValue)]
public sealed class ChunkedBatch : Behaviour
{
    public const int DefaultChunkSize = 8;

    /// <summary>Frames without a change to its transform before a moving object rejoins its chunk.</summary>
    public const int StillFramesToRejoin = 3;

    private readonly List<Source> _sources = new();
    private readonly Dictionary<Renderer, Source> _byRenderer = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Vector3Int, Chunk> _chunks = new();
    private readonly List<Chunk> _dirty = new();
    private readonly List<Source> _woken = new();
    private readonly List<Source> _polled = new();
    private readonly Dictionary<Mesh, int> _meshVersions = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Material, int> _materialVersions = new(ReferenceEqualityComparer.Instance);
    private int _pass;
    private CellShapeCache? _shapes;
    private readonly List<MeshRenderer> _combined = new();
    private readonly MeshWriter _writer = new();
    private readonly GroupBuffers _buffers = new();
    private int _chunkSize = DefaultChunkSize;

    /// <summary>Cells along each side of a chunk, 1 to 64; set before adding objects.</summary>
    public int ChunkSize
    {
        get => _chunkSize;
        set
        {
            if (_sources.Count > 0)
            {
                Log.Error($"{Name}: the chunk size is set before objects are added; it stays {_chunkSize}.", this);
                return;
            }

            _chunkSize = Math.Clamp(value, 1, 64);
        }
    }

    /// <summary>The objects added and not yet let go.</summary>
    public int SourceCount => _sources.Count;

    /// <summary>The renderers of the merged meshes, one per chunk and group (some may be empty and disabled).</summary>
    public IReadOnlyList<MeshRenderer> CombinedRenderers => _combined;

    /// <summary>Chunks whose merged meshes the last <see cref="Refresh"/> rebuilt.</summary>
    public int ChunksRebuiltLastRefresh { get; private set; }

    /// <summary>Merged meshes (chunk and group) the last <see cref="Refresh"/> rewrote.</summary>
    public int GroupsRebuiltLastRefresh { get; private set; }

    /// <summary>Every chunk rebuild since the batch was made.</summary>
    public int ChunkRebuilds { get; private set; }

    /// <summary>Triangles in all the merged meshes.</summary>
    public int TriangleCount { get; private set; }

    /// <summary>
    /// Whether still and hidden objects are looked at only after a notice of a change to them (see the class's
    /// remarks). Off, every object is looked at in every <see cref="Refresh"/>.
    /// </summary>
    public bool WaitsForNotices { get; set; } = true;

    /// <summary>Objects the last <see cref="Refresh"/> looked at (for tests and statistics).</summary>
    public int SourcesCheckedLastRefresh { get; private set; }

    /// <summary>
    /// Takes <paramref name="renderer"/>, whose object must be a child of this one, into the batch; it is placed by
    /// the next <see cref="Refresh"/>. <paramref name="fillsCellWhileHidden"/> tells, while the object is hidden,
    /// whether it still fills its cell (and so hides its neighbours' faces toward it); without it a hidden object
    /// fills nothing. It is asked when the object changes: when its answer changes while nothing about the object
    /// does, the owner calls <see cref="NoteChanged"/>.
    /// </summary>
    public void Add(MeshRenderer renderer, Func<bool>? fillsCellWhileHidden = null)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (_byRenderer.ContainsKey(renderer)) return;
        if (!renderer.IsAlive() || renderer.Transform.Parent != Transform)
        {
            Log.Error($"{Name}: {renderer.Name} is not a child of the batch's object; it draws itself.", this);
            return;
        }

        if (renderer.DrawnBy is not null || renderer.GameObject.Watcher is not null)
        {
            Log.Error($"{Name}: {renderer.Name} is already drawn by another batch.", this);
            return;
        }

        var source = new Source(this, renderer, fillsCellWhileHidden) { Index = _sources.Count };
        _sources.Add(source);
        _byRenderer[renderer] = source;
        renderer.GameObject.Watcher = source;
        Poll(source);
    }

    /// <summary>
    /// Tells the batch that something about <paramref name="renderer"/>'s object that it cannot see changed (what its
    /// fill callback answers), so the next <see cref="Refresh"/> looks at it again.
    /// </summary>
    public void NoteChanged(MeshRenderer renderer)
    {
        if (renderer is not null && _byRenderer.TryGetValue(renderer, out var source)) Wake(source);
    }

    /// <summary>Lets <paramref name="renderer"/> go: it draws itself again and its chunk is rebuilt without it.</summary>
    public void Remove(MeshRenderer renderer)
    {
        if (renderer is null || !_byRenderer.TryGetValue(renderer, out var source)) return;
        Release(source);
    }

    /// <summary>Whether <paramref name="renderer"/> is drawn inside a merged mesh now.</summary>
    public bool IsMerged(MeshRenderer renderer) => _byRenderer.TryGetValue(renderer, out var source) && source.State == SourceState.Still;

    /// <summary>
    /// Reads the state of the objects that changed (or of every object, see <see cref="WaitsForNotices"/>) and rebuilds
    /// the chunks that changed; runs in every <see cref="LateUpdate"/>.
    /// </summary>
    public void Refresh()
    {
        _pass++;
        SourcesCheckedLastRefresh = 0;
        if (!WaitsForNotices || SharedLooksChanged()) CheckAll();
        else CheckNoticed();
        ChunksRebuiltLastRefresh = _dirty.Count;
        GroupsRebuiltLastRefresh = 0;
        foreach (var chunk in _dirty)
        {
            Rebuild(chunk);
            chunk.Dirty = false;
        }

        ChunkRebuilds += _dirty.Count;
        _dirty.Clear();
    }

    protected internal override void LateUpdate() => Refresh();

    private void CheckAll()
    {
        for (var i = _sources.Count - 1; i >= 0; i--) CheckOnce(_sources[i]);
        foreach (var source in _woken) source.Woken = false;
        _woken.Clear();
        // What the still objects are drawn with, as of now: every one of them was just looked at.
        _meshVersions.Clear();
        _materialVersions.Clear();
        foreach (var source in _sources)
        {
            if (source.State == SourceState.Still) RememberShared(source);
        }
    }

    private void CheckNoticed()
    {
        for (var i = 0; i < _woken.Count; i++)
        {
            var source = _woken[i];
            source.Woken = false;
            CheckOnce(source);
        }

        _woken.Clear();
        for (var i = _polled.Count - 1; i >= 0; i--)
        {
            var source = _polled[i];
            CheckOnce(source);
            if (!source.Released && NeedsPolling(source)) continue;
            source.Polled = false;
            _polled[i] = _polled[^1];
            _polled.RemoveAt(_polled.Count - 1);
        }
    }

    /// <summary>Looks at a source once a refresh (a notice and the per-frame poll can both ask).</summary>
    private void CheckOnce(Source source)
    {
        if (source.Released || source.CheckedPass == _pass) return;
        source.CheckedPass = _pass;
        SourcesCheckedLastRefresh++;
        Check(source);
        if (!source.Released && NeedsPolling(source)) Poll(source);
    }

    /// <summary>Objects whose state moves on by itself from frame to frame, or that draw themselves, are looked at every frame.</summary>
    private static bool NeedsPolling(Source source) => source.State is SourceState.New or SourceState.Moving or SourceState.Own;

    private void Poll(Source source)
    {
        if (source.Polled) return;
        source.Polled = true;
        _polled.Add(source);
    }

    private void Wake(Source source)
    {
        if (source.Woken || source.Released) return;
        source.Woken = true;
        _woken.Add(source);
    }

    /// <summary>Whether a mesh or material a still object is drawn with changed (or went) since the objects were last looked at.</summary>
    private bool SharedLooksChanged()
    {
        foreach (var (mesh, version) in _meshVersions)
        {
            if (mesh.IsDestroyed || mesh.Version != version) return true;
        }

        foreach (var (material, version) in _materialVersions)
        {
            if (material.IsDestroyed || material.Version != version) return true;
        }

        return false;
    }

    private void RememberShared(Source source)
    {
        if (source.LookMesh is { } mesh) _meshVersions[mesh] = mesh.Version;
        if (source.LookMaterial is { } material) _materialVersions[material] = material.Version;
    }

    protected internal override void OnDestroy()
    {
        for (var i = _sources.Count - 1; i >= 0; i--) Unwatch(_sources[i]);
        _sources.Clear();
        _woken.Clear();
        _polled.Clear();
        _byRenderer.Clear();
        foreach (var chunk in _chunks.Values)
        {
            foreach (var group in chunk.Groups)
            {
                if (group.Renderer.IsAlive()) DestroyImmediate(group.Renderer.GameObject);
                if (group.Mesh.IsAlive()) DestroyImmediate(group.Mesh);
            }
        }

        _chunks.Clear();
        _combined.Clear();
    }

    private void Check(Source source)
    {
        var renderer = source.Renderer;
        if (!renderer.IsAlive() || source.Transform.Parent != Transform)
        {
            Release(source);
            return;
        }

        var version = source.Transform.LocalVersion;
        var moved = version != source.LocalVersion;
        source.LocalVersion = version;
        // Most of a board keeps still with nothing about it changed from one frame to the next: the versions of its
        // renderer, mesh and material say so without asking again whether it can be merged.
        if (!moved && source.State == SourceState.Still && version == source.PlacedVersion && renderer.IsActiveAndEnabled && source.LooksAsMerged()) return;
        SourceState state;
        if (!renderer.IsActiveAndEnabled) state = SourceState.Hidden;
        // An object just added or just shown goes straight to its chunk, wherever it was put while hidden.
        else if (moved && source.State is SourceState.Still or SourceState.Moving or SourceState.Own)
        {
            source.StillFrames = 0;
            state = SourceState.Moving;
        }
        else if (source.State == SourceState.Moving && ++source.StillFrames < StillFramesToRejoin) state = SourceState.Moving;
        else state = Mergeable(renderer) ? SourceState.Still : SourceState.Own;

        var replace = state is SourceState.Still or SourceState.Hidden && (source.Chunk is null || version != source.PlacedVersion);
        var lookChanged = state == SourceState.Still && source.State == SourceState.Still && !source.LooksAsMerged();
        if (state == source.State && !replace && !lookChanged && (state != SourceState.Hidden || source.FillsNow() == source.Fills)) return;

        // A chunk is rebuilt when what it drew or counted as solid changes: where the source was, and where it now is.
        if (source.State == SourceState.Still || source.Fills) MarkDirty(source);
        if (replace) Place(source, version);
        source.State = state;
        source.Shape = ShapeOf(source);
        source.Solid = source.Shape is { FillsCell: true } && IsOpaque(renderer);
        source.Fills = source.Solid && (state == SourceState.Still || (state == SourceState.Hidden && source.FillsNow()));
        if (state == SourceState.Still)
        {
            source.RememberLook();
            RememberShared(source);
        }
        if (state == SourceState.Still || source.Fills) MarkDirty(source);
        renderer.SetDrawnBy(state is SourceState.Moving or SourceState.Own ? null : this);
    }

    /// <summary>Works out the source's cell and chunk from where it is within the batch's object.</summary>
    private void Place(Source source, int version)
    {
        source.PlacedVersion = version;
        source.Chunk?.Leave(source);
        var local = source.Transform.LocalMatrix;
        var translation = local.Translation;
        var cell = new Vector3Int((int)MathF.Round(translation.X), (int)MathF.Round(translation.Y), (int)MathF.Round(translation.Z));
        source.Cell = cell;
        source.Local = local;
        var onCell = Vector3.Distance(translation, cell.ToVector3()) <= 1e-4f;
        source.Rotation = onCell ? CellShape.QuarterTurnCode(local, out source.RotationMatrix) : -1;
        var key = new Vector3Int(FloorDiv(cell.X), FloorDiv(cell.Y), FloorDiv(cell.Z));
        if (!_chunks.TryGetValue(key, out var chunk))
        {
            chunk = new Chunk(key, _chunkSize);
            _chunks[key] = chunk;
        }

        // A merged mesh belongs to one chunk: in another chunk the source is written anew.
        if (!ReferenceEquals(source.Chunk, chunk)) source.Group = null;
        source.Chunk = chunk;
        chunk.Join(source, cell - new Vector3Int(key.X * _chunkSize, key.Y * _chunkSize, key.Z * _chunkSize));
    }

    private int FloorDiv(int value) => (int)MathF.Floor(value / (float)_chunkSize);

    private void Release(Source source)
    {
        Unwatch(source);
        MarkDirty(source);
        source.Chunk?.Leave(source);
        source.Chunk = null;
        _byRenderer.Remove(source.Renderer);
        var last = _sources[^1];
        _sources[source.Index] = last;
        last.Index = source.Index;
        _sources.RemoveAt(_sources.Count - 1);
    }

    private static void Unwatch(Source source)
    {
        source.Released = true;
        source.Renderer.SetDrawnBy(null);
        var go = source.Renderer.GameObject;
        if (ReferenceEquals(go.Watcher, source)) go.Watcher = null;
    }

    /// <summary>Marks the merged meshes a source's change touches: its own and those of the neighbours its faces press against.</summary>
    private void MarkDirty(Source source)
    {
        var chunk = source.Chunk;
        if (chunk is null) return;
        chunk.MarkAround(source);
        MarkDirty(chunk);
    }

    private void MarkDirty(Chunk? chunk)
    {
        if (chunk is null || chunk.Dirty) return;
        chunk.Dirty = true;
        _dirty.Add(chunk);
    }

    private static bool Mergeable(MeshRenderer renderer)
    {
        if (renderer.HasOverridesBeyondColor || renderer.MaterialCount != 1) return false;
        var mesh = renderer.RenderMesh;
        if (mesh is null || mesh.VertexCount == 0 || mesh.SubMeshCount != 1) return false;
        return IsOpaque(renderer);
    }

    private static bool IsOpaque(Renderer renderer) => renderer.GetSharedMaterial(0) is { IsDestroyed: false } material && material.RenderQueue < 2500;

    private CellShape? ShapeOf(Source source)
    {
        var mesh = source.Renderer.RenderMesh;
        if (mesh is null || source.Rotation < 0) return null;
        _shapes ??= CellShapeCache.Current;
        return _shapes.Get(mesh, source.Rotation, source.RotationMatrix);
    }

    /// <summary>Rewrites the chunk's merged meshes that a change touched, or that gained or lost a source.</summary>
    private void Rebuild(Chunk chunk)
    {
        foreach (var source in chunk.Members)
        {
            var group = source.State == SourceState.Still ? chunk.GroupFor(source, this) : null;
            if (ReferenceEquals(group, source.Group)) continue;
            if (source.Group is not null) source.Group.Dirty = true;
            if (group is not null) group.Dirty = true;
            source.Group = group;
        }

        foreach (var group in chunk.Groups)
        {
            if (!group.Dirty) continue;
            group.Clear();
            foreach (var source in chunk.Members)
            {
                if (!ReferenceEquals(source.Group, group)) continue;
                var shape = ShapeOf(source);
                var pressed = shape is { FillsCell: true } ? chunk.FacesPressed(source, shape) : 0;
                _writer.Append(group, source, shape, pressed);
            }

            TriangleCount -= group.WrittenTriangles;
            group.Write();
            TriangleCount += group.WrittenTriangles;
            group.Dirty = false;
            GroupsRebuiltLastRefresh++;
        }
    }

    /// <summary>A new child holding one merged mesh of a chunk.</summary>
    private Group MakeGroup(Chunk chunk, Material material, VertexLayout layout, int layer, int sortingOrder, Color color)
    {
        var key = chunk.Key;
        var holder = new GameObject($"{material.Name} chunk {key.X} {key.Y} {key.Z}") { Layer = layer };
        holder.Transform.SetParent(Transform, worldPositionStays: false);
        var mesh = new Mesh(holder.Name);
        mesh.MarkDynamic();
        holder.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = holder.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.SortingOrder = sortingOrder;
        var block = new MaterialPropertyBlock();
        block.SetColor(Material.ColorProperty, color);
        renderer.SetPropertyBlock(block);
        renderer.Enabled = false;
        _combined.Add(renderer);
        return new Group(material, layout, layer, sortingOrder, color, mesh, renderer, _buffers);
    }

    private enum SourceState
    {
        New,
        Hidden,
        Still,
        Moving,
        Own,
    }

    private sealed class Source(ChunkedBatch batch, MeshRenderer renderer, Func<bool>? fillsCellWhileHidden) : IObjectWatcher
    {
        public readonly MeshRenderer Renderer = renderer;
        public readonly Transform Transform = renderer.Transform;
        public readonly Func<bool>? FillsCellWhileHidden = fillsCellWhileHidden;
        public int Index;
        public SourceState State = SourceState.New;
        public int LocalVersion = int.MinValue;
        public int PlacedVersion = int.MinValue;
        public int StillFrames;
        public int CheckedPass;
        public bool Woken;
        public bool Polled;
        public bool Released;
        public bool Fills;
        public bool Solid;
        public Chunk? Chunk;
        public Vector3Int Cell;
        public Vector3Int LocalCell;
        public Matrix4x4 Local;
        public int Rotation = -1;
        public Matrix4x4 RotationMatrix;
        public CellShape? Shape;

        /// <summary>The merged mesh the source was last written into, or null.</summary>
        public Group? Group;

        private Mesh? _mesh;
        private int _meshVersion;
        private Material? _material;
        private int _materialVersion;
        private int _rendererVersion;
        private int _layer;

        public Mesh? LookMesh => _mesh;

        public Material? LookMaterial => _material;

        public void ObjectChanged() => batch.Wake(this);

        /// <summary>Whether the hidden object still fills its cell, as its owner tells.</summary>
        public bool FillsNow() => FillsCellWhileHidden?.Invoke() ?? false;

        public void RememberLook()
        {
            _mesh = Renderer.RenderMesh;
            _meshVersion = _mesh?.Version ?? 0;
            _material = Renderer.GetSharedMaterial(0);
            _materialVersion = _material?.Version ?? 0;
            _rendererVersion = Renderer.Version;
            _layer = Renderer.GameObject.Layer;
        }

        /// <summary>Whether mesh, material, colour and layer are what the merged mesh was made from.</summary>
        public bool LooksAsMerged()
        {
            var mesh = Renderer.RenderMesh;
            if (!ReferenceEquals(mesh, _mesh) || (mesh is not null && mesh.Version != _meshVersion)) return false;
            if (Renderer.Version != _rendererVersion || Renderer.GameObject.Layer != _layer) return false;
            return _material is null || (!_material.IsDestroyed && _material.Version == _materialVersion);
        }
    }

    private sealed class Chunk(Vector3Int key, int size)
    {
        private readonly Source?[] _cells = new Source?[size * size * size];

        public readonly Vector3Int Key = key;
        public readonly List<Source> Members = new();
        public readonly List<Group> Groups = new();
        public bool Dirty;

        public void Join(Source source, Vector3Int localCell)
        {
            source.LocalCell = localCell;
            Members.Add(source);
            var slot = Slot(localCell);
            if (slot >= 0 && _cells[slot] is null) _cells[slot] = source;
        }

        /// <summary>Marks for rewriting the merged mesh of the source and those of its face neighbours in this chunk.</summary>
        public void MarkAround(Source source)
        {
            if (source.Group is not null) source.Group.Dirty = true;
            for (var face = 0; face < 6; face++)
            {
                var slot = Slot(source.LocalCell + CellShape.FaceDirections[face]);
                if (slot >= 0 && _cells[slot]?.Group is { } group) group.Dirty = true;
            }
        }

        public void Leave(Source source)
        {
            Members.Remove(source);
            var slot = Slot(source.LocalCell);
            if (slot < 0 || !ReferenceEquals(_cells[slot], source)) return;
            _cells[slot] = null;
            // Another member on the same cell takes it over.
            foreach (var other in Members)
            {
                if (other.LocalCell == source.LocalCell)
                {
                    _cells[slot] = other;
                    break;
                }
            }
        }

        /// <summary>The faces of a source (bits by <see cref="CellShape.FaceDirections"/>) that lie flat against a solid neighbour in this chunk.</summary>
        public int FacesPressed(Source source, CellShape shape)
        {
            var mask = 0;
            for (var face = 0; face < 6; face++)
            {
                var slot = Slot(source.LocalCell + CellShape.FaceDirections[face]);
                if (slot >= 0 && _cells[slot] is { Fills: true, Shape: { } other } && shape.MeetsFlat(face, other)) mask |= 1 << face;
            }

            return mask;
        }

        public Group GroupFor(Source source, ChunkedBatch batch)
        {
            var renderer = source.Renderer;
            var material = renderer.GetSharedMaterial(0)!;
            var layout = VertexLayout.Of(renderer.RenderMesh!);
            var layer = renderer.GameObject.Layer;
            var order = renderer.SortingOrder;
            var color = renderer.ResolveColor(Material.ColorProperty);
            foreach (var group in Groups)
            {
                if (group.Matches(material, layout, layer, order, color)) return group;
            }

            var made = batch.MakeGroup(this, material, layout, layer, order, color);
            Groups.Add(made);
            return made;
        }

        private int Slot(Vector3Int cell) =>
            (uint)cell.X < (uint)size && (uint)cell.Y < (uint)size && (uint)cell.Z < (uint)size ? (cell.X * size + cell.Y) * size + cell.Z : -1;
    }

    /// <summary>Which vertex streams besides positions a mesh carries: the meshes of one merged mesh must agree.</summary>
    private readonly record struct VertexLayout(bool Normals, bool Uvs, bool Colors)
    {
        public static VertexLayout Of(Mesh mesh) => new(mesh.NormalData.Length > 0, mesh.UvData.Length > 0, mesh.ColorData.Length > 0);
    }

    /// <summary>One merged mesh of a chunk: the still objects of one material, vertex layout, layer, sorting order and colour.</summary>
    /// <summary>
    /// The vertex lists a group is written into before they go to its mesh. A batch's groups are rebuilt one at a
    /// time and each mesh keeps its own copy, so one set serves them all: a set per group kept a second copy of
    /// every merged mesh (about 2.4 MB on level 52's board).
    /// </summary>
    private sealed class GroupBuffers
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<Color> Colors = new();
        public readonly List<int> Indices = new();
    }

    private sealed class Group(Material material, VertexLayout layout, int layer, int sortingOrder, Color color, Mesh mesh, MeshRenderer renderer, GroupBuffers buffers)
    {
        public readonly Mesh Mesh = mesh;
        public readonly MeshRenderer Renderer = renderer;
        public List<Vector3> Positions => buffers.Positions;
        public List<Vector3> Normals => buffers.Normals;
        public List<Vector2> Uvs => buffers.Uvs;
        public List<Color> Colors => buffers.Colors;
        public List<int> Indices => buffers.Indices;
        public bool HasNormals => layout.Normals;
        public bool HasUvs => layout.Uvs;
        public bool HasColors => layout.Colors;
        public int WrittenTriangles;
        public bool Dirty;

        public bool Matches(Material m, VertexLayout v, int l, int order, Color c) =>
            ReferenceEquals(m, material) && v == layout && l == layer && order == sortingOrder && c == color;

        public void Clear()
        {
            Positions.Clear();
            Normals.Clear();
            Uvs.Clear();
            Colors.Clear();
            Indices.Clear();
        }

        public void Write()
        {
            WrittenTriangles = Indices.Count / 3;
            if (Indices.Count == 0)
            {
                if (Renderer.Enabled) Renderer.Enabled = false;
                if (Mesh.VertexCount > 0) Mesh.Clear();
                return;
            }

            var wide = Positions.Count > Mesh.MaxUInt16Vertices;
            if (wide) Mesh.IndexFormat = IndexFormat.UInt32;
            Mesh.SetVertices(Positions);
            if (!wide) Mesh.IndexFormat = IndexFormat.UInt16;
            if (HasNormals) Mesh.SetNormals(Normals);
            if (HasUvs) Mesh.SetUVs(Uvs);
            if (HasColors) Mesh.SetColors(Colors);
            Mesh.SetTriangles(Indices, 0);
            if (!Renderer.Enabled) Renderer.Enabled = true;
        }
    }

    /// <summary>Appends a source's triangles that are not hidden to a group, with only the vertices they use.</summary>
    private sealed class MeshWriter
    {
        private int[] _map = new int[64];
        private int[] _stamp = new int[64];
        private int _pass;

        public void Append(Group group, Source source, CellShape? shape, int pressedFaces)
        {
            var mesh = source.Renderer.RenderMesh!;
            var count = mesh.VertexCount;
            if (_map.Length < count)
            {
                _map = new int[Math.Max(count, _map.Length * 2)];
                _stamp = new int[_map.Length];
            }

            if (++_pass == int.MaxValue)
            {
                Array.Clear(_stamp);
                _pass = 1;
            }

            var indices = shape?.Indices ?? mesh.GetTriangleData(0);
            var faceOf = shape?.FaceOf;
            var offset = source.Cell.ToVector3();
            var normalMatrix = shape is null ? NormalMatrix(source.Local) : Matrix4x4.Identity;
            var vertices = mesh.VertexData;
            var normals = mesh.NormalData;
            var uvs = mesh.UvData;
            var colors = mesh.ColorData;
            for (var t = 0; t < indices.Length / 3; t++)
            {
                if (faceOf is not null && faceOf[t] >= 0 && (pressedFaces & (1 << faceOf[t])) != 0) continue;
                for (var k = 0; k < 3; k++)
                {
                    var v = indices[3 * t + k];
                    if (_stamp[v] != _pass)
                    {
                        _stamp[v] = _pass;
                        _map[v] = group.Positions.Count;
                        group.Positions.Add(shape is null ? Vector3.Transform(vertices[v], source.Local) : shape.Positions[v] + offset);
                        if (group.HasNormals)
                        {
                            var n = normals.Length == count ? normals[v] : Vector3.UnitY;
                            group.Normals.Add(shape is not null && shape.Normals.Length == count ? shape.Normals[v] : SafeNormal(Vector3.TransformNormal(n, normalMatrix)));
                        }

                        if (group.HasUvs) group.Uvs.Add(uvs.Length == count ? uvs[v] : Vector2.Zero);
                        if (group.HasColors) group.Colors.Add(colors.Length == count ? colors[v] : Color.White);
                    }

                    group.Indices.Add(_map[v]);
                }
            }
        }

        private static Matrix4x4 NormalMatrix(in Matrix4x4 local) =>
            Matrix4x4.Invert(local, out var inverse) ? Matrix4x4.Transpose(inverse) : local;

        private static Vector3 SafeNormal(Vector3 n) => n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
    }
}
