using System.Numerics;
using System.Runtime.InteropServices;

namespace VoxelVolley.Engine.Desktop;

/// <summary>
/// Opaque renderer submeshes of one material and colour whose meshes no other renderer draws (a skinned
/// renderer's deformed copy, a board chunk's merged mesh): they cannot share an instanced call, so their vertices
/// are gathered into shared buffers and drawn in one call per buffer. The vertices are placed relative to one
/// member, the anchor, and drawn with the anchor's instance (its matrix; every member has the group's colour).
/// <para>
/// Each member keeps its own stretch of a buffer, with room to grow, rewritten only when its mesh changed, it moved
/// relative to the anchor or the anchor is another; the index buffer is written again when a stretch was. A
/// program that reads positions in the object's own space (the block patterns, the cell bevel) would see other
/// positions in the anchor's space, so for such a material only members placed exactly as the anchor join (a
/// board's chunks share their board's place); the rest draw on their own.
/// </para>
/// </summary>
internal sealed class MergeGroup : IDisposable
{
    /// <summary>A member's mesh must be no larger than this to join (larger ones draw on their own).</summary>
    public const int MaxMemberVertices = 16_384;

    // The vertices one buffer holds: its indices are 16-bit.
    private const int MaxBufferVertices = Mesh.MaxUInt16Vertices;

    private readonly Dictionary<(DrawListEntry Owner, int Submesh), Slot> _byMember = new();
    private readonly List<Slot> _slots = new();
    private readonly List<Buffer> _buffers = new();
    private readonly List<int> _alone = new();
    private readonly List<Slot> _written = new();
    private readonly List<GpuChunk> _chunks = new();
    private readonly Stack<Slot> _spare = new();
    private float[] _scratch = [];
    private int _scratchLength;
    private int[] _remap = [];
    private ushort[] _indexScratch = [];
    private int _stamp;
    private DrawListEntry? _anchor;
    private Renderer? _anchorRenderer;

    public MergeGroup(bool objectSpace) => ObjectSpace = objectSpace;

    /// <summary>Whether the group's program reads object-space positions, so members must sit exactly where the anchor does.</summary>
    public bool ObjectSpace { get; }

    /// <summary>Whether an item was given this group when the draw items were last made.</summary>
    public bool Used { get; set; }

    /// <summary>The frame (of the list's count) since which no item has had this group.</summary>
    public int IdleSince { get; set; }

    /// <summary>The buffers the last <see cref="Prepare"/> filled; each is one call with the anchor's instance.</summary>
    public IReadOnlyList<GpuChunk> Chunks => _chunks;

    /// <summary>Positions in the draw order of the last <see cref="Prepare"/>'s run that did not join, to be drawn on their own.</summary>
    public IReadOnlyList<int> Alone => _alone;

    /// <summary>Vertices written by the last <see cref="Prepare"/> (what it cost).</summary>
    public int VerticesWritten { get; private set; }

    /// <summary>
    /// Brings the buffers up to date for the run of the list's draw order from <paramref name="start"/> to
    /// <paramref name="end"/> (items of this group, in view this frame). Returns the order position of the anchor,
    /// whose instance the merged calls draw with, or -1 when none of them can join (they all draw on their own).
    /// Needs the GL context.
    /// </summary>
    public int Prepare(ReadOnlySpan<DrawItem> items, ReadOnlySpan<int> order, int start, int end)
    {
        _stamp++;
        _alone.Clear();
        _chunks.Clear();
        _written.Clear();
        _scratchLength = 0;
        VerticesWritten = 0;
        var anchorAt = ChooseAnchor(items, order, start, end, out var anchorWorld, out var inverse);
        if (anchorAt < 0)
        {
            for (var p = start; p < end; p++) _alone.Add(p);
            _anchor = null;
            _anchorRenderer = null;
            return -1;
        }

        var joined = 0;
        for (var p = start; p < end; p++)
        {
            ref readonly var item = ref items[order[p]];
            var world = item.Owner.World;
            var same = world == anchorWorld;
            if (!same && ObjectSpace)
            {
                _alone.Add(p);
                continue;
            }

            var relative = same ? Matrix4x4.Identity : world * inverse;
            var key = (item.Owner, item.Submesh);
            if (!_byMember.TryGetValue(key, out var slot))
            {
                slot = _spare.TryPop(out var spare) ? spare : new Slot();
                slot.Attach(item.Owner, item.Submesh);
                _byMember[key] = slot;
                _slots.Add(slot);
            }

            if (!slot.Holds(item, relative, same) && !Measure(slot, item, relative, same))
            {
                _alone.Add(p);
                continue;
            }

            slot.Seen = _stamp;
            joined++;
        }

        LetGoOfUnseen();
        if (joined == 0)
        {
            _anchor = null;
            _anchorRenderer = null;
            return -1;
        }

        Place();
        Write();
        foreach (var buffer in _buffers)
        {
            if (buffer.IndicesChanged) WriteIndices(buffer);
            if (buffer.Chunk.IndexCount > 0) _chunks.Add(buffer.Chunk);
        }

        return anchorAt;
    }

