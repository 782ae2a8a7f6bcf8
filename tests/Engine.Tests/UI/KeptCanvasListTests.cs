/*
 * Compares the draw list that Ui keeps between updates with one built from nothing. A theory case
 * builds a Scene, lets it settle, applies one named entry of Changes, updates once and takes a
 * copy through Listed; ListedAfresh then switches list keeping off for one update to get the
 * reference copy. The order matters, because both copies come from the same Ui.DrawList. A
 * separate test uses Ui.CanvasesRebuilt to check that quiet canvases are left alone and that a
 * change costs one rebuild.
 */
using System.Numerics;

namespace VoxelVolley.Engine.Tests.UI;

/// <summary>
/// Root canvases keep their built lists between updates: every kind of change under one must show in the very next
/// update exactly as a fresh walk of every canvas lists it (a missed notice would leave a stale picture on screen).
/// </summary>
public sealed class KeptCanvasListTests : UiFixture
{
    /// <summary>A UI of every kind the lists depend on: groups, nested canvases, clips, a shaped mask, a layout row, a world label.</summary>
    private sealed class Scene
    {
        /// <summary>
        /// Builds the starting state that the entries of Changes act on. Every entry has to make a
        /// visible difference from this state, so altering a value here can turn a change into no
        /// change and fail its case.
        /// </summary>
        public Scene(UiFixture f)
        {
            // The world canvas below is given no camera of its own, so the tag on this one
            // matters: removing it has to change the list.
            var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            Camera = cameraObject.AddComponent<Camera>();
            cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
            // Carries no main camera tag, so assigning it to the world canvas is a real change of
            // camera.
            Other = new GameObject("Other Camera").AddComponent<Camera>();

            A = f.MakeCanvas("A");
            Back = Panel("Back", A.Transform, 800f, 800f);
            Group = Box("Group", A.Transform, 600f, 600f, 0f, 200f);
            OuterGroup = Group.GameObject.AddComponent<CanvasGroup>();
            // Starting at half alpha lets three changes show: fading to 0.25, disabling the group,
            // and the inner group ignoring its parents.
            OuterGroup.Alpha = 0.5f;
            Child = Panel("Child", Group, 200f, 200f);
            InnerGroup = Child.GameObject.AddComponent<CanvasGroup>();
            Label = Box("Label", Group, 300f, 80f, 0f, -200f).GameObject.AddComponent<Text>();
            Label.Value = "Score";
            Nested = Box("Nested", A.Transform, 300f, 300f, -300f, 0f).GameObject.AddComponent<Canvas>();
            // Nested has an order but no OverrideSorting, while Popup below has both. Setting the
            // flag alone must therefore move Nested, and a new order alone must move Popup.
            Nested.SortingOrder = 5;
            Panel("Nested Image", Nested.Transform, 100f, 100f);
            Popup = Box("Popup", A.Transform, 300f, 300f, 300f, 0f).GameObject.AddComponent<Canvas>();
            Popup.OverrideSorting = true;
            Popup.SortingOrder = 5;
            Panel("Popup Image", Popup.Transform, 100f, 100f);
            Scroll = Panel("Scroll", A.Transform, 400f, 300f, 0f, -500f).RectTransform;
            // The clip is 400 by 300 and its content 600 by 600, so the content reaches past the
            // clip and moving or resizing the clip matters.
            RectMask = Scroll.GameObject.AddComponent<RectMask2D>();
            Panel("Content", Scroll, 600f, 600f);
            Round = Panel("Round", A.Transform, 200f, 200f, 300f, -500f);
            // The mask takes its shape from this sprite; it is set here so that clearing it later
            // is a change.
            Round.Sprite = new Sprite("round", new Texture2D(4, 4, "round"));
            Mask = Round.GameObject.AddComponent<Mask>();
            Panel("Avatar", Round.RectTransform, 300f, 300f);
            Row = Box("Row", A.Transform, 600f, 100f, 0f, 700f);
            // The row's cells are made without positions because the layout group places them
            // during an update.
            RowLayout = Row.GameObject.AddComponent<HorizontalLayoutGroup>();
            Cell = Panel("Cell 1", Row, 100f, 100f);
            Panel("Cell 2", Row, 100f, 100f);
            Hidden = Panel("Hidden", A.Transform, 100f, 100f, -400f, 800f);
            // Hidden is left out through its inactive object and Disabled through its component,
            // two separate routes by which a graphic can later enter the lists.
            Hidden.GameObject.SetActive(false);
            Disabled = Panel("Disabled", A.Transform, 100f, 100f, 400f, 800f);
            Disabled.Enabled = false;

            // B is a second root canvas, needed to show that work on one root leaves another's
            // list alone and to give graphics somewhere to move to.
            B = f.MakeCanvas("B", 1);
            Top = Panel("Top", B.Transform, 100f, 100f);

            // A plain object above the world canvas: hiding, moving or destroying it reaches the
            // canvas only through its ancestor, with nothing on the canvas itself being touched.
            Holder = new GameObject("Holder");
            var world = RectTransform.Create("World", Holder.Transform);
            World = world.GameObject.AddComponent<Canvas>();
            World.RenderMode = CanvasRenderMode.WorldSpace;
            world.SetLayout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(100f, 100f), Vector2.Zero);
            // At a scale of 0.01 the 100 by 100 rectangle is one world unit a side, in front of
            // the main camera ten units back.
            world.LocalScale = new Vector3(0.01f);
            Plate = Box("Plate", world, 100f, 100f).GameObject.AddComponent<Text>();
            Plate.Value = "7";
            Spare = new GameObject("Spare");
        }

