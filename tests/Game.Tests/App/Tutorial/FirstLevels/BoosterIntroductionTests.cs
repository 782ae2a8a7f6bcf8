using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Tests.Play;
using static VoxelVolley.Game.Tests.App.Tutorial.FirstLevels.FirstLevelsFlow;

namespace VoxelVolley.Game.Tests.App.Tutorial.FirstLevels;

/// <summary>
/// Levels 5 and 7 bring in the magnet and the magic wand: each explains itself over the paused level, with a
/// stock of 2. Each case plays the level before its booster's, with the tutorials before it seen.
/// </summary>
public abstract class BoosterIntroductionTests
{
    protected static void Introduces(int level, string booster, int step, params string[] seen)
    {
        using var game = At(level - 1, step, seen);
        var host = game.Host;
        var tutorials = TutorialGame.Tutorials;
        WinAndClaim(game);
        Assert.Equal(level, LevelManager.LevelNumber.Value);
        var info = tutorials.boosterInfoPopup!;
        Assert.True(host.StepUntil(() => info.isActive, game.Frames(2f)), $"the {booster} popup did not show");
        Assert.Equal(booster, info.headerTxt!.Value);
        Assert.True(TutorialGame.IsPaused);
        Assert.Equal(TutorialManager.TutorialBoosterStock, CurrencyManager.Instance!.GetCurrency(info.Data!.boosterType).Value);
        host.Step(game.Frames(BoosterInfoPopupController.ScaleSeconds + 0.1f));
        PlayKit.Tap(host, (RectTransform)info.Transform);
        Assert.False(info.isActive);
        // The bar unlocks the booster's button, holding the level while its lock opens.
        Assert.True(host.StepUntil(() => !TutorialGame.IsPaused, game.Frames(5f)), $"the level stayed paused after the {booster} popup");
        WinAndClaim(game);
        Assert.Equal(level + 1, LevelManager.LevelNumber.Value);
        AssertNoErrors(game);
    }
}
