using System.Numerics;
using VoxelVolley.Engine.Tests.Support;

namespace VoxelVolley.Engine.Tests.UI;

/// <summary>A headless runtime with helpers to build canvases and UI objects and to drive the pointer.</summary>
public class UiFixture : EngineFixture
{
    public UiFixture() => SetScreen(1080, 1920);

    public UISystem Ui => Runtime.GetService<UISystem>();

    public PointerInput Pointer => Runtime.GetService<PointerInput>();

    public void SetScreen(int width, int height) => Runtime.GetService<ScreenState>().SetSize(width, height);

    public Canvas MakeCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var rt = RectTransform.Create(name);
        var canvas = rt.GameObject.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        Ui.UpdateCanvases();
        return canvas;
    }

    public static RectTransform Make(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta, Vector2 anchoredPosition, Vector2? pivot = null)
    {
        var rt = RectTransform.Create(name, parent);
        rt.SetLayout(anchorMin, anchorMax, pivot ?? new Vector2(0.5f, 0.5f), sizeDelta, anchoredPosition);
        return rt;
    }

    /// <summary>A centred box of a size at a position from the parent's centre.</summary>
    public static RectTransform Box(string name, Transform parent, float width, float height, float x = 0f, float y = 0f) =>
        Make(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(width, height), new Vector2(x, y));

    public static T AddImage<T>(RectTransform rt)
        where T : Graphic, new() => rt.GameObject.AddComponent<T>();

    /// <summary>Presses, optionally moves through points, and releases, one frame per step.</summary>
    public void Gesture(Vector2 press, params Vector2[] path)
    {
        Pointer.Feed(press, true);
        Host.Step();
        var last = press;
        foreach (var p in path)
        {
            Pointer.Feed(p, true);
            Host.Step();
            last = p;
        }

        Pointer.Feed(last, false);
        Host.Step();
    }

    public void Tap(Vector2 at) => Gesture(at);
}