        public Camera Camera { get; }

        public Camera Other { get; }

        public Canvas A { get; }

        public Image Back { get; }

        public RectTransform Group { get; }

        public CanvasGroup OuterGroup { get; }

        /// <summary>
        /// Sits inside OuterGroup and carries InnerGroup, so it is affected by both groups.
        /// </summary>
        public Image Child { get; }

        public CanvasGroup InnerGroup { get; }

        public Text Label { get; }

        public Canvas Nested { get; }

        public Canvas Popup { get; }

        public RectTransform Scroll { get; }

        public RectMask2D RectMask { get; }

        public Image Round { get; }

        public Mask Mask { get; }

        public RectTransform Row { get; }

        public HorizontalLayoutGroup RowLayout { get; }

        public Image Cell { get; }

        public Image Hidden { get; }

        public Image Disabled { get; }

        public Canvas B { get; }

        /// <summary>
        /// The only graphic under B at the start, so hiding it or moving it away leaves B's list
        /// empty.
        /// </summary>
        public Image Top { get; }

        public GameObject Holder { get; }

        public Canvas World { get; }

        public Text Plate { get; }

        /// <summary>
        /// Has no canvas on it or above it; a graphic moved here must drop out of the lists.
        /// </summary>
        public GameObject Spare { get; }

