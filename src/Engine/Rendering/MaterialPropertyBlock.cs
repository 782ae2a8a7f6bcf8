using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// Per-renderer overrides of material values. A renderer keeps its own copy (see
/// <see cref="Renderer.SetPropertyBlock"/>), so the shared material is never touched and editing a block after
/// handing it over changes nothing until it is set again.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private readonly PropertySheet _sheet = new();

    public bool IsEmpty => _sheet.IsEmpty;

    public int Version => _sheet.Version;

    public IReadOnlyDictionary<string, float> Floats => _sheet.Floats;

    public IReadOnlyDictionary<string, Vector4> Vectors => _sheet.Vectors;

    public IReadOnlyDictionary<string, Texture?> Textures => _sheet.Textures;

    public bool HasProperty(string name) => _sheet.Has(name);

    public bool HasFloat(string name) => _sheet.TryGetFloat(name, out _);

    public bool HasColor(string name) => _sheet.TryGetVector(name, out _);

    public bool HasVector(string name) => _sheet.TryGetVector(name, out _);

    public bool HasTexture(string name) => _sheet.TryGetTexture(name, out _);

    public void SetFloat(string name, float value) => _sheet.SetFloat(name, value);

    public float GetFloat(string name) => _sheet.TryGetFloat(name, out var v) ? v : 0f;

    public void SetInt(string name, int value) => SetFloat(name, value);

    public int GetInt(string name) => (int)MathF.Round(GetFloat(name));

    public void SetColor(string name, Color value) => _sheet.SetVector(name, value.ToVector4());

    public Color GetColor(string name) => _sheet.TryGetVector(name, out var v) ? Color.FromVector4(v) : Color.Clear;

    public void SetVector(string name, Vector4 value) => _sheet.SetVector(name, value);

    public Vector4 GetVector(string name) => _sheet.TryGetVector(name, out var v) ? v : Vector4.Zero;

    public void SetTexture(string name, Texture? value) => _sheet.SetTexture(name, value);

    public Texture? GetTexture(string name) => _sheet.TryGetTexture(name, out var v) ? v : null;

    public void Clear() => _sheet.Clear();

    internal PropertySheet Sheet => _sheet;

    internal void CopyFrom(MaterialPropertyBlock source) => _sheet.CopyFrom(source._sheet);
}
