using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace VoxelVolley.Engine.Desktop;

/// <summary>
/// What one camera draws, kept from frame to frame: a draw item per renderer submesh in its layers, the draw
/// order, and the per-instance data (matrix and colour) on the GPU. Each frame only what changed is redone: the
/// items of a renderer whose materials, mesh or layer changed are made again, positions are read again for the
/// renderers that moved (or all of them when the camera moved), the order is sorted again only when a key or
/// the set of visible items changed, and the instance data is uploaded only when it changed.
/// <para>
/// Renderers whose box lies wholly outside the camera's view are left out. Opaque items go by batch, then front
/// to back; see-through ones back to front. A see-through item may join an earlier draw of the same mesh and
/// material when nothing drawn in between overlaps it on screen: instances draw in order, and blending depends
/// only on the order of what covers the same pixel, so the picture is the same with one call instead of many.
/// </para>
/// </summary>
internal sealed unsafe class CameraDrawList : IDisposable
{
    public const int FloatsPerInstance = 20;

    // How many earlier draws a see-through item looks back over for one it can join, and how many of the items
    // it would pass it checks for overlap before it gives up.
    private const int BatchLookBack = 32;
    private const int MaxOverlapChecks = 512;

    private readonly ShaderLibrary _shaders;
    private readonly List<DrawListEntry> _entries = new();
    // Entries of renderers that left the registry, kept for when they come back (a pooled bullet, a hidden label):
    // up to this many, and only while their renderers live.
    private const int MaxParked = 1024;

    private readonly Dictionary<Renderer, DrawListEntry> _parked = new(ReferenceEqualityComparer.Instance);
    private readonly List<Renderer> _unparked = new();
    private readonly List<Renderer> _justParked = new();

    // Every so many times the entries are lined up, all parked entries are checked for destroyed renderers.
    private const int ParkedSweepGathers = 60;
    private int _gathers;

    // Boxes of meshes no entry draws any more kept beyond those the entries draw, before they are all let go.
    private const int MaxIdleMeshBoxes = 256;

    // Entries let go of, taken again for renderers the list has not met yet.
    private readonly Stack<DrawListEntry> _spare = new();
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<MergeKey, MergeGroup> _merges = new();
    private readonly List<MergeKey> _idleMergeKeys = new();
    private int _frame;

    // Frames (uploads) a merge group no item has keeps its buffers, for items that come back.
    private const int IdleFramesBeforeFree = 600;
    private const int MaxIdleMerges = 16;
    private int[] _meshUsers = new int[256];
    private int[] _meshLastUser = new int[256];
    private readonly Dictionary<Mesh, (int Version, Vector3 Min, Vector3 Max)> _meshBoxes = new(ReferenceEqualityComparer.Instance);
    private DrawItem[] _items = new DrawItem[256];
    // The list before the last, whose place the next list takes.
    private DrawItem[] _otherItems = new DrawItem[256];
    private int _itemCount;
    private int[] _order = new int[256];
    private ulong[] _keys = new ulong[256];
    private ulong[] _keysScratch = new ulong[256];
    private ulong[] _leading = new ulong[256];
    private int[] _indexScratch = new int[256];
    private readonly List<ulong> _distinct = new();
    private readonly HashSet<ulong> _distinctSet = new();
    private int _drawCount;
    private float[] _instanceData = new float[FloatsPerInstance * 256];
    private uint _instanceVbo;
    private int _instanceCapacity;

    // What the list was made for.
    private RenderRegistry? _registry;
    private int _registryVersion;
    private int _cullingMask;
    private Light? _light;
    private int _lightMask;
    private int _cameraVersion = int.MinValue;
    private Matrix4x4 _viewProjection;
    private bool _batching = true;

    private bool _orderChanged = true;
    private bool _instancesChanged = true;

    // Scratch for see-through batching, kept to avoid garbage.
    private int[] _runNext = new int[64];
    private Batch[] _batches = new Batch[64];
    private Rect[] _rects = new Rect[64];

    public CameraDrawList(ShaderLibrary shaders) => _shaders = shaders;

    /// <summary>Items in draw order (indices into <see cref="Items"/>) of the renderers the camera sees.</summary>
    public ReadOnlySpan<int> Order => _order.AsSpan(0, _drawCount);

