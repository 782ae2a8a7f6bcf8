using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The look of the app shell in one place: its palette, its canvas layers and the small builders its screens are
/// assembled from (rectangles, images, bold labels, chunky buttons with a darker lower edge). Screens use these so
/// a change of style is made here once.
/// </summary>
public static class ShellArt
{
    /// <summary>Canvas sort orders, bottom to top: the main screens, popups, the toast, the transition, dialogs, the input blocker.</summary>
    public const int MainCanvasOrder = 0;
    public const int PopupOrder = 10;
    public const int ToastOrder = 20;
    public const int TransitionOrder = 30;
    public const int DialogOrder = 40;
    public const int InputBlockerOrder = 1000;

    public static readonly Color Ink = new(0.2f, 0.17f, 0.36f);
    public static readonly Color Muted = new(0.5f, 0.47f, 0.65f);
    public static readonly Color Green = Color.FromBytes(76, 196, 64);
    public static readonly Color Blue = Color.FromBytes(56, 140, 255);
    public static readonly Color Orange = Color.FromBytes(255, 150, 30);
    public static readonly Color Pink = Color.FromBytes(255, 77, 120);
    public static readonly Color Purple = Color.FromBytes(150, 90, 230);
    public static readonly Color Yellow = Color.FromBytes(255, 200, 40);
    public static readonly Color Red = Color.FromBytes(235, 64, 64);
    public static readonly Color Track = Color.FromBytes(222, 218, 238);
    public static readonly Color Night = Color.FromBytes(40, 30, 110);
    public static readonly Color Dusk = Color.FromBytes(118, 60, 200);
    public static readonly Color PillBack = new(0.08f, 0.04f, 0.2f, 0.45f);
    public static readonly Color TextShadow = new(0.1f, 0.02f, 0.25f, 0.6f);

    /// <summary>A root canvas on its own object, scaled from the portrait reference layout.</summary>
    public static Canvas RootCanvas(GameObject gameObject, int sortingOrder)
    {
        if (gameObject.Transform is not RectTransform) throw new ArgumentException("A canvas needs a UI object.", nameof(gameObject));
        var canvas = gameObject.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var rt = RectTransform.Create(name, parent);
        rt.SetLayout(anchorMin, anchorMax, pivot ?? new Vector2(0.5f, 0.5f), size, position);
        return rt;
    }

    public static RectTransform Centered(string name, Transform parent, float width, float height, float x = 0f, float y = 0f) =>
        Rect(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(width, height), new Vector2(x, y));

    public static RectTransform Stretched(string name, Transform parent)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Stretch();
        return rt;
    }

    public static Image Image(RectTransform rt, string? sprite, Color color, ImageType type = ImageType.Simple, bool raycast = false)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite is null ? null : SpriteLibrary.Current.Get(sprite);
        image.Color = color;
        image.Type = type;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Image Image(RectTransform rt, Sprite sprite, Color color)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A bold label that takes no hits, with a soft drop shadow when <paramref name="shadow"/>.</summary>
    public static Text Label(RectTransform rt, string value, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool shadow = false)
    {
        var text = rt.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.FontStyle = FontStyle.Bold;
        text.RaycastTarget = false;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        if (shadow) rt.GameObject.AddComponent<Shadow>().EffectColor = TextShadow;
        return text;
    }

    /// <summary>A chunky button: the lipped button sprite in <paramref name="color"/> with a white caption.</summary>
    public static Button Button(RectTransform rt, Color color, string caption, float fontSize = 48f)
    {
        var image = Image(rt, "button", color, ImageType.Sliced, raycast: true);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        if (caption.Length > 0)
        {
            var label = Label(Rect("Label", rt, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0f, 5f)), caption, fontSize, Color.White);
            label.GameObject.AddComponent<Shadow>().EffectColor = new Color(0f, 0f, 0f, 0.3f);
        }

        return button;
    }

    /// <summary>The round red close button at a panel's top-right corner.</summary>
    public static Button CloseButton(RectTransform panel)
    {
        var close = Button(Rect("Close", panel, Vector2.One, Vector2.One, new Vector2(100f, 100f), new Vector2(-14f, -14f)), Red, string.Empty);
        Image(Centered("Cross", close.RectTransform, 54f, 54f, 0f, 4f), SpriteLibrary.Current.Get("cross"), Color.White);
        return close;
    }

    /// <summary>
    /// A row or column that lays its children out at their own sizes, side by side with <paramref name="spacing"/>
    /// between them, grouped at <paramref name="alignment"/>.
    /// </summary>
    public static T Stack<T>(RectTransform rt, float spacing, TextAnchor alignment = TextAnchor.MiddleCenter)
        where T : HorizontalOrVerticalLayoutGroup, new()
    {
        var layout = rt.GameObject.AddComponent<T>();
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildAlignment = alignment;
        layout.Spacing = spacing;
        return layout;
    }

    /// <summary>A soft vertical gradient filling <paramref name="rt"/>.</summary>
    public static RawImage Gradient(RectTransform rt, Color bottom, Color top, string name)
    {
        var texture = new Texture2D(1, 64, name);
        for (var y = 0; y < 64; y++) texture.SetPixel(0, y, Color.Lerp(bottom, top, y / 63f));
        texture.Apply();
        var image = rt.GameObject.AddComponent<RawImage>();
        image.Texture = texture;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>The rounded white panel every popup and dialog sits on, with its soft shadow.</summary>
    public static Image Panel(RectTransform rt)
    {
        var image = Image(rt, "panel", Color.White, ImageType.Sliced, raycast: true);
        rt.GameObject.AddComponent<Shadow>().EffectColor = new Color(0.05f, 0f, 0.2f, 0.35f);
        return image;
    }
}
