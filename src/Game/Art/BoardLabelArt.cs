using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Art;

/// <summary>The numbers board objects wear (a shield's health): bold white with a dark outline, on a small canvas in the board's space.</summary>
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
}
