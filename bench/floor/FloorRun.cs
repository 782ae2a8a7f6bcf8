using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using VoxelVolley.Desktop;
using VoxelVolley.Engine.Desktop;

namespace VoxelVolley.Floor;

/// <summary>
/// The floor: what this machine's OpenGL does for a frame of a given number of lit triangles and glyphs, drawn
/// as plainly as raylib allows. The triangles are ellipsoids of one size in a turning block, drawn either one call
/// per ellipsoid (each a mesh of its own, uploaded once) or merged into as few 16-bit meshes as hold them; the
/// glyphs are rows of numbers in one font. Each frame is timed in the game's stages (update, 3D, UI, end of
/// frame) and summed up in the game's own report.
/// </summary>
public sealed unsafe class FloorRun
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = mat3(matModel) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string InstancedVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = mat3(instanceTransform) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec3 lightDirection;
        out vec4 finalColor;
        void main()
        {
            float lambert = max(dot(normalize(fragNormal), -lightDirection), 0.0);
            finalColor = vec4(fragColor.rgb * (0.35 + 0.65 * lambert), fragColor.a);
        }
        """;

    private static readonly string[] FontPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    ];

    private readonly FloorOptions _options;
    private readonly List<Mesh> _meshes = new();
    private readonly List<Matrix4x4> _placements = new();
    private readonly List<(string Text, Vector2 At)> _labels = new();
    private Matrix4x4[] _transforms = [];
    private Material _material;
    private Font _font;
    private int _trianglesPerFrame;
    private int _glyphsPerFrame;
    private string? _capture;

    public FloorRun(FloorOptions options) => _options = options;

    /// <summary>Opens the window, draws the frames and prints the report; 0 when it ran.</summary>
    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(_options.Width, _options.Height, "Floor");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Could not open a window (run under xvfb-run).");
            return 1;
        }

        try
        {
            Build();
            var stats = new FrameStatistics(_options.Frames);
            var camera = new Camera3D(new Vector3(0f, 0f, 30f), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective);
            var lightLocation = Raylib.GetShaderLocation(_material.Shader, "lightDirection");
            var light = Vector3.Normalize(new Vector3(-0.4f, -0.7f, -0.6f));
            Raylib.SetShaderValue(_material.Shader, lightLocation, light, ShaderUniformDataType.Vec3);
            var watch = Stopwatch.StartNew();
            for (var frame = 0; frame < _options.Warmup; frame++) Frame(camera, (float)watch.Elapsed.TotalSeconds);
            stats.Mark();
            for (var frame = 0; frame < _options.Frames && !Raylib.WindowShouldClose(); frame++)
            {
                _capture = frame == _options.Frames - 1 ? _options.Screenshot : null;
                stats.Mark(Frame(camera, (float)watch.Elapsed.TotalSeconds));
            }

            Console.WriteLine(Describe());
            Console.WriteLine(stats.Report());
            return 0;
        }
        finally
        {
            foreach (var mesh in _meshes) Raylib.UnloadMesh(mesh);
            if (_material.Shader.Id != 0) Raylib.UnloadShader(_material.Shader);
            if (_font.Texture.Id != 0) Raylib.UnloadFont(_font);
            Raylib.CloseWindow();
        }
    }

    /// <summary>The line that says what was drawn.</summary>
    private string Describe() => string.Create(
        CultureInfo.InvariantCulture,
        $"Floor: {_trianglesPerFrame:#,0} triangles in {_meshes.Count:#,0} draw calls ({(_options.Instanced ? "instanced" : _options.Merged ? "merged" : "one per ellipsoid")}, ellipsoids of {_options.MeshTriangles:#,0} triangles asked), {_glyphsPerFrame:#,0} glyphs, {_options.Width}x{_options.Height}.");

    private void Build()
    {
        var segments = Ellipsoids.SegmentsFor(_options.MeshTriangles);
        var each = Ellipsoids.TrianglesOf(segments);
        var count = Math.Max(1, (int)Math.Round(_options.Triangles / (double)each));
        // A block of ellipsoids that fills most of a portrait window (12 x 19 units of the 14 x 25 in view).
        var columns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count * 12f / 19f)));
        var rows = (int)MathF.Ceiling(count / (float)columns);
        var spacing = MathF.Min(12f / columns, 19f / rows);
        var scale = spacing * 0.45f;
        Matrix4x4 Place(int index)
        {
            var x = (index % columns - (columns - 1) * 0.5f) * spacing;
            var y = ((rows - 1) * 0.5f - index / columns) * spacing * 1.0f;
            var z = (index % 3 - 1) * spacing * 0.3f;
            return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(index * 0.7f) * Matrix4x4.CreateTranslation(x, y, z);
        }

        if (_options.Instanced)
        {
            // One mesh drawn once per ellipsoid in a single instanced call.
            _meshes.Add(Upload(Ellipsoids.Build(1, segments, _ => Matrix4x4.Identity)));
            for (var i = 0; i < count; i++) _placements.Add(Place(i));
        }
        else if (_options.Merged)
        {
            var perMesh = Math.Max(1, Ellipsoids.MaxVertices / Ellipsoids.VerticesOf(segments));
            for (var first = 0; first < count; first += perMesh)
            {
                var n = Math.Min(perMesh, count - first);
                var start = first;
                _meshes.Add(Upload(Ellipsoids.Build(n, segments, i => Place(start + i))));
                _placements.Add(Matrix4x4.Identity);
            }
        }
        else
        {
            for (var i = 0; i < count; i++)
            {
                // Each ellipsoid its own mesh (in its colour), as a scene of separate objects has them.
                var index = i;
                _meshes.Add(Upload(Ellipsoids.Build(1, segments, _ => Matrix4x4.Identity, firstColor: index)));
                _placements.Add(Place(i));
            }
        }

        _trianglesPerFrame = count * each;
        _transforms = new Matrix4x4[_placements.Count];
        var shader = Raylib.LoadShaderFromMemory(_options.Instanced ? InstancedVertexShader : VertexShader, FragmentShader);
        // raylib's instanced draw binds the instance matrices at the model matrix's location, as an attribute.
        if (_options.Instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
        var path = FontPaths.FirstOrDefault(File.Exists);
        _font = path is null ? Raylib.GetFontDefault() : Raylib.LoadFontEx(path, 26, null, 0);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        PlaceLabels();
    }

    /// <summary>Rows of numbers along the lower part of the window until they hold the glyphs asked for.</summary>
    private void PlaceLabels()
    {
        var glyphs = 0;
        var number = 1;
        var x = 12f;
        var y = _options.Height - 220f;
        while (glyphs < _options.Glyphs)
        {
            var text = number.ToString(CultureInfo.InvariantCulture);
            if (glyphs + text.Length > _options.Glyphs) text = text[..(_options.Glyphs - glyphs)];
            var width = Raylib.MeasureTextEx(_font, text, 26, 1).X;
            if (x + width > _options.Width - 12f)
            {
                x = 12f;
                y += 30f;
            }

            _labels.Add((text, new Vector2(x, y)));
            x += width + 18f;
            glyphs += text.Length;
            number += 7;
        }

        _glyphsPerFrame = glyphs;
    }

    private static Mesh Upload(Ellipsoids shape)
    {
        var mesh = new Mesh(shape.VertexCount, shape.TriangleCount)
        {
            Vertices = Raylib.New<float>((uint)shape.Positions.Length),
            Normals = Raylib.New<float>((uint)shape.Normals.Length),
            Colors = Raylib.New<byte>((uint)shape.Colors.Length),
            Indices = Raylib.New<ushort>((uint)shape.Indices.Length),
        };
        shape.Positions.AsSpan().CopyTo(new Span<float>(mesh.Vertices, shape.Positions.Length));
        shape.Normals.AsSpan().CopyTo(new Span<float>(mesh.Normals, shape.Normals.Length));
        shape.Colors.AsSpan().CopyTo(new Span<byte>(mesh.Colors, shape.Colors.Length));
        shape.Indices.AsSpan().CopyTo(new Span<ushort>(mesh.Indices, shape.Indices.Length));
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private FrameStages Frame(Camera3D camera, float time)
    {
        var started = Stopwatch.GetTimestamp();
        // The update: where everything is this frame (the block turns slowly as a whole).
        var turn = Matrix4x4.CreateRotationY(MathF.Sin(time * 0.5f) * 0.35f) * Matrix4x4.CreateRotationX(0.15f);
        // raylib's matrices are the transpose of System.Numerics' row-vector ones.
        for (var i = 0; i < _transforms.Length; i++) _transforms[i] = Matrix4x4.Transpose(_placements[i] * turn);
        var updated = Stopwatch.GetTimestamp();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(40, 48, 72, 255));
        Raylib.BeginMode3D(camera);
        if (_options.Instanced) Raylib.DrawMeshInstanced(_meshes[0], _material, _transforms, _transforms.Length);
        else
        {
            for (var i = 0; i < _meshes.Count; i++) Raylib.DrawMesh(_meshes[i], _material, _transforms[i]);
        }

        Raylib.EndMode3D();
        var drawn3D = Stopwatch.GetTimestamp();
        foreach (var (text, at) in _labels) Raylib.DrawTextEx(_font, text, at, 26, 1, Color.White);
        Rlgl.DrawRenderBatchActive();
        var drawnUi = Stopwatch.GetTimestamp();
        if (_capture is not null) Capture(_capture);
        var ending = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        var ended = Stopwatch.GetTimestamp();
        return new FrameStages(
            Milliseconds(started, updated), Milliseconds(updated, drawn3D), Milliseconds(drawn3D, drawnUi), Milliseconds(ending, ended),
            _meshes.Count, _labels.Count == 0 ? 0 : 1, _trianglesPerFrame, _glyphsPerFrame);
    }

    private static void Capture(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    private static double Milliseconds(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;
}