    public void Dispose()
    {
        Release();
        _spare.Clear();
        foreach (var buffer in _buffers) buffer.Chunk.Dispose();
        _buffers.Clear();
        _chunks.Clear();
    }

    /// <summary>
    /// The anchor: the last one if it is still in the run (so the others need not move in the buffers), else, where
    /// positions in the object's own space count, the one placed as the most others are, and otherwise the first
    /// member whose matrix can be inverted (one scaled to nothing cannot carry the others).
    /// </summary>
    private int ChooseAnchor(ReadOnlySpan<DrawItem> items, ReadOnlySpan<int> order, int start, int end, out Matrix4x4 world, out Matrix4x4 inverse)
    {
        if (_anchor is not null)
        {
            for (var p = start; p < end; p++)
            {
                var owner = items[order[p]].Owner;
                if (ReferenceEquals(owner, _anchor) && ReferenceEquals(owner.Renderer, _anchorRenderer) && Invertible(owner.World, out inverse))
                {
                    world = owner.World;
                    return p;
                }
            }
        }

        if (ObjectSpace)
        {
            var at = MostAlike(items, order, start, end);
            _anchor = items[order[at]].Owner;
            _anchorRenderer = _anchor.Renderer;
            world = _anchor.World;
            inverse = Matrix4x4.Identity;
            return at;
        }

        for (var p = start; p < end; p++)
        {
            var owner = items[order[p]].Owner;
            if (!Invertible(owner.World, out inverse)) continue;
            _anchor = owner;
            _anchorRenderer = owner.Renderer;
            world = owner.World;
            return p;
        }

        world = default;
        inverse = default;
        return -1;
    }

    /// <summary>The first member placed as the most others are (only those can join it when positions in the object's own space count).</summary>
    private static int MostAlike(ReadOnlySpan<DrawItem> items, ReadOnlySpan<int> order, int start, int end)
    {
        var best = start;
        var bestAlike = 0;
        for (var p = start; p < end && bestAlike < end - p; p++)
        {
            var world = items[order[p]].Owner.World;
            var alike = 0;
            for (var q = p + 1; q < end; q++)
            {
                if (items[order[q]].Owner.World == world) alike++;
            }

            if (alike <= bestAlike) continue;
            best = p;
            bestAlike = alike;
        }

        return best;
    }

    private bool Invertible(in Matrix4x4 world, out Matrix4x4 inverse)
    {
        // Members in the object's own space sit where the anchor does: nothing is carried through its inverse.
        if (ObjectSpace)
        {
            inverse = Matrix4x4.Identity;
            return true;
        }

        return Matrix4x4.Invert(world, out inverse) && float.IsFinite(inverse.M11 + inverse.M22 + inverse.M33 + inverse.M44);
    }

