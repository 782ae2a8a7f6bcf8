/*
 * Drives the Journey page on a headless game that starts from a prepared cloud save, so each test
 * picks its own level and last paid stage. JourneyGame puts the save into an in-memory preference
 * store, builds the game on it and steps one second before handing it over. The tests then act
 * through taps on the real buttons, through RunOnMainThread or through whole wins, and read the
 * result from the views and from static state such as CurrentCityIndex. Because that state is
 * reached through static instances, every test holds its game in a using declaration.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.Journey;
using VoxelVolley.Game.Tests.App.Screens;
using VoxelVolley.Game.Tests.Play;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.LiveOps;

/// <summary>The Journey page's views on the whole game: a city visited by its button, the reward particles taken in turn, wins in round mode.</summary>
public sealed class JourneyViewTests
{
    /// <summary>
    /// Writes the same number to the played level and to the journey's level, so the two start
    /// without a gap; the win test relies on it when it reads 22 back as CurrentMetaProgressLevel.
    /// </summary>
    private static LevelFlowGame JourneyGame(long level, int lastPaid)
    {
        var save = new CloudSaveData { Version = CloudSaveData.MaxVersion };
        save.LevelNumber.Value = level;
        save.LatestMetaProgressLevel.Value = level;
        save.LastPaidMetaStage = lastPaid;
        // Today's delivery is claimed, so the calendar takes no turn either.
        save.WithoutDailyDelivery();
        // The crown tournament has introduced itself, so its tutorial does not take the home screen's first turn.
        save.MidGameLeaderboard.Tutorial = VoxelVolley.Game.LiveOps.Leaderboard.LeaderboardTutorialController.Phase.Introduction | VoxelVolley.Game.LiveOps.Leaderboard.LeaderboardTutorialController.Phase.Tutorial;
        var store = new MemoryPreferenceStore();
        // The options carry only the store, so the save reaches the game through this key and has
        // to be there before the game is constructed.
        store.SetString(CloudSaveManager.PlayerPrefsKey, save.ToJson());
        var options = LevelFlowGame.Options();
        options.Preferences = store;
        var game = new LevelFlowGame(options);
        game.Host.StepSeconds(1f);
        return game;
    }

    /// <summary>
    /// The index is a position in Data.Stages, and the cast throws when the stage there is not a
    /// city.
    /// </summary>
    private static MetaProgressionStageCity CityView(int index) => (MetaProgressionStageCity)MetaProgressionController.Instance!.generatedStages[index]!;

    [Fact]
    public void A_city_reached_but_not_current_is_visited_by_its_button_with_confetti_and_the_home_artwork_follows()
    {
        using var game = JourneyGame(level: 22, lastPaid: 5);
        var host = game.Host;
        var journey = MetaProgressionController.Instance!;
        // Cities are found by unlock level rather than by a fixed index: at level 22 the one
        // unlocking at 20 is reached and the one at 35 is still locked.
        var harbor = Array.FindIndex(journey.Data.Stages, stage => stage.IsCity && stage.UnlockLevel == 20);
        var frost = Array.FindIndex(journey.Data.Stages, stage => stage.IsCity && stage.UnlockLevel == 35);
        Assert.Equal(0, MetaProgressionController.CurrentCityIndex.Value);

        PlayKit.Tap(host, (RectTransform)UIManager.Instance!.PageButtons.Single(b => b.PageButtonType == PageButtonType.Journey).Transform);
        host.StepSeconds(0.5f);
        Assert.True(journey.isVisible);
        var meadow = CityView(0);
        Assert.True(meadow.currentTag!.ActiveSelf);
        Assert.False(meadow.visitButton!.ActiveSelf);
        Assert.True(CityView(harbor).visitButton!.ActiveSelf);
        Assert.True(CityView(frost).lockIcon!.ActiveSelf);
        Assert.False(CityView(frost).visitButton!.ActiveSelf);

        // A visit to a locked city changes nothing.
        host.RunOnMainThread(CityView(frost).Visit);
        Assert.Equal(0, MetaProgressionController.CurrentCityIndex.Value);

        // One tap has to move the index, start the confetti and swap tag and button on both
        // cities, the new one and the one left behind.
        PlayKit.Tap(host, (RectTransform)CityView(harbor).visitButton!.Transform);
        Assert.Equal(harbor, MetaProgressionController.CurrentCityIndex.Value);
        Assert.True(journey.confetti!.IsPlaying);
        Assert.Same(CityView(harbor), MetaProgressionStageCity.selectedCity);
        Assert.True(CityView(harbor).currentTag!.ActiveSelf);
        Assert.False(CityView(harbor).visitButton!.ActiveSelf);
        Assert.True(meadow.visitButton.ActiveSelf);
        Assert.False(meadow.currentTag.ActiveSelf);
        var home = (PreGame)UIManager.Instance.MainCanvases.Single(canvas => canvas is PreGame);
        Assert.Equal(journey.Data.Stages[harbor].CityData.Artwork, home.CurrentKey);
    }

    [Fact]
    public void Rewards_paying_out_take_the_particles_in_turn_and_the_oldest_starts_again()
    {
        using var game = JourneyGame(level: 22, lastPaid: 5);
        var journey = MetaProgressionController.Instance!;
        // ToList copies the order before anything plays. Playing reorders rewardParticles, and
        // without the copy the new order could be compared with itself.
        var pool = journey.rewardParticles.ToList();
        // One reward more than there are particles, so the last one has to reuse a particle that
        // is still busy.
        var rewards = Enumerable.Range(1, pool.Count + 1).Select(i => new MetaProgressRewardData { type = CurrencyType.Coin, icon = "coin", amount = i }).ToList();
        game.Host.RunOnMainThread(() =>
        {
            foreach (var reward in rewards) journey.PlayRewardParticle(reward, System.Numerics.Vector3.Zero);
        });

        // With three particles A, B, C and four rewards, moving the front one to the back gives A
        // B C after three and B C A after the fourth, so A shows +4 while B still shows +2.
        Assert.Equal(pool.Skip(1).Append(pool[0]), journey.rewardParticles);
        Assert.Equal("+" + rewards[^1].amount, pool[0].info!.Value);
        Assert.Equal("+2", pool[1].info!.Value);
        Assert.All(pool, particle => Assert.True(particle.rewardSequence!.IsActive));
    }

    [Fact]
    public void Wins_move_the_journey_level_on_except_in_round_mode()
    {
        using var game = JourneyGame(level: 22, lastPaid: 5);
        var journey = MetaProgressionController.Instance!;
        Assert.Equal(22, journey.CurrentMetaProgressLevel);
        game.Win();
        Assert.Equal(23, journey.CurrentMetaProgressLevel);
        // Set only after the first win, so one game shows both cases: 22 goes to 23, then stays at
        // 23.
        LevelManager.IsInRoundMode = true;
        game.Win();
        Assert.Equal(23, journey.CurrentMetaProgressLevel);
    }
}