    public ReadOnlySpan<DrawItem> Items => _items.AsSpan(0, _itemCount);

    /// <summary>The buffer of per-instance data: the items in draw order, then one identity instance for effects.</summary>
    public uint InstanceBuffer => _instanceVbo;

    /// <summary>Whether the last <see cref="Update"/> made the draw items again.</summary>
    public bool MadeItems { get; private set; }

    /// <summary>The slot of the identity instance that effect meshes draw with.</summary>
    public int IdentityInstance => _drawCount;

    /// <summary>
    /// Brings the list up to date for this frame. <paramref name="viewProjection"/> is the engine's (depth 0..1);
    /// <paramref name="batching"/> false gives every item its own draw.
    /// </summary>
    public void Update(Camera camera, RenderRegistry registry, Light? light, in Matrix4x4 viewProjection, bool batching)
    {
        // A change of what every item is made with makes them all again; a renderer that came or went only lines
        // the entries up again, and just the new ones make their items.
        var remakeAll = !ReferenceEquals(registry, _registry) || camera.CullingMask != _cullingMask
            || !ReferenceEquals(light, _light) || (light?.CullingMask ?? 0) != _lightMask || batching != _batching;
        var gather = remakeAll || registry.RendererVersion != _registryVersion;
        if (gather) Gather(camera, registry, light, batching, remakeAll);

        var cameraMoved = camera.Transform.Version != _cameraVersion || viewProjection != _viewProjection;
        _cameraVersion = camera.Transform.Version;
        _viewProjection = viewProjection;
        var view = new View(camera, viewProjection, cameraMoved);

        // One walk checks each entry and reads where it is. Entries whose items are out of date make them again
        // (the others' items are kept) and have their positions read afresh. A mesh whose data alone changed
        // keeps its items: only the box round its vertices is read again. Once the entries were lined up again,
        // the items are put together again even if none is stale, as those of renderers that left must go.
        var stale = gather;
        if (!remakeAll)
        {
            foreach (var entry in CollectionsMarshal.AsSpan(_entries))
            {
                if (!entry.ItemsStale)
                {
                    var state = entry.Check();
                    if (state != EntryState.Stale)
                    {
                        var boxChanged = state == EntryState.MeshChanged && entry.ItemCount > 0;
                        if (boxChanged) (entry.LocalMin, entry.LocalMax) = VertexBox(entry.Renderer.RenderMesh!);
                        Place(entry, view, boxChanged);
                        continue;
                    }

                    entry.ItemsStale = true;
                }

                stale = true;
            }
        }

        MadeItems = stale;
        if (stale)
        {
            MakeItems(light, remakeAll);
            foreach (var entry in CollectionsMarshal.AsSpan(_entries))
            {
                if (entry.TransformVersion == int.MinValue) Place(entry, view);
            }
        }

        if (_orderChanged) Sort();
    }

    /// <summary>Reads where the entry's renderer is, if it moved (or the camera did), and whether the camera sees it.</summary>
    private void Place(DrawListEntry entry, in View view, bool boxChanged = false)
    {
        var transform = entry.Transform;
        var moved = transform.Version != entry.TransformVersion;
        if (!moved && !view.Moved && !boxChanged) return;
        if (moved)
        {
            entry.World = transform.LocalToWorldMatrix;
            entry.TransformVersion = transform.Version;
            _instancesChanged = true;
        }

        var position = entry.World.Translation;
        var distance = view.Orthographic ? Vector3.Dot(position - view.Eye, view.Forward) : Vector3.DistanceSquared(position, view.Eye);
        var inView = entry.ItemCount > 0 && view.Frustum.Touches(entry.LocalMin, entry.LocalMax, entry.World);
        if (distance != entry.Distance || inView != entry.InView) _orderChanged = true;
        entry.Distance = distance;
        entry.InView = inView;
    }

