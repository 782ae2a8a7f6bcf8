/*
 * Checks the dim overlay against a loaded board, from the choice of renderers to the last layer
 * handed back. Most tests load MixedBoard, start a dim through the static IDimEffectTarget calls
 * or directly on the overlay, then advance time with Host.StepSeconds and read the overlay's
 * alpha, active pass and renderer list. Marking works by moving an object to
 * RenderersOverlayEffect.TargetLayer, so the tests record layers before dimming and compare them
 * afterwards. The pass test feeds cameras to the render pipeline by hand and looks at what gets
 * queued for each.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level.Effects;
using VoxelVolley.Game.Tests.Level.Board;
using static VoxelVolley.Game.Tests.Level.Board.BoardLevels;
using static VoxelVolley.Game.Tests.Level.Board.SpecialRecords;

namespace VoxelVolley.Game.Tests.Level.Effects;

/// <summary>The dim overlay on a real board: what it darkens, the layers it marks and gives back, and its fades.</summary>
public sealed class DimOverlayTests : BoardFixture
{
    /// <summary>
    /// Looked up again on each use. The null-forgiving operator only quiets the compiler, so
    /// without an instance a test fails with a NullReferenceException.
    /// </summary>
    private static RenderersOverlayEffect Overlay => RenderersOverlayEffect.Instance!;

    /// <summary>Plain red and blue voxels, golden voxels, a line of walls and a 2 x 2 x 2 large voxel with its number.</summary>
    private static SoLevelData MixedBoard()
    {
        // The tests lean on these exact numbers: 3 plain voxels (two red, one blue), 2 golden
        // ones, and 3 walls, which come from the ColorType.None layer. Changing the content means
        // changing the counts asserted below.
        var level = Record(
            Layer(0, ColorType.Red, new Vector3Int(-2, 0, 0), new Vector3Int(-2, 1, 0)),
            Layer(0, ColorType.Blue, new Vector3Int(-3, 0, 0)),
            Layer(0, ColorType.Golden, new Vector3Int(3, 0, 0), new Vector3Int(3, 1, 0)),
            Layer(0, ColorType.None, new Vector3Int(-1, 0, -2), new Vector3Int(0, 0, -2), new Vector3Int(1, 0, -2)));
        // Both corners belong to the block, so (0, 0, 0) to (1, 1, 1) spans two cells on each axis
        // and stays clear of the other layers.
        level.LargeVoxelData = [Large(ColorType.Green, 3, new Vector3Int(0, 0, 0), new Vector3Int(1, 1, 1))];
        return level;
    }

    /// <summary>
    /// A lazy query over the live board: it filters anew each time it is enumerated, so callers
    /// take ToList or First where they need a fixed result. The large voxel is not a
    /// VoxelController and does not turn up here.
    /// </summary>
    private static IEnumerable<VoxelController> Voxels(Func<ColorType, bool> color) =>
        Board.Targetables.OfType<VoxelController>().Where(v => color(v.ColorType));

    [Fact]
    public void Everything_but_the_plain_voxels_is_dimmed_golden_voxels_walls_and_blocks_included_and_labels_stay_readable()
    {
        Load(MixedBoard());
        // Taken before the dim, because marking overwrites the layer and the old value could not
        // be read from the object afterwards.
        var layersBefore = Board.Targetables.ToDictionary(t => t, t => t.GameObject.Layer);

        IDimEffectTarget.DimEverythingExceptStandardVoxels();

        var dimmed = Overlay.DimmedRenderers.ToHashSet();
        // The set drops repeats, so equal counts prove that no renderer was listed twice.
        Assert.Equal(Overlay.DimmedRenderers.Count, dimmed.Count);
        var plain = Voxels(c => c != ColorType.Golden).ToList();
        var golden = Voxels(c => c == ColorType.Golden).ToList();
        // Assert.All passes on an empty list, so these counts keep the checks that follow from
        // succeeding on nothing.
        Assert.Equal((3, 2), (plain.Count, golden.Count));
        Assert.All(plain, v => Assert.DoesNotContain(v.targetableRenderer!, dimmed));
        Assert.All(plain, v => Assert.Equal(layersBefore[v], v.GameObject.Layer));
        Assert.All(golden, v => Assert.Contains(v.targetableRenderer!, dimmed));
        Assert.All(golden, v => Assert.Equal(RenderersOverlayEffect.TargetLayer, v.GameObject.Layer));

        var block = Assert.Single(Board.Targetables.OfType<LargeVoxelController>());
        Assert.Contains(block.targetableRenderer!, dimmed);
        // Compared by game object, since a label's renderer would sit on the same object as its
        // text.
        Assert.All(block.HealthTexts, text => Assert.DoesNotContain(dimmed, r => r.GameObject == text.GameObject));

        Assert.Equal(3, Board.Walls.Count);
        Assert.All(Board.Walls, wall => Assert.Contains(wall.wallRenderer!, dimmed));
        // Nothing outside the golden voxels, the walls and the block.
        Assert.Equal(golden.Count + Board.Walls.Count + 1, dimmed.Count);
    }

    [Fact]
    public void A_filter_chooses_among_the_objects_but_never_lets_a_plain_voxel_in()
    {
        Load(MixedBoard());

        // This filter accepts plain voxels too, so their absence from the result shows that they
        // are excluded on top of whatever the filter says. Walls and the block are dropped by the
        // filter itself.
        IDimEffectTarget.DimWithFilter(static component => component is VoxelController);

        var dimmed = Overlay.DimmedRenderers.ToHashSet();
        Assert.All(Voxels(c => c != ColorType.Golden), v => Assert.DoesNotContain(v.targetableRenderer!, dimmed));
        Assert.All(Board.Walls, wall => Assert.DoesNotContain(wall.wallRenderer!, dimmed));
        Assert.DoesNotContain(Board.Targetables.OfType<LargeVoxelController>().Single().targetableRenderer!, dimmed);
        Assert.Equal(Voxels(c => c == ColorType.Golden).Select(v => v.targetableRenderer!).ToHashSet(), dimmed);
    }

    [Fact]
    public void The_default_collection_takes_the_object_and_its_shown_descendants_but_not_text()
    {
        var root = new GameObject("Thing");
        var body = root.AddComponent<MeshRenderer>();
        var shown = new GameObject("Shown");
        shown.Transform.SetParent(root.Transform, false);
        var shownRenderer = shown.AddComponent<MeshRenderer>();
        var hidden = new GameObject("Hidden");
        hidden.Transform.SetParent(root.Transform, false);
        hidden.AddComponent<MeshRenderer>();
        // Being inactive is all that sets this child apart from Shown.
        hidden.SetActive(false);
        var label = new GameObject("Label");
        label.Transform.SetParent(root.Transform, false);
        // The label has a renderer like the others, so only the Text beside it can be the reason
        // it is left out.
        label.AddComponent<MeshRenderer>();
        label.AddComponent<Text>();
        var marker = root.AddComponent<Marker>();

        var found = new HashSet<Renderer>();
        IDimEffectTarget.GetDimmableRenderers(marker, found);

        Assert.Equal(new HashSet<Renderer> { body, shownRenderer }, found);
    }

    [Fact]
    public void The_dim_fades_in_out_quad_and_out_in_quad_and_gives_every_layer_back_when_gone()
    {
        Load(MixedBoard());
        var golden = Voxels(c => c == ColorType.Golden).First();
        var layer = golden.GameObject.Layer;
        Assert.False(Overlay.IsActive);

        IDimEffectTarget.DimEverythingExceptStandardVoxels();
        Assert.True(Overlay.IsActive);
        Assert.Equal(0f, Overlay.CurrentAlpha);
        // Held in a local because the test still needs it after the dim has ended, to see that it
        // was destroyed.
        var material = ((RenderersOverlayEffect.RenderPass)Overlay.ActivePass!).material;
        Assert.NotSame(Overlay.baseMaterial, material);
        Assert.Equal((0f, 0f, 0f), (material.Color.R, material.Color.G, material.Color.B));

        // A third of the fade: out-quad is five ninths of the way up, in-quad one ninth of the way down.
        var third = IDimEffectTarget.FadeDuration / 3f;
        Host.StepSeconds(third);
        // Out-quad at t = 1/3 gives 1 - (2/3)² = 5/9, so the alpha is about 0.514 of the full
        // 0.925.
        Assert.Equal(0.925f * 5f / 9f, Overlay.CurrentAlpha, 3);
        // Together with the first third this runs past the end of the fade, which also shows that
        // the alpha stops at 0.925.
        Host.StepSeconds(IDimEffectTarget.FadeDuration);
        Assert.Equal(0.925f, Overlay.CurrentAlpha, 4);

        IDimEffectTarget.StopActiveDimEffect();
        Host.StepSeconds(third);
        // The dim is still up, its layers still marked.
        Assert.Equal(0.925f * 8f / 9f, Overlay.CurrentAlpha, 3);
        // In-quad at t = 1/3 has taken off only (1/3)² = 1/9, leaving 8/9 of 0.925, about 0.822;
        // the overlay must count as active until the fade is complete.
        Assert.True(Overlay.IsActive);
        Assert.Equal(RenderersOverlayEffect.TargetLayer, golden.GameObject.Layer);

        Host.StepSeconds(IDimEffectTarget.FadeDuration);
        Assert.False(Overlay.IsActive);
        Assert.Equal(0f, Overlay.CurrentAlpha);
        Assert.Empty(Overlay.DimmedRenderers);
        Assert.Equal(layer, golden.GameObject.Layer);
        Assert.False(material.IsAlive());
    }

    [Fact]
    public void A_second_dim_leaves_only_its_own_set_marked_and_one_started_during_a_fade_out_ends_it_at_once()
    {
        Load(MixedBoard());
        var golden = Voxels(c => c == ColorType.Golden).First();
        var wall = Board.Walls[0];
        var layers = (golden.GameObject.Layer, wall.GameObject.Layer);

        // Activated directly with one renderer at a time, so that the first and second sets share
        // nothing and their layers can be told apart.
        Overlay.Activate([golden.targetableRenderer!], IDimEffectTarget.DimColor, 0.15f);
        Overlay.Activate([wall.wallRenderer!], IDimEffectTarget.DimColor, 0.15f);
        Assert.Equal(layers.Item1, golden.GameObject.Layer);
        Assert.Equal(RenderersOverlayEffect.TargetLayer, wall.GameObject.Layer);
        Assert.Equal([wall.wallRenderer!], Overlay.DimmedRenderers);

        // Twice the 0.15 second fade, so the wall's dim is fully up before it is stopped.
        Host.StepSeconds(0.3f);
        var fadingOut = Overlay.ActivePass;
        Overlay.Stop(0.15f);
        // No time passes after Stop, so the fade-out is still at its start and the wall can get
        // its layer back only through this call.
        Overlay.Activate([golden.targetableRenderer!], IDimEffectTarget.DimColor, 0.15f);
        Assert.NotSame(fadingOut, Overlay.ActivePass);
        Assert.Equal(layers.Item2, wall.GameObject.Layer);
        Assert.Equal(RenderersOverlayEffect.TargetLayer, golden.GameObject.Layer);
        Assert.Equal(0f, Overlay.CurrentAlpha);

        // The finished fade-out never comes back to end the new dim.
        Host.StepSeconds(0.5f);
        Assert.True(Overlay.IsActive);
        Assert.Equal(0.925f, Overlay.CurrentAlpha, 4);
    }

    [Fact]
    public void The_pass_draws_for_the_main_camera_alone_and_only_while_a_dim_is_up_and_a_destroyed_renderer_is_skipped()
    {
        Load(MixedBoard());
        var pipeline = RenderPipeline.Current;
        var main = Camera.Main!;
        var other = new GameObject("Other Camera").AddComponent<Camera>();
        // The baseline: without a dim, starting the camera queues no pass.
        pipeline.BeginCamera(main);
        Assert.Empty(pipeline.PassesOf(main));

        IDimEffectTarget.DimEverythingExceptStandardVoxels();
        pipeline.BeginCamera(main);
        pipeline.BeginCamera(other);
        var pass = Assert.Single(pipeline.PassesOf(main));
        Assert.Empty(pipeline.PassesOf(other));
        Assert.Equal(RenderersOverlayEffect.RenderPass.PassName, pass.Name);
        Assert.Equal(RenderPassEvent.BeforeRenderingPostProcessing, pass.Event);
        Assert.Equal(550, (int)pass.Event);
        // A layer mask holds one bit per layer, so this value restricts the pass to the marked
        // objects.
        Assert.Equal(1 << RenderersOverlayEffect.TargetLayer, pass.Filtering.LayerMask);
        Assert.Same(((RenderersOverlayEffect.RenderPass)pass).material, pass.OverrideMaterial);

        var golden = Voxels(c => c == ColorType.Golden).First();
        // Destroyed while still in the dimmed list, so the stop below meets a dead renderer on its
        // way to restoring the walls.
        EngineObject.DestroyImmediate(golden.GameObject);
        // A zero duration ends the dim within the call; no time is stepped before the checks.
        Overlay.Stop(0f);
        pipeline.BeginCamera(main);
        Assert.Empty(pipeline.PassesOf(main));
        Assert.All(Board.Walls, wall => Assert.NotEqual(RenderersOverlayEffect.TargetLayer, wall.GameObject.Layer));
    }

    [Fact]
    public void A_dim_still_up_when_its_level_is_cleared_ends_there()
    {
        Load(MixedBoard());
        IDimEffectTarget.DimEverythingExceptStandardVoxels();
        // Picked before the clear, while the board still lists it.
        var golden = Voxels(c => c == ColorType.Golden).First();

        LevelManager.Instance!.ClearCurrentLevel();

        Assert.False(Overlay.IsActive);
        Assert.NotEqual(RenderersOverlayEffect.TargetLayer, golden.GameObject.Layer);
    }

    /// <summary>
    /// Adds no dimming code of its own, so GetDimmableRenderers has only its default collection to
    /// apply.
    /// </summary>
    private sealed class Marker : Behaviour
    {
    }
}
