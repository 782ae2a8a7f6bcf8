using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// The base of everything a canvas draws: a colour, an optional material override (a grey-scale look, an
/// additive glow) and whether it catches pointer hits. A graphic describes itself as triangles in its local
/// rectangle (<see cref="Mesh"/>), rebuilt only when its look or its rectangle changed, so the renderer and
/// the tests read the same geometry.
/// </summary>
public abstract class Graphic : Behaviour
{
    private readonly UIMesh _mesh = new();
    private Color _color = Color.White;
    private Material? _material;
    private int _version;
    private int _builtVersion = -1;
    private Rect _builtRect;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The colour's alpha alone (fades keep the colour's red, green and blue).</summary>
    public float Alpha
    {
        get => _color.A;
        set => Color = _color.WithAlpha(value);
    }

    /// <summary>A material drawn instead of the default UI look: the desktop renderer honours its shader name (grey-scale, additive).</summary>
    public Material? Material
    {
        get => _material;
        set
        {
            if (ReferenceEquals(_material, value)) return;
            _material = value;
            SetVerticesDirty();
        }
    }

    /// <summary>
    /// A colour multiplied in when drawing, kept apart from <see cref="Color"/> so a widget can show its state
    /// (pressed, disabled) without touching the colour the game set.
    /// </summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Whether pointer hits stop at this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The texture the mesh samples; null draws flat colour.</summary>
    public virtual Texture? MainTexture => null;

    public RectTransform RectTransform =>
        Transform as RectTransform ?? throw new InvalidOperationException($"{GetType().Name} on {Name} needs a RectTransform object.");

    /// <summary>The nearest enabled canvas above (or on) this object, or null when it is not under one.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>Changes whenever the geometry has to be rebuilt.</summary>
    public int Version => _version;

    /// <summary>The triangles in local space, rebuilt when the look or the rectangle changed since the last read.</summary>
    public UIMesh Mesh
    {
        get
        {
            var rect = RectTransform.Rect;
            if (_builtVersion == _version && _builtRect == rect) return _mesh;
            _mesh.Clear();
            OnPopulateMesh(_mesh, rect);
            _builtVersion = _version;
            _builtRect = rect;
            return _mesh;
        }
    }

    /// <summary>Call when anything that shapes the geometry changed.</summary>
    protected void SetVerticesDirty() => _version++;

    /// <summary>Fills the mesh for the given local rectangle. The default is a flat quad of the colour.</summary>
    protected virtual void OnPopulateMesh(UIMesh mesh, Rect rect) => mesh.AddQuad(rect.Min, rect.Max, Vector2.Zero, Vector2.One, _color);

    /// <summary>Whether a point of the local rectangle counts as a hit; the rectangle test is done before.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;
}
