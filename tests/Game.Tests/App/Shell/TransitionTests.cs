using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.App.Shell;

public class TransitionTests : GameFixture
{
    private UITransitionController Transition => UITransitionController.Instance!;

    [Fact]
    public void After_the_start_the_loading_screen_has_played_out_and_the_layer_is_down()
    {
        Assert.False(Transition.IsPlaying);
        Assert.False(Transition.Layer!.ActiveSelf);
        Assert.Equal(1f, Transition.LoadingProgress);
    }
}
