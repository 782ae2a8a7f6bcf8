using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Play.Input;

/// <summary>
/// Turns the player's pointer into game requests and hands out the pointer listeners through which other parts
/// receive presses and drags; the board's drag listener covers the screen above the docks, where the board turns.
/// </summary>
public sealed class InputManager : SingletonBehaviour<InputManager>
{
    /// <summary>The share of the screen's height, from the top, that the board's drag area covers.</summary>
    public const float ObjectDragAreaHeight = 0.58f;

    /// <summary>Drags on the board: the camera turns the board object with them.</summary>
    public PointerDragEventListener? ObjectDragInputListener { get; set; }

    /// <summary>The listeners this scene did not give are made when the manager wakes.</summary>
    protected override void Awake()
    {
        base.Awake();
        ObjectDragInputListener ??= MakeObjectDragArea();
    }

    private static PointerDragEventListener MakeObjectDragArea()
    {
        var canvasRect = RectTransform.Create("Board Input");
        var canvas = canvasRect.GameObject.AddComponent<Canvas>();
        // Under every other canvas: any button or panel over the board takes the pointer first.
        canvas.SortingOrder = -1000;
        var area = RectTransform.Create("Object Drag Area", canvasRect);
        area.SetLayout(new Vector2(0f, 1f - ObjectDragAreaHeight), Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        area.GameObject.AddComponent<Image>().Color = Color.Clear;
        return area.GameObject.AddComponent<PointerDragEventListener>();
    }
}