    /// <summary>Uploads the instance data if it changed since the last upload (needs the GL context); true when it did.</summary>
    public bool Upload()
    {
        FreeIdleMerges();
        if (!_instancesChanged && _instanceVbo != 0) return false;
        var count = _drawCount + 1;
        var floats = count * FloatsPerInstance;
        if (_instanceData.Length < floats) _instanceData = new float[Math.Max(floats, _instanceData.Length * 2)];
        var data = _instanceData.AsSpan();
        for (var i = 0; i < _drawCount; i++)
        {
            ref readonly var item = ref _items[_order[i]];
            WriteInstance(data, i, item.Owner.World, item.Color);
        }

        WriteInstance(data, _drawCount, Matrix4x4.Identity, Color.White);
        fixed (float* pointer = _instanceData)
        {
            if (_instanceVbo == 0 || count > _instanceCapacity)
            {
                if (_instanceVbo != 0) Rlgl.UnloadVertexBuffer(_instanceVbo);
                _instanceCapacity = Math.Max(count * 2, 256);
                _instanceVbo = Rlgl.LoadVertexBuffer(null, _instanceCapacity * FloatsPerInstance * sizeof(float), true);
            }

            Rlgl.UpdateVertexBuffer(_instanceVbo, pointer, floats * sizeof(float), 0);
        }

        _instancesChanged = false;
        return true;
    }

    public void Dispose()
    {
        if (_instanceVbo != 0) Rlgl.UnloadVertexBuffer(_instanceVbo);
        _instanceVbo = 0;
        FreeIdleMerges(all: true);
    }

    /// <summary>
    /// Lines the entries up with the registry's renderers in the camera's layers, keeping known ones: an entry
    /// still at its renderer's place stays as it is, the others are looked up among those that moved or left.
    /// </summary>
    private void Gather(Camera camera, RenderRegistry registry, Light? light, bool batching, bool remakeAll)
    {
        _registry = registry;
        _registryVersion = registry.RendererVersion;
        _cullingMask = camera.CullingMask;
        _light = light;
        _lightMask = light?.CullingMask ?? 0;
        _batching = batching;
        _gathers++;
        var renderers = registry.Renderers;
        var known = _entries.Count;
        for (var i = 0; i < known; i++)
        {
            var entry = _entries[i];
            if (i >= renderers.Count || !ReferenceEquals(renderers[i], entry.Renderer))
            {
                _parked[entry.Renderer] = entry;
                _justParked.Add(entry.Renderer);
                entry.ParkedAt = _gathers;
            }
        }

        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            DrawListEntry? entry;
            if (i < known && ReferenceEquals(_entries[i].Renderer, renderer)) entry = _entries[i];
            else if (_parked.Remove(renderer, out entry))
            {
                // Moved in the registry, it keeps its items; back after a while away, it lost them when it left.
                if (entry.ParkedAt != _gathers) entry.ItemsStale = true;
            }
            else if (_spare.TryPop(out entry)) entry.Attach(renderer);
            else entry = new DrawListEntry(renderer);

            // Made afresh: the light, the batching or the layers they were made with may have changed.
            if (remakeAll) entry.Invalidate();
            if (i < known) _entries[i] = entry;
            else _entries.Add(entry);
        }

