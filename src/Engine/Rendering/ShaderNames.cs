namespace VoxelVolley.Engine;

/// <summary>The shaders the desktop renderer provides, by the names materials carry.</summary>
public static class ShaderNames
{
    /// <summary>Diffuse lighting from the scene's lights plus the ambient colour; opaque.</summary>
    public const string Lit = "Lit";

    /// <summary>Colour times texture times vertex colour, no lighting; opaque.</summary>
    public const string Unlit = "Unlit";

    /// <summary>
    /// The board's toy look, opaque: a soft key light that wraps round the form, the ambient colour, and a faint
    /// rim where the surface turns away from the camera. Vertex colours are read as linear values and shown in
    /// display space; "_VertexColorWeight" (0..1) says how much of them the surface takes, "_MainTex_ST" tiles and
    /// shifts the texture, "_RimColor" and "_RimStrength" set the rim (<see cref="ShaderDefaults"/>).
    /// </summary>
    public const string SoftLit = "SoftLit";

    /// <summary>
    /// The board's special blocks: <see cref="SoftLit"/> plus the named looks of <see cref="ShaderDefaults"/>
    /// (base colour and its shifts, cracks, a colour filling from below, stripes, highlight, gloss, outline).
    /// </summary>
    public const string Block = "Block";

    /// <summary>As <see cref="Block"/>, alpha-blended (glass and ice): the rim and the gloss raise the opacity.</summary>
    public const string BlockTransparent = "BlockTransparent";

    /// <summary>As <see cref="Unlit"/>, alpha-blended.</summary>
    public const string UnlitTransparent = "UnlitTransparent";

    /// <summary>As <see cref="Unlit"/>, added onto what is behind.</summary>
    public const string Additive = "Additive";

    /// <summary>As <see cref="Unlit"/>, drawn in grey levels.</summary>
    public const string Grayscale = "Grayscale";

    /// <summary>
    /// The surface in the material's "_Color" alone, alpha-blended, without texture, light or vertex colours: what
    /// a pass that covers objects in one colour (<see cref="ScriptableRenderPass.OverrideMaterial"/>) draws with.
    /// </summary>
    public const string SolidColor = "SolidColor";

    /// <summary>True for the shaders that blend with what is behind them and so draw in the transparent queue.</summary>
    public static bool IsTransparent(string shaderName) =>
        shaderName is UnlitTransparent or Additive or BlockTransparent or SolidColor;
}
