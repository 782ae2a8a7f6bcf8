/*
 * Drives the shared booster logic through its start and cancel events and through direct calls on
 * three probe components. The constructor swaps the scene's boosters for the probes and attaches a
 * listener that records the state seen at the moment a use is announced. The theory runs short
 * scripts and compares the active list, the pause, the probes' counters and the announcements with
 * the expected text. A separate test covers the two ways a run ends from outside: its component
 * being disabled and the level being retried.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Play.Boosters;

/// <summary>
/// The booster framework on its own: start, cancel and use across effect components, against the active list, the
/// level's pause and the use announcements. The scene's own booster components are switched off; three probes
/// stand in: m (the first type), then a and b, two components of the fifth type enabled in that order.
/// </summary>
public sealed class BoosterFrameworkTests : GameFixture
{
    /// <summary>
    /// Keyed by the names the scripts use. The expected counts list the probes as m, a, b, which is
    /// the order they are added in, so a new probe or a changed order alters that text.
    /// </summary>
    private readonly Dictionary<string, ProbeBooster> _probes;
    /// <summary>
    /// One entry per announced use, written as type, active or off, paused or running, and effect,
    /// with colons between.
    /// </summary>
    private readonly List<string> _announced = new();

    public BoosterFrameworkTests()
    {
        Host.StepSeconds(1.5f);
        // With these left on, the real components would answer the same events as the probes.
        foreach (var real in SceneManager.FindObjectsOfType<BaseBoosterController>()) real.Enabled = false;
        _probes = new()
        {
            ["m"] = Probe(CurrencyType.Booster1, BoosterEffect.Magnet),
            ["a"] = Probe(CurrencyType.Booster5, BoosterEffect.Cannon),
            ["b"] = Probe(CurrencyType.Booster5, BoosterEffect.ExtraSlot),
        };
        // What a listener of the use sees: the booster already off the list and its component's pause gone, and the effect.
        EventManager.OnBoosterUsed += type => _announced.Add($"{type}:{(BaseBoosterController.IsBoosterActive(type) ? "active" : "off")}:{(_probes!.Values.Any(LevelStateManager.Instance!.IsPausedBy) ? "paused" : "running")}:{BaseBoosterController.AnnouncedEffect}");
    }

    private static ProbeBooster Probe(CurrencyType type, BoosterEffect effect)
    {
        // The type and effect are assigned only once the component is attached. The order of calls
        // to this method also decides which probe of a shared type comes first: a start of the
        // fifth type activates a and leaves b at zero.
        var probe = new GameObject("probe " + effect).AddComponent<ProbeBooster>();
        probe.Type = type;
        probe.Kind = effect;
        return probe;
    }

    /// <summary>
    /// In "start:5 start:1 use:m" both types become active, then m's use takes Booster1 off the
    /// list. Booster5 stays, so the listener already sees Booster1 as off but the level still
    /// paused by a, giving "Booster1:off:paused:Magnet". Repeated starts, repeated cancels and a
    /// cancel without a start must leave the counters unchanged.
    /// </summary>
    public static TheoryData<string, string, bool, string, string> Sequences => new()
    {
        // script → active list, paused by a probe, per probe activated/deactivated/used, uses announced
        { "start:1", "Booster1", true, "m1/0/0 a0/0/0 b0/0/0", "" },
        { "start:1 start:1", "Booster1", true, "m1/0/0 a0/0/0 b0/0/0", "" },
        { "start:1 cancel:1", "", false, "m1/1/0 a0/0/0 b0/0/0", "" },
        { "cancel:1", "", false, "m0/0/0 a0/0/0 b0/0/0", "" },
        { "start:1 use:m", "", false, "m1/0/1 a0/0/0 b0/0/0", "Booster1:off:running:Magnet" },
        { "start:1 drop:m use:m", "", false, "m1/0/1 a0/0/0 b0/0/0", "Booster1:off:running:Magnet" },
        { "start:5", "Booster5", true, "m0/0/0 a1/0/0 b0/0/0", "" },
        { "start:5 start:5", "Booster5", true, "m0/0/0 a1/0/0 b0/0/0", "" },
        { "start:5 cancel:5", "", false, "m0/0/0 a1/1/0 b0/0/0", "" },
        { "start:5 use:a", "", false, "m0/0/0 a1/0/1 b0/0/0", "Booster5:off:running:Cannon" },
        { "start:1 start:5 cancel:1", "Booster5", true, "m1/1/0 a1/0/0 b0/0/0", "" },
        { "start:5 start:1 use:m", "Booster5", true, "m1/0/1 a1/0/0 b0/0/0", "Booster1:off:paused:Magnet" },
        { "start:1 start:5 cancel:5 cancel:5 use:m", "", false, "m1/0/1 a1/1/0 b0/0/0", "Booster1:off:running:Magnet" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Start_cancel_and_use_keep_the_active_list_the_pause_and_the_announcements_in_step(string script, string active, bool paused, string counts, string announced)
    {
        // The later pause checks mean something only if nothing holds a pause beforehand.
        Assert.False(LevelStateManager.Instance!.IsPaused);
        Host.RunOnMainThread(() =>
        {
            foreach (var step in script.Split(' '))
            {
                var (verb, what) = (step[..step.IndexOf(':')], step[(step.IndexOf(':') + 1)..]);
                // Only start and cancel read this value. The digit 1 is cast straight to the enum,
                // while 5 is mapped by name; for a probe name such as m the cast yields 61, which
                // goes unused.
                var type = what == "5" ? CurrencyType.Booster5 : (CurrencyType)(what[0] - '0');
                switch (verb)
                {
                    case "start": EventManager.OnBoosterStarted.Raise(type); break;
                    case "cancel": EventManager.OnBoosterCancelled.Raise(type); break;
                    case "use": _probes[what].Use(); break;
                    case "drop": _probes[what].RemoveFromActiveBoosters(); break;
                }
            }
        });

        Assert.Equal(active, string.Join(",", BaseBoosterController.ActiveBoosters));
        Assert.Equal(active.Length > 0, BaseBoosterController.IsAnyBoosterActive());
        // Asks whether a probe holds the pause right after the script; the check after the half
        // second asks about the level's pause as a whole.
        Assert.Equal(paused, _probes.Values.Any(LevelStateManager.Instance.IsPausedBy));
        Host.StepSeconds(0.5f);
        Assert.Equal(paused, LevelStateManager.Instance.IsPaused);
        Assert.Equal(counts, string.Join(" ", _probes.Select(p => $"{p.Key}{p.Value.Activated}/{p.Value.Deactivated}/{p.Value.Used}")));
        Assert.Equal(announced, string.Join(" ", _announced));
        // The effect can be read only while a use is being announced; listeners saw it, and
        // afterwards it must be null again.
        Assert.Null(BaseBoosterController.AnnouncedEffect);
    }

    [Fact]
    public void Leaving_the_level_cancels_what_runs_and_a_switched_off_component_ends_its_own()
    {
        var cancelled = new List<CurrencyType>();
        EventManager.OnBoosterCancelled += cancelled.Add;
        Host.RunOnMainThread(() =>
        {
            EventManager.OnBoosterStarted.Raise(CurrencyType.Booster1);
            EventManager.OnBoosterStarted.Raise(CurrencyType.Booster5);
        });

        // Probe b has the same type and stays enabled, yet the run belongs to a, so disabling a
        // must cancel the fifth type and leave Booster1 running.
        Host.RunOnMainThread(() => _probes["a"].Enabled = false);

        Assert.Equal([CurrencyType.Booster5], cancelled);
        Assert.Equal("Booster1", string.Join(",", BaseBoosterController.ActiveBoosters));

        Host.RunOnMainThread(() => LevelManager.Instance!.LevelRetried());

        // The list accumulates, so Booster5 appearing once shows that the retry cancelled only
        // what was still active.
        Assert.Equal([CurrencyType.Booster5, CurrencyType.Booster1], cancelled);
        Assert.False(BaseBoosterController.IsAnyBoosterActive());
        Assert.DoesNotContain(_probes.Values, LevelStateManager.Instance!.IsPausedBy);
        // Being cancelled counts as a deactivation and not as a use.
        Assert.Equal(1, _probes["m"].Deactivated);
        Assert.Equal(0, _probes["m"].Used);
    }
}