        /// <summary>
        /// A Box with an Image on it. Width and height come first, then an optional offset that
        /// defaults to the parent's centre.
        /// </summary>
        private static Image Panel(string name, Transform parent, float w, float h, float x = 0f, float y = 0f) =>
            Box(name, parent, w, h, x, y).GameObject.AddComponent<Image>();
    }

    /// <summary>
    /// One named change per entry, given the scene and the fixture (for new canvases and the screen
    /// size). The indexer form of the initialiser lets a repeated key silently replace the earlier
    /// entry, so names must be unique or a case disappears. An entry must not update the canvases
    /// itself, as the test checks the very next update.
    /// </summary>
    private static readonly Dictionary<string, Action<Scene, UiFixture>> Changes = new()
    {
        ["hide a graphic"] = (s, _) => s.Back.GameObject.SetActive(false),
        ["show a hidden graphic"] = (s, _) => s.Hidden.GameObject.SetActive(true),
        ["hide a parent"] = (s, _) => s.Group.GameObject.SetActive(false),
        ["disable a graphic"] = (s, _) => s.Child.Enabled = false,
        ["enable a disabled graphic"] = (s, _) => s.Disabled.Enabled = true,
        ["add a graphic"] = (s, _) => Box("New", s.A.Transform, 50f, 50f).GameObject.AddComponent<Image>(),
        ["add a graphic to an object"] = (s, _) => s.Group.GameObject.AddComponent<Image>(),
        ["destroy an object"] = (s, _) => EngineObject.DestroyImmediate(s.Group.GameObject),
        ["destroy a graphic"] = (s, _) => EngineObject.DestroyImmediate(s.Child),
        ["move a graphic to another canvas"] = (s, _) => s.Child.Transform.SetParent(s.B.Transform, false),
        ["move a graphic out of every canvas"] = (s, _) => s.Top.Transform.SetParent(s.Spare.Transform, false),
        ["move a world canvas into an overlay canvas"] = (s, _) => s.World.Transform.SetParent(s.A.Transform, false),
        ["move a nested canvas out to the scene"] = (s, _) => s.Nested.Transform.SetParent(null, false),
        ["reorder siblings"] = (s, _) => s.Back.Transform.SetAsLastSibling(),
        ["fade a group"] = (s, _) => s.OuterGroup.Alpha = 0.25f,
        ["a group stops blocking"] = (s, _) => s.OuterGroup.BlocksRaycasts = false,
        ["a group ignores its parents"] = (s, _) => s.InnerGroup.IgnoreParentGroups = true,
        ["disable a group"] = (s, _) => s.OuterGroup.Enabled = false,
        ["add a group"] = (s, _) => s.Scroll.GameObject.AddComponent<CanvasGroup>().Alpha = 0.3f,
        ["a nested canvas starts sorting on its own"] = (s, _) => s.Nested.OverrideSorting = true,
        ["a sorting canvas's order"] = (s, _) => s.Popup.SortingOrder = -1,
        ["a root canvas's order"] = (s, _) => s.B.SortingOrder = -1,
        ["disable a root canvas"] = (s, _) => s.B.Enabled = false,
        ["disable a sorting canvas"] = (s, _) => s.Popup.Enabled = false,
        ["a new canvas"] = (s, f) => Box("New Image", f.MakeCanvas("C", -3).Transform, 50f, 50f).GameObject.AddComponent<Image>(),
        ["a root canvas seen through a camera"] = (s, _) =>
        {
            // Camera and render mode are both set before any update runs, so the kept list has to
            // absorb the two writes together.
            s.B.WorldCamera = s.Camera;
            s.B.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        },
        ["a world canvas gets a camera of its own"] = (s, _) => s.World.WorldCamera = s.Other,
        ["the main camera stops being main"] = (s, _) => s.Camera.GameObject.Tag = "Untagged",
        ["scroll a clip"] = (s, _) => s.Scroll.AnchoredPosition += new Vector2(0f, 40f),
        ["resize a clip"] = (s, _) => s.Scroll.SizeDelta = new Vector2(200f, 100f),
        ["move a clip's canvas"] = (s, f) => f.SetScreen(540, 960),
        ["hide a mask's graphic"] = (s, _) => s.Mask.ShowMaskGraphic = false,
        ["a mask's sprite goes"] = (s, _) => s.Round.Sprite = null,
        ["a mask's image is sliced"] = (s, _) => s.Round.Type = ImageType.Sliced,
        ["disable a mask"] = (s, _) => s.Mask.Enabled = false,
        ["disable a clip"] = (s, _) => s.RectMask.Enabled = false,
        ["add a clip"] = (s, _) => s.Group.GameObject.AddComponent<RectMask2D>(),
        ["destroy a clip"] = (s, _) => EngineObject.DestroyImmediate(s.RectMask),
        ["add a cell to a row"] = (s, _) => Box("Cell 3", s.Row, 100f, 100f).GameObject.AddComponent<Image>(),
        ["hide a cell of a row"] = (s, _) => s.Cell.GameObject.SetActive(false),
        ["disable a row's layout, then move a cell"] = (s, _) =>
        {
            // An enabled layout group writes its children's positions, so it is switched off
            // first; the move of 30 then stays in place.
            s.RowLayout.Enabled = false;
            s.Cell.RectTransform.AnchoredPosition += new Vector2(0f, 30f);
        },
        ["add a layout to a parent"] = (s, _) => s.Group.GameObject.AddComponent<VerticalLayoutGroup>(),
        ["a size fitter on a row"] = (s, _) =>
        {
            // Adds a component that drives the row's size and then alters the spacing that size is
            // worked out from, so both layout steps must reach the kept list in a single update.
            s.Row.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.MinSize;
            s.RowLayout.Spacing = 10f;
        },
        ["hide a world label's holder"] = (s, _) => s.Holder.SetActive(false),
        ["destroy a world label's holder"] = (s, _) => EngineObject.DestroyImmediate(s.Holder),
    };

    /// <summary>
    /// Hands out just the names, and the test looks its action up again. Strings give each case a
    /// readable name of its own, which delegates would not. MemberData needs this member to be
    /// public and static.
    /// </summary>
    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    /// <summary>What hit testing and drawing read: the listed items in order, and where each graphic is on the screen.</summary>
    private List<(UIDrawItem Item, Rect Screen)> Listed() =>
        Ui.DrawList.Select(i => (i, RectTransformUtility.ScreenRect(i.Graphic.RectTransform, i.Camera))).ToList();

    /// <summary>
    /// Produces the reference answer: with keeping off, the update has to walk the canvases again.
    /// The result is copied before keeping is switched back on, so later updates cannot alter it.
    /// As this runs an update of its own, read the kept list before calling it.
    /// </summary>
    private List<(UIDrawItem Item, Rect Screen)> ListedAfresh()
    {
        Ui.KeepsBuiltLists = false;
        Ui.UpdateCanvases();
        var fresh = Listed();
        Ui.KeepsBuiltLists = true;
        return fresh;
    }

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void Each_change_shows_in_the_next_update_as_a_fresh_walk_lists_it(string change)
    {
        var scene = new Scene(this);
        Ui.UpdateCanvases();
        // The first update builds the lists and settles layout; the second has nothing left to do.
        // The zero count below confirms that, so whatever differs later comes from the change
        // alone.
        Ui.UpdateCanvases();
        var before = Listed();
        Assert.Equal(0, Ui.CanvasesRebuilt);

        Changes[change](scene, this);
        Ui.UpdateCanvases();
        // Copied before ListedAfresh runs, because that call updates again and the draw list would
        // then hold the fresh walk, leaving nothing kept to compare.
        var kept = Listed();
        var fresh = ListedAfresh();

        // Guards the case itself: if the change had no effect, a stale kept list would equal the
        // fresh one and the next check would prove nothing.
        Assert.NotEqual(before, fresh);
        Assert.Equal(fresh, kept);
    }

    /// <summary>
    /// Checks the saving, where the theory above checks correctness: rebuilding every canvas on
    /// every update would list the right items but fail here.
    /// </summary>
    [Fact]
    public void A_quiet_update_lists_nothing_again_and_a_change_lists_only_its_own_canvas()
    {
        var scene = new Scene(this);
        Ui.UpdateCanvases();
        Ui.UpdateCanvases();
        Assert.Equal(0, Ui.CanvasesRebuilt);

        // Moving a world label with its holder, or a graphic's colour, changes no list.
        scene.Holder.Transform.Position += new Vector3(1f, 0f, 0f);
        scene.Top.Color = Color.Red;
        // With this write the three root canvases have each been touched once: World through its
        // holder, B through Top and A through Label. The count must still be zero.
        scene.Label.Value = "Best";
        Ui.UpdateCanvases();
        Assert.Equal(0, Ui.CanvasesRebuilt);

        scene.Top.GameObject.SetActive(false);
        Ui.UpdateCanvases();
        // Exactly one: B is listed again, although its new list is empty, while A and World are
        // not.
        Assert.Equal(1, Ui.CanvasesRebuilt);
        Assert.DoesNotContain(Ui.DrawList, i => ReferenceEquals(i.Graphic, scene.Top));
        // Back belongs to A, which was not rebuilt, so its kept items must still be in the
        // combined list.
        Assert.Contains(Ui.DrawList, i => ReferenceEquals(i.Graphic, scene.Back));
    }
}
