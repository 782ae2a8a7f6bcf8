using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level.Board;

namespace VoxelVolley.Game.Art;

/// <summary>The numbers board objects wear (a shield's or a block's health): bold white with a dark outline, on a small canvas in the board's space.</summary>
public static class BoardLabelArt
{
    /// <summary>Canvas units per cell: the label canvas is this many units wide per cell of the board.</summary>
    public const float UnitsPerCell = 100f;

    public static Text Number(Transform parent, string name)
    {
        var canvasRect = RectTransform.Create(name + " Canvas", parent);
        canvasRect.GameObject.Layer = Layers.Board;
        var canvas = canvasRect.GameObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvasRect.SetLayout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(UnitsPerCell, UnitsPerCell), Vector2.Zero);
        canvasRect.LocalScale = new Vector3(1f / UnitsPerCell);

        var textRect = RectTransform.Create(name, canvasRect);
        textRect.SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var text = textRect.GameObject.AddComponent<Text>();
        text.FontSize = 72f;
        text.FontStyle = FontStyle.Bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        var outline = textRect.GameObject.AddComponent<Outline>();
        outline.EffectColor = new Color(0.1f, 0.12f, 0.25f, 0.9f);
        return text;
    }

    /// <summary>
    /// The health number of a block face: a world canvas of <see cref="UnitsPerCell"/> units a side carrying the
    /// text itself (the block scales it to its face), shown only while its face is turned to the camera.
    /// </summary>
    public static Prefab HealthText() => new("Health Text", static () =>
    {
        var rect = RectTransform.Create("Health Text");
        rect.GameObject.Layer = Layers.Board;
        rect.GameObject.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        rect.SetLayout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(UnitsPerCell, UnitsPerCell), Vector2.Zero);
        var text = rect.GameObject.AddComponent<Text>();
        text.FontSize = 46f;
        text.FontStyle = FontStyle.Bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        rect.GameObject.AddComponent<Outline>().EffectColor = new Color(0.1f, 0.12f, 0.25f, 0.9f);
        rect.GameObject.AddComponent<FacingLabel>();
        return rect.GameObject;
    });
}
