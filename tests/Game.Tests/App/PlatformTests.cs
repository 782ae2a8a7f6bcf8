/*
 * Checks how a platform's choices reach the game through PlatformServices. The first test boots a
 * whole game with services of its own and asserts, mostly by reference, that the game's systems
 * use those very instances. The others install platforms on a bare HeadlessHost and check the
 * lookup rules: a choice is found by its type, a factory runs once on first use, and a missing,
 * null or duplicate choice throws. Several of them pass an anonymous object as the platform, which
 * lets a test state just the choices it needs.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Ads;
using VoxelVolley.Game.Analytics;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Platform.Ads;
using VoxelVolley.Platform.Analytics;
using VoxelVolley.Platform.Haptics;
using VoxelVolley.Platform.LiveOps;
using VoxelVolley.Platform.RemoteConfig;

namespace VoxelVolley.Game.Tests.App;

using Platform = VoxelVolley.Game.App.Platform;

/// <summary>Every platform choice made at the front door is the one its call site uses; no call site picks its own.</summary>
public class PlatformTests
{
    [Fact]
    public void Each_choice_of_the_platform_is_what_the_game_uses()
    {
        var sound = new SilentAudioBackend();
        var haptics = new RecordingHapticsService();
        var analytics = new RecordingAnalyticsService();
        var remote = new CountingRemoteConfigSource();
        var clock = new ManualWallClock(new DateTime(2026, 5, 1, 9, 0, 0, DateTimeKind.Utc));
        var server = GameServerEndpoint.Parse("http://127.0.0.1:1", "client-key", "api-key");
        var adsMadeFor = new List<EngineRuntime>();
        var ads = new SampleAdService(new SampleAdSettings { LoadLatencyMilliseconds = 0 });
        // The with expression replaces the choices named here and keeps the platform's others as
        // they were.
        var options = new GameBootOptions().WithPlatform(p => p with
        {
            Sound = sound,
            Haptics = haptics,
            Ads = runtime =>
            {
                // Notes the runtime of each call, so the later comparison with a one-item list
                // proves both that the factory ran once and that it was given this game's runtime.
                adsMadeFor.Add(runtime);
                return ads;
            },
            Analytics = analytics,
            RemoteConfig = remote,
            Clock = clock,
            GameServer = server,
        });

        using var game = new GameFixture(options);
        // The ad manager becomes ready over a number of frames, so the test steps until it reports
        // so, with a bound that turns a stuck start into a failure.
        game.Host.StepUntil(() => game.Host.OnMainThread(() => AdManager.Instance!.IsInitialized), 600);
        game.Host.RunOnMainThread(() =>
        {
            VibrationManager.VibrateHeavy();
            ControllerFirebase.SendEvent("platform_check", []);
        });

        Assert.Same(sound, game.Runtime.GetService<AudioSystem>().Backend);
        // Reading only the last entry keeps the check independent of haptics or events recorded
        // while the game was starting.
        Assert.Equal(HapticPreset.HeavyImpact, haptics.Played[^1]);
        Assert.Equal("platform_check", analytics.Events[^1].Name);
        Assert.Equal([game.Runtime], adsMadeFor);
        Assert.Same(ads, PlatformServices.Require<IRewardedAdService>(game.Runtime));
        // With a game server the flags are the live-ops service's, through the session's live-ops system.
        Assert.Same(game.Host.OnMainThread(() => HiroController.Instance!.Satori), game.Host.OnMainThread(() => RemoteConfigManager.Instance!.LiveOpsClient));
        Assert.Same(remote.Variables, game.Host.OnMainThread(() => RemoteConfigManager.Instance!.RemoteConfigClient));
        Assert.Same(clock, game.Runtime.Clock.WallClock);
        Assert.Same(server, game.Host.OnMainThread(() => HiroController.Instance!.ServerEndpoint));
    }

    [Fact]
    public void Every_choice_of_both_platforms_is_installed_under_a_type_of_its_own()
    {
        using var host = new HeadlessHost();
        // Both platforms go onto the same host, so Install must also accept a runtime that already
        // has one. Two choices sharing a type would fail right there, since Install refuses them.
        foreach (var platform in new[] { Platform.Headless, Platform.Window(new SilentAudioBackend()) })
        {
            PlatformServices.Install(host.Runtime, platform);
            foreach (var property in typeof(Platform).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
            {
                // A factory is looked up by what it makes, the second type argument:
                // Func<EngineRuntime, RecordingHapticsService> is found as
                // RecordingHapticsService. Any other property is looked up by its own type.
                var type = property.PropertyType.IsGenericType && property.PropertyType.GetGenericTypeDefinition() == typeof(Func<,>)
                    ? property.PropertyType.GetGenericArguments()[1]
                    : property.PropertyType;
                // The type is known only at run time, so the generic Find is closed over it by
                // reflection; the null target means that it is a static method.
                var found = typeof(PlatformServices).GetMethod(nameof(PlatformServices.Find))!.MakeGenericMethod(type).Invoke(null, [host.Runtime]);
                // A platform may go without a game server, so a null result is accepted for that
                // one property, though Find must still return and not throw.
                if (property.Name != nameof(Platform.GameServer)) Assert.NotNull(found);
            }
        }
    }

    [Fact]
    public void A_service_made_from_the_game_is_made_once_on_first_use()
    {
        using var host = new HeadlessHost();
        var made = 0;
        PlatformServices.Install(host.Runtime, new { Made = (Func<EngineRuntime, RecordingHapticsService>)(_ => { made++; return new RecordingHapticsService(); }) });
        // Still zero after Install, so installing a factory does not call it; the count of 1
        // below, after two requests, shows that the result is kept.
        Assert.Equal(0, made);

        var first = PlatformServices.Require<RecordingHapticsService>(host.Runtime);
        Assert.Same(first, PlatformServices.Require<RecordingHapticsService>(host.Runtime));
        Assert.Equal(1, made);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the install step and a fragment of the
    /// expected error. The first row installs nothing, which leaves the runtime without a platform
    /// when Require is called.
    /// </summary>
    public static TheoryData<string, Action<EngineRuntime>, string> Misuses => new()
    {
        { "no platform", _ => { }, "No platform was chosen for this game" },
        { "a type it has no choice of", runtime => PlatformServices.Install(runtime, new { Haptics = new RecordingHapticsService() }), "has no choice of type IAnalyticsService" },
        { "a choice left empty", runtime => PlatformServices.Install(runtime, new { Analytics = (IAnalyticsService?)null }), "chose no IAnalyticsService" },
    };

    [Theory]
    [MemberData(nameof(Misuses))]
    public void Asking_for_what_the_platform_did_not_choose_fails_with_a_clear_message(string what, Action<EngineRuntime> install, string message)
    {
        using var host = new HeadlessHost();
        install(host.Runtime);
        var error = Assert.Throws<InvalidOperationException>(() => PlatformServices.Require<IAnalyticsService>(host.Runtime));
        Assert.True(error.Message.Contains(message, StringComparison.Ordinal), what + ": " + error.Message);
    }

    [Fact]
    public void Two_choices_of_one_type_are_refused()
    {
        using var host = new HeadlessHost();
        // Lookup goes by type and not by property name, so One and Two could not be told apart;
        // the refusal comes from Install, before anything is requested.
        var error = Assert.Throws<ArgumentException>(() => PlatformServices.Install(host.Runtime, new { One = new RecordingHapticsService(), Two = new RecordingHapticsService() }));
        Assert.Contains("RecordingHapticsService", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Hands out local clients and remembers the latest of each kind, so a test can check by
    /// reference that the game holds the client made here.
    /// </summary>
    private sealed class CountingRemoteConfigSource : IRemoteConfigSource
    {
        public ILiveOpsFlagClient? Flags { get; private set; }

        public IRemoteConfigClient? Variables { get; private set; }

        public ILiveOpsFlagClient CreateFlagClient(IReadOnlyList<LiveOpsFlag> shippedFlags) => Flags = new LocalLiveOpsFlagClient(shippedFlags);

        public IRemoteConfigClient CreateVariableClient(Func<IReadOnlyDictionary<string, string?>> readShippedValues) => Variables = new LocalRemoteConfigClient(readShippedValues);
    }
}
