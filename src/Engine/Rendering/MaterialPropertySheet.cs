/*
 * Keeps three separate tables keyed by exact, case-sensitive name, so one name can hold a float, a
 * vector and a texture at once. Writes end in SetFloat, SetVector or SetTexture, which store the
 * value first and then raise the version. CopyFrom and Clear act on the whole sheet and raise it
 * once. Reads change nothing, so a caller can compare a remembered Version with the current one to
 * see whether values may have changed.
 */
using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// The named shader values behind a <see cref="Material"/> and a <see cref="MaterialPropertyBlock"/>, with the typed
/// accessors both offer. Colours and vectors share one table (a colour is stored as RGBA); ints are stored as
/// floats and read back rounded. A missing value reads as 0, clear/zero or null. Every change bumps
/// <see cref="Version"/>.
/// </summary>
internal sealed class MaterialPropertySheet
{
    private readonly Dictionary<string, float> _floats;
    private readonly Dictionary<string, Vector4> _vectors;
    private readonly Dictionary<string, Texture?> _textures;

    public MaterialPropertySheet()
    {
        _floats = new Dictionary<string, float>(StringComparer.Ordinal);
        _vectors = new Dictionary<string, Vector4>(StringComparer.Ordinal);
        _textures = new Dictionary<string, Texture?>(StringComparer.Ordinal);
    }

    /// <summary>
    /// Copies the entries into new tables, so later sets on one sheet do not reach the other; the
    /// texture objects themselves are shared. Version starts at 0 whatever the source's is.
    /// </summary>
    public MaterialPropertySheet(MaterialPropertySheet source)
    {
        _floats = new Dictionary<string, float>(source._floats, StringComparer.Ordinal);
        _vectors = new Dictionary<string, Vector4>(source._vectors, StringComparer.Ordinal);
        _textures = new Dictionary<string, Texture?>(source._textures, StringComparer.Ordinal);
    }

    public int Version { get; private set; }

    /// <summary>
    /// A name set to a null texture is still an entry, so such a sheet is not empty.
    /// </summary>
    public bool IsEmpty => _floats.Count == 0 && _vectors.Count == 0 && _textures.Count == 0;

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;

    public IReadOnlyDictionary<string, Texture?> Textures => _textures;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetInt(string name, int value) => SetFloat(name, value);

    /// <summary>
    /// Halves round to the even neighbour: a stored 2.5 reads as 2 and 3.5 as 4. Floats hold whole
    /// numbers exactly only up to 16,777,216, so SetInt with 16,777,217 reads back as 16,777,216.
    /// </summary>
    public int GetInt(string name) => (int)MathF.Round(GetFloat(name));

    public void SetColor(string name, Color value) => SetVector(name, value.ToVector4());

    public Color GetColor(string name) => _vectors.TryGetValue(name, out var v) ? Color.FromVector4(v) : Color.Clear;

    public void SetVector(string name, Vector4 value)
    {
        _vectors[name] = value;
        Version++;
    }

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetTexture(string name, Texture? value)
    {
        _textures[name] = value;
        Version++;
    }

    /// <summary>
    /// Null means either no entry or an entry holding null; TryGetTexture and HasTexture tell them
    /// apart.
    /// </summary>
    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var v) ? v : null;

    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);

    public bool TryGetVector(string name, out Vector4 value) => _vectors.TryGetValue(name, out value);

    public bool TryGetTexture(string name, out Texture? value) => _textures.TryGetValue(name, out value);

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    /// <summary>A colour or a vector by this name (they share one table).</summary>
    public bool HasVector(string name) => _vectors.ContainsKey(name);

    public bool HasTexture(string name) => _textures.ContainsKey(name);

    public bool Has(string name) => HasFloat(name) || HasVector(name) || HasTexture(name);

    public void CopyFrom(MaterialPropertySheet source)
    {
        // Without this check, copying a sheet onto itself would clear the tables it is about to
        // read.
        if (ReferenceEquals(source, this)) return;
        _floats.Clear();
        _vectors.Clear();
        _textures.Clear();
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._vectors) _vectors[k] = v;
        foreach (var (k, v) in source._textures) _textures[k] = v;
        Version++;
    }

    public void Clear()
    {
        if (IsEmpty) return;
        _floats.Clear();
        _vectors.Clear();
        _textures.Clear();
        Version++;
    }
}
