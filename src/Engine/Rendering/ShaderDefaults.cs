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

    private static readonly Dictionary<string, (string Name, float Value)[]> Floats = new(StringComparer.Ordinal)
    {
        [ShaderNames.SoftLit] = [(VertexColorWeightProperty, 1f), (RimStrengthProperty, 0.22f)],
    };

    private static readonly Dictionary<string, (string Name, Vector4 Value)[]> Vectors = new(StringComparer.Ordinal)
    {
        [ShaderNames.SoftLit] = [(MainTextureTransformProperty, new Vector4(1f, 1f, 0f, 0f)), (RimColorProperty, Vector4.One)],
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
