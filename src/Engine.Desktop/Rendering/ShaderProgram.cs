using System.Text;
using Raylib_cs;

namespace VoxelVolley.Engine.Desktop;

/// <summary>One compiled GLSL program with its uniform locations looked up once by name.</summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    public ShaderProgram(string name, string vertex, string fragment, BlendMode blend, bool writesDepth)
    {
        Name = name;
        Blend = blend;
        WritesDepth = writesDepth;
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The \"{name}\" shader did not compile; see the log above.");
        ViewProjection = Location("viewProjection");
        LightDirection = Location("lightDirection");
        LightColor = Location("lightColor");
        AmbientColor = Location("ambientColor");
        ViewForward = Location("viewForward");
        MainTexture = Location(Material.MainTextureProperty);
    }

    public string Name { get; }

    public Raylib_cs.Shader Shader { get; }

    public uint Id => Shader.Id;

    public BlendMode Blend { get; }

    public bool WritesDepth { get; }

    public int ViewProjection { get; }

    public int LightDirection { get; }

    public int LightColor { get; }

    public int AmbientColor { get; }

    public int MainTexture { get; }

    /// <summary>The camera's forward direction as the view-projection gives it (see <see cref="SceneRenderer"/>), for the rim.</summary>
    public int ViewForward { get; }

    /// <summary>The location of a uniform, or -1 when the program has none by that name.</summary>
    public int Location(string uniform)
    {
        if (_locations.TryGetValue(uniform, out var location)) return location;
        var bytes = Encoding.UTF8.GetBytes(uniform + "\0");
        fixed (byte* text = bytes) location = Rlgl.GetLocationUniform(Shader.Id, (sbyte*)text);
        _locations[uniform] = location;
        return location;
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