    /// <summary>
    /// Writes the slot's vertices (those its submesh's triangles use, placed by <paramref name="relative"/>) into the
    /// scratch buffer and its indices, renumbered, into the slot. False when the mesh cannot join (an index outside
    /// its vertices, or too many of them).
    /// </summary>
    private bool Measure(Slot slot, in DrawItem item, in Matrix4x4 relative, bool same)
    {
        var mesh = item.Mesh;
        var positions = mesh.VertexData;
        var indices = mesh.GetTriangleData(item.Submesh);
        var vertexCount = positions.Length;
        if (vertexCount > MaxMemberVertices || indices.Length < 3) return false;
        if (_remap.Length < vertexCount) _remap = new int[Math.Max(vertexCount, _remap.Length * 2)];
        var remap = _remap.AsSpan(0, vertexCount);
        var used = GpuChunk.NumberUsedVertices(indices, remap);
        if (used < 0) return false;
        var offset = _scratchLength;
        var length = used * GpuChunk.FloatsPerVertex;
        if (_scratch.Length < offset + length) Array.Resize(ref _scratch, Math.Max(offset + length, _scratch.Length * 2));
        var data = _scratch.AsSpan(offset, length);
        var uvs = mesh.UvData;
        var normals = mesh.NormalData;
        var colors = mesh.ColorData;
        var hasUvs = uvs.Length == vertexCount;
        var hasNormals = normals.Length == vertexCount;
        var hasColors = colors.Length == vertexCount;
        for (var v = 0; v < vertexCount; v++)
        {
            if (remap[v] == 0) continue;
            var o = (remap[v] - 1) * GpuChunk.FloatsPerVertex;
            var p = same ? positions[v] : Vector3.Transform(positions[v], relative);
            var n = hasNormals ? normals[v] : Vector3.UnitY;
            if (!same) n = Vector3.TransformNormal(n, relative);
            var uv = hasUvs ? uvs[v] : Vector2.Zero;
            var c = hasColors ? colors[v] : Color.White;
            GpuChunk.WriteVertex(data.Slice(o, GpuChunk.FloatsPerVertex), p, uv, n, c);
        }

        if (slot.Indices.Length < indices.Length) slot.Indices = new ushort[Math.Max(indices.Length, slot.Indices.Length * 3 / 2)];
        for (var i = 0; i < indices.Length; i++) slot.Indices[i] = (ushort)(remap[indices[i]] - 1);
        slot.IndexCount = indices.Length;
        slot.Remember(item, relative, same);
        slot.ScratchOffset = offset;
        _scratchLength = offset + length;
        if (used > slot.Capacity) Unplace(slot);
        slot.Count = used;
        _written.Add(slot);
        return true;
    }

    /// <summary>Lets go of the stretches of members not in this frame's run.</summary>
    private void LetGoOfUnseen()
    {
        for (var i = _slots.Count - 1; i >= 0; i--)
        {
            var slot = _slots[i];
            if (slot.Seen == _stamp) continue;
            Unplace(slot);
            _byMember.Remove((slot.Owner!, slot.Submesh));
            _slots.RemoveAt(i);
            Spare(slot);
        }
    }

    /// <summary>
    /// Lets go of every member, keeping the buffers and the scratch for when items of the group come back (a
    /// blaster's face moves again); the members' renderers and meshes are no longer held.
    /// </summary>
    public void Release()
    {
        foreach (var slot in _slots) Spare(slot);
        _slots.Clear();
        _byMember.Clear();
        EmptyBuffers();
        _anchor = null;
        _anchorRenderer = null;
    }

    private void Spare(Slot slot)
    {
        slot.Detach();
        _spare.Push(slot);
    }

    private void Unplace(Slot slot)
    {
        if (slot.Buffer is { } buffer)
        {
            buffer.Free += slot.Capacity;
            buffer.IndicesChanged = true;
        }

        slot.Buffer = null;
    }

    /// <summary>
    /// Gives a stretch to each member without one, at the end of a buffer with room; once more room lies unused
    /// than in use, every member is placed afresh. A buffer made larger loses what it held, so its members are
    /// written again.
    /// </summary>
    private void Place()
    {
        var inUse = 0;
        var free = 0;
        foreach (var buffer in _buffers)
        {
            inUse += buffer.End - buffer.Free;
            free += buffer.Free;
        }

        if (free > 4096 && free > inUse)
        {
            foreach (var slot in _slots) slot.Buffer = null;
            EmptyBuffers();
        }

        foreach (var slot in _slots)
        {
            if (slot.Buffer is not null) continue;
            var capacity = slot.Count + slot.Count / 4 + 16;
            var buffer = BufferWithRoom(capacity);
            slot.Buffer = buffer;
            slot.Start = buffer.End;
            slot.Capacity = capacity;
            buffer.End += slot.Capacity;
            buffer.IndicesChanged = true;
            if (slot.ScratchOffset < 0) Remeasure(slot);
        }

        foreach (var buffer in _buffers)
        {
            if (buffer.End <= buffer.Chunk.VertexCapacity) continue;
            buffer.Chunk.ReserveVertices(Math.Min(MaxBufferVertices, Math.Max(buffer.End + buffer.End / 2, 1024)));
            foreach (var slot in _slots)
            {
                if (ReferenceEquals(slot.Buffer, buffer) && slot.ScratchOffset < 0) Remeasure(slot);
            }
        }
    }

