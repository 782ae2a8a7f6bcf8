using VoxelVolley.Engine;
using VoxelVolley.Game.Ads;
using VoxelVolley.Game.Analytics;
using VoxelVolley.Game.App.Mailbox;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shop;
using VoxelVolley.Game.App.Shop.Store;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.DevTools;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level.Effects;
using VoxelVolley.Game.LiveOps.CrazyCoins;
using VoxelVolley.Game.LiveOps.DailyDelivery;
using VoxelVolley.Game.LiveOps.DailyQuest;
using VoxelVolley.Game.LiveOps.Journey;
using VoxelVolley.Game.LiveOps.Leaderboard;
using VoxelVolley.Game.LiveOps.SeasonPass;
using VoxelVolley.Game.LiveOps.StarChallenge;
using VoxelVolley.Game.LiveOps.VevezIziz;
using VoxelVolley.Game.LiveOps.WinStreak;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Combo;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Input;
using VoxelVolley.Game.Play.Meteor;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Platform.Catalog;

namespace VoxelVolley.Game.App;

/// <summary>
/// The game's composition root: the one place that says which managers the game has, in which scene each one
/// lives and in which order they are made. The desktop executable, the headless host and every test build the
/// game through it, so a manager is never assembled by hand anywhere else. Every manager belongs to the runtime
/// it is installed into; two games in one process share nothing.
/// </summary>
public static class GameBoot
{
    /// <summary>The first scene: the managers that live for the whole run, and the loader that starts the game.</summary>
    public const string LoaderScene = "Boot";

    /// <summary>The scene the loader hands over to: the level and its managers.</summary>
    public const string GameScene = "Game";

    /// <summary>
    /// The managers, by scene, in the order they are made (the execution orders of <see cref="ExecutionOrders"/>
    /// first, then the order given here). The loader scene's managers are kept across scene loads.
    /// </summary>
    private static readonly ManagerEntry[] Managers =
    [
        Manager<CloudSaveManager>(LoaderScene),
        Manager<CurrencyManager>(LoaderScene),
        Manager<StoreManager>(LoaderScene),
        Manager<HiroController>(LoaderScene),
        Manager<LocalNotificationManager>(LoaderScene),
        Manager<AudioManager>(LoaderScene),
        Manager<VibrationManager>(LoaderScene),
        Manager<HeartManager>(LoaderScene),
        Manager<RemoteConfigManager>(LoaderScene),
        Manager<AssetCatalogueManager>(LoaderScene),
        Manager<LevelManager>(LoaderScene),
        Manager<SoHolder>(LoaderScene),
        Manager<CreativeCanvasController>(LoaderScene),
        Manager<CustomZelvEventsController>(LoaderScene),
        Manager<TestUserManager>(LoaderScene),
        Manager<MainThreadDispatcher>(LoaderScene),
        Manager<AdManager>(LoaderScene),
        Manager<ZelvAdLogicManager>(LoaderScene),
        FromTemplate<UITransitionController>(LoaderScene, TransitionArt.TemplateName),
        Manager<GameManager>(GameScene),
        FromTemplate<UIManager>(GameScene, MainCanvasArt.TemplateName),
        FromTemplate<PopupManager>(GameScene, ShellTemplates.PopupLayer),
        Manager<HomePageCoordinator>(GameScene),
        FromTemplate<TutorialManager>(GameScene, TutorialArt.TemplateName),
        Manager<RateUsManager>(GameScene),
        Manager<AppUpdateManager>(GameScene),
        FromTemplate<ShopPanelController>(GameScene, ShopArt.TemplateName),
        FromTemplate<MidGameLeaderboardManager>(GameScene, LeaderboardArt.MidGameTemplate),
        FromTemplate<LateGameLeaderboardManager>(GameScene, LeaderboardArt.LateGameTemplate),
        FromTemplate<WinStreakManager>(GameScene, WinStreakArt.TemplateName),
        FromTemplate<SeasonPassController>(GameScene, SeasonPassArt.TemplateName),
        FromTemplate<StarChallengeController>(GameScene, StarChallengeArt.TemplateName),
        FromTemplate<MetaProgressionController>(GameScene, JourneyArt.TemplateName),
        FromTemplate<VevezIzizController>(GameScene, VevezIzizArt.TemplateName),
        FromTemplate<DailyDeliveryController>(GameScene, DailyDeliveryArt.TemplateName),
        FromTemplate<CrazyCoinsController>(GameScene, CrazyCoinsArt.TemplateName),
        FromTemplate<DailyQuestCanvasController>(GameScene, DailyQuestArt.TemplateName),
        Manager<RainbowShooterController>(GameScene),
        Manager<LevelStateManager>(GameScene),
        Manager<InputManager>(GameScene),
        Manager<CameraManager>(GameScene),
        Manager<OverlayCamera>(GameScene),
        Manager<EnvironmentThemeObjects>(GameScene),
        Manager<EnvironmentManager>(GameScene),
        Manager<BulletPool>(GameScene),
        Manager<ChainPool>(GameScene),
        Manager<BulletParticleManager>(GameScene),
        Manager<BulletFlowTracker>(GameScene),
        Manager<DockManager>(GameScene),
        Manager<ComboController>(GameScene),
        Manager<PlaceableManager>(GameScene),
        Manager<VoxelPool>(GameScene),
        Manager<WallPool>(GameScene),
        Manager<VoxelDestructionParticlePool>(GameScene),
        Manager<WallDestructionParticlePool>(GameScene),
        Manager<LargeVoxelBreakParticlePool>(GameScene),
        Manager<LargeVoxelCrackParticlePool>(GameScene),
        Manager<WoodPlankShatterPool>(GameScene),
        Manager<RenderersOverlayEffect>(GameScene),
        Manager<AboveUiOverlayRenderer>(GameScene),
        Manager<ObjectManager>(GameScene),
        FromTemplate<BoosterPreventController>(GameScene, BoosterArt.TemplateName),
        Manager<ObjectShadowController>(GameScene),
        Manager<MeteorShowerManager>(GameScene),
    ];

