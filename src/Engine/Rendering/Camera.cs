using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// A view into the scene. Conventions:
/// <list type="bullet">
/// <item>Camera space is left-handed: +X right, +Y up, the camera looks along +Z. <see cref="ViewMatrix"/>
/// maps world to camera space from the transform's position and rotation (its scale is ignored).</item>
/// <item><see cref="ProjectionMatrix"/> maps camera space to clip space in System.Numerics' row-vector form
/// (<c>Vector4.Transform(v, m)</c>): x and y in -1..1 with +Y up after the divide by w, depth 0 at the near
/// plane and 1 at the far plane, w = camera-space z for perspective and 1 for orthographic. The desktop
/// renderer converts to its own convention once.</item>
/// <item>Screen points are pixels with the origin at the BOTTOM-left of the target (screen or render
/// texture); viewport points are 0..1 across this camera's <see cref="Rect"/>; the z of both is the distance
/// along the camera's forward axis.</item>
/// </list>
/// Ordered passes: cameras draw in increasing <see cref="Depth"/>, each only the layers in its
/// <see cref="CullingMask"/>. A camera at a higher depth with <see cref="CameraClearFlags.DepthOnly"/> and a
/// mask of one layer draws that layer over everything drawn before it, as depth is cleared but colour kept.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float _depth;
    private bool _registered;

    public bool Orthographic { get; set; }

    /// <summary>Half the view height in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The vertical field of view in degrees, for perspective cameras.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>For perspective cameras a near plane at or below 0 is treated as 0.0001.</summary>
    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>The part of the target this camera draws to, in 0..1 from the bottom-left; clipped to 0..1.</summary>
    public Rect Rect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>Cameras draw in increasing depth; equal depths keep the order they were enabled in.</summary>
    public float Depth
    {
        get => _depth;
        set
        {
            if (_depth == value) return;
            _depth = value;
            if (_registered) RenderRegistry.Current.OnCameraDepthChanged();
        }
    }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0f);

    /// <summary>The layers this camera draws (bit n = layer n).</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>Where this camera draws: a render texture, or null for the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The first enabled camera tagged "MainCamera" (in enable order), or null.</summary>
    public static Camera? Main
    {
        get
        {
            var cameras = RenderRegistry.Current.Cameras;
            for (var i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].GameObject.Tag == MainCameraTag) return cameras[i];
            }

            return null;
        }
    }

    /// <summary>Every enabled camera by increasing depth.</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderRegistry.Current.CamerasByDepth;

    public Vector3 Forward => Transform.Forward;

    /// <summary>Pixel size of what this camera draws into: the target texture, else the screen.</summary>
    public Vector2 TargetSize => TargetTexture is { } t ? new Vector2(t.Width, t.Height) : new Vector2(Screen.Width, Screen.Height);

    /// <summary>The part of the target this camera draws to, in pixels from the bottom-left.</summary>
    public Rect PixelRect
    {
        get
        {
            var size = TargetSize;
            var r = Rect;
            var x0 = Math.Clamp(r.XMin, 0f, 1f);
            var y0 = Math.Clamp(r.YMin, 0f, 1f);
            var x1 = Math.Clamp(r.XMax, 0f, 1f);
            var y1 = Math.Clamp(r.YMax, 0f, 1f);
            return new Rect(x0 * size.X, y0 * size.Y, MathF.Max(0f, x1 - x0) * size.X, MathF.Max(0f, y1 - y0) * size.Y);
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);

    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    /// <summary>Width over height of <see cref="PixelRect"/> (1 for an empty rect).</summary>
    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Width > 0f && r.Height > 0f ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>Camera space to world: rotation then position, no scale.</summary>
    public Matrix4x4 CameraToWorldMatrix =>
        Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>World to camera space (left-handed, looking along +Z).</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    /// <summary>Camera space to clip space; see the class notes for the convention.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var (near, far) = ClipPlanes();
            var aspect = Aspect;
            var depthRange = far - near;
            if (Orthographic)
            {
                var size = MathF.Max(OrthographicSize, 1e-6f);
                return new Matrix4x4(
                    1f / (size * aspect), 0f, 0f, 0f,
                    0f, 1f / size, 0f, 0f,
                    0f, 0f, 1f / depthRange, 0f,
                    0f, 0f, -near / depthRange, 1f);
            }

            var f = 1f / TanHalfFov();
            return new Matrix4x4(
                f / aspect, 0f, 0f, 0f,
                0f, f, 0f, 0f,
                0f, 0f, far / depthRange, 1f,
                0f, 0f, -near * far / depthRange, 0f);
        }
    }

    /// <summary>0..1 across this camera's rect, from the bottom-left; z is the distance along forward.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world) => WorldToScreen.ToViewport(world);

    /// <summary>World points to this camera's screen pixels, its view, rect and lens read once for many points.</summary>
    public ScreenProjection WorldToScreen => new(ViewMatrix, Orthographic, Orthographic ? OrthographicSize : TanHalfFov(), Aspect, PixelRect);

    /// <summary>The world point at viewport (x, y) and distance z along forward.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ndcX = viewport.X * 2f - 1f;
        var ndcY = viewport.Y * 2f - 1f;
        float halfHeight = Orthographic ? OrthographicSize : viewport.Z * TanHalfFov();
        var halfWidth = halfHeight * Aspect;
        var c = new Vector3(ndcX * halfWidth, ndcY * halfHeight, viewport.Z);
        return Vector3.Transform(c, CameraToWorldMatrix);
    }

    /// <summary>Pixels from the bottom-left of the target; z is the distance along forward.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreen.ToScreen(world);

    /// <summary>The world point under screen pixel (x, y) at distance z along forward.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(
            r.Width > 0f ? (screen.X - r.X) / r.Width : 0f,
            r.Height > 0f ? (screen.Y - r.Y) / r.Height : 0f,
            screen.Z);
    }

    /// <summary>
    /// The ray through viewport point (x, y), starting on the near plane. Perspective rays fan out from the
    /// camera's position; orthographic rays all run along forward.
    /// </summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var (near, _) = ClipPlanes();
        var origin = ViewportToWorldPoint(new Vector3(viewport, near));
        var direction = Orthographic ? Forward : origin - Transform.Position;
        return new Ray(origin, direction);
    }

    public Ray ViewportPointToRay(Vector3 viewport) => ViewportPointToRay(new Vector2(viewport.X, viewport.Y));

    /// <summary>The ray through screen pixel (x, y) (bottom-left origin); see <see cref="ViewportPointToRay(Vector2)"/>.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var v = ScreenToViewportPoint(new Vector3(screen, 0f));
        return ViewportPointToRay(new Vector2(v.X, v.Y));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>
    /// Takes every setting of <paramref name="other"/> (projection, clip planes, rect, depth, clearing,
    /// culling mask, target texture) and its world position and rotation, so both see the same view.
    /// </summary>
    public void CopyFrom(Camera other)
    {
        Orthographic = other.Orthographic;
        OrthographicSize = other.OrthographicSize;
        FieldOfView = other.FieldOfView;
        NearClipPlane = other.NearClipPlane;
        FarClipPlane = other.FarClipPlane;
        Rect = other.Rect;
        Depth = other.Depth;
        ClearFlags = other.ClearFlags;
        BackgroundColor = other.BackgroundColor;
        CullingMask = other.CullingMask;
        TargetTexture = other.TargetTexture;
        Transform.SetPositionAndRotation(other.Transform.Position, other.Transform.Rotation);
    }

    protected internal override void OnEnable()
    {
        RenderRegistry.Current.Add(this);
        _registered = true;
    }

    protected internal override void OnDisable()
    {
        _registered = false;
        var registry = EngineRuntime.HasCurrent ? EngineRuntime.Current.TryGetService<RenderRegistry>() : null;
        registry?.Remove(this);
        var pipeline = EngineRuntime.HasCurrent ? EngineRuntime.Current.TryGetService<RenderPipeline>() : null;
        pipeline?.Forget(this);
    }

    private float TanHalfFov() => MathF.Tan(Math.Clamp(FieldOfView, 1e-3f, 179f) * 0.5f * Mathf.Deg2Rad);

    private (float Near, float Far) ClipPlanes()
    {
        var near = Orthographic ? NearClipPlane : MathF.Max(NearClipPlane, 1e-4f);
        var far = MathF.Max(FarClipPlane, near + 1e-4f);
        return (near, far);
    }
}
