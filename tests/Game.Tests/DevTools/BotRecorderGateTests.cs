using VoxelVolley.Engine;
using VoxelVolley.Game.DevTools;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.DevTools;

/// <summary>The gate that calls back once a condition has held for a settling time.</summary>
public sealed class BotRecorderGateTests : GameFixture
{
    [Theory]
    // Clean throughout: ready once the settle time has passed.
    [InlineData(0.5f, -1, 0.5f)]
    // A dirty frame part-way starts the count again.
    [InlineData(0.5f, 10, 0.5f + 11f / 60f)]
    // No settle time: ready on the first frame, whatever the condition.
    [InlineData(0f, 0, 0f)]
    [InlineData(-1f, 0, 0f)]
    public void The_callback_comes_once_the_condition_has_held_for_the_settle_time(float settleSeconds, int dirtyFrame, float expectedSeconds)
    {
        Host.DeltaTime = 1f / 60f;
        var frame = 0;
        var readyAt = -1;
        var calls = 0;
        Host.RunOnMainThread(() => BotRecorderGate.WhenStablyClean(
            () => frame++ != dirtyFrame,
            settleSeconds,
            () =>
            {
                calls++;
                readyAt = Host.FramesRun;
            }));
        var start = Host.FramesRun;

        Host.Step(120);

        Assert.Equal(1, calls);
        Assert.InRange((readyAt - start) * Host.DeltaTime, expectedSeconds - 0.02f, expectedSeconds + 0.02f);
    }

    [Fact]
    public void All_waits_share_one_host_named_for_the_gate()
    {
        var ready = 0;
        Host.RunOnMainThread(() =>
        {
            BotRecorderGate.WhenStablyClean(() => true, 0.1f, () => ready++);
            BotRecorderGate.WhenStablyClean(() => true, 0.2f, () => ready++);
        });
        Host.Step(30);

        Assert.Equal(2, ready);
        Assert.Single(SceneManager.FindObjectsOfType<BotRecorderGate>());
        Assert.Equal(BotRecorderGate.HostName, SceneManager.FindObjectsOfType<BotRecorderGate>()[0].GameObject.Name);
    }
}