        if (known > renderers.Count) _entries.RemoveRange(renderers.Count, known - renderers.Count);
        ForgetParked(all: remakeAll || _gathers % ParkedSweepGathers == 0);
        if (remakeAll || _meshBoxes.Count > _entries.Count + MaxIdleMeshBoxes) _meshBoxes.Clear();
        _orderChanged = true;
        _instancesChanged = true;
    }

    /// <summary>
    /// Lets go of parked entries whose renderers were destroyed, and of all of them past <see cref="MaxParked"/>:
    /// of those parked just now, or with <paramref name="all"/> of every parked one (a pooled renderer parked
    /// while switched off may be destroyed later).
    /// </summary>
    private void ForgetParked(bool all)
    {
        if (all)
        {
            foreach (var (renderer, _) in _parked)
            {
                if (_parked.Count - _unparked.Count > MaxParked || !renderer.IsAlive()) _unparked.Add(renderer);
            }
        }
        else
        {
            foreach (var renderer in _justParked)
            {
                if (_parked.ContainsKey(renderer) && (_parked.Count - _unparked.Count > MaxParked || !renderer.IsAlive())) _unparked.Add(renderer);
            }
        }

        _justParked.Clear();
        foreach (var renderer in _unparked)
        {
            if (!_parked.Remove(renderer, out var entry) || _spare.Count >= MaxParked) continue;
            entry.Detach();
            _spare.Push(entry);
        }

        _unparked.Clear();
    }

    /// <summary>
    /// Puts the draw items together in registry order: stale entries (every one with <paramref name="all"/>) make
    /// theirs, the others bring theirs over from the last list. Mesh and material ids are then handed out afresh
    /// in item order, as making every item would hand them out, so they stay small, materials and meshes nothing
    /// draws any more are let go, and the list is the one a remake of every item gives.
    /// </summary>
    private void MakeItems(Light? light, bool all)
    {
        var last = _items;
        var lastCount = _itemCount;
        var items = _otherItems;
        if (items.Length < last.Length) items = new DrawItem[last.Length];
        var count = 0;
        var mask = _cullingMask;
        foreach (var entry in CollectionsMarshal.AsSpan(_entries))
        {
            if (!all && !entry.ItemsStale)
            {
                var kept = entry.ItemCount;
                if (count + kept > items.Length) Array.Resize(ref items, Math.Max(count + kept, items.Length * 2));
                last.AsSpan(entry.FirstItem, kept).CopyTo(items.AsSpan(count));
                entry.FirstItem = count;
                count += kept;
                continue;
            }

            entry.ItemsStale = false;
            entry.Remember();
            entry.FirstItem = count;
            entry.ItemCount = 0;
            // Seen as moved, so its position, distance and view are read again.
            entry.TransformVersion = int.MinValue;
            var renderer = entry.Renderer;
            var layer = entry.GameObject.Layer;
            if ((uint)layer >= 32u || (mask & (1 << layer)) == 0) continue;
            var mesh = renderer.RenderMesh;
            if (mesh is null || mesh.IsDestroyed || mesh.VertexCount == 0) continue;
            (entry.LocalMin, entry.LocalMax) = VertexBox(mesh);
            var lit = light is not null && (light.CullingMask & (1 << layer)) != 0;
            var ownUniforms = renderer.HasOverridesBeyondColor;
            var submeshes = Math.Min(mesh.SubMeshCount, renderer.MaterialCount);
            for (var s = 0; s < submeshes; s++)
            {
                var material = renderer.GetSharedMaterial(s);
                if (material is null || material.IsDestroyed) continue;
                var texture = renderer.ResolveTexture(Material.MainTextureProperty, s);
                var textured = texture is not null && texture.IsAlive();
                if (count == items.Length) Array.Resize(ref items, items.Length * 2);
                items[count++] = new DrawItem
                {
                    Owner = entry,
                    Renderer = renderer,
                    Mesh = mesh,
                    Submesh = s,
                    Material = material,
                    // Overrides of its own may turn on what the material's lean variant leaves out.
                    Program = ownUniforms ? _shaders.Get(material.ShaderName, textured) : _shaders.For(material, textured),
                    Texture = texture,
                    Color = renderer.ResolveColor(Material.ColorProperty, s),
                    Queue = material.RenderQueue,
                    SortingOrder = renderer.SortingOrder,
                    Lit = lit,
                    OwnUniforms = ownUniforms,
                };
                entry.ItemCount++;
            }
        }

        // Items of the last list would keep their renderers and materials alive.
        Array.Clear(last, 0, lastCount);
        _otherItems = last;
        _items = items;
        _itemCount = count;
        _ids.Clear();
        for (var i = 0; i < count; i++)
        {
            ref var item = ref items[i];
            item.MaterialId = IdOf(item.Material);
            item.MeshId = IdOf(item.Mesh);
            item.Merge = null;
        }

        FindMerges();
        _orderChanged = true;
        _instancesChanged = true;
    }

    /// <summary>
    /// Gives a merge group to each opaque item whose mesh no other renderer draws (so no instanced call can take it
    /// with others), by material, colour, light and sorting order; groups no item has any more are let go.
    /// </summary>
    private void FindMerges()
    {
        foreach (var group in _merges.Values) group.Used = false;
        if (_batching)
        {
            var ids = _ids.Count + 1;
            if (_meshUsers.Length < ids)
            {
                _meshUsers = new int[Math.Max(ids, _meshUsers.Length * 2)];
                _meshLastUser = new int[_meshUsers.Length];
            }

            _meshUsers.AsSpan(0, ids).Clear();
            _meshLastUser.AsSpan(0, ids).Fill(-1);
            for (var i = 0; i < _itemCount; i++)
            {
                ref readonly var item = ref _items[i];
                // An entry's items start at its own first item, so that tells renderers apart.
                if (_meshLastUser[item.MeshId] == item.Owner.FirstItem) continue;
                _meshLastUser[item.MeshId] = item.Owner.FirstItem;
                _meshUsers[item.MeshId]++;
            }

            for (var i = 0; i < _itemCount; i++)
            {
                ref var item = ref _items[i];
                if (item.Transparent || !item.Program.WritesDepth || item.OwnUniforms || _meshUsers[item.MeshId] != 1
                    || item.Mesh.VertexCount > MergeGroup.MaxMemberVertices) continue;
                // A colour of the renderer's own keys the group; the material's own (which may change every frame,
                // as a shimmering body's does) is the same for all its items and needs no group of its own.
                var ownColor = item.Color != item.Material.GetColor(Material.ColorProperty);
                var key = new MergeKey(item.Material, item.Program, ownColor ? item.Color : default, ownColor, item.Lit, item.SortingOrder);
                if (!_merges.TryGetValue(key, out var group))
                {
                    group = new MergeGroup(ShaderLibrary.ReadsObjectSpace(item.Material)) { IdleSince = -1 };
                    _merges[key] = group;
                }

                group.Used = true;
                item.Merge = group;
                item.MeshId = IdOf(group);
            }
        }

        foreach (var group in _merges.Values)
        {
            if (group.Used) group.IdleSince = -1;
            else if (group.IdleSince < 0)
            {
                group.Release();
                group.IdleSince = _frame;
            }
        }
    }

    /// <summary>
    /// Lets go of the buffers of merge groups no item has had for a while, and at once of the longest idle ones
    /// past <see cref="MaxIdleMerges"/> (renderers whose own colours keep changing would each time leave one).
    /// Needs the GL context.
    /// </summary>
    private void FreeIdleMerges(bool all = false)
    {
        _frame++;
        var idle = 0;
        foreach (var group in _merges.Values)
        {
            if (group.IdleSince >= 0) idle++;
        }

        if (!all && idle <= MaxIdleMerges && _frame % 60 != 0) return;
        foreach (var (key, group) in _merges)
        {
            if (group.IdleSince < 0) continue;
            if (all || _frame - group.IdleSince > IdleFramesBeforeFree) _idleMergeKeys.Add(key);
        }

        while (idle - _idleMergeKeys.Count > MaxIdleMerges) _idleMergeKeys.Add(LongestIdle());
        foreach (var key in _idleMergeKeys)
        {
            _merges[key].Dispose();
            _merges.Remove(key);
        }

        _idleMergeKeys.Clear();
        if (all)
        {
            foreach (var group in _merges.Values) group.Dispose();
            _merges.Clear();
        }
    }

    private MergeKey LongestIdle()
    {
        MergeKey oldest = default;
        var since = int.MaxValue;
        foreach (var (key, group) in _merges)
        {
            if (group.IdleSince < 0 || group.IdleSince >= since || _idleMergeKeys.Contains(key)) continue;
            oldest = key;
            since = group.IdleSince;
        }

        return oldest;
    }

    private (Vector3 Min, Vector3 Max) VertexBox(Mesh mesh)
    {
        // From the vertices themselves rather than the mesh's settable bounds, so a box set too small hides nothing.
        if (_meshBoxes.TryGetValue(mesh, out var known) && known.Version == mesh.Version) return (known.Min, known.Max);
        var vertices = mesh.VertexData;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        _meshBoxes[mesh] = (mesh.Version, min, max);
        return (min, max);
    }

    private int IdOf(object key)
    {
        if (_ids.TryGetValue(key, out var id)) return id;
        id = _ids.Count + 1;
        _ids[key] = id;
        return id;
    }

    /// <summary>
    /// Puts the items in view in draw order: by queue and sorting order; opaque items then by batch and front to
    /// back, see-through ones back to front and then by batch; equal ones in item order. The leading key takes
    /// few distinct values, so each is replaced by its rank, and rank and distance together make one 64-bit key
    /// that a stable radix sort orders in a few passes over the items.
    /// </summary>
    private void Sort()
    {
        var capacity = _itemCount;
        if (_keys.Length < capacity)
        {
            var size = Math.Max(capacity, _keys.Length * 2);
            _keys = new ulong[size];
            _keysScratch = new ulong[size];
            _leading = new ulong[size];
            _indexScratch = new int[size];
        }

        if (_order.Length < capacity + 1) _order = new int[Math.Max(capacity + 1, _order.Length * 2)];
        var count = 0;
        _distinct.Clear();
        _distinctSet.Clear();
        var last = 0UL;
        for (var i = 0; i < _itemCount; i++)
        {
            ref readonly var item = ref _items[i];
            var owner = item.Owner;
            if (!owner.InView) continue;
            var primary = ((ulong)(uint)Math.Clamp(item.Queue, 0, 0xFFFF) << 48) | ((ulong)(ushort)(item.SortingOrder + 0x8000) << 32);
            var batch = ((ulong)(ushort)item.MaterialId << 16) | ((ulong)(item.MeshId & 0xFFF) << 4) | ((ulong)(item.SortSubmesh & 7) << 1) | (item.Lit ? 1UL : 0UL);
            // Transparent items go back to front, grouping by batch only at equal distance; opaque ones group by
            // batch, then go front to back so nearer instances fill the depth buffer first and hidden fragments are skipped.
            var leading = item.Transparent ? primary : primary | batch;
            _leading[count] = leading;
            _keys[count] = Ordered(item.Transparent ? -owner.Distance : owner.Distance);
            _order[count] = i;
            if ((count == 0 || leading != last) && _distinctSet.Add(leading)) _distinct.Add(leading);
            last = leading;
            count++;
        }

        _distinct.Sort();
        var rank = 0UL;
        for (var k = 0; k < count; k++)
        {
            if (k == 0 || _leading[k] != _leading[k - 1]) rank = (ulong)_distinct.BinarySearch(_leading[k]);
            _keys[k] |= rank << 32;
        }
        RadixSort(count);
        // Equal keys keep item order; among see-through items of equal distance the batch goes first.
        for (var start = 0; start < count;)
        {
            var end = start + 1;
            while (end < count && _keys[end] == _keys[start]) end++;
            if (end - start > 1) SortTies(start, end);
            start = end;
        }

        _drawCount = count;
        if (_batching) BatchSeeThrough();
        _orderChanged = false;
        _instancesChanged = true;
    }

    /// <summary>Sorts the first <paramref name="count"/> keys with their items (in <see cref="_order"/>), keeping the order of equal keys.</summary>
    private void RadixSort(int count)
    {
        Span<int> histogram = stackalloc int[256];
        var keys = _keys;
        var items = _order;
        var keysOut = _keysScratch;
        var itemsOut = _indexScratch;
        ulong differing = 0;
        for (var k = 1; k < count; k++) differing |= keys[k] ^ keys[0];
        for (var shift = 0; shift < 64; shift += 8)
        {
            if (((differing >> shift) & 0xFF) == 0) continue;
            histogram.Clear();
            for (var k = 0; k < count; k++) histogram[(int)((keys[k] >> shift) & 0xFF)]++;
            var sum = 0;
            for (var d = 0; d < 256; d++)
            {
                var n = histogram[d];
                histogram[d] = sum;
                sum += n;
            }

            for (var k = 0; k < count; k++)
            {
                var at = histogram[(int)((keys[k] >> shift) & 0xFF)]++;
                keysOut[at] = keys[k];
                itemsOut[at] = items[k];
            }

            (keys, keysOut) = (keysOut, keys);
            (items, itemsOut) = (itemsOut, items);
        }

        if (!ReferenceEquals(keys, _keys))
        {
            keys.AsSpan(0, count).CopyTo(_keys);
            items.AsSpan(0, count).CopyTo(_order);
        }
    }

    /// <summary>Orders a run of equal keys by tie-break and then item index (insertion sort: such runs are short).</summary>
    private void SortTies(int start, int end)
    {
        for (var k = start + 1; k < end; k++)
        {
            var item = _order[k];
            var tie = TieOf(item);
            var j = k - 1;
            while (j >= start && (TieOf(_order[j]) > tie || (TieOf(_order[j]) == tie && _order[j] > item)))
            {
                _order[j + 1] = _order[j];
                j--;
            }

            _order[j + 1] = item;
        }
    }

    private ulong TieOf(int item)
    {
        ref readonly var it = ref _items[item];
        return it.Transparent
            ? ((ulong)(ushort)it.MaterialId << 16) | ((ulong)(it.MeshId & 0xFFF) << 4) | ((ulong)(it.SortSubmesh & 7) << 1) | (it.Lit ? 1UL : 0UL)
            : 0UL;
    }

    /// <summary>The float's order as an unsigned integer: -0 as +0, NaN first (as float comparison puts it).</summary>
    private static ulong Ordered(float value)
    {
        if (float.IsNaN(value)) return 0;
        var bits = BitConverter.SingleToUInt32Bits(value + 0f);
        return (bits & 0x80000000u) != 0 ? ~bits : bits | 0x80000000u;
    }

    /// <summary>
    /// Within each run of see-through items of one queue and sorting order, lets an item join the latest earlier
    /// draw it batches with, provided none of the draws it would move ahead of overlaps it on screen.
    /// </summary>
    private void BatchSeeThrough()
    {
        var first = 0;
        while (first < _drawCount && !_items[_order[first]].Transparent) first++;
        while (first < _drawCount)
        {
            ref readonly var head = ref _items[_order[first]];
            var end = first + 1;
            while (end < _drawCount && _items[_order[end]].Queue == head.Queue && _items[_order[end]].SortingOrder == head.SortingOrder) end++;
            if (end - first > 1) BatchRun(first, end);
            first = end;
        }
    }

    private void BatchRun(int first, int end)
    {
        var length = end - first;
        if (_runNext.Length < length) _runNext = new int[Math.Max(length, _runNext.Length * 2)];
        if (_batches.Length < length) _batches = new Batch[Math.Max(length, _batches.Length * 2)];
        if (_rects.Length < length) _rects = new Rect[Math.Max(length, _rects.Length * 2)];
        var batches = 0;
        for (var k = 0; k < length; k++)
        {
            var item = _order[first + k];
            var rect = ScreenRect(_items[item].Owner);
            _rects[k] = rect;
            _runNext[k] = -1;
            var join = FindBatchToJoin(first, batches, k, item, rect);
            if (join < 0)
            {
                _batches[batches++] = new Batch(k, k);
                continue;
            }

            ref var batch = ref _batches[join];
            _runNext[batch.Tail] = k;
            batch.Tail = k;
        }

        if (batches == length) return;
        // Write the run out batch by batch; its items are still where they were until the copy ends.
        Span<int> run = length <= 256 ? stackalloc int[length] : new int[length];
        var n = 0;
        for (var b = 0; b < batches; b++)
        {
            for (var k = _batches[b].Head; k >= 0; k = _runNext[k]) run[n++] = _order[first + k];
        }

        run.CopyTo(_order.AsSpan(first, length));
    }

    /// <summary>
    /// The latest earlier draw (of the run's first <paramref name="batches"/>) that item <paramref name="k"/> of
    /// the run batches with and can join without passing anything that overlaps it on screen, or -1.
    /// </summary>
    private int FindBatchToJoin(int first, int batches, int k, int item, Rect rect)
    {
        var checks = 0;
        for (var b = batches - 1; b >= 0 && b >= batches - BatchLookBack; b--)
        {
            if (_items[_order[first + _batches[b].Head]].BatchesWith(_items[item])) return b;
            for (var other = _batches[b].Head; other >= 0; other = _runNext[other])
            {
                if (++checks > MaxOverlapChecks || _rects[other].Overlaps(rect)) return -1;
            }
        }

        return -1;
    }

    /// <summary>Where the entry's box falls on screen in clip coordinates; everything when part of it lies behind the eye.</summary>
    private Rect ScreenRect(DrawListEntry entry)
    {
        var world = entry.World * _viewProjection;
        var min = entry.LocalMin;
        var max = entry.LocalMax;
        var xMin = float.PositiveInfinity;
        var yMin = float.PositiveInfinity;
        var xMax = float.NegativeInfinity;
        var yMax = float.NegativeInfinity;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var clip = Vector4.Transform(new Vector4(corner, 1f), world);
            if (clip.W <= 1e-6f) return Rect.Everything;
            var x = clip.X / clip.W;
            var y = clip.Y / clip.W;
            xMin = MathF.Min(xMin, x);
            yMin = MathF.Min(yMin, y);
            xMax = MathF.Max(xMax, x);
            yMax = MathF.Max(yMax, y);
        }

        return new Rect(xMin, yMin, xMax, yMax);
    }

    internal static void WriteInstance(Span<float> data, int index, in Matrix4x4 world, Color color)
    {
        // System.Numerics keeps row-vector matrices row by row, which is the column-major layout GLSL reads.
        var target = data.Slice(index * FloatsPerInstance, FloatsPerInstance);
        MemoryMarshal.Write(MemoryMarshal.AsBytes(target), in world);
        target[16] = color.R;
        target[17] = color.G;
        target[18] = color.B;
        target[19] = color.A;
    }

    /// <summary>What items must share to join one merge group; the material is compared by reference.</summary>
    private readonly record struct MergeKey(Material Material, ShaderProgram Program, Color OwnColor, bool HasOwnColor, bool Lit, int SortingOrder);

    /// <summary>Where the camera is and what it sees this frame, and whether that changed since the last.</summary>
    private readonly struct View(Camera camera, in Matrix4x4 viewProjection, bool moved)
    {
        public readonly Vector3 Eye = camera.Transform.Position;
        public readonly Vector3 Forward = camera.Forward;
        public readonly bool Orthographic = camera.Orthographic;
        public readonly Frustum Frustum = new(viewProjection);
        public readonly bool Moved = moved;
    }

    /// <summary>A draw being put together: its first and last item (positions in the run, linked in order).</summary>
    private struct Batch(int head, int tail)
    {
        public int Head = head;
        public int Tail = tail;
    }

    /// <summary>A screen rectangle in clip coordinates; touching counts as overlapping.</summary>
    private readonly record struct Rect(float XMin, float YMin, float XMax, float YMax)
    {
        public static readonly Rect Everything = new(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);

        public bool Overlaps(Rect other) => XMin <= other.XMax && other.XMin <= XMax && YMin <= other.YMax && other.YMin <= YMax;
    }

    /// <summary>The six planes of a camera's view in world space, from its view-projection (depth 0..1, row vectors).</summary>
    private readonly struct Frustum
    {
        private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

        public Frustum(in Matrix4x4 m)
        {
            var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
            var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
            var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
            var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
            _left = w + x;
            _right = w - x;
            _bottom = w + y;
            _top = w - y;
            _near = z;
            _far = w - z;
        }

        /// <summary>False only when the box, placed by <paramref name="world"/>, lies wholly outside one of the planes.</summary>
        public bool Touches(Vector3 min, Vector3 max, in Matrix4x4 world)
        {
            var centre = Vector3.Transform((min + max) * 0.5f, world);
            var half = (max - min) * 0.5f;
            // The world box round the placed box: each world axis gathers the local half sizes through the matrix.
            var extent = new Vector3(
                MathF.Abs(world.M11) * half.X + MathF.Abs(world.M21) * half.Y + MathF.Abs(world.M31) * half.Z,
                MathF.Abs(world.M12) * half.X + MathF.Abs(world.M22) * half.Y + MathF.Abs(world.M32) * half.Z,
                MathF.Abs(world.M13) * half.X + MathF.Abs(world.M23) * half.Y + MathF.Abs(world.M33) * half.Z);
            return Inside(_left, centre, extent) && Inside(_right, centre, extent) && Inside(_bottom, centre, extent)
                && Inside(_top, centre, extent) && Inside(_near, centre, extent) && Inside(_far, centre, extent);
        }

        private static bool Inside(Vector4 plane, Vector3 centre, Vector3 extent)
        {
            var normal = new Vector3(plane.X, plane.Y, plane.Z);
            var reach = Vector3.Dot(Vector3.Abs(normal), extent);
            // A little slack, so rounding never drops something that touches the view.
            return Vector3.Dot(normal, centre) + plane.W + reach >= -1e-4f * (1f + reach);
        }
    }
}
