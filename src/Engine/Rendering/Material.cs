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

    /// <summary>
    /// Starts with "_Color" white, an empty "_MainTex" and the shader's other defaults (<see cref="ShaderDefaults"/>);
    /// the queue follows the shader (transparent ones 3000).
    /// </summary>
    public Material(string shaderName = ShaderNames.Lit, string? name = null)
        : base(name ?? shaderName)
    {
        _shaderName = shaderName;
        _renderQueue = ShaderNames.IsTransparent(shaderName) ? global::VoxelVolley.Engine.RenderQueue.Transparent : global::VoxelVolley.Engine.RenderQueue.Opaque;
        _sheet = new MaterialPropertySheet();
        _sheet.SetVector(ColorProperty, Color.White.ToVector4());
        _sheet.SetTexture(MainTextureProperty, null);
        ShaderDefaults.AddMissing(shaderName, _sheet);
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
            ShaderDefaults.AddMissing(value, _sheet);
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

    /// <summary>The tiling of a texture slot: how many times it repeats across the mesh's UVs; (1, 1) when not set.</summary>
    public Vector2 GetTextureScale(string name)
    {
        var st = TextureTransform(name);
        return new Vector2(st.X, st.Y);
    }

    public void SetTextureScale(string name, Vector2 scale)
    {
        var st = TextureTransform(name);
        SetVector(name + "_ST", new Vector4(scale.X, scale.Y, st.Z, st.W));
    }

    /// <summary>The shift of a texture slot's UVs (after its tiling); (0, 0) when not set.</summary>
    public Vector2 GetTextureOffset(string name)
    {
        var st = TextureTransform(name);
        return new Vector2(st.Z, st.W);
    }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        var st = TextureTransform(name);
        SetVector(name + "_ST", new Vector4(st.X, st.Y, offset.X, offset.Y));
    }

    /// <summary>Takes every value, the shader and the queue of <paramref name="source"/>.</summary>
    public void CopyPropertiesFrom(Material source)
    {
        _shaderName = source._shaderName;
        _renderQueue = source._renderQueue;
        _sheet.CopyFrom(source._sheet);
        _ownVersion++;
    }

    /// <summary>Tiling and offset of a texture slot in one vector, as the shaders read it: (scale x, scale y, offset x, offset y).</summary>
    private Vector4 TextureTransform(string name) =>
        _sheet.HasVector(name + "_ST") ? _sheet.GetVector(name + "_ST") : new Vector4(1f, 1f, 0f, 0f);

    private protected override void DestroyNow()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        _ownVersion++;
    }
}
