using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Art;

/// <summary>
/// A family of sprites painted in code: each is painted on its first request and shared by every game in the
/// process (games on other threads may ask at the same time, hence the lock) while something shows it; one that
/// no screen holds any more is let go and painted again when next asked for. The family can hand its names to a
/// runtime's sprite library.
/// </summary>
public sealed class PaintedSprites
{
    /// <summary>The dark outline the painted icons share.</summary>
    public static readonly Color OutlineColor = new(0.16f, 0.1f, 0.36f);

    private readonly HeldSprites _cache = new();
    private readonly Func<string, Sprite> _paint;

    /// <param name="names">The family's sprite names.</param>
    /// <param name="paint">Paints the sprite of a name; throws for a name not of the family.</param>
    public PaintedSprites(IReadOnlyCollection<string> names, Func<string, Sprite> paint)
    {
        Names = names ?? throw new ArgumentNullException(nameof(names));
        _paint = paint ?? throw new ArgumentNullException(nameof(paint));
    }

    public IReadOnlyCollection<string> Names { get; }

    public Sprite Get(string name)
    {
        lock (_cache)
        {
            if (_cache.TryGet(name, out var painted)) return painted;
            painted = _paint(name);
            _cache.Keep(name, painted);
            return painted;
        }
    }

    /// <summary>Lets <paramref name="library"/> hand out the family's sprites by name (a name it has already keeps its own).</summary>
    public void RegisterIn(SpriteLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        foreach (var name in Names)
        {
            if (!library.Contains(name)) library.Register(name, () => Get(name));
        }
    }

    /// <summary>The painter's picture as a sprite of that name.</summary>
    public static Sprite Make(SpritePainter painter, string name, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(painter);
        return new Sprite(name, painter.ToTexture("sprite:" + name), border: border);
    }

    /// <summary>
    /// A sliced card: a rounded box in a vertical gradient from <paramref name="bottom"/> to <paramref name="top"/>,
    /// a soft dark rim and a gloss along its top.
    /// </summary>
    public static Sprite Card(string name, Color bottom, Color top)
    {
        var p = new SpritePainter(96, 96);
        var c = p.Center;
        p.Fill(q => SpritePainter.RoundedBox(q, c, new Vector2(47f), 26f), OutlineColor.WithAlpha(0.55f));
        p.Fill(q => SpritePainter.RoundedBox(q, c + new Vector2(0f, 2f), new Vector2(44f, 43f), 24f), p.VerticalGradient(bottom, top));
        p.Fill(q => SpritePainter.RoundedBox(q, c + new Vector2(0f, 30f), new Vector2(34f, 8f), 8f), new Color(1f, 1f, 1f, 0.28f));
        return Make(p, name, new Vector4(34f));
    }

    /// <summary>Fills <paramref name="shape"/> over a 5-pixel outline of <see cref="OutlineColor"/>.</summary>
    public static void Outlined(SpritePainter p, Func<Vector2, float> shape, Func<Vector2, Color> fill)
    {
        ArgumentNullException.ThrowIfNull(p);
        p.Fill(q => shape(q) - 5f, OutlineColor);
        p.Fill(shape, fill);
    }

    /// <summary>A round badge: a white rim in the outline colour round a disc shaded from <paramref name="dark"/> up to <paramref name="light"/>, with a shine.</summary>
    public static Sprite Badge(string name, Color dark, Color light)
    {
        var p = new SpritePainter(128, 128);
        p.Fill(q => SpritePainter.Circle(q, p.Center, 60f), OutlineColor);
        p.Fill(q => SpritePainter.Circle(q, p.Center, 54f), Color.White);
        p.Fill(q => SpritePainter.Circle(q, p.Center, 46f), p.VerticalGradient(dark, light));
        p.Fill(q => SpritePainter.Ellipse(q, new Vector2(64f, 88f), new Vector2(30f, 10f)), new Color(1f, 1f, 1f, 0.25f));
        return Make(p, name);
    }
}
