using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// Base of components the renderer draws. Material slot i draws submesh i. <see cref="SharedMaterials"/> are
/// shared by reference (the batching key together with the mesh); <see cref="Material"/> makes this
/// renderer its own copy on first use. A property block overrides values for this renderer only; a block set
/// for one material slot overrides, for that slot alone, both the renderer's block and the material.
/// Derived renderers that override OnEnable or OnDisable call the base, which keeps the registry listing.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] _sharedMaterials = Array.Empty<Material?>();
    private bool[] _instanced = Array.Empty<bool>();
    private MaterialPropertyBlock? _block;
    private MaterialPropertyBlock?[] _slotBlocks = Array.Empty<MaterialPropertyBlock?>();
    private int _sortingOrder;

    internal int RegistryIndex { get; set; } = -1;

    private ChunkedBatch? _drawnBy;

    /// <summary>
    /// The chunked batch that draws this renderer's mesh inside one of its merged meshes, or null when the
    /// renderer draws itself. While a batch draws it the renderer stays out of the render registry (cameras do
    /// not draw it twice) but keeps its own enabled state, bounds and materials.
    /// </summary>
    public ChunkedBatch? DrawnBy => _drawnBy;

    internal void SetDrawnBy(ChunkedBatch? batch)
    {
        if (ReferenceEquals(_drawnBy, batch)) return;
        _drawnBy = batch;
        if (!IsActiveAndEnabled || !EngineRuntime.HasCurrent) return;
        var registry = EngineRuntime.Current.TryGetService<RenderRegistry>();
        if (registry is null) return;
        if (batch is null) registry.Add(this);
        else registry.Remove(this);
    }

    /// <summary>Bumped when materials, the property block or the sorting order change.</summary>
    public int Version { get; private set; }

    private void LookChanged()
    {
        Version++;
        if (IsAttached) GameObject.NoteWatched();
    }

    /// <summary>The first material slot, or null.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set
        {
            if (_sharedMaterials.Length == 0)
            {
                SharedMaterials = new[] { value };
                return;
            }

            _sharedMaterials[0] = value;
            _instanced[0] = false;
            LookChanged();
        }
    }

    /// <summary>A copy of the material slots; setting replaces them all.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_sharedMaterials.Clone();
        set
        {
            _sharedMaterials = (Material?[])(value ?? Array.Empty<Material?>()).Clone();
            _instanced = new bool[_sharedMaterials.Length];
            LookChanged();
        }
    }

    public int MaterialCount => _sharedMaterials.Length;

    /// <summary>The material in slot <paramref name="index"/> without copying the slot array; null when empty.</summary>
    public Material? GetSharedMaterial(int index) => (uint)index < (uint)_sharedMaterials.Length ? _sharedMaterials[index] : null;

    /// <summary>
    /// This renderer's own copy of the first material, made from the shared one on first access (so edits
    /// stop batching with other renderers). Setting it puts the given material in slot 0 as this renderer's own.
    /// </summary>
    public Material? Material
    {
        get => GetInstance(0);
        set
        {
            SharedMaterial = value;
            if (_instanced.Length > 0) _instanced[0] = value is not null;
        }
    }

    /// <summary>Every slot as this renderer's own copy.</summary>
    public Material?[] Materials
    {
        get
        {
            var result = new Material?[_sharedMaterials.Length];
            for (var i = 0; i < result.Length; i++) result[i] = GetInstance(i);
            return result;
        }
        set
        {
            SharedMaterials = value;
            for (var i = 0; i < _instanced.Length; i++) _instanced[i] = _sharedMaterials[i] is not null;
        }
    }

    /// <summary>Order among renderers of the same material queue: lower draws first (on top comes last).</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            LookChanged();
        }
    }

    /// <summary>The property block in force, or null; read-only for the renderer (set through <see cref="SetPropertyBlock"/>).</summary>
    public MaterialPropertyBlock? PropertyBlock => _block;

    public bool HasPropertyBlock => _block is not null && !_block.IsEmpty;

    /// <summary>The block in force for material slot <paramref name="materialIndex"/> alone, or null.</summary>
    public MaterialPropertyBlock? GetSlotPropertyBlock(int materialIndex) =>
        (uint)materialIndex < (uint)_slotBlocks.Length ? _slotBlocks[materialIndex] : null;

    /// <summary>
    /// True when the property block overrides more than the colour. The colour alone still lets the renderer
    /// share a draw or a merged mesh with others (it travels per instance or in the vertices); anything else does not.
    /// A drawing backend reads it to decide whether the renderer can join a batch.
    /// </summary>
    public bool HasOverridesBeyondColor
    {
        get
        {
            if (OverridesBeyondColor(_block)) return true;
            foreach (var block in _slotBlocks)
            {
                if (OverridesBeyondColor(block)) return true;
            }

            return false;
        }
    }

    private static bool OverridesBeyondColor(MaterialPropertyBlock? block)
    {
        if (block is null || block.IsEmpty) return false;
        if (block.Floats.Count > 0 || block.Textures.Count > 0) return true;
        // Any vector but the colour (counted, not walked: the read-only view's key walk allocates an enumerator,
        // and the draw lists ask every frame).
        var vectors = block.Vectors;
        return vectors.Count > (vectors.ContainsKey(Material.ColorProperty) ? 1 : 0);
    }

    /// <summary>The object-space box of what this renderer draws.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>The world-axis box around <see cref="LocalBounds"/> at the current transform.</summary>
    public Bounds Bounds => LocalBounds.Transform(Transform.LocalToWorldMatrix);

    /// <summary>The mesh to draw this frame, or null when there is nothing to draw.</summary>
    public abstract Mesh? RenderMesh { get; }

    /// <summary>Copies <paramref name="block"/> into this renderer; null or an empty block removes the overrides.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null || block.IsEmpty)
        {
            if (_block is null) return;
            _block = null;
        }
        else
        {
            _block ??= new MaterialPropertyBlock();
            _block.CopyFrom(block);
        }

        LookChanged();
    }

    /// <summary>
    /// Copies <paramref name="block"/> in as the overrides of material slot <paramref name="materialIndex"/> alone
    /// (a negative slot is logged and ignored); null or an empty block removes that slot's overrides.
    /// </summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block, int materialIndex)
    {
        if (materialIndex < 0)
        {
            Log.Error($"Renderer {Name}: there is no material slot {materialIndex}; the property block is not set.");
            return;
        }

        if (block is null || block.IsEmpty)
        {
            if (GetSlotPropertyBlock(materialIndex) is null) return;
            _slotBlocks[materialIndex] = null;
        }
        else
        {
            if (_slotBlocks.Length <= materialIndex) Array.Resize(ref _slotBlocks, materialIndex + 1);
            (_slotBlocks[materialIndex] ??= new MaterialPropertyBlock()).CopyFrom(block);
        }

        LookChanged();
    }

    /// <summary>Fills <paramref name="destination"/> with the overrides of one material slot (cleared when it has none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock destination, int materialIndex)
    {
        if (GetSlotPropertyBlock(materialIndex) is { } block) destination.CopyFrom(block);
        else destination.Clear();
    }

    /// <summary>Fills <paramref name="destination"/> with this renderer's overrides (cleared when it has none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock destination)
    {
        if (_block is null) destination.Clear();
        else destination.CopyFrom(_block);
    }

    /// <summary>The colour the shader sees in slot <paramref name="materialIndex"/>: the slot block's value, else the renderer block's, else the material's.</summary>
    public Color ResolveColor(string name, int materialIndex = 0)
    {
        if (GetSlotPropertyBlock(materialIndex) is { } slot && slot.Sheet.TryGetVector(name, out var own)) return Color.FromVector4(own);
        if (_block is not null && _block.Sheet.TryGetVector(name, out var v)) return Color.FromVector4(v);
        return GetSharedMaterial(materialIndex)?.GetColor(name) ?? Color.Clear;
    }

    public Vector4 ResolveVector(string name, int materialIndex = 0)
    {
        if (GetSlotPropertyBlock(materialIndex) is { } slot && slot.Sheet.TryGetVector(name, out var own)) return own;
        if (_block is not null && _block.Sheet.TryGetVector(name, out var v)) return v;
        return GetSharedMaterial(materialIndex)?.GetVector(name) ?? Vector4.Zero;
    }

    public float ResolveFloat(string name, int materialIndex = 0)
    {
        if (GetSlotPropertyBlock(materialIndex) is { } slot && slot.Sheet.TryGetFloat(name, out var own)) return own;
        if (_block is not null && _block.Sheet.TryGetFloat(name, out var v)) return v;
        return GetSharedMaterial(materialIndex)?.GetFloat(name) ?? 0f;
    }

    public Texture? ResolveTexture(string name, int materialIndex = 0)
    {
        if (GetSlotPropertyBlock(materialIndex) is { } slot && slot.Sheet.TryGetTexture(name, out var own)) return own;
        if (_block is not null && _block.Sheet.TryGetTexture(name, out var v)) return v;
        return GetSharedMaterial(materialIndex)?.GetTexture(name);
    }

    protected internal override void OnEnable()
    {
        GameObject.NoteWatched();
        if (_drawnBy is null) RenderRegistry.Current.Add(this);
    }

    protected internal override void OnDisable()
    {
        GameObject.NoteWatched();
        var registry = EngineRuntime.HasCurrent ? EngineRuntime.Current.TryGetService<RenderRegistry>() : null;
        registry?.Remove(this);
    }

    private Material? GetInstance(int index)
    {
        if ((uint)index >= (uint)_sharedMaterials.Length) return null;
        var shared = _sharedMaterials[index];
        if (shared is null || _instanced[index]) return shared;
        var copy = new Material(shared) { Name = shared.Name + " (Instance)" };
        _sharedMaterials[index] = copy;
        _instanced[index] = true;
        LookChanged();
        return copy;
    }
}
