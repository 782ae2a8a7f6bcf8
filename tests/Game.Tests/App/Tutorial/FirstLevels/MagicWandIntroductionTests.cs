/*
 * Runs the shared Introduces sequence for the magic wand: it wins level 6 from step 3, with the
 * magnet's Booster1 already seen, then expects the popup on level 7.
 */
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Tutorial;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Tests.Play;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.App.Tutorial.FirstLevels;

[LongRunning]
public sealed class MagicWandIntroductionTests : BoosterIntroductionTests
{
    [Fact]
    public void Level_7_brings_in_the_magic_wand_which_explains_itself_over_the_paused_level_with_a_stock_of_2() =>
        Introduces(7, "Magic Wand", step: 3, TutorialManager.Level1Key, TutorialManager.ManualRotationKey, nameof(CurrencyType.Booster1));
}
