/*
 * Runs the shared Introduces sequence for the magnet: it wins level 4 from step 2, with the hand
 * and the rotation hint already seen, then expects the popup on level 5.
 */
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Tutorial;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Tests.Play;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.App.Tutorial.FirstLevels;

[LongRunning]
public sealed class MagnetIntroductionTests : BoosterIntroductionTests
{
    [Fact]
    public void Level_5_brings_in_the_magnet_which_explains_itself_over_the_paused_level_with_a_stock_of_2() =>
        Introduces(5, "Magnet", step: 2, TutorialManager.Level1Key, TutorialManager.ManualRotationKey);
}
