using Raylib_cs;

namespace VoxelVolley.Engine.Desktop;

/// <summary>
/// The shaders materials name (<see cref="ShaderNames"/>). Every program reads the same vertex layout: mesh
/// attributes at locations 0-3 and, per instance, the model matrix (8-11) and the colour (12), so one mesh
/// buffer draws with any of them and identical objects draw in one instanced call.
/// </summary>
internal sealed class ShaderLibrary : IDisposable
{
    public const int PositionLocation = 0;
    public const int TexCoordLocation = 1;
    public const int NormalLocation = 2;
    public const int ColorLocation = 3;
    public const int InstanceMatrixLocation = 8;
    public const int InstanceColorLocation = 12;

    // The vertex layout every program reads.
    private const string VertexInputs = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;
        layout(location = 12) in vec4 instanceColor;
        uniform mat4 viewProjection;
        invariant gl_Position;

        """;

    private const string Vertex = VertexInputs + """
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor * instanceColor;
            fragNormal = mat3(instanceTransform) * vertexNormal;
            gl_Position = viewProjection * (instanceTransform * vec4(vertexPosition, 1.0));
        }
        """;

    private const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D _MainTex;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(_MainTex, fragTexCoord) * fragColor;
            float diffuse = max(dot(normalize(fragNormal), -lightDirection), 0.0);
            finalColor = vec4(base.rgb * (ambientColor + lightColor * diffuse), base.a);
        }
        """;

    // Vertex colours arrive as linear values and are encoded to display space (the sRGB curve) before they
    // meet the material colour, which is already in display space; a material that takes none of them
    // (weight 0) is drawn by a variant without VERTEX_COLORS, which skips the curve. The object-space position
    // goes on (OBJECT_SPACE) for the block shader's patterns that belong to the block (cracks, the fill line,
    // stripes) and, with the object-space normal and turn, for the soft-lit edge bevel. On a software rasteriser
    // every value passed on costs set-up work per triangle on the drawing thread, so variants pass only what
    // their fragments read.
    private const string SoftLitVertex = VertexInputs + """
        uniform vec4 _MainTex_ST;
        uniform float _VertexColorWeight;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        #ifdef OBJECT_SPACE
        out vec3 fragLocal;
        out vec3 fragLocalNormal;
        flat out mat3 fragToWorld;
        #endif
        vec3 encode(vec3 c)
        {
            c = clamp(c, 0.0, 1.0);
            return mix(c * 12.92, 1.055 * pow(c, vec3(1.0 / 2.4)) - 0.055, step(vec3(0.0031308), c));
        }
        void main()
        {
            fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
        #ifdef VERTEX_COLORS
            vec4 vertex = vec4(encode(vertexColor.rgb), vertexColor.a);
            fragColor = mix(vec4(1.0), vertex, _VertexColorWeight) * instanceColor;
        #else
            fragColor = instanceColor;
        #endif
            fragNormal = mat3(instanceTransform) * vertexNormal;
        #ifdef OBJECT_SPACE
            fragLocal = vertexPosition;
            fragLocalNormal = vertexNormal;
            fragToWorld = mat3(instanceTransform);
        #endif
            gl_Position = viewProjection * (instanceTransform * vec4(vertexPosition, 1.0));
        }
        """;

    // The key light wraps a third of the way round the form, so faces turned away fall to the ambient colour
    // gently instead of at a hard terminator. With an edge bevel, the flat faces of unit cells (a board's voxels,
    // merged or alone) shade as bevelled toy blocks: within the bevel of an edge of its cell the normal leans out
    // over that edge by 45 degrees, and at a corner over both edges, as the strips and corners of a bevelled cube
    // would, blended over a pixel so the edges do not shimmer, with a seam of the face's own shade a pixel wide
    // where two cells meet.
    private const string SoftLitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        #ifdef BEVEL
        in vec3 fragLocal;
        in vec3 fragLocalNormal;
        flat in mat3 fragToWorld;
        #endif
        uniform vec3 viewForward;
        uniform sampler2D _MainTex;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec4 _RimColor;
        uniform float _RimStrength;
        uniform float _EdgeBevel;
        out vec4 finalColor;
        #ifdef BEVEL
        vec3 bevelled(vec3 n)
        {
            vec3 face = normalize(fragLocalNormal);
            vec3 p = fragLocal - floor(fragLocal - 0.5 * face + 0.5);
            vec3 w = max(fwidth(fragLocal), vec3(1e-4));
            vec3 inner = vec3(0.5 - _EdgeBevel);
            vec3 a = abs(p);
            // On the seam itself the face's own normal: a point there belongs to both cells, and this way it shades
            // the same whichever it is taken to belong to (a batch that merges the cells cannot tell).
            vec3 seam = vec3(1.0) - smoothstep(vec3(0.5) - w, vec3(0.5), a);
            vec3 lean = sign(p) * smoothstep(inner - w, inner + w, a) * seam * (vec3(1.0) - abs(face)) + face;
            vec3 bent = fragToWorld * lean;
            return dot(bent, bent) > 1e-12 ? normalize(bent) : n;
        }
        #endif
        void main()
        {
            vec4 base = texture(_MainTex, fragTexCoord) * fragColor;
            vec3 n = normalize(fragNormal);
        #ifdef BEVEL
            if (_EdgeBevel > 0.0) n = bevelled(n);
        #endif
            float wrap = max((dot(n, -lightDirection) + 0.5) / 1.5, 0.0);
            float facing = clamp(dot(n, -normalize(viewForward)), 0.0, 1.0);
            float rim = pow(1.0 - facing, 3.0) * _RimStrength;
            finalColor = vec4(base.rgb * (ambientColor + lightColor * wrap) + _RimColor.rgb * rim, base.a);
        }
        """;

    // The soft-lit look plus what the board's special blocks show: the base colour with its saturation and value
    // shifts, cracks that spread with damage (a cellular pattern in the block's own space, each cell's seam
    // joining once the amount passes the cell's own threshold), a second colour filling from below, moving
    // stripes, a whitening highlight, a glossy highlight and reflection, and a darker outline at the silhouette.
    // The transparent variant lets the rim and the gloss raise the opacity, so thin glass still reads.
    private const string BlockFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragLocal;
        uniform vec3 viewForward;
        uniform sampler2D _MainTex;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec4 _RimColor;
        uniform float _RimStrength;
        uniform vec4 _BaseColor;
        uniform float _BaseColorShiftSaturation;
        uniform float _BaseColorShiftValue;
        uniform float _Damage;
        uniform float _OverlayVisibility;
        uniform float _FrozenCrackCoverage;
        uniform vec4 _CrackColor;
        uniform float _CrackScale;
        uniform vec4 _Color2;
        uniform float _Color2Fill;
        uniform vec4 _FillRange;
        uniform float _HighlightAmount;
        uniform vec4 _StripeColor;
        uniform float _StripeFrequency;
        uniform float _ShrinkingCoverStripeOffset;
        uniform vec4 _SpecularColor;
        uniform vec4 _ReflectionColor;
        uniform vec4 _FakeBlurColor;
        uniform vec4 _OutlineColor;
        uniform float _Transparent;
        out vec4 finalColor;
        vec3 hash3(vec3 p)
        {
            p = vec3(dot(p, vec3(127.1, 311.7, 74.7)), dot(p, vec3(269.5, 183.3, 246.1)), dot(p, vec3(113.5, 271.9, 124.6)));
            return fract(sin(p) * 43758.5453);
        }
        float cracks(vec3 p, float amount)
        {
            if (amount <= 0.001) return 0.0;
            vec3 cell = floor(p);
            vec3 f = fract(p);
            float d1 = 8.0, d2 = 8.0;
            vec3 id1 = vec3(0.0), id2 = vec3(0.0);
            for (int z = -1; z <= 1; z++)
            for (int y = -1; y <= 1; y++)
            for (int x = -1; x <= 1; x++)
            {
                vec3 o = vec3(float(x), float(y), float(z));
                vec3 id = cell + o;
                float d = length(o + hash3(id) - f);
                if (d < d1) { d2 = d1; id2 = id1; d1 = d; id1 = id; }
                else if (d < d2) { d2 = d; id2 = id; }
            }
            float seam = 1.0 - smoothstep(0.02, 0.06 + 0.04 * amount, d2 - d1);
            float threshold = max(hash3(id1).x, hash3(id2).x);
            return seam * smoothstep(threshold - 0.05, threshold + 0.05, amount * 1.15);
        }
        void main()
        {
            vec4 base = texture(_MainTex, fragTexCoord) * fragColor * _BaseColor;
            float grey = dot(base.rgb, vec3(0.299, 0.587, 0.114));
            base.rgb = mix(vec3(grey), base.rgb, _BaseColorShiftSaturation) * _BaseColorShiftValue;
            float level = mix(_FillRange.x, _FillRange.y, clamp(_Color2Fill, 0.0, 1.0));
            if (_Color2Fill > 0.0 && fragLocal.y < level)
            {
                base = vec4(_Color2.rgb, max(base.a, _Color2.a));
                base.rgb = mix(base.rgb, vec3(1.0), 0.35 * (1.0 - smoothstep(0.0, 0.04, level - fragLocal.y)));
            }
            float stripe = step(0.5, fract((fragLocal.z + fragLocal.x * 0.35) * _StripeFrequency + _ShrinkingCoverStripeOffset));
            base.rgb = mix(base.rgb, _StripeColor.rgb, stripe * _StripeColor.a);
            vec3 n = normalize(fragNormal);
            vec3 v = -normalize(viewForward);
            float wrap = max((dot(n, -lightDirection) + 0.5) / 1.5, 0.0);
            float facing = clamp(dot(n, v), 0.0, 1.0);
            float fresnel = pow(1.0 - facing, 3.0);
            vec3 h = normalize(v - lightDirection);
            float gloss = pow(max(dot(n, h), 0.0), 48.0) * _SpecularColor.a;
            vec3 color = base.rgb * (ambientColor + lightColor * wrap + _FakeBlurColor.rgb * _FakeBlurColor.a);
            color += _RimColor.rgb * fresnel * _RimStrength;
            color += _ReflectionColor.rgb * fresnel * _ReflectionColor.a;
            color += _SpecularColor.rgb * gloss;
            float amount = max(_Damage, max(_OverlayVisibility, _FrozenCrackCoverage));
            color = mix(color, _CrackColor.rgb, cracks(fragLocal * _CrackScale, amount) * _CrackColor.a);
            color = mix(color, _OutlineColor.rgb, smoothstep(0.75, 0.95, 1.0 - facing) * _OutlineColor.a);
            color = mix(color, vec3(1.0), clamp(_HighlightAmount, 0.0, 1.0));
            float alpha = base.a;
            if (_Transparent > 0.5) alpha = clamp(max(alpha, fresnel * 0.6 + gloss), 0.0, 1.0);
            finalColor = vec4(color, alpha);
        }
        """;

    private const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D _MainTex;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(_MainTex, fragTexCoord) * fragColor;
        }
        """;

    // Only the shape: no texture, light or vertex colour, so a pass that redraws objects in this shader covers
    // them in exactly the material's colour.
    private const string SolidColorVertex = VertexInputs + """
        void main()
        {
            gl_Position = viewProjection * (instanceTransform * vec4(vertexPosition, 1.0));
        }
        """;

    private const string SolidColorFragment = """
        #version 330
        uniform vec4 _Color;
        out vec4 finalColor;
        void main()
        {
            finalColor = _Color;
        }
        """;

    private const string GrayscaleFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D _MainTex;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(_MainTex, fragTexCoord) * fragColor;
            float grey = dot(base.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(grey, grey, grey, base.a);
        }
        """;

    private const string Sample = "texture(_MainTex, fragTexCoord) * ";

    private const string ObjectSpace = "OBJECT_SPACE";
    private const string VertexColors = "VERTEX_COLORS";
    private const string Bevel = "BEVEL";

    private readonly Dictionary<string, ShaderProgram> _programs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ShaderProgram> _untextured = new(StringComparer.Ordinal);

    // The soft-lit programs of materials that leave out the bevel or the vertex colours, made when first drawn:
    // by (bevel, vertex colours, textured).
    private readonly Dictionary<(bool, bool, bool), ShaderProgram> _softLitVariants = new();
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);

    public ShaderLibrary()
    {
        Add(ShaderNames.Lit, Vertex, LitFragment, BlendMode.Alpha, true);
        Add(ShaderNames.Unlit, Vertex, UnlitFragment, BlendMode.Alpha, true);
        Add(ShaderNames.SoftLit, Define(SoftLitVertex, ObjectSpace, VertexColors), Define(SoftLitFragment, Bevel), BlendMode.Alpha, true);
        Add(ShaderNames.Block, Define(SoftLitVertex, ObjectSpace, VertexColors), BlockFragment, BlendMode.Alpha, true);
        Add(ShaderNames.BlockTransparent, Define(SoftLitVertex, ObjectSpace, VertexColors), BlockFragment, BlendMode.Alpha, false);
        Add(ShaderNames.UnlitTransparent, Vertex, UnlitFragment, BlendMode.Alpha, false);
        Add(ShaderNames.Additive, Vertex, UnlitFragment, BlendMode.Additive, false);
        Add(ShaderNames.Grayscale, Vertex, GrayscaleFragment, BlendMode.Alpha, true);
        Add(ShaderNames.SolidColor, SolidColorVertex, SolidColorFragment, BlendMode.Alpha, false);
    }

    /// <summary>
    /// The program for a shader name; an unknown name is logged once and drawn unlit. Without a texture the
    /// variant that skips sampling is used: on a software rasteriser the sample is a good part of a pixel's cost.
    /// </summary>
    public ShaderProgram Get(string name, bool textured = true)
    {
        var table = textured ? _programs : _untextured;
        if (table.TryGetValue(name, out var program)) return program;
        if (_reportedUnknown.Add(name)) Log.Error($"Renderer: there is no shader named \"{name}\"; drawing it as {ShaderNames.Unlit}.");
        return table[ShaderNames.Unlit];
    }

    /// <summary>
    /// The program that draws <paramref name="material"/>: its shader's, or for a soft-lit material without an
    /// edge bevel or without vertex colours the variant that leaves that work out (what it draws is the same).
    /// </summary>
    public ShaderProgram For(Material material, bool textured)
    {
        if (material.ShaderName != ShaderNames.SoftLit) return Get(material.ShaderName, textured);
        var bevel = material.GetFloat(ShaderDefaults.EdgeBevelProperty) > 0f;
        var vertexColors = material.GetFloat(ShaderDefaults.VertexColorWeightProperty) != 0f;
        if (bevel && vertexColors) return Get(ShaderNames.SoftLit, textured);
        if (_softLitVariants.TryGetValue((bevel, vertexColors, textured), out var program)) return program;
        var vertex = Define(SoftLitVertex, bevel ? ObjectSpace : null, vertexColors ? VertexColors : null);
        var fragment = Define(SoftLitFragment, bevel ? Bevel : null);
        if (!textured) fragment = fragment.Replace(Sample, string.Empty, StringComparison.Ordinal);
        program = new ShaderProgram(ShaderNames.SoftLit, vertex, fragment, BlendMode.Alpha, true);
        _softLitVariants[(bevel, vertexColors, textured)] = program;
        return program;
    }

    /// <summary>
    /// Whether what the material's program draws depends on positions in the object's own space (the block
    /// patterns; the soft-lit cell bevel, when the material has one), not only on where the vertices end up.
    /// </summary>
    public static bool ReadsObjectSpace(Material material) => material.ShaderName switch
    {
        ShaderNames.Block or ShaderNames.BlockTransparent => true,
        ShaderNames.SoftLit => material.GetFloat(ShaderDefaults.EdgeBevelProperty) > 0f,
        _ => false,
    };

    public void Dispose()
    {
        foreach (var program in _programs.Values) program.Dispose();
        foreach (var program in _untextured.Values) program.Dispose();
        foreach (var program in _softLitVariants.Values) program.Dispose();
        _programs.Clear();
        _untextured.Clear();
        _softLitVariants.Clear();
    }

    /// <summary>The source with the given names defined (nulls skipped), after its version line.</summary>
    private static string Define(string source, params string?[] names)
    {
        var line = source.IndexOf('\n', StringComparison.Ordinal) + 1;
        var defines = string.Concat(names.Where(n => n is not null).Select(n => $"#define {n}\n"));
        return source[..line] + defines + source[line..];
    }

    private void Add(string name, string vertex, string fragment, BlendMode blend, bool writesDepth)
    {
        _programs[name] = new ShaderProgram(name, vertex, fragment, blend, writesDepth);
        _untextured[name] = new ShaderProgram(name, vertex, fragment.Replace(Sample, string.Empty, StringComparison.Ordinal), blend, writesDepth);
    }
}
