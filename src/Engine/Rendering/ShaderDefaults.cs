using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// The values a shader's uniforms take when a material does not set them. A material starts with its shader's
/// defaults (and gains the new shader's missing ones when its shader changes), so every material of a shader
/// carries every uniform that shader reads: a draw never inherits the value a previous material left behind.
/// </summary>
public static class ShaderDefaults
{
    /// <summary>Texture tiling (xy) and offset (zw) of the main texture, read by <see cref="ShaderNames.SoftLit"/>.</summary>
    public const string MainTextureTransformProperty = Material.MainTextureProperty + "_ST";

    /// <summary>How much of the mesh's vertex colour the surface takes: 1 all of it, 0 none (plain white).</summary>
    public const string VertexColorWeightProperty = "_VertexColorWeight";

    /// <summary>Colour of the light that grazes the silhouette.</summary>
    public const string RimColorProperty = "_RimColor";

    /// <summary>Strength of that light where the surface is seen edge-on.</summary>
    public const string RimStrengthProperty = "_RimStrength";

    /// <summary>The block shaders' colour multiplier (white by default).</summary>
    public const string BaseColorProperty = "_BaseColor";

    /// <summary>Saturation and value factors on the base colour (1 leaves it as it is).</summary>
    public const string BaseColorShiftSaturationProperty = "_BaseColorShiftSaturation", BaseColorShiftValueProperty = "_BaseColorShiftValue";

    /// <summary>Three crack amounts (0 none, 1 everywhere), one per kind of block; the largest shows.</summary>
    public const string DamageProperty = "_Damage", OverlayVisibilityProperty = "_OverlayVisibility", FrozenCrackCoverageProperty = "_FrozenCrackCoverage";

    /// <summary>The cracks' colour (alpha: how strongly they show) and their pattern's cells per object unit.</summary>
    public const string CrackColorProperty = "_CrackColor", CrackScaleProperty = "_CrackScale";

    /// <summary>The second colour, the share of the object it fills from below (0..1) and that span in object y (x to y).</summary>
    public const string FillColorProperty = "_Color2", FillProperty = "_Color2Fill", FillRangeProperty = "_FillRange";

    /// <summary>How far the surface is washed to white (0..1).</summary>
    public const string HighlightProperty = "_HighlightAmount";

    /// <summary>Stripes across the object: their colour (alpha: strength), stripes per object unit, and their shift.</summary>
    public const string StripeColorProperty = "_StripeColor", StripeFrequencyProperty = "_StripeFrequency", StripeOffsetProperty = "_ShrinkingCoverStripeOffset";

    /// <summary>Gloss highlight, grazing reflection and a soft inner tint (alpha: strength of each).</summary>
    public const string SpecularColorProperty = "_SpecularColor", ReflectionColorProperty = "_ReflectionColor", FakeBlurColorProperty = "_FakeBlurColor";

    /// <summary>The colour the silhouette darkens to (alpha: strength).</summary>
    public const string OutlineColorProperty = "_OutlineColor";

    /// <summary>
    /// The width (in cells of the object's own space, one unit a cell) of the bevel <see cref="ShaderNames.SoftLit"/>
    /// shades along the edges of each cell's faces; 0 shades none.
    /// </summary>
    public const string EdgeBevelProperty = "_EdgeBevel";

    /// <summary>Set to 1 by <see cref="ShaderNames.BlockTransparent"/>: rim and gloss raise the opacity.</summary>
    public const string TransparentProperty = "_Transparent";

    private static readonly (string Name, float Value)[] BlockFloats =
    [
        (VertexColorWeightProperty, 0f), (RimStrengthProperty, 0.22f), (BaseColorShiftSaturationProperty, 1f), (BaseColorShiftValueProperty, 1f),
        (DamageProperty, 0f), (OverlayVisibilityProperty, 0f), (FrozenCrackCoverageProperty, 0f), (CrackScaleProperty, 1.6f), (FillProperty, 0f),
        (HighlightProperty, 0f), (StripeFrequencyProperty, 1f), (StripeOffsetProperty, 0f), (TransparentProperty, 0f),
    ];

    private static readonly (string Name, Vector4 Value)[] BlockVectors =
    [
        (MainTextureTransformProperty, new Vector4(1f, 1f, 0f, 0f)), (RimColorProperty, Vector4.One), (BaseColorProperty, Vector4.One),
        (CrackColorProperty, new Vector4(0.16f, 0.1f, 0.1f, 0.85f)), (FillColorProperty, Vector4.Zero), (FillRangeProperty, new Vector4(-0.5f, 0.5f, 0f, 0f)),
        (StripeColorProperty, Vector4.Zero), (SpecularColorProperty, Vector4.Zero), (ReflectionColorProperty, Vector4.Zero), (FakeBlurColorProperty, Vector4.Zero),
        (OutlineColorProperty, Vector4.Zero),
    ];

    private static readonly Dictionary<string, (string Name, float Value)[]> Floats = new(StringComparer.Ordinal)
    {
        [ShaderNames.SoftLit] = [(VertexColorWeightProperty, 1f), (RimStrengthProperty, 0.22f), (EdgeBevelProperty, 0f)],
        [ShaderNames.Block] = BlockFloats,
        [ShaderNames.BlockTransparent] = BlockFloats.Select(p => p.Name == TransparentProperty ? (p.Name, 1f) : p).ToArray(),
    };

    private static readonly Dictionary<string, (string Name, Vector4 Value)[]> Vectors = new(StringComparer.Ordinal)
    {
        [ShaderNames.SoftLit] = [(MainTextureTransformProperty, new Vector4(1f, 1f, 0f, 0f)), (RimColorProperty, Vector4.One)],
        [ShaderNames.Block] = BlockVectors,
        [ShaderNames.BlockTransparent] = BlockVectors,
    };

    /// <summary>The default of a float uniform of a shader, or null when the shader gives that uniform none.</summary>
    public static float? Float(string shaderName, string property)
    {
        if (!Floats.TryGetValue(shaderName, out var table)) return null;
        foreach (var (name, value) in table)
        {
            if (name == property) return value;
        }

        return null;
    }

    /// <summary>The default of a vector or colour uniform of a shader, or null when the shader gives that uniform none.</summary>
    public static Vector4? Vector(string shaderName, string property)
    {
        if (!Vectors.TryGetValue(shaderName, out var table)) return null;
        foreach (var (name, value) in table)
        {
            if (name == property) return value;
        }

        return null;
    }

    /// <summary>Adds the shader's defaults the sheet does not have yet; values already set stay.</summary>
    internal static void AddMissing(string shaderName, MaterialPropertySheet sheet)
    {
        if (Floats.TryGetValue(shaderName, out var floats))
        {
            foreach (var (name, value) in floats)
            {
                if (!sheet.HasFloat(name)) sheet.SetFloat(name, value);
            }
        }

        if (Vectors.TryGetValue(shaderName, out var vectors))
        {
            foreach (var (name, value) in vectors)
            {
                if (!sheet.HasVector(name)) sheet.SetVector(name, value);
            }
        }
    }
}