    /// <summary>The manager types of a scene, in the order they are made.</summary>
    public static IReadOnlyList<Type> ManagersOf(string scene) =>
        Managers.Where(entry => entry.Scene == scene).Select(entry => entry.Type).ToArray();

    /// <summary>
    /// Installs the game into <paramref name="runtime"/>: the platform of <paramref name="options"/> and the
    /// builders of the loader and game scenes. Loading <see cref="LoaderScene"/> then starts the game.
    /// </summary>
    public static void Install(EngineRuntime runtime, GameBootOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        options ??= new GameBootOptions();
        runtime.MakeCurrent();
        // Before anything reads the preference store: an install marked for a wipe starts empty.
        HiroController.WipeAllDataIfPlayerIDChanged();
        GameManager.ObserveUnhandledTaskExceptions();
        OpenGLMediaTekRenderEffectCrashFix.Apply();
        LevelMovePathRecorder.Initialize();
        RecentLogRecorder.Initialize();
        options.ApplyPlatform(runtime);
        if (options.FirstRainbowShooterLevel is { } rainbowLevel) ZelvConstants.ContentUnfolding.OpenRainbowShooterAbove(rainbowLevel);
        ShellTemplates.Register(runtime.Assets);
        MechanicIcons.RegisterIn(runtime.GetService<SpriteLibrary>());
        BoosterBarArt.RegisterIcons(runtime.GetService<SpriteLibrary>());
        ShellIcons.RegisterIn(runtime.GetService<SpriteLibrary>(), ShellIcons.NoConnection, ShellIcons.HeartInfinite);
        LiveOpsIcons.RegisterIn(runtime.GetService<SpriteLibrary>());
        LeaderboardIcons.RegisterIn(runtime.GetService<SpriteLibrary>());
        WinStreakArt.RegisterIn(runtime.GetService<SpriteLibrary>());
        SeasonPassArt.RegisterIn(runtime.GetService<SpriteLibrary>());
        JourneyArt.RegisterIn(runtime.GetService<SpriteLibrary>());
        DailyDeliveryArt.RegisterIn(runtime.GetService<SpriteLibrary>());
        CrazyCoinsArt.RegisterIn(runtime.GetService<SpriteLibrary>());
        DailyQuestArt.RegisterIn(runtime.GetService<SpriteLibrary>());
        OfferIcons.RegisterIn(runtime.GetService<SpriteLibrary>());
        SeasonalOfferBackdrops.RegisterIn(runtime.GetService<SpriteLibrary>());
        MailboxArt.RegisterIcons(runtime.GetService<SpriteLibrary>());
        HomeArtworkArt.RegisterReader(runtime.GetService<AssetCatalog>());
        runtime.Scenes.Register(LoaderScene, _ => BuildLoaderScene(options));
        runtime.Scenes.Register(GameScene, _ => BuildManagers(GameScene, options));
    }