    // The buffers keep their room on the GPU; what they held is no one's any more.
    private void EmptyBuffers()
    {
        foreach (var buffer in _buffers)
        {
            buffer.End = 0;
            buffer.Free = 0;
            buffer.IndicesChanged = true;
        }
    }

    private Buffer BufferWithRoom(int capacity)
    {
        foreach (var buffer in _buffers)
        {
            if (buffer.End + capacity <= MaxBufferVertices) return buffer;
        }

        var made = new Buffer(new GpuChunk(dynamic: true));
        _buffers.Add(made);
        return made;
    }

    /// <summary>Writes a member whose data is unchanged again (its stretch moved or its buffer was made anew).</summary>
    private void Remeasure(Slot slot) => Measure(slot, slot.Item, slot.Relative, slot.Same);

    private void Write()
    {
        foreach (var slot in _written)
        {
            if (slot.Buffer is not { } buffer || slot.ScratchOffset < 0) continue;
            var length = slot.Count * GpuChunk.FloatsPerVertex;
            buffer.Chunk.WriteVertices(slot.Start, _scratch.AsSpan(slot.ScratchOffset, length));
            buffer.IndicesChanged = true;
            VerticesWritten += slot.Count;
            slot.ScratchOffset = -1;
        }

        _written.Clear();
    }

    private void WriteIndices(Buffer buffer)
    {
        var count = 0;
        foreach (var slot in CollectionsMarshal.AsSpan(_slots))
        {
            if (ReferenceEquals(slot.Buffer, buffer)) count += slot.IndexCount;
        }

        if (_indexScratch.Length < count) _indexScratch = new ushort[Math.Max(count, _indexScratch.Length * 2)];
        var at = 0;
        foreach (var slot in CollectionsMarshal.AsSpan(_slots))
        {
            if (!ReferenceEquals(slot.Buffer, buffer)) continue;
            var start = (ushort)slot.Start;
            for (var i = 0; i < slot.IndexCount; i++) _indexScratch[at++] = (ushort)(slot.Indices[i] + start);
        }

        buffer.Chunk.WriteIndices(_indexScratch.AsSpan(0, count));
        buffer.IndicesChanged = false;
    }

    /// <summary>One GPU buffer of the group: its members' stretches end at <see cref="End"/>, <see cref="Free"/> of it let go.</summary>
    private sealed class Buffer(GpuChunk chunk)
    {
        public readonly GpuChunk Chunk = chunk;
        public int End;
        public int Free;
        public bool IndicesChanged = true;
    }

    /// <summary>What one member wrote, and where.</summary>
    private sealed class Slot
    {
        public DrawListEntry? Owner;
        public int Submesh;
        // What the stretch was last written from (default until it was).
        public DrawItem Item;
        public int MeshVersion;
        public Matrix4x4 Relative;
        public bool Same;
        public Buffer? Buffer;
        public int Start;
        public int Count;
        public int Capacity;
        public ushort[] Indices = [];
        public int IndexCount;
        public int Seen;
        public int ScratchOffset = -1;

        public void Attach(DrawListEntry owner, int submesh)
        {
            Owner = owner;
            Submesh = submesh;
            Item = default;
            Buffer = null;
            Count = 0;
            Capacity = 0;
            IndexCount = 0;
            Seen = 0;
            ScratchOffset = -1;
        }

        /// <summary>Drops what the member was, keeping the index array for the next one.</summary>
        public void Detach()
        {
            Owner = null;
            Item = default;
            Buffer = null;
        }

        /// <summary>Whether the stretch holds this item's mesh as it is now, placed as it is now.</summary>
        public bool Holds(in DrawItem item, in Matrix4x4 relative, bool same) =>
            Item.Mesh is not null && ReferenceEquals(Item.Renderer, item.Renderer) && ReferenceEquals(Item.Mesh, item.Mesh)
            && MeshVersion == item.Mesh.Version && Same == same && (same || Relative == relative);

        public void Remember(in DrawItem item, in Matrix4x4 relative, bool same)
        {
            Item = item;
            MeshVersion = item.Mesh.Version;
            Relative = relative;
            Same = same;
        }
    }
}
