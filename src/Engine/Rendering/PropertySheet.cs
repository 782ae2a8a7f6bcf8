/*
 * Stores floats, vectors and textures by case-sensitive name in three independent tables, with a
 * change counter over all of them. Each setter overwrites or adds one entry and raises Version,
 * even when the value is the same as before. Readers use the TryGet methods, which report a
 * missing name by returning false, or walk the exposed tables. CopyFrom replaces the whole content
 * rather than merging into it.
 */
using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>Named shader values shared by materials and property blocks. Colours and vectors share one table.</summary>
internal sealed class PropertySheet
{
    private readonly Dictionary<string, float> _floats;
    private readonly Dictionary<string, Vector4> _vectors;
    private readonly Dictionary<string, Texture?> _textures;

    public PropertySheet()
    {
        _floats = new Dictionary<string, float>(StringComparer.Ordinal);
        _vectors = new Dictionary<string, Vector4>(StringComparer.Ordinal);
        _textures = new Dictionary<string, Texture?>(StringComparer.Ordinal);
    }

    /// <summary>
    /// The new sheet gets its own tables but refers to the same textures, and counts its versions
    /// from 0.
    /// </summary>
    public PropertySheet(PropertySheet source)
    {
        _floats = new Dictionary<string, float>(source._floats, StringComparer.Ordinal);
        _vectors = new Dictionary<string, Vector4>(source._vectors, StringComparer.Ordinal);
        _textures = new Dictionary<string, Texture?>(source._textures, StringComparer.Ordinal);
    }

    public int Version { get; private set; }

    public bool IsEmpty => _floats.Count == 0 && _vectors.Count == 0 && _textures.Count == 0;

    /// <summary>
    /// This is the live table behind a read-only type, not a snapshot: later sets show through it.
    /// </summary>
    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;

    public IReadOnlyDictionary<string, Texture?> Textures => _textures;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    public void SetVector(string name, Vector4 value)
    {
        _vectors[name] = value;
        Version++;
    }

    public void SetTexture(string name, Texture? value)
    {
        _textures[name] = value;
        Version++;
    }

    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);

    public bool TryGetVector(string name, out Vector4 value) => _vectors.TryGetValue(name, out value);

    /// <summary>
    /// Returns true with a null value when the name was explicitly set to null.
    /// </summary>
    public bool TryGetTexture(string name, out Texture? value) => _textures.TryGetValue(name, out value);

    public bool Has(string name) => _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    public void CopyFrom(PropertySheet source)
    {
        if (ReferenceEquals(source, this)) return;
        _floats.Clear();
        _vectors.Clear();
        _textures.Clear();
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._vectors) _vectors[k] = v;
        foreach (var (k, v) in source._textures) _textures[k] = v;
        // Raised from this sheet's own count, not taken from the source, so it moves on even if
        // both sheets were empty.
        Version++;
    }

    public void Clear()
    {
        // Clearing an empty sheet changes nothing, so the version stays as it is.
        if (IsEmpty) return;
        _floats.Clear();
        _vectors.Clear();
        _textures.Clear();
        Version++;
    }
}
