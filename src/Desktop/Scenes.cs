using VoxelVolley.Engine;
using VoxelVolley.Game.App;

namespace VoxelVolley.Desktop;

/// <summary>The scenes this executable can start in: the game (its loader scene) and the showcases.</summary>
public static class Scenes
{
    public const string Boot = GameBoot.LoaderScene;

    private static readonly (string Name, Action<Scene> Build, Func<SceneScript>? Script)[] Showcases =
    [
        (ShowcaseScene.Name, ShowcaseScene.Build, null),
        (UiShowcase.Name, UiShowcase.Build, UiShowcase.Script),
        (ShellTour.Name, ShellTour.Build, null),
        (LevelFlowTour.Name, LevelFlowTour.Build, null),
        (HomeTour.Name, HomeTour.Build, null),
        (HomeTour.IdleName, HomeTour.BuildIdle, null),
        (StreakJourneyTour.Name, StreakJourneyTour.Build, null),
        (OffersTour.Name, OffersTour.Build, null),
        (VevezTour.Name, VevezTour.Build, null),
        (LeaderboardTour.Name, LeaderboardTour.Build, null),
        (TutorialTour.Name, TutorialTour.Build, null),
        (SeasonPassTour.Name, SeasonPassTour.Build, null),
        (AccountTour.Name, AccountTour.Build, null),
        (DailyRewardsTour.Name, DailyRewardsTour.Build, null),
        (EffectsTour.Name, EffectsTour.Build, null),
        (EffectsLoad.Name, EffectsLoad.Build, null),
        (LevelPlay.Name, LevelPlay.Build, LevelPlay.Script),
        (PlayExtrasTour.Name, PlayExtrasTour.Build, null),
        (BoosterTour.Name, BoosterTour.Build, null),
        (BoosterOffersTour.Name, BoosterOffersTour.Build, null),
        (RainbowShooterTour.Name, RainbowShooterTour.Build, null),
        (BoardStress.Name, BoardStress.Build, null),
    ];

    public static readonly IReadOnlyList<string> Names = new[] { Boot }.Concat(Showcases.Select(scene => scene.Name)).ToArray();

    /// <summary>Installs the game (which registers its own scenes) and registers the showcases.</summary>
    public static void RegisterAll(EngineRuntime runtime, GameBootOptions? options = null)
    {
        GameBoot.Install(runtime, options);
        foreach (var (name, build, _) in Showcases) runtime.Scenes.Register(name, build);
    }

    /// <summary>
    /// The scenes that set up a player of their own, and so run on a copy of the data folder: every scene but the
    /// game itself (the tours set up their players and start past the tutorials; the walk-throughs play a chosen level).
    /// </summary>
    public static readonly IReadOnlyList<string> OwnPlayerScenes = Showcases.Select(scene => scene.Name).ToArray();

    /// <summary>The walk-through of a scene that has one (see <see cref="SceneScript"/>), or null.</summary>
    /// <param name="name">The scene.</param>
    /// <param name="level">The shipped level --level names: the level the level-play walk-through plays.</param>
    public static SceneScript? ScriptFor(string name, int? level = null) => name switch
    {
        Boot => SavedLevelPlay.Script(),
        LevelPlay.Name when level is { } number => LevelPlay.Script(number),
        _ => Showcases.FirstOrDefault(scene => scene.Name == name).Script?.Invoke(),
    };

    /// <summary>The registered name matching <paramref name="name"/> regardless of case, or null.</summary>
    public static string? Find(string name) => Names.FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
}
