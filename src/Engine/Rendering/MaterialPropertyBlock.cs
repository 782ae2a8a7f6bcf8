using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// Per-renderer overrides of material values. A renderer keeps its own copy (see
/// <see cref="Renderer.SetPropertyBlock"/>), so the shared material is never touched and editing a block after
/// handing it over changes nothing until it is set again.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private readonly MaterialPropertySheet _sheet = new();

    public bool IsEmpty => _sheet.IsEmpty;

    public int Version => _sheet.Version;

    public IReadOnlyDictionary<string, float> Floats => _sheet.Floats;

    public IReadOnlyDictionary<string, Vector4> Vectors => _sheet.Vectors;

    public IReadOnlyDictionary<string, Texture?> Textures => _sheet.Textures;

    public bool HasProperty(string name) => _sheet.Has(name);

    public bool HasFloat(string name) => _sheet.HasFloat(name);

    public bool HasColor(string name) => _sheet.HasVector(name);

    public bool HasVector(string name) => _sheet.HasVector(name);

    public bool HasTexture(string name) => _sheet.HasTexture(name);

    public void SetFloat(string name, float value) => _sheet.SetFloat(name, value);

    public float GetFloat(string name) => _sheet.GetFloat(name);

    public void SetInt(string name, int value) => _sheet.SetInt(name, value);

    public int GetInt(string name) => _sheet.GetInt(name);

    public void SetColor(string name, Color value) => _sheet.SetColor(name, value);

    public Color GetColor(string name) => _sheet.GetColor(name);

    public void SetVector(string name, Vector4 value) => _sheet.SetVector(name, value);

    public Vector4 GetVector(string name) => _sheet.GetVector(name);

    public void SetTexture(string name, Texture? value) => _sheet.SetTexture(name, value);

    public Texture? GetTexture(string name) => _sheet.GetTexture(name);

    public void Clear() => _sheet.Clear();

    internal MaterialPropertySheet Sheet => _sheet;

    internal void CopyFrom(MaterialPropertyBlock source) => _sheet.CopyFrom(source._sheet);
}
