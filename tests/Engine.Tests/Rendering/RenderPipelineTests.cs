/*
 * Checks how render passes are collected for each camera. BeginCamera clears that camera's list
 * and raises BeginCameraRendering; handlers call EnqueuePass, and PassesOf returns the result in
 * event order. Handlers run for each camera that begins, so they choose their own camera. The last
 * tests cover FilteringSettings, which matches a render queue range and a layer mask together.
 */
using VoxelVolley.Engine.Tests.Support;

namespace VoxelVolley.Engine.Tests.Rendering;

public sealed class RenderPipelineTests : EngineFixture
{
    private static Camera MakeCamera(string name) => new GameObject(name).AddComponent<Camera>();

    [Fact]
    public void Passes_enqueued_while_a_camera_begins_draw_for_that_camera_alone_in_event_order_and_last_one_frame()
    {
        var main = MakeCamera("Main");
        var other = MakeCamera("Other");
        var late = new ScriptableRenderPass("late") { Event = RenderPassEvent.BeforeRenderingPostProcessing };
        var early = new ScriptableRenderPass("early") { Event = RenderPassEvent.AfterRenderingTransparents };
        var alsoEarly = new ScriptableRenderPass("also early") { Event = RenderPassEvent.AfterRenderingTransparents };
        var pipeline = RenderPipeline.Current;
        var wanted = true;
        pipeline.BeginCameraRendering += camera =>
        {
            if (!wanted || camera != main) return;
            // "late" goes in first and twice, yet is listed once and last, since the order follows
            // the event. The two passes with the same event keep the order they were enqueued in.
            pipeline.EnqueuePass(camera, late);
            pipeline.EnqueuePass(camera, early);
            pipeline.EnqueuePass(camera, late);
            pipeline.EnqueuePass(camera, alsoEarly);
        };

        pipeline.BeginCamera(main);
        pipeline.BeginCamera(other);
        Assert.Equal(new[] { early, alsoEarly, late }, pipeline.PassesOf(main));
        Assert.Empty(pipeline.PassesOf(other));

        // The next frame starts empty: only what is enqueued again draws.
        wanted = false;
        pipeline.BeginCamera(main);
        Assert.Empty(pipeline.PassesOf(main));
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_camera_still_draws()
    {
        var camera = MakeCamera("Main");
        var pass = new ScriptableRenderPass("kept");
        var pipeline = RenderPipeline.Current;
        pipeline.BeginCameraRendering += c => pipeline.EnqueuePass(c, pass);
        // Added after the handler that enqueues, so the test shows that its pass survives an
        // exception thrown later in the same event.
        pipeline.BeginCameraRendering += _ => throw new InvalidOperationException("broken pass");
        pipeline.BeginCamera(camera);
        Assert.Equal(new[] { pass }, pipeline.PassesOf(camera));
        Assert.Contains(Logged, entry => entry.Message.Contains("broken pass", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(2000, 1, true)]
    [InlineData(3000, 1, true)]
    [InlineData(2000, 0, false)]
    [InlineData(2000, 6, false)]
    [InlineData(2000, 40, false)]
    public void A_filter_takes_every_queue_and_only_the_layers_of_its_mask(int queue, int layer, bool expected) =>
        Assert.Equal(expected, FilteringSettings.AllQueues(1 << 1).Matches(queue, layer));

    [Fact]
    public void A_queue_range_leaves_out_the_queues_outside_it()
    {
        // ~0 sets every layer bit, leaving the queue to decide: 2000 lies within 0 to 2500 and
        // 3000 does not.
        var opaqueOnly = new FilteringSettings(0, 2500, ~0);
        Assert.True(opaqueOnly.Matches(2000, 3));
        Assert.False(opaqueOnly.Matches(3000, 3));
        // Layer 31 is the sign bit of an int, so a mask test written as "greater than zero" would
        // fail here.
        Assert.True(FilteringSettings.All.Matches(int.MaxValue, 31));
    }
}
