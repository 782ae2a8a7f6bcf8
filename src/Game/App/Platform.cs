using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shop.Store;
using VoxelVolley.Game.Backend;
using VoxelVolley.Platform.Ads;
using VoxelVolley.Platform.Analytics;
using VoxelVolley.Platform.Device;
using VoxelVolley.Platform.Connectivity;
using VoxelVolley.Platform.Haptics;
using VoxelVolley.Platform.Metagame;
using VoxelVolley.Platform.Links;
using VoxelVolley.Platform.Memory;
using VoxelVolley.Platform.Notifications;
using VoxelVolley.Platform.RemoteConfig;
using VoxelVolley.Platform.Review;

namespace VoxelVolley.Game.App;

/// <summary>
/// Every platform choice of one game, made at the front door: the desktop executable picks <see cref="Window"/>
/// or <see cref="Headless"/>, a test changes what it needs (<c>options.WithPlatform(p => p with { ... })</c>).
/// <see cref="GameBoot.Install"/> hands the choices to <see cref="Foundation.PlatformServices"/>, where every call
/// site asks for them; none picks a service of its own.
/// <para>
/// Adding a choice is one required property here (a service, or a <c>Func&lt;EngineRuntime, T&gt;</c> for one made
/// from the game's content or data folder, on first use); the compiler then asks for its value in
/// <see cref="Window"/> and <see cref="Headless"/>, and the call site reads it with
/// <c>PlatformServices.Require&lt;T&gt;()</c>. Each choice needs a type of its own.
/// </para>
/// </summary>
public sealed record Platform
{
    /// <summary>What plays the sound.</summary>
    public required IAudioBackend Sound { get; init; }

    public required IHapticsService Haptics { get; init; }

    /// <summary>The rewarded-ad service, made when the ad module starts.</summary>
    public required Func<EngineRuntime, IRewardedAdService> Ads { get; init; }

    /// <summary>Where analytics events go.</summary>
    public required IAnalyticsService Analytics { get; init; }

    /// <summary>Where remote flags and variables come from.</summary>
    public required IRemoteConfigSource RemoteConfig { get; init; }

    /// <summary>The wall clock: lives, timers, events and the save read it.</summary>
    public required IWallClock Clock { get; init; }

    /// <summary>The game server the backend session connects to; null plays offline.</summary>
    public required GameServerEndpoint? GameServer { get; init; }

    /// <summary>The device's identifier, which the backend session signs in with.</summary>
    public required IDeviceIdentity DeviceIdentity { get; init; }

    /// <summary>How the game looks for the internet (the vevez iziz's offer asks first), made on first use.</summary>
    public required Func<EngineRuntime, IConnectivityProbe> Connectivity { get; init; }

    /// <summary>The store every purchase goes through, made from the game's content and data folder.</summary>
    public required Func<EngineRuntime, IStore> Store { get; init; }

    /// <summary>Where the player's reminders go.</summary>
    public required INotificationScheduler Notifications { get; init; }

    /// <summary>The marketplace's review card the rate-us prompt asks for.</summary>
    public required IReviewPrompt Review { get; init; }

    /// <summary>The network monitor of a game without a game server (the backend session probes its server itself).</summary>
    public required INetworkMonitor Network { get; init; }
    /// <summary>What opens a web address (the update's download page) in the player's browser.</summary>
    public required ILinkOpener Links { get; init; }

    /// <summary>What makes the full garbage collection the game forces as a level opens.</summary>
    public required IGarbageCollector GarbageCollector { get; init; }

    /// <summary>Where the game's jobs (the board's visibility rays) run.</summary>
    public required JobThreads Jobs { get; init; }

    /// <summary>
    /// The choices of a game in a window. A desktop has no haptics, ad network, analytics service nor store: the
    /// haptics and analytics are recorded, the ads are the local sample ads of the content's settings, and the
    /// store is the local test store, which takes no money and says so; no marketplace offers a review card, and
    /// with no game server the device counts as online.
    /// </summary>
    /// <param name="sound">The sound device the window's host opened (its silent stand-in when none opened).</param>
    public static Platform Window(IAudioBackend sound) => new()
    {
        Sound = sound,
        Haptics = new RecordingHapticsService(),
        Ads = SampleAds,
        Analytics = new RecordingAnalyticsService(),
        RemoteConfig = new ShippedRemoteConfigSource(),
        Clock = SystemWallClock.Instance,
        GameServer = null,
        DeviceIdentity = new MachineDeviceIdentity(),
        Store = LocalTestStore.For,
        Connectivity = ShippedConnectivityProbe,
        Notifications = new DesktopNotificationScheduler(),
        Review = new DesktopReviewPrompt(),
        Network = new AlwaysOnlineNetworkMonitor(),
        Links = new DesktopLinkOpener(),
        GarbageCollector = ProcessGarbageCollector.Instance,
        Jobs = JobThreads.Workers,
    };

    /// <summary>
    /// The choices of a game without a window (a headless run, a test): silent, everything recorded, offline, the
    /// local test store, with no device identifier (a device then signs in with an id of its data folder's own),
    /// and never looking for the internet (a test that wants it online points the probe at a loopback server).
    /// The forced collections are only counted and the jobs run on the game's own thread: games side by side in one
    /// process (tests) would each stop all the others, and would spread every job over workers that the other games
    /// keep busy; the headless run of the executable, alone in its process, collects and uses the workers as a
    /// window does.
    /// </summary>
    public static Platform Headless => new()
    {
        Sound = new SilentAudioBackend(),
        Haptics = new RecordingHapticsService(),
        Ads = SampleAds,
        Analytics = new RecordingAnalyticsService(),
        RemoteConfig = new ShippedRemoteConfigSource(),
        Clock = SystemWallClock.Instance,
        GameServer = null,
        DeviceIdentity = new UnknownDeviceIdentity(),
        Store = LocalTestStore.For,
        Connectivity = static _ => OfflineConnectivityProbe.Instance,
        Notifications = new RecordingNotificationScheduler(),
        Review = new DesktopReviewPrompt(),
        Network = new AlwaysOnlineNetworkMonitor(),
        Links = new RecordingLinkOpener(),
        GarbageCollector = new RecordingGarbageCollector(),
        Jobs = JobThreads.SchedulingThread,
    };

    /// <summary>The probe at the given address, "204 No Content" being the only answer that counts as online.</summary>
    public static Func<EngineRuntime, IConnectivityProbe> ProbeAt(Uri address) => _ => new HttpConnectivityProbe(address);

    private static IConnectivityProbe ShippedConnectivityProbe(EngineRuntime runtime) => ConnectivitySettings.LoadProbe(runtime.Assets.ContentRoot);

    private static SampleAdService SampleAds(EngineRuntime runtime) => new(SampleAdSettings.Load(runtime.Assets.ContentRoot));
}
