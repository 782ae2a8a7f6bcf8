/*
 * Runs a table of named hierarchy, canvas and group changes against one button and compares its
 * kept answer with CanvasGroup.Resolve. A case name reaches the theory through Changes, and the
 * theory looks up its setup and change delegates in ChangeKinds. The theory builds a new Fixture,
 * runs the setup, steps the host and reads the button once, then makes the change, steps again and
 * compares. That first read has to come before the change, since it gives the widget an answer
 * that can go stale.
 */
namespace VoxelVolley.Engine.Tests.UI;

/// <summary>
/// A widget keeps what the canvas groups above it answer until the hierarchy or a canvas or group changes: after
/// every kind of such change its interactability and tint are what a fresh walk up the groups gives. A missed change
/// would leave a button pressable under a disabled panel, or greyed out after the panel came back.
/// </summary>
public sealed class SelectableGroupTests : UiFixture
{
    /// <summary>
    /// The tree is Canvas &gt; Panel (group on) &gt; Row &gt; Button, with Other (group off) beside
    /// Panel. Moving Button or Row under Other therefore turns the button off without touching a
    /// flag.
    /// </summary>
    private sealed class Fixture
    {
        public Fixture(UiFixture ui)
        {
            Canvas = ui.MakeCanvas();
            Panel = Box("Panel", Canvas.Transform, 400, 400);
            Row = Box("Row", Panel, 300, 100);
            Other = Box("Other", Canvas.Transform, 200, 200);
            PanelGroup = Panel.GameObject.AddComponent<CanvasGroup>();
            OtherGroup = Other.GameObject.AddComponent<CanvasGroup>();
            OtherGroup.Interactable = false;
            var rt = Box("Button", Row, 100, 40);
            Graphic = rt.GameObject.AddComponent<Image>();
            Button = rt.GameObject.AddComponent<Button>();
            Button.TargetGraphic = Graphic;
        }

        public Canvas Canvas { get; }

        public RectTransform Panel { get; }

        public RectTransform Row { get; }

        public RectTransform Other { get; }

        public CanvasGroup PanelGroup { get; }

        public CanvasGroup OtherGroup { get; }

        public Image Graphic { get; }

        public Button Button { get; }
    }

    /// <summary>
    /// Only the names are theory arguments, so a failing case is reported by its name while the
    /// delegates stay in the table.
    /// </summary>
    public static TheoryData<string> Changes => new(ChangeKinds.Keys);

    /// <summary>Each kind of change: what is set up first (null: nothing), then the change itself.</summary>
    private static readonly Dictionary<string, (Action<Fixture>? Setup, Action<Fixture> Change)> ChangeKinds = new()
    {
        ["parent's group turned off"] = (null, f => f.PanelGroup.Interactable = false),
        ["parent's group turned back on"] = (f => f.PanelGroup.Interactable = false, f => f.PanelGroup.Interactable = true),
        ["group added on the row, off"] = (null, f => f.Row.GameObject.AddComponent<CanvasGroup>().Interactable = false),
        ["moved under a group that is off"] = (null, f => f.Button.Transform.SetParent(f.Other)),
        ["row moved under a group that is off"] = (null, f => f.Row.SetParent(f.Other)),
        ["moved out from under a group that is off"] = (f => f.Button.Transform.SetParent(f.Other), f => f.Button.Transform.SetParent(f.Row)),
        ["a group that is off disabled"] = (f => f.Button.Transform.SetParent(f.Other), f => f.OtherGroup.Enabled = false),
        ["a group that is off enabled again"] = (f =>
        {
            f.Button.Transform.SetParent(f.Other);
            f.OtherGroup.Enabled = false;
        }, f => f.OtherGroup.Enabled = true),
        ["a group that is off destroyed"] = (f => f.Button.Transform.SetParent(f.Other), f => EngineObject.DestroyImmediate(f.OtherGroup)),
        ["a group ignoring its parents"] = (f => f.Row.SetParent(f.Other), f => f.Row.GameObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true),
        ["ignoring parents turned off"] = (f =>
        {
            f.Row.SetParent(f.Other);
            f.Row.GameObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        }, f => f.Row.GameObject.GetComponent<CanvasGroup>()!.IgnoreParentGroups = false),
        ["the root canvas put under a group that is off, with a canvas"] = (f =>
        {
            // The holder starts with a group that is off but no canvas, and the button is expected
            // to ignore that group until the change adds a Canvas beside it. The answer goes from
            // on to off without a group or parent changing.
            var holder = RectTransform.Create("Holder");
            holder.GameObject.AddComponent<CanvasGroup>().Interactable = false;
            f.Canvas.Transform.SetParent(holder);
        }, f => f.Canvas.Transform.Parent!.GameObject.AddComponent<Canvas>()),
        ["the canvas above the root disabled"] = (f =>
        {
            // Here the holder has its canvas from the start, so the button begins off. Disabling
            // that canvas takes the holder's group out of the walk and the button comes back on.
            var holder = RectTransform.Create("Holder");
            holder.GameObject.AddComponent<CanvasGroup>().Interactable = false;
            f.Canvas.Transform.SetParent(holder);
            holder.GameObject.AddComponent<Canvas>();
        }, f => f.Canvas.Transform.Parent!.GameObject.GetComponent<Canvas>()!.Enabled = false),
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_each_kind_of_change_a_widget_answers_what_a_fresh_walk_up_its_groups_answers(string change)
    {
        var f = new Fixture(this);
        var (setup, act) = ChangeKinds[change];
        setup?.Invoke(f);
        Host.Step();
        // This read must follow the step and precede the change: it is both the answer that could
        // go stale and the value the last assertion compares with.
        var before = f.Button.IsInteractable();

        act(f);
        Host.Step();

        // Resolve covers only the groups, so the button's own flag is combined with it here.
        var fresh = f.Button.Interactable && CanvasGroup.Resolve(f.Button.Transform).Interactable;
        Assert.Equal(fresh, f.Button.IsInteractable());
        Assert.Equal(fresh ? f.Button.NormalColor : f.Button.DisabledColor, f.Graphic.Tint);
        // Guards the table itself: a case whose change leaves the answer as it was would pass the
        // checks above even with a stale value, so it fails here.
        Assert.NotEqual(before, fresh);
    }
}
