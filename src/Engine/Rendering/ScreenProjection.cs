using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// Points to a camera's screen pixels (from the bottom-left; z the distance along forward), the camera's terms taken
/// once: what <see cref="Camera.WorldToScreenPoint"/> does for one point, for the many points of a mesh or a label.
/// Without a camera (a screen overlay) a point's x and y are its pixels.
/// </summary>
public readonly struct ScreenProjection : IEquatable<ScreenProjection>
{
    private readonly Matrix4x4 _toCamera;
    private readonly bool _hasCamera;
    private readonly bool _orthographic;

    // The half height of the view: orthographic, in world units; perspective, per unit of distance.
    private readonly float _halfHeight;
    private readonly float _aspect;
    private readonly Rect _pixels;

    internal ScreenProjection(Matrix4x4 toCamera, bool orthographic, float halfHeight, float aspect, Rect pixels)
    {
        _toCamera = toCamera;
        _hasCamera = true;
        _orthographic = orthographic;
        _halfHeight = halfHeight;
        _aspect = aspect;
        _pixels = pixels;
    }

    private ScreenProjection(Matrix4x4 toWorld)
    {
        _toCamera = toWorld;
        _hasCamera = false;
        _orthographic = false;
        _halfHeight = 1f;
        _aspect = 1f;
        _pixels = default;
    }

    /// <summary>World points seen by <paramref name="camera"/>, or screen-overlay points when it is null.</summary>
    public static ScreenProjection Of(Camera? camera) => camera?.WorldToScreen ?? new ScreenProjection(Matrix4x4.Identity);

    /// <summary>The same projection of points that <paramref name="localToWorld"/> takes into the world.</summary>
    public ScreenProjection From(Matrix4x4 localToWorld) =>
        _hasCamera ? new ScreenProjection(localToWorld * _toCamera, _orthographic, _halfHeight, _aspect, _pixels) : new ScreenProjection(localToWorld * _toCamera);

    /// <summary>0..1 across the camera's rect, from the bottom-left; z is the distance along forward.</summary>
    public Vector3 ToViewport(Vector3 point)
    {
        var c = Vector3.Transform(point, _toCamera);
        if (!_hasCamera) return c;
        float halfHeight;
        if (_orthographic)
        {
            halfHeight = _halfHeight;
        }
        else
        {
            // Points on the camera plane have no projection; nudge them to stay finite.
            var z = MathF.Abs(c.Z) < 1e-7f ? (c.Z < 0f ? -1e-7f : 1e-7f) : c.Z;
            halfHeight = z * _halfHeight;
        }

        var halfWidth = halfHeight * _aspect;
        return new Vector3(0.5f + 0.5f * c.X / halfWidth, 0.5f + 0.5f * c.Y / halfHeight, c.Z);
    }

    public Vector3 ToScreen(Vector3 point)
    {
        var v = ToViewport(point);
        return _hasCamera ? new Vector3(_pixels.X + v.X * _pixels.Width, _pixels.Y + v.Y * _pixels.Height, v.Z) : v;
    }

    /// <summary>A point of the plane z = 0 in screen pixels.</summary>
    public Vector2 ToScreen(Vector2 point)
    {
        var s = ToScreen(new Vector3(point, 0f));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Whether both take every point to the same place (a cached picture of a mesh stays true while they do).</summary>
    public bool Equals(ScreenProjection other) =>
        _toCamera == other._toCamera && _hasCamera == other._hasCamera && _orthographic == other._orthographic
        && _halfHeight == other._halfHeight && _aspect == other._aspect && _pixels == other._pixels;

    public override bool Equals(object? obj) => obj is ScreenProjection other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_toCamera, _hasCamera, _orthographic, _halfHeight, _aspect, _pixels);

    public static bool operator ==(ScreenProjection left, ScreenProjection right) => left.Equals(right);

    public static bool operator !=(ScreenProjection left, ScreenProjection right) => !left.Equals(right);
}
