using System.Numerics;
using VoxelVolley.Engine;
using static VoxelVolley.Desktop.Tests.SceneKit;

namespace VoxelVolley.Desktop.Tests;

/// <summary>What the UI drawing keeps between frames, read back from the window's UI renderer.</summary>
[Collection(WindowCollection.Name)]
public sealed class UiDrawingTests(WindowFixture window)
{
    [Fact]
    public void A_grey_copy_of_a_texture_is_let_go_when_the_texture_is_destroyed()
    {
        Texture2D? texture = null;
        var frame = window.Load(() =>
        {
            Camera();
            var canvas = RectTransform.Create("Canvas");
            canvas.GameObject.AddComponent<Canvas>();
            var picture = RectTransform.Create("Picture", canvas);
            picture.SizeDelta = new Vector2(100f, 100f);
            texture = new Texture2D(4, 4, "Red");
            texture.SetPixels(Enumerable.Repeat(Color.Red, 16).ToArray());
            texture.Apply();
            var image = picture.GameObject.AddComponent<RawImage>();
            image.Texture = texture;
            image.Material = new Material(ShaderNames.Grayscale, "UI Grey");
        });

        var middle = frame.GetPixel(WindowFixture.Size / 2, WindowFixture.Size / 2);
        Assert.True(Near(middle, Color.FromBytes(76, 76, 76)), Describe(middle));
        Assert.Equal(1, window.Host.Ui.GreyCopyCount);

        EngineObject.DestroyImmediate(texture);
        Assert.Equal(0, window.Host.Ui.GreyCopyCount);
    }
}
