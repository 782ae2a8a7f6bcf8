/*
 * Compares frames drawn from kept corners with frames drawn afresh, pixel by pixel. Each case
 * builds the same scene, draws it once so that the renderer has something to keep, applies one
 * named change and captures the next frame. The same state is then redrawn with keeping switched
 * off as the reference. The change must alter the picture, and the two later captures must match
 * exactly. A new input to a graphic's corners needs an entry in the table of changes.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Engine.Desktop;
using static VoxelVolley.Desktop.Tests.SceneKit;

namespace VoxelVolley.Desktop.Tests;

/// <summary>
/// The UI renderer keeps a graphic's corners as drawn while nothing they are worked out from changes: every kind of
/// change must show in the very next frame exactly as a frame drawn afresh shows it.
/// </summary>
[Collection(ProcessWindowCollection.Name)]
public sealed class KeptUiVerticesTests(WindowFixture window) : IClassFixture<WindowFixture>
{
    /// <summary>
    /// One scene holding a graphic for each kind of change; its properties are the handles that the
    /// table's actions work on. Positions are in canvas units from the centre, with the screen
    /// reaching 960 units either way.
    /// </summary>
    private sealed class Scene
    {
        public Scene()
        {
            Camera = SceneKit.Camera();
            // World canvases are seen through the main camera.
            Camera.GameObject.Tag = Camera.MainCameraTag;
            var canvas = RectTransform.Create("Canvas");
            canvas.GameObject.AddComponent<Canvas>();
            Panel = Box("Panel", canvas, 1000f, 700f, 0f, 400f).GameObject.AddComponent<Image>();
            // The 4-pixel border makes this a nine-slice picture, so switching the type to simple
            // visibly stretches the rim.
            Panel.Sprite = new Sprite("framed", Painted(16, Color.FromBytes(240, 200, 40), Color.FromBytes(40, 90, 220)), border: new Vector4(4f));
            Panel.Type = ImageType.Sliced;
            // One flat colour throughout, so swapping it in for a framed or ring-shaped picture is
            // sure to show.
            Other = new Sprite("plain", Painted(16, Color.FromBytes(200, 60, 160), Color.FromBytes(200, 60, 160)));
            Bar = Box("Bar", canvas, 1400f, 200f, 0f, -250f).GameObject.AddComponent<Image>();
            Bar.Color = Color.FromBytes(60, 220, 120);
            Bar.Type = ImageType.Filled;
            Bar.FillMethod = FillMethod.Horizontal;
            Bar.FillAmount = 0.5f;
            // Parent of the picture and the caption, so that moving it, fading its group or
            // masking it tests changes that reach a graphic from above.
            Holder = Box("Holder", canvas, 600f, 600f, -600f, -650f);
            Group = Holder.GameObject.AddComponent<CanvasGroup>();
            Picture = Box("Picture", Holder, 500f, 500f).GameObject.AddComponent<RawImage>();
            Picture.Texture = Painted(8, Color.FromBytes(250, 120, 30), Color.FromBytes(30, 200, 250));
            // A label on the screen, under the holder: its group and its parent's moves reach it.
            Caption = Box("Caption", Holder, 600f, 200f, 0f, 150f).GameObject.AddComponent<Text>();
            Caption.FontSize = 110f;
            Caption.Color = Color.FromBytes(250, 210, 60);
            Caption.Value = "Go 12";
            // Its bounce runs on time alone, so it must move between frames though no property is
            // set.
            var hop = Box("Hop", canvas, 600f, 200f, 300f, -900f).GameObject.AddComponent<Text>();
            (hop.RichText, hop.FontSize, hop.Value) = (true, 110f, "<bounce>Hop</bounce>");

            // A label left of the screen: skipped while it draws nothing on it.
            Edge = Box("Edge", canvas, 1000f, 200f, -1460f, -850f).GameObject.AddComponent<Text>();
            // The box spans -1960 to -960 and so ends at the screen's left edge. Left-aligned, the
            // short text stays out of sight, while a long line overflows to the right and comes
            // into view; moving the box by 1100 does so too.
            Edge.Alignment = TextAnchor.MiddleLeft;
            Edge.HorizontalOverflow = HorizontalWrapMode.Overflow;
            Edge.FontSize = 120f;
            Edge.Value = "Hi";
            // A picture whose parent holds it left of the screen.
            Away = Box("Away", canvas, 300f, 300f, -1500f, 300f);
            // Held at -1500 and 300 wide, this lies wholly off the screen. Only its parent moves,
            // so the renderer must notice although the picture's own layout is unchanged.
            Box("Away Picture", Away, 300f, 300f).GameObject.AddComponent<Image>().Color = Color.FromBytes(90, 230, 230);
            Round = Box("Round", canvas, 500f, 500f, 600f, -650f).GameObject.AddComponent<Image>();
            // The clear rim and solid middle give the mask a shape smaller than its box; the flat
            // sprite later fills the whole box.
            Round.Sprite = new Sprite("ring", Painted(16, Color.FromBytes(0, 0, 0).WithAlpha(0f), Color.FromBytes(255, 255, 255)));
            Mask = Round.GameObject.AddComponent<Mask>();
            // Larger than the mask around it, so switching the mask off or changing its shape
            // uncovers more red.
            Box("Inside", Round.RectTransform, 700f, 700f).GameObject.AddComponent<Image>().Color = Color.FromBytes(220, 40, 40);

            WorldHolder = new GameObject("World Holder");
            WorldHolder.Transform.Position = new Vector3(0.8f, 0.2f, 6f);
            var world = RectTransform.Create("World", WorldHolder.Transform);
            world.GameObject.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
            world.SizeDelta = new Vector2(100f, 100f);
            // 100 canvas units at a scale of 0.01 make a plate one world unit wide.
            world.LocalScale = new Vector3(0.01f);
            Label = Box("Plate", world, 100f, 100f).GameObject.AddComponent<Image>();
            Label.Color = Color.FromBytes(250, 250, 250);
        }

        public Camera Camera { get; }

        public Image Panel { get; }

        public Sprite Other { get; }

        public Image Bar { get; }

        public RectTransform Holder { get; }

        public CanvasGroup Group { get; }

        public RawImage Picture { get; }

        public Text Caption { get; }

        public Text Edge { get; }

        public RectTransform Away { get; }

        public Image Round { get; }

        public Mask Mask { get; }

        public GameObject WorldHolder { get; }

        public Image Label { get; }

        private static RectTransform Box(string name, Transform parent, float width, float height, float x = 0f, float y = 0f)
        {
            var rt = RectTransform.Create(name, parent);
            rt.SizeDelta = new Vector2(width, height);
            rt.AnchoredPosition = new Vector2(x, y);
            return rt;
        }

        /// <summary>A square picture: a rim of one colour around a middle of another.</summary>
        private static Texture2D Painted(int size, Color rim, Color middle)
        {
            var texture = new Texture2D(size, size, "Painted");
            var pixels = new Color[size * size];
            for (var y = 0; y < size; y++)
            {
                // The rim is 3 pixels wide on every side: a size of 16 leaves a 10 by 10 middle,
                // and a size of 8 leaves 2 by 2.
                for (var x = 0; x < size; x++) pixels[y * size + x] = x < 3 || y < 3 || x >= size - 3 || y >= size - 3 ? rim : middle;
            }

            texture.SetPixels(pixels);
            texture.Apply();
            return texture;
        }
    }

    /// <summary>
    /// Each entry makes one change after the first frame has been drawn. The test fails an entry
    /// that leaves the picture as it was, so a new one must affect something visible, or bring
    /// something into view.
    /// </summary>
    private static readonly Dictionary<string, Action<Scene>> Changes = new()
    {
        ["colour"] = s => s.Panel.Color = Color.FromBytes(255, 80, 80),
        ["alpha"] = s => s.Panel.Alpha = 0.3f,
        ["tint"] = s => s.Panel.Tint = Color.FromBytes(80, 80, 255),
        ["sprite"] = s => s.Panel.Sprite = s.Other,
        ["image type"] = s => s.Panel.Type = ImageType.Simple,
        ["fill amount"] = s => s.Bar.FillAmount = 0.9f,
        ["size"] = s => s.Panel.RectTransform.SizeDelta = new Vector2(600f, 400f),
        ["position"] = s => s.Panel.RectTransform.AnchoredPosition += new Vector2(150f, 0f),
        ["scale"] = s => s.Panel.Transform.LocalScale = new Vector3(0.6f),
        ["rotation"] = s => s.Panel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f),
        ["a parent moves"] = s => s.Holder.AnchoredPosition += new Vector2(200f, 100f),
        ["a group fades"] = s => s.Group.Alpha = 0.4f,
        ["a grey material"] = s => s.Picture.Material = new Material(ShaderNames.Grayscale, "UI Grey"),
        ["another texture"] = s => s.Picture.Texture = s.Other.Texture,
        ["time passes under a bouncing label"] = _ => { },
        ["a label's words change"] = s => s.Caption.Value = "Go 13",
        ["a label's colour changes"] = s => s.Caption.Color = Color.FromBytes(250, 60, 60),
        ["a label's tint changes"] = s => s.Caption.Tint = Color.FromBytes(80, 250, 80),
        ["a label turns grey"] = s => s.Caption.Material = new Material(ShaderNames.Grayscale, "UI Grey"),
        ["an unseen label grows onto the screen"] = s => s.Edge.Value = "Hello there, a long line",
        ["an unseen label moves onto the screen"] = s => s.Edge.RectTransform.AnchoredPosition += new Vector2(1100f, 0f),
        ["a mask goes"] = s => s.Mask.Enabled = false,
        ["a mask's shape changes"] = s => s.Round.Sprite = s.Other,
        ["a mask comes above a picture"] = s =>
        {
            s.Holder.GameObject.AddComponent<Image>().Sprite = s.Round.Sprite;
            s.Holder.GameObject.AddComponent<Mask>();
        },
        ["an unseen picture's parent brings it onto the screen"] = s => s.Away.AnchoredPosition += new Vector2(1400f, 0f),
        ["the camera moves"] = s => s.Camera.Transform.Position += new Vector3(0.4f, 0f, 0f),
        ["a world label's holder moves"] = s => s.WorldHolder.Transform.Position += new Vector3(-0.5f, 0.3f, 0f),
        ["a world label turns"] = s => s.WorldHolder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f),
    };

    /// <summary>
    /// Cases go by name because the actions need a scene, which exists only once the test has
    /// loaded it.
    /// </summary>
    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void Each_change_shows_in_the_next_frame_as_a_frame_drawn_afresh_shows_it(string change)
    {
        Scene? scene = null;
        window.Load(() => scene = new Scene());
        // This first frame also fills the renderer's store of corners; without it the next capture
        // would have nothing old to reuse.
        var before = window.Host.StepAndCapture();

        Changes[change](scene!);
        // Drawn with keeping still on, so a change that the renderer misses leaves stale corners
        // in this capture.
        var kept = window.Host.StepAndCapture();
        window.Host.Ui.KeepsVertices = false;
        FrameCapture fresh;
        try
        {
            // Redraws the state just captured. It has to show the same moment, or the bouncing
            // label would differ for reasons unrelated to keeping.
            fresh = window.Host.RedrawAndCapture();
        }
        finally
        {
            // The window is shared by the class's tests, so keeping must come back on even if the
            // redraw throws; otherwise later cases would compare two fresh frames.
            window.Host.Ui.KeepsVertices = true;
        }

        // Guards against an empty pass: if the change were invisible, stale corners would match
        // the fresh ones as well.
        Assert.True(Differing(before, fresh) > 0, "the change shows nothing");
        Assert.Equal(0, Differing(kept, fresh));
        Assert.Empty(window.Errors);
    }

    /// <summary>
    /// Counts the pixels that differ at all, with no tolerance. Both captures come from the same
    /// window, and the loops take their bounds from the first.
    /// </summary>
    private static int Differing(FrameCapture a, FrameCapture b)
    {
        var count = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                if (a.GetPixel(x, y) != b.GetPixel(x, y)) count++;
            }
        }

        return count;
    }
}
