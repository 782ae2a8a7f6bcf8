using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// A shader name plus named float, colour, vector and texture values. Renderers share materials by
/// reference: two renderers with the same <see cref="Material"/> instance and mesh batch together, so
/// identity is the batching key. The values live in a <see cref="MaterialPropertySheet"/>, which a
/// <see cref="MaterialPropertyBlock"/> uses too: missing values read as 0, clear/zero, or null. Every change bumps
/// <see cref="Version"/>.
/// </summary>
public sealed class Material : EngineObject
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    private readonly MaterialPropertySheet _sheet;
    private string _shaderName;
    private int _renderQueue;
    private int _ownVersion;

    /// <summary>Starts with "_Color" white and an empty "_MainTex"; the queue follows the shader (transparent ones 3000).</summary>
    public Material(string shaderName = ShaderNames.Lit, string? name = null)
        : base(name ?? shaderName)
    {
        _shaderName = shaderName;
        _renderQueue = ShaderNames.IsTransparent(shaderName) ? global::VoxelVolley.Engine.RenderQueue.Transparent : global::VoxelVolley.Engine.RenderQueue.Opaque;
        _sheet = new MaterialPropertySheet();
        _sheet.SetVector(ColorProperty, Color.White.ToVector4());
        _sheet.SetTexture(MainTextureProperty, null);
    }

    /// <summary>A copy of every value of <paramref name="source"/>, with its own identity.</summary>
    public Material(Material source)
        : base(source.Name)
    {
        _shaderName = source._shaderName;
        _renderQueue = source._renderQueue;
        _sheet = new MaterialPropertySheet(source._sheet);
    }

    public string ShaderName
    {
        get => _shaderName;
        set
        {
            if (_shaderName == value) return;
            _shaderName = value;
            _ownVersion++;
        }
    }

    /// <summary>Draw order within a camera pass: opaque 2000, transparent 3000, lower first.</summary>
    public int RenderQueue
    {
        get => _renderQueue;
        set
        {
            if (_renderQueue == value) return;
            _renderQueue = value;
            _ownVersion++;
        }
    }

    public int Version => _ownVersion + _sheet.Version;

    /// <summary>The "_Color" value.</summary>
    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>The "_MainTex" value.</summary>
    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public IReadOnlyDictionary<string, float> Floats => _sheet.Floats;

    /// <summary>Colours and vectors, as RGBA / XYZW.</summary>
    public IReadOnlyDictionary<string, Vector4> Vectors => _sheet.Vectors;

    public IReadOnlyDictionary<string, Texture?> Textures => _sheet.Textures;

    public bool HasProperty(string name) => _sheet.Has(name);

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

    /// <summary>Takes every value, the shader and the queue of <paramref name="source"/>.</summary>
    public void CopyPropertiesFrom(Material source)
    {
        _shaderName = source._shaderName;
        _renderQueue = source._renderQueue;
        _sheet.CopyFrom(source._sheet);
        _ownVersion++;
    }

    private protected override void DestroyNow()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        _ownVersion++;
    }
}
