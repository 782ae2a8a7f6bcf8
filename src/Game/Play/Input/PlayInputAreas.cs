using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Play.Input;

/// <summary>The invisible screen areas the level's pointer listeners sit on, under every other canvas.</summary>
internal static class PlayInputAreas
{
    /// <summary>Below every other canvas: any button or panel over the play area takes the pointer first.</summary>
    public const int SortingOrder = -1000;

    public static RectTransform Canvas()
    {
        var canvasRect = RectTransform.Create("Play Input");
        var canvas = canvasRect.GameObject.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        return canvasRect;
    }

    /// <summary>A clear, hit-taking area between two anchors of the screen.</summary>
    public static GameObject Area(RectTransform canvas, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var area = RectTransform.Create(name, canvas);
        area.SetLayout(anchorMin, anchorMax, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        area.GameObject.AddComponent<Image>().Color = Color.Clear;
        return area.GameObject;
    }
}
