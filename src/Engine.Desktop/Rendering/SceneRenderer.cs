using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace VoxelVolley.Engine.Desktop;

/// <summary>
/// Draws what a runtime's scenes hold. Cameras draw in depth order, each into its viewport of the screen or
/// of its render texture, clearing as its flags say and drawing only the layers of its culling mask; then
/// effects (particles, trails) of those layers; then, on the screen, text labels and the 2D stage
/// (<see cref="DrawOverlay"/>). Renderers, effects and labels come from the runtime's registries
/// (<see cref="RenderRegistry"/>, <see cref="BehaviourRegistry{T}"/>). Renderer submeshes that share mesh and material draw in one instanced call
/// with their matrices and colours per instance. What each camera draws is kept from frame to frame in its
/// <see cref="CameraDrawList"/>, which redoes only what changed and leaves out what the camera cannot see.
/// <para>
/// Game space is left-handed (+Z forward), GL's is right-handed: the engine camera's projection already maps
/// +Z forward into GL's clip space once its 0..1 depth is remapped to -1..1, so that remap is the only
/// conversion, made here. It keeps the screen-space winding, so the faces that are front-facing in game
/// space (clockwise on screen) are the ones GL would call back faces: culling is set to match.
/// </para>
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const int FloatsPerInstance = CameraDrawList.FloatsPerInstance;
    private const int GlFloat = 0x1406;
    private const int CullFront = 0;
    private const int CullBack = 1;

    // Clip-space z from 0..1 (engine) to -1..1 (GL): z' = 2z - w.
    private static readonly Matrix4x4 DepthToGl = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    private readonly ShaderLibrary _shaders = new();
    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures = new();
    private readonly EffectBuilder _effects = new();
    private readonly OpaquePixels _opaque = new();
    private readonly Dictionary<Camera, CameraDrawList> _lists = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> _goneCameras = new();
    private int _listedCameraVersion = -1;
    private RenderRegistry? _listedRegistry;
    private readonly List<TextLabel> _labels = new();
    private IReadOnlyList<ParticleSystem> _particleSystems = Array.Empty<ParticleSystem>();
    private IReadOnlyList<TrailRenderer> _trails = Array.Empty<TrailRenderer>();
    private RenderPipeline? _pipeline;
    private Raylib_cs.Texture2D _particleTexture;
    private bool _disposed;

    internal SceneRenderer(FontLibrary fonts)
    {
        Fonts = fonts;
        Draw2D = new Draw2D(fonts, _textures);
        var soft = Raylib.GenImageGradientRadial(64, 64, 0.35f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _particleTexture = Raylib.LoadTextureFromImage(soft);
        Raylib.UnloadImage(soft);
        Raylib.SetTextureFilter(_particleTexture, TextureFilter.Bilinear);
    }

    /// <summary>False draws every object with its own call: only for measuring what batching saves.</summary>
    public bool Batching { get; set; } = true;

    public RenderStats Stats { get; } = new();

    public Draw2D Draw2D { get; }

    public FontLibrary Fonts { get; }

    /// <summary>The GPU copies of engine textures, shared by every layer that draws into this window.</summary>
    internal TextureCache Textures => _textures;

    /// <summary>Raised in the 2D stage of every frame, after the cameras and the text labels, to draw on top.</summary>
    public event Action<Draw2D>? DrawOverlay;

    /// <summary>
    /// Asked at the start of every frame, before the cameras, to make the 2D stage ready for a screen of the given
    /// size: true when what it will draw hides the whole screen, so that the cameras that draw onto the screen, the
    /// text labels and the clear are left out (cameras that draw into textures still draw).
    /// </summary>
    internal Func<int, int, bool>? PrepareOverlay { get; set; }

    /// <summary>Draws one frame of <paramref name="runtime"/> onto a screen of the given pixel size.</summary>
    public void Render(EngineRuntime runtime, int screenWidth, int screenHeight)
    {
        Stats.Reset();
        Rlgl.DrawRenderBatchActive();
        var registry = runtime.GetService<RenderRegistry>();
        var settings = runtime.GetService<RenderSettings>();
        var preparing = Stopwatch.GetTimestamp();
        var covered = PrepareOverlay?.Invoke(screenWidth, screenHeight) ?? false;
        Stats.OverlayPrepareTicks = Stopwatch.GetTimestamp() - preparing;
        Stats.ScreenCovered = covered;
        CollectEffects(runtime);
        _pipeline = runtime.TryGetService<RenderPipeline>();

        var cameras = registry.CamerasByDepth;
        // A scene without a camera draws only its UI; without a clear the last frame would show through it. A first
        // camera that clears the whole screen in a colour, or a UI that hides it, leaves nothing of it to show.
        if (!covered && !FirstCameraClearsScreen(cameras)) Raylib.ClearBackground(Raylib_cs.Color.Black);
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (!camera.IsActiveAndEnabled) continue;
            if (covered && DrawsOnScreen(camera)) continue;
            try
            {
                RenderCamera(camera, registry, settings, screenWidth, screenHeight);
            }
            catch (Exception e)
            {
                Log.Exception(e, camera.GameObject.Name);
            }
        }

        ForgetGoneCameras(registry);
        EndPasses(screenWidth, screenHeight);
        Stats.OverlayStarted = Stopwatch.GetTimestamp();
        Draw2D.Begin(screenWidth, screenHeight);
        try
        {
            if (!covered) DrawLabels(registry);
            DrawOverlay?.Invoke(Draw2D);
        }
        catch (Exception e)
        {
            Log.Exception(e, "2D drawing");
        }
        finally
        {
            Draw2D.End();
            Stats.UiDrawCalls = Draw2D.DrawCalls;
            Stats.Glyphs = Draw2D.Glyphs;
        }

        _meshes.EndFrame();
        _textures.EndFrame();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _effects.Dispose();
        Draw2D.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        foreach (var list in _lists.Values) list.Dispose();
        _lists.Clear();
        _shaders.Dispose();
        Raylib.UnloadTexture(_particleTexture);
    }

    private void CollectEffects(EngineRuntime runtime)
    {
        _particleSystems = runtime.GetService<BehaviourRegistry<ParticleSystem>>().Items;
        _trails = runtime.GetService<BehaviourRegistry<TrailRenderer>>().Items;
        // Labels draw by their sorting order; the registry's list keeps join order, so they are sorted in a copy.
        _labels.Clear();
        _labels.AddRange(runtime.GetService<BehaviourRegistry<TextLabel>>().Items);
    }

    private void RenderCamera(Camera camera, RenderRegistry registry, RenderSettings settings, int screenWidth, int screenHeight)
    {
        int targetWidth, targetHeight;
        var screenTarget = camera.TargetTexture is null;
        if (camera.TargetTexture is { } texture && texture.IsAlive())
        {
            var target = _textures.GetTarget(texture);
            Rlgl.EnableFramebuffer(target.Id);
            targetWidth = texture.Width;
            targetHeight = texture.Height;
        }
        else
        {
            Rlgl.DisableFramebuffer();
            targetWidth = screenWidth;
            targetHeight = screenHeight;
            screenTarget = true;
        }

        var r = camera.Rect;
        var x0 = (int)MathF.Round(Math.Clamp(r.XMin, 0f, 1f) * targetWidth);
        var y0 = (int)MathF.Round(Math.Clamp(r.YMin, 0f, 1f) * targetHeight);
        var x1 = (int)MathF.Round(Math.Clamp(r.XMax, 0f, 1f) * targetWidth);
        var y1 = (int)MathF.Round(Math.Clamp(r.YMax, 0f, 1f) * targetHeight);
        if (x1 <= x0 || y1 <= y0) return;
        Stats.Cameras++;

        Rlgl.Viewport(x0, y0, x1 - x0, y1 - y0);
        Clear(camera, x0, y0, x1 - x0, y1 - y0, screenTarget);

        var light = MainLight(registry);
        var pipeline = _pipeline;
        pipeline?.BeginCamera(camera);
        var list = Prepare(camera, registry, light, out var engineViewProjection);
        var viewProjection = engineViewProjection * DepthToGl;
        if (list.Order.Length > 0 || _particleSystems.Count > 0 || _trails.Count > 0)
        {
            Rlgl.EnableDepthTest();
            Rlgl.EnableColorBlend();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullFront);
            if (list.Upload()) Stats.InstanceUploads++;
            DrawItems(list, viewProjection, light, settings);
            DrawEffects(list, camera, viewProjection, light, settings);
            if (pipeline is not null)
            {
                var passes = pipeline.PassesOf(camera);
                if (passes.Count > 0) DrawPasses(passes, list, viewProjection, light, settings);
            }

            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            Rlgl.EnableDepthMask();
            Rlgl.SetCullFace(CullBack);
        }

        if (!screenTarget) Rlgl.DisableFramebuffer();
    }

    /// <summary>The draw list <paramref name="camera"/> drew with last, if it drew.</summary>
    internal CameraDrawList? DrawListOf(Camera camera) => _lists.GetValueOrDefault(camera);

    internal ShaderLibrary Shaders => _shaders;

    /// <summary>Brings the draw list of <paramref name="camera"/> up to date for this frame, without drawing it.</summary>
    internal void PrepareCamera(Camera camera, EngineRuntime runtime)
    {
        var registry = runtime.GetService<RenderRegistry>();
        Prepare(camera, registry, MainLight(registry), out _);
    }

    private CameraDrawList Prepare(Camera camera, RenderRegistry registry, Light? light, out Matrix4x4 viewProjection)
    {
        if (!_lists.TryGetValue(camera, out var list))
        {
            list = new CameraDrawList(_shaders);
            _lists[camera] = list;
        }

        viewProjection = camera.ViewMatrix * camera.ProjectionMatrix;
        list.Update(camera, registry, light, viewProjection, Batching);
        if (list.MadeItems) Stats.ItemRebuilds++;
        return list;
    }

    /// <summary>
    /// Lets go of the draw lists (and their GPU buffers) of cameras that were destroyed, or belong to another
    /// runtime's registry. A camera that is only switched off keeps its list for when it comes back (a camera that
    /// draws into a texture now and then), so its items are not all made again.
    /// </summary>
    private void ForgetGoneCameras(RenderRegistry registry)
    {
        if (registry.CameraVersion == _listedCameraVersion && ReferenceEquals(registry, _listedRegistry)) return;
        var otherRegistry = !ReferenceEquals(registry, _listedRegistry);
        _listedCameraVersion = registry.CameraVersion;
        _listedRegistry = registry;
        var cameras = registry.Cameras;
        foreach (var camera in _lists.Keys)
        {
            var enabled = false;
            for (var i = 0; i < cameras.Count && !enabled; i++) enabled = ReferenceEquals(cameras[i], camera);
            if (!enabled && (otherRegistry || !camera.IsAlive())) _goneCameras.Add(camera);
        }

        foreach (var camera in _goneCameras)
        {
            _lists[camera].Dispose();
            _lists.Remove(camera);
        }

        _goneCameras.Clear();
    }

    private static bool DrawsOnScreen(Camera camera) => camera.TargetTexture is not { } texture || !texture.IsAlive();

    /// <summary>Whether the first camera that draws onto the screen clears all of it to a colour before anything else is drawn there.</summary>
    private static bool FirstCameraClearsScreen(IReadOnlyList<Camera> cameras)
    {
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (!camera.IsActiveAndEnabled || !DrawsOnScreen(camera)) continue;
            var r = camera.Rect;
            return camera.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox
                && r.XMin <= 0f && r.YMin <= 0f && r.XMax >= 1f && r.YMax >= 1f;
        }

        return false;
    }

    private static void Clear(Camera camera, int x, int y, int width, int height, bool screenTarget)
    {
        var flags = camera.ClearFlags;
        if (flags == CameraClearFlags.Nothing) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, width, height);
        Rlgl.EnableDepthMask();
        if (flags == CameraClearFlags.DepthOnly)
        {
            Gl.Clear(Gl.DepthBufferBit);
        }
        else
        {
            var c = camera.BackgroundColor;
            // The window has no use for transparency; keeping its alpha at 1 keeps screenshots opaque.
            Gl.ClearColor(c.R, c.G, c.B, screenTarget ? 1f : c.A);
            Gl.Clear(Gl.ColorBufferBit | Gl.DepthBufferBit);
        }

        Rlgl.DisableScissorTest();
    }

    private static Light? MainLight(RenderRegistry registry)
    {
        Light? best = null;
        var lights = registry.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (light.Type != LightType.Directional || !light.IsActiveAndEnabled) continue;
            if (best is null || light.Intensity > best.Intensity) best = light;
        }

        return best;
    }

    private void DrawItems(CameraDrawList list, Matrix4x4 viewProjection, Light? light, RenderSettings settings)
    {
        ShaderProgram? bound = null;
        var unblended = false;
        var items = list.Items;
        var order = list.Order;
        var i = 0;
        while (i < order.Length)
        {
            ref readonly var first = ref items[order[i]];
            var end = i + 1;
            var merge = Batching ? first.Merge : null;
            if (merge is not null)
            {
                while (end < order.Length && ReferenceEquals(items[order[end]].Merge, merge)) end++;
            }
            else if (Batching)
            {
                while (end < order.Length && first.BatchesWith(items[order[end]])) end++;
            }

            var program = first.Program;
            if (!ReferenceEquals(program, bound))
            {
                BindProgram(program, viewProjection, light, settings);
                bound = program;
            }

            ApplyLighting(program, first.Lit ? light : null, settings);
            ApplyProperties(program, first.Material.Floats, first.Material.Vectors);
            var block = first.OwnUniforms ? first.Renderer.PropertyBlock : null;
            if (block is not null) ApplyProperties(program, block.Floats, block.Vectors);
            var slotBlock = first.OwnUniforms ? first.Renderer.GetSlotPropertyBlock(first.Submesh) : null;
            if (slotBlock is not null) ApplyProperties(program, slotBlock.Floats, slotBlock.Vectors);
            if (program.MainTexture >= 0) BindMainTexture(program, first.Texture);

            var opaque = Opaque(list, i, end);
            if (opaque != unblended)
            {
                if (opaque) Rlgl.DisableColorBlend();
                else Rlgl.EnableColorBlend();
                unblended = opaque;
            }

            if (merge is null) DrawInstances(list, first, i, end - i);
            else DrawMerged(list, merge, i, end);
            Stats.Objects += end - i;
            i = end;
        }

        if (unblended) Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Whether the run (or merged group) of items from order position <paramref name="from"/> to <paramref name="to"/>
    /// draws opaque everywhere: a plain shader whose alpha is its picture's times its colours', a picture and vertex
    /// colours opaque everywhere and every item's colour opaque. Blended, it would come out the same (the backdrop behind the board:
    /// half a million pixels read for nothing).
    /// </summary>
    private bool Opaque(CameraDrawList list, int from, int to)
    {
        ref readonly var first = ref list.Items[list.Order[from]];
        if (first.Transparent || first.OwnUniforms || first.Program.Blend != BlendMode.Alpha || !first.Program.WritesDepth) return false;
        if (first.Program.Name is not (ShaderNames.Unlit or ShaderNames.Lit)) return false;
        if (first.Texture is { } texture && texture.IsAlive() && (texture is not Texture2D image || !_opaque.Texture(image))) return false;
        // A run shares one mesh, a merged one joins the meshes of its items: each item's colours count.
        for (var k = from; k < to; k++)
        {
            ref readonly var item = ref list.Items[list.Order[k]];
            if (item.Color.A < 1f || !_opaque.VertexColors(item.Mesh)) return false;
        }

        return true;
    }

    /// <summary>The item's mesh, once for each of the <paramref name="count"/> instances from order position <paramref name="at"/> on.</summary>
    private void DrawInstances(CameraDrawList list, in DrawItem item, int at, int count)
    {
        var chunks = _meshes.Get(item.Mesh, item.Submesh);
        for (var c = 0; c < chunks.Count; c++)
        {
            BindInstances(chunks[c].Vao, list.InstanceBuffer, at);
            chunks[c].DrawInstanced(count);
            Drew(chunks[c].IndexCount, count);
        }
    }

    /// <summary>
    /// A run of one merge group: the members that join in one call per buffer, with the anchor's instance; any that
    /// cannot join (and a run of one) with their own meshes, one by one.
    /// </summary>
    private void DrawMerged(CameraDrawList list, MergeGroup merge, int start, int end)
    {
        var items = list.Items;
        var order = list.Order;
        var anchor = end - start > 1 ? merge.Prepare(items, order, start, end) : -1;
        if (anchor < 0)
        {
            for (var p = start; p < end; p++) DrawInstances(list, items[order[p]], p, 1);
            return;
        }

        Stats.MergedVerticesWritten += merge.VerticesWritten;
        var chunks = merge.Chunks;
        for (var c = 0; c < chunks.Count; c++)
        {
            BindInstances(chunks[c].Vao, list.InstanceBuffer, anchor);
            chunks[c].DrawInstanced(1);
            Drew(chunks[c].IndexCount, 1);
        }

        var alone = merge.Alone;
        for (var a = 0; a < alone.Count; a++) DrawInstances(list, items[order[alone[a]]], alone[a], 1);
    }

    private void BindProgram(ShaderProgram program, Matrix4x4 viewProjection, Light? light, RenderSettings settings)
    {
        Rlgl.SetBlendMode(program.Blend);
        if (program.WritesDepth) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
        Rlgl.EnableShader(program.Id);
        SetView(program, viewProjection);
        ApplyLighting(program, light, settings);
    }

    private static void SetView(ShaderProgram program, in Matrix4x4 viewProjection)
    {
        // rlgl hands matrices to GL in raylib's column-vector form, the transpose of System.Numerics' rows.
        if (program.ViewProjection >= 0) Rlgl.SetUniformMatrix(program.ViewProjection, Matrix4x4.Transpose(viewProjection));
        if (program.ViewForward < 0) return;
        var forward = ViewForward(viewProjection);
        Rlgl.SetUniform(program.ViewForward, &forward, (int)ShaderUniformDataType.Vec3, 1);
    }

    /// <summary>
    /// The direction clip space's +z comes from (away from the eye) in world space: what the inverse of the
    /// view-projection's turn gives the unit z, the same for every vertex, so it is worked out once a bind.
    /// </summary>
    internal static Vector3 ViewForward(in Matrix4x4 viewProjection)
    {
        var turn = new Matrix4x4(
            viewProjection.M11, viewProjection.M12, viewProjection.M13, 0f,
            viewProjection.M21, viewProjection.M22, viewProjection.M23, 0f,
            viewProjection.M31, viewProjection.M32, viewProjection.M33, 0f,
            0f, 0f, 0f, 1f);
        return Matrix4x4.Invert(turn, out var inverse) ? Vector3.TransformNormal(Vector3.UnitZ, inverse) : Vector3.UnitZ;
    }

    private static void ApplyLighting(ShaderProgram program, Light? light, RenderSettings settings)
    {
        if (program.LightDirection < 0) return;
        var direction = light is null ? Vector3.UnitY : SafeNormalize(light.Direction);
        var color = light is null ? Vector3.Zero : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        var ambient = settings.AmbientColor;
        var ambientVector = new Vector3(ambient.R, ambient.G, ambient.B);
        Rlgl.SetUniform(program.LightDirection, &direction, (int)ShaderUniformDataType.Vec3, 1);
        if (program.LightColor >= 0) Rlgl.SetUniform(program.LightColor, &color, (int)ShaderUniformDataType.Vec3, 1);
        if (program.AmbientColor >= 0) Rlgl.SetUniform(program.AmbientColor, &ambientVector, (int)ShaderUniformDataType.Vec3, 1);
    }

    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.UnitZ;

    private static void ApplyProperties(ShaderProgram program, IReadOnlyDictionary<string, float> floats, IReadOnlyDictionary<string, Vector4> vectors)
    {
        // The tables are dictionaries underneath; walking them as such avoids an enumerator allocation per draw.
        if (floats is Dictionary<string, float> floatTable)
        {
            foreach (var (name, value) in floatTable) SetFloat(program, name, value);
        }
        else
        {
            foreach (var (name, value) in floats) SetFloat(program, name, value);
        }

        if (vectors is Dictionary<string, Vector4> vectorTable)
        {
            foreach (var (name, value) in vectorTable) SetVector(program, name, value);
        }
        else
        {
            foreach (var (name, value) in vectors) SetVector(program, name, value);
        }
    }

    private static void SetFloat(ShaderProgram program, string name, float value)
    {
        var location = program.Location(name);
        if (location < 0) return;
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);
    }

    private static void SetVector(ShaderProgram program, string name, Vector4 value)
    {
        var location = program.Location(name);
        if (location < 0) return;
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);
    }

    private void BindMainTexture(ShaderProgram program, Texture? texture) => BindTexture(program, _textures.Resolve(texture));

    private static void BindTexture(ShaderProgram program, uint id)
    {
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(id);
        if (program.MainTexture < 0) return;
        var slot = 0;
        Rlgl.SetUniform(program.MainTexture, &slot, (int)ShaderUniformDataType.Int, 1);
    }

    private static void BindInstances(uint vao, uint instances, int firstInstance)
    {
        const int stride = FloatsPerInstance * sizeof(float);
        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableVertexBuffer(instances);
        var offset = firstInstance * stride;
        for (var column = 0; column < 4; column++)
        {
            var location = (uint)(ShaderLibrary.InstanceMatrixLocation + column);
            Rlgl.SetVertexAttribute(location, 4, GlFloat, false, stride, offset + column * 4 * sizeof(float));
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }

        const uint colorLocation = ShaderLibrary.InstanceColorLocation;
        Rlgl.SetVertexAttribute(colorLocation, 4, GlFloat, false, stride, offset + 16 * sizeof(float));
        Rlgl.EnableVertexAttribute(colorLocation);
        Rlgl.SetVertexAttributeDivisor(colorLocation, 1);
    }

    private void DrawEffects(CameraDrawList list, Camera camera, Matrix4x4 viewProjection, Light? light, RenderSettings settings)
    {
        var chunk = _effects.Build(camera, _particleSystems, _trails, out var particles);
        Stats.Particles += particles;
        DrawMeshParticles(viewProjection, light, settings);
        if (chunk is null) return;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var sprites = _effects.Sprites;
        for (var i = 0; i < sprites.Count; i++)
        {
            var run = sprites[i];
            var material = run.Material;
            var texture = material?.MainTexture;
            var program = material is null ? _shaders.Get(ShaderNames.UnlitTransparent) : _shaders.Get(material.ShaderName);
            UseEffectProgram(program, viewProjection);
            BindTexture(program, texture is not null && texture.IsAlive() ? _textures.Resolve(texture) : _particleTexture.Id);
            BindInstances(chunk.Vao, list.InstanceBuffer, list.IdentityInstance);
            Rlgl.DrawVertexArrayElementsInstanced(run.IndexStart, run.IndexCount, null, 1);
            Drew(run.IndexCount, 1);
        }

        if (_effects.TrailIndexCount > 0)
        {
            var program = _shaders.Get(ShaderNames.UnlitTransparent);
            UseEffectProgram(program, viewProjection);
            BindTexture(program, Rlgl.GetTextureIdDefault());
            BindInstances(chunk.Vao, list.InstanceBuffer, list.IdentityInstance);
            Rlgl.DrawVertexArrayElementsInstanced(_effects.TrailIndexStart, _effects.TrailIndexCount, null, 1);
            Drew(_effects.TrailIndexCount, 1);
        }

        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Binds a program for see-through effects: its own blending, no depth writes.</summary>
    private static void UseEffectProgram(ShaderProgram program, Matrix4x4 viewProjection)
    {
        Rlgl.SetBlendMode(program.Blend);
        Rlgl.DisableDepthMask();
        Rlgl.EnableShader(program.Id);
        SetView(program, viewProjection);
    }

    /// <summary>Mesh particles (tumbling debris): one instanced draw of each system's mesh with its material, lit as its layer is.</summary>
    private void DrawMeshParticles(Matrix4x4 viewProjection, Light? light, RenderSettings settings)
    {
        var runs = _effects.Meshes;
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var material = run.Material;
            var texture = material.MainTexture;
            var textured = texture is not null && texture.IsAlive();
            var program = _shaders.For(material, textured);
            BindProgram(program, viewProjection, light, settings);
            var lit = light is not null && (light.CullingMask & (1 << run.Layer)) != 0;
            ApplyLighting(program, lit ? light : null, settings);
            ApplyProperties(program, material.Floats, material.Vectors);
            if (program.MainTexture >= 0) BindMainTexture(program, texture);
            var chunks = _meshes.Get(run.Mesh, 0);
            for (var c = 0; c < chunks.Count; c++)
            {
                BindInstances(chunks[c].Vao, _effects.InstanceBuffer, run.FirstInstance);
                chunks[c].DrawInstanced(run.Count);
                Drew(chunks[c].IndexCount, run.Count);
            }
        }
    }

    /// <summary>
    /// The passes enqueued for the camera this frame: each draws the camera's visible items that its filter
    /// takes again with its override material, reusing their instances from the draw list (runs of one mesh in
    /// a row go in one call), depth-tested against the scene so only their visible surfaces change.
    /// </summary>
    private void DrawPasses(IReadOnlyList<ScriptableRenderPass> passes, CameraDrawList list, Matrix4x4 viewProjection, Light? light, RenderSettings settings)
    {
        for (var p = 0; p < passes.Count; p++)
        {
            var pass = passes[p];
            var material = pass.OverrideMaterial;
            if (material is null || material.IsDestroyed) continue;
            var program = _shaders.For(material, material.MainTexture is not null);
            BindProgram(program, viewProjection, light, settings);
            ApplyProperties(program, material.Floats, material.Vectors);
            if (program.MainTexture >= 0) BindMainTexture(program, material.MainTexture);
            var filter = pass.Filtering;
            var items = list.Items;
            var order = list.Order;
            var i = 0;
            while (i < order.Length)
            {
                ref readonly var first = ref items[order[i]];
                if (!filter.Matches(first.Queue, first.Owner.GameObject.Layer))
                {
                    i++;
                    continue;
                }

                var end = i + 1;
                while (end < order.Length && SameGeometry(first, items[order[end]]) && filter.Matches(items[order[end]].Queue, items[order[end]].Owner.GameObject.Layer)) end++;
                var chunks = _meshes.Get(first.Mesh, first.Submesh);
                for (var c = 0; c < chunks.Count; c++)
                {
                    BindInstances(chunks[c].Vao, list.InstanceBuffer, i);
                    chunks[c].DrawInstanced(end - i);
                    Drew(chunks[c].IndexCount, end - i);
                }

                i = end;
            }
        }
    }

    private void Drew(int indexCount, int instances)
    {
        Stats.DrawCalls++;
        Stats.Triangles += indexCount / 3 * instances;
    }

    private static bool SameGeometry(in DrawItem a, in DrawItem b) => ReferenceEquals(a.Mesh, b.Mesh) && a.Submesh == b.Submesh;

    private void EndPasses(int screenWidth, int screenHeight)
    {
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private void DrawLabels(RenderRegistry registry)
    {
        if (_labels.Count == 0) return;
        SortLabels();
        foreach (var label in _labels)
        {
            if (!label.IsActiveAndEnabled || string.IsNullOrEmpty(label.Text)) continue;
            Vector2 anchor;
            if (label.ScreenPosition is { } fixedPoint)
            {
                anchor = fixedPoint;
            }
            else
            {
                var camera = CameraFor(registry, label.GameObject.Layer);
                if (camera is null) continue;
                var screen = camera.WorldToScreenPoint(label.Transform.Position);
                if (screen.Z <= 0f) continue;
                anchor = new Vector2(screen.X, screen.Y);
            }

            var size = Draw2D.MeasureText(label.Text, label.FontSize);
            var x = label.Alignment switch
            {
                TextAlignment.Left => anchor.X,
                TextAlignment.Right => anchor.X - size.X,
                _ => anchor.X - size.X * 0.5f,
            };
            var topLeft = new Vector2(x, anchor.Y + size.Y * 0.5f);
            if (label.ShadowColor.A > 0f)
                Draw2D.DrawText(label.Text, topLeft + new Vector2(label.ShadowOffset, -label.ShadowOffset), label.FontSize, label.ShadowColor);
            Draw2D.DrawText(label.Text, topLeft, label.FontSize, label.Color);
        }
    }

    /// <summary>By sorting order; List.Sort is not stable, and labels of equal order keep join order (later on top).</summary>
    private void SortLabels()
    {
        for (var i = 1; i < _labels.Count; i++)
        {
            var label = _labels[i];
            var j = i - 1;
            while (j >= 0 && _labels[j].SortingOrder > label.SortingOrder)
            {
                _labels[j + 1] = _labels[j];
                j--;
            }

            _labels[j + 1] = label;
        }
    }

    private static Camera? CameraFor(RenderRegistry registry, int layer)
    {
        var cameras = registry.CamerasByDepth;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.TargetTexture is null && camera.IsActiveAndEnabled && (camera.CullingMask & (1 << layer)) != 0) return camera;
        }

        return null;
    }
}
