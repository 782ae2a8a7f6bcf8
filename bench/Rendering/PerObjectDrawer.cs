/*
 * Draws each registered renderer as the same uploaded cube, with its own matrix and colour. The
 * constructor copies the cube into raylib buffers, compiles the two shaders and looks up the light
 * uniforms; Draw then sets camera and light once per frame and loops over the renderers.
 * Construction, Draw and Dispose need the window's graphics context, so dispose this before the
 * window closes.
 */
using System.Numerics;
using Raylib_cs;
using VoxelVolley.Engine;

namespace VoxelVolley.Bench;

/// <summary>
/// The conventional way to draw many objects with raylib, as the baseline the batched renderer is measured
/// against: for every cube its own <c>DrawMesh</c> call with its model matrix and colour as uniforms. It draws
/// the same picture as the renderer's lit shader (same cube data, camera, light and ambient).
/// </summary>
public sealed unsafe class PerObjectDrawer : IDisposable
{
    /// <summary>
    /// Normals go through the model matrix's upper 3 x 3 part, which keeps them perpendicular under
    /// rotation and uniform scale; the fragment shader restores their length.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = mat3(matModel) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// lightDirection points the way the light travels, hence the minus: with light straight down,
    /// a top face gets diffuse 1 and a side face 0, leaving ambient alone.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            float diffuse = max(dot(normalize(fragNormal), -lightDirection), 0.0);
            finalColor = vec4(colDiffuse.rgb * (ambientColor + lightColor * diffuse), colDiffuse.a);
        }
        """;

    /// <summary>
    /// Maps clip depth from 0..w to OpenGL's -w..w as z' = 2z - w for row vectors: with w = 1,
    /// depth 0 becomes -1, 0.5 becomes 0 and 1 stays 1.
    /// </summary>
    private static readonly Matrix4x4 DepthToGl = new(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 2, 0, 0, 0, -1, 1);

    private readonly Raylib_cs.Mesh _mesh;
    private Raylib_cs.Material _material;
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambient;

    public PerObjectDrawer(VoxelVolley.Engine.Mesh cube)
    {
        var mesh = new Raylib_cs.Mesh(cube.VertexCount, cube.GetTriangleData(0).Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var positions = cube.VertexData;
        var normals = cube.NormalData;
        for (var v = 0; v < cube.VertexCount; v++)
        {
            mesh.Vertices[v * 3] = positions[v].X;
            mesh.Vertices[v * 3 + 1] = positions[v].Y;
            mesh.Vertices[v * 3 + 2] = positions[v].Z;
            mesh.Normals[v * 3] = normals[v].X;
            mesh.Normals[v * 3 + 1] = normals[v].Y;
            mesh.Normals[v * 3 + 2] = normals[v].Z;
        }

        var indices = cube.GetTriangleData(0);
        // raylib's mesh indices are 16-bit, so the cube's must not exceed 65,535.
        for (var i = 0; i < indices.Length; i++) mesh.Indices[i] = (ushort)indices[i];
        Raylib.UploadMesh(ref mesh, false);
        _mesh = mesh;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _lightDirection = Raylib.GetShaderLocation(_material.Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(_material.Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(_material.Shader, "ambientColor");
    }

    /// <summary>Draws every enabled renderer of the runtime with the cube mesh, one call each, as the main camera sees them.</summary>
    public void Draw(EngineRuntime runtime, int width, int height)
    {
        var registry = runtime.GetService<RenderRegistry>();
        // The scene needs at least one camera and one light; only the first of each is used.
        var camera = registry.CamerasByDepth[0];
        var light = registry.Lights[0];
        var ambient = runtime.GetService<RenderSettings>().AmbientColor;

        Raylib.ClearBackground(new Raylib_cs.Color(15, 18, 33, 255));
        // Flushes what raylib has batched so far, before the viewport and matrices change under
        // it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, width, height);
        // System.Numerics multiplies row vectors and raylib column vectors, so matrices are
        // transposed on the way in.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix * DepthToGl));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
        Rlgl.EnableDepthTest();
        // 0 culls front faces; 1 culls back faces, raylib's default, which is put back after the
        // loop.
        Rlgl.SetCullFace(0);

        var direction = Vector3.Normalize(light.Direction);
        var color = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        var ambientVector = new Vector3(ambient.R, ambient.G, ambient.B);
        Raylib.SetShaderValue(_material.Shader, _lightDirection, &direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_material.Shader, _lightColor, &color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_material.Shader, _ambient, &ambientVector, ShaderUniformDataType.Vec3);

        var renderers = registry.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var c = renderer.ResolveColor(VoxelVolley.Engine.Material.ColorProperty).ToBytes();
            // DrawMesh uploads the first map's colour as colDiffuse, so it is set before each
            // call.
            _material.Maps[0].Color = new Raylib_cs.Color(c.R, c.G, c.B, c.A);
            Raylib.DrawMesh(_mesh, _material, Matrix4x4.Transpose(renderer.Transform.LocalToWorldMatrix));
        }

        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
    }

    public void Dispose()
    {
        Raylib.UnloadShader(_material.Shader);
        Raylib.UnloadMesh(_mesh);
    }
}