    /// <summary>
    /// A headless game: a host over the options' store, clock and random sources, the game installed into it and
    /// started, stepped until it reaches <see cref="GameBootOptions.StopAt"/> (for the game scene: until the
    /// loading screen has played its opening reveal).
    /// </summary>
    /// <exception cref="InvalidOperationException">The start did not reach that stage within a minute of game time.</exception>
    public static HeadlessHost StartHeadless(GameBootOptions? options = null)
    {
        options ??= new GameBootOptions();
        var host = new HeadlessHost(options.ToRuntimeOptions(), options.DeltaTime);
        try
        {
            options.RuntimeCreated?.Invoke(host.Runtime);
            Install(host.Runtime, options);
            host.Runtime.Scenes.LoadScene(LoaderScene);
            if (options.StopAt == GameBootStage.GameScene)
            {
                var started = host.StepUntil(() => LoaderSceneManager.IsStartupFinished(host.Runtime), maxFrames: (int)(60f / options.DeltaTime));
                if (!started) throw new InvalidOperationException("The game did not reach its game scene within a minute of game time.");
            }

            return host;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    private static void BuildLoaderScene(GameBootOptions options)
    {
        var survivors = BuildManagers(LoaderScene, options);
        var loader = new GameObject(nameof(LoaderSceneManager)).AddComponent<LoaderSceneManager>();
        loader.Configure(survivors, options.StopAt == GameBootStage.GameScene ? GameScene : null);
        OfflinePlayController.Initialize();
    }

    private static List<GameObject> BuildManagers(string scene, GameBootOptions options)
    {
        var made = new List<GameObject>();
        foreach (var entry in Managers)
        {
            if (entry.Scene != scene || options.IsLeftOut(entry.Type)) continue;
            var manager = entry.Create();
            if (manager is HiroController session) session.rewardDialog ??= HiroRewardDialog.Opener;
            options.ApplySetups(manager);
            made.Add(manager.GameObject);
        }

        return made;
    }

    private static ManagerEntry Manager<T>(string scene)
        where T : Behaviour, new() => new(typeof(T), scene, static () => new GameObject(typeof(T).Name).AddComponent<T>());

    /// <summary>A manager that comes with its object tree (a canvas and its screens): made from its template, so every part wakes together.</summary>
    private static ManagerEntry FromTemplate<T>(string scene, string template)
        where T : Behaviour => new(typeof(T), scene, () =>
        {
            var prefab = Resources.LoadPrefab(template) ?? throw new InvalidOperationException($"No template named \"{template}\" for {typeof(T).Name}.");
            return prefab.Instantiate<T>() as Behaviour ?? throw new InvalidOperationException($"Template \"{template}\" has no {typeof(T).Name}.");
        });

    private readonly record struct ManagerEntry(Type Type, string Scene, Func<Behaviour> Create);
}
