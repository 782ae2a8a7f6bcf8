using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>A sprite (or flat colour without one) drawn simple, nine-sliced or partly filled.</summary>
public class Image : Graphic
{
    private Sprite? _sprite;
    private ImageType _type;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private int _fillOrigin;
    private bool _fillClockwise = true;
    private float _fillAmount = 1f;
    private bool _fillCenter = true;
    private bool _preserveAspect;
    private float _pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (Set(ref _sprite, value)) NoteShapeChanged();
        }
    }

    public ImageType Type
    {
        get => _type;
        set
        {
            if (Set(ref _type, value)) NoteShapeChanged();
        }
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => Set(ref _fillMethod, value);
    }

    /// <summary>Where the fill starts; the meaning per method is on <see cref="Engine.FillMethod"/>.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set => Set(ref _fillOrigin, Math.Clamp(value, 0, 3));
    }

    public bool FillClockwise
    {
        get => _fillClockwise;
        set => Set(ref _fillClockwise, value);
    }

    /// <summary>The shown fraction, clamped to 0..1; setting the stored value again rebuilds nothing.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => Set(ref _fillAmount, float.IsNaN(value) ? 0f : Mathf.Clamp01(value));
    }

    /// <summary>Whether a sliced image draws its centre.</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set => Set(ref _fillCenter, value);
    }

    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => Set(ref _preserveAspect, value);
    }

    /// <summary>Above 1 the slice borders get thinner, below 1 thicker.</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        set => Set(ref _pixelsPerUnitMultiplier, value > 0f && float.IsFinite(value) ? value : 1f);
    }

    public override Texture? MainTexture => _sprite?.Texture;

    /// <summary>Sizes the rectangle to the sprite's pixels (in canvas units).</summary>
    public void SetNativeSize()
    {
        if (_sprite is null) return;
        var k = UIGeometry.UnitsPerPixel(_sprite, _pixelsPerUnitMultiplier);
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(_sprite.Width, _sprite.Height) * k;
    }

    protected override void OnPopulateMesh(UIMesh mesh, Rect rect)
    {
        var uv = _sprite?.UvRect ?? new Rect(0f, 0f, 1f, 1f);
        switch (_type)
        {
            case ImageType.Sliced when _sprite is { HasBorder: true }:
                UIGeometry.AddSliced(mesh, rect, _sprite, Color, UIGeometry.UnitsPerPixel(_sprite, _pixelsPerUnitMultiplier), _fillCenter);
                break;
            case ImageType.Filled:
                if (_preserveAspect && _sprite is not null) rect = UIGeometry.PreserveAspect(rect, _sprite, RectTransform.Pivot);
                UIGeometry.AddFilled(mesh, rect, uv, Color, _fillMethod, _fillOrigin, _fillClockwise, _fillAmount);
                break;
            default:
                if (_preserveAspect && _sprite is not null) rect = UIGeometry.PreserveAspect(rect, _sprite, RectTransform.Pivot);
                if (_sprite is not null) (rect, uv) = _sprite.Visible(rect);
                UIGeometry.AddSimple(mesh, rect, uv, Color);
                break;
        }
    }

    /// <summary>A mask on the same object clips its children to this image's sprite, or to its rectangle: the canvas lists that shape.</summary>
    private void NoteShapeChanged()
    {
        if (IsAttached && GameObject.GetComponent<Mask>() is not null) NoteUiChanged();
    }

    private bool Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return false;
        field = value;
        SetVerticesDirty();
        return true;
    }
}
