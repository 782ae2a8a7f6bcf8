using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Shell.Widgets;

/// <summary>
/// A nine-sliced sprite filled part of the way along a direction: the standard nine-slice layout cut off at the
/// fill fraction, so a rounded bar keeps its rounded ends while it fills. Loading and progress bars use it.
/// </summary>
public sealed class SlicedFilledImage : Graphic
{
    private Sprite? _sprite;
    private Sprite? _overrideSprite;
    private FillDirection _fillDirection;
    private float _fillAmount = 1f;
    private bool _fillCenter = true;
    private float _pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite
    {
        get => _sprite;
        set => Set(ref _sprite, value);
    }

    /// <summary>Shown instead of <see cref="Sprite"/> while set.</summary>
    public Sprite? OverrideSprite
    {
        get => _overrideSprite;
        set => Set(ref _overrideSprite, value);
    }

    public Sprite? ActiveSprite => _overrideSprite ?? _sprite;

    public FillDirection FillDirection
    {
        get => _fillDirection;
        set => Set(ref _fillDirection, value);
    }

    /// <summary>0 to 1; a value outside is clamped, and storing the same value again rebuilds nothing.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => Set(ref _fillAmount, float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    public bool FillCenter
    {
        get => _fillCenter;
        set => Set(ref _fillCenter, value);
    }

    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        set => Set(ref _pixelsPerUnitMultiplier, MathF.Max(0.01f, value));
    }

    /// <summary>Hits land only where the sprite's alpha is at least this; 0 takes the whole rectangle.</summary>
    public float AlphaHitTestMinimumThreshold { get; set; }

    public override Texture? MainTexture => ActiveSprite?.Texture;

    /// <summary>The part of <paramref name="rect"/> the fill uncovers.</summary>
    public static Rect FilledRect(Rect rect, FillDirection direction, float amount) => direction switch
    {
        FillDirection.Right => new Rect(rect.X, rect.Y, rect.Width * amount, rect.Height),
        FillDirection.Left => new Rect(rect.XMax - rect.Width * amount, rect.Y, rect.Width * amount, rect.Height),
        FillDirection.Up => new Rect(rect.X, rect.Y, rect.Width, rect.Height * amount),
        FillDirection.Down => new Rect(rect.X, rect.YMax - rect.Height * amount, rect.Width, rect.Height * amount),
        _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, "Unknown fill direction."),
    };

    protected override void OnPopulateMesh(UIMesh mesh, Rect rect)
    {
        if (_fillAmount <= 0f) return;
        var clip = FilledRect(rect, _fillDirection, _fillAmount);
        var active = ActiveSprite;
        if (active is null)
        {
            mesh.AddQuad(clip.Min, clip.Max, Vector2.Zero, Vector2.One, Color);
            return;
        }

        if (!active.HasBorder)
        {
            var uv = active.UvRect;
            UIGeometry.AddClippedQuad(mesh, rect.Min, rect.Max, uv.Min, uv.Max, Color, clip);
            return;
        }

        UIGeometry.AddSliced(mesh, rect, active, Color, UIGeometry.UnitsPerPixel(active, _pixelsPerUnitMultiplier), _fillCenter, clip);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetVerticesDirty();
    }
}
