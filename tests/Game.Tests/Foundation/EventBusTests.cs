/*
 * Pins down how GameAction treats its subscribers during a raise and how EventManager hands out
 * its events. The main theory is table driven: a row wires named listeners to a new event, the
 * test raises it a given number of times, and the names logged in each round are compared with the
 * expected text. Further tests cover the operators, typed arguments and clearing. Those on
 * EventManager start a HostFixture first, since the bus belongs to the current game.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Foundation;

public class EventBusTests
{
    /// <summary>Handlers bound to one object, so that a new handler of the same method is equal to an old one.</summary>
    public sealed class Listener(string name, List<string> log)
    {
        public GameAction? Event { get; init; }

        /// <summary>
        /// Runs after the name is logged, so whatever it triggers shows up later in the log.
        /// Settable, so that a handler can clear it and act just once.
        /// </summary>
        public Action? OnCall { get; set; }

        public void Handle()
        {
            log.Add(name);
            OnCall?.Invoke();
        }

        public void Throw()
        {
            // The "!" tells a call that threw from a normal one in the expected text.
            log.Add(name + "!");
            throw new InvalidOperationException(name);
        }
    }

    /// <summary>
    /// A row holds the case name, the wiring, the number of raises and the expected log, with " | "
    /// between raises. Inside the wiring, e += ... assigns just the lambda's own parameter; the
    /// test's event still gets the handler because the operator changes the object and returns that
    /// same object.
    /// </summary>
    public static TheoryData<string, Action<GameAction, Func<string, Listener>>, int, string> Cases() => new()
    {
        { "no handlers: nothing happens", (_, _) => { }, 1, "" },
        { "handlers run in the order they were added", (e, l) => { e += l("A").Handle; e += l("B").Handle; e += l("C").Handle; }, 1, "A B C" },
        { "removing a handler never added changes nothing", (e, l) => { e += l("A").Handle; e -= l("B").Handle; }, 1, "A" },
        { "one handler added twice runs twice, one removal leaves one", (e, l) => { e += l("A").Handle; e += l("A").Handle; }, 1, "A A" },
        { "of A, B, A the last equal A goes", (e, l) => { e += l("A").Handle; e += l("B").Handle; e += l("A").Handle; e -= l("A").Handle; }, 1, "A B" },
        { "removing the only handler empties the list", (e, l) => { e += l("A").Handle; e -= l("A").Handle; }, 1, "" },
        {
            "a handler that removes itself runs once in that raise and never again",
            (e, l) => { var s = l("S"); s.OnCall = () => e -= s.Handle; e += s.Handle; e += l("B").Handle; }, 2, "S B | B"
        },
        {
            "a handler added during a raise first runs in the next raise",
            (e, l) => { var x = l("X"); var y = l("Y"); x.OnCall = () => { e += y.Handle; x.OnCall = null; }; e += x.Handle; }, 2, "X | X Y"
        },
        {
            "a handler removed by an earlier one during a raise still runs in that raise",
            (e, l) => { var a = l("A"); var b = l("B"); a.OnCall = () => e -= b.Handle; e += a.Handle; e += b.Handle; }, 2, "A B | A"
        },
        {
            "a raise inside a handler runs completely before the outer raise goes on",
            (e, l) =>
            {
                // A second event raised from within A's handler. A logs itself first, the inner
                // raise then logs Z to its end, and after that the outer raise reaches B.
                var inner = new GameAction();
                inner += l("Z").Handle;
                var a = l("A");
                a.OnCall = () => inner.Raise();
                e += a.Handle;
                e += l("B").Handle;
            },
            1, "A Z B"
        },
        {
            "a throwing handler ends the raise; the list is unchanged and the next raise calls everyone again",
            (e, l) =>
            {
                var t = l("T");
                // Makes T throw in the first raise and log normally in the second. B is missing
                // from round one because the throw ended it, and present in round two because the
                // list survived.
                var thrown = false;
                e += l("A").Handle;
                e += () => { if (!thrown) { thrown = true; t.Throw(); } else t.Handle(); };
                e += l("B").Handle;
            },
            2, "A T! | A T B"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_raise_calls_the_handlers_subscribed_when_it_began_in_order(
        string @case, Action<GameAction, Func<string, Listener>> setup, int raises, string expected)
    {
        var log = new List<string>();
        var listeners = new Dictionary<string, Listener>();
        var gameAction = new GameAction();
        // Creates a listener on first use and returns the same one for the same name later. That
        // makes l("A").Handle equal to an earlier l("A").Handle, since delegates compare by target
        // and method, so -= can find it.
        setup(gameAction, name => listeners.TryGetValue(name, out var l) ? l : listeners[name] = new Listener(name, log));

        var rounds = new List<string>();
        for (var i = 0; i < raises; i++)
        {
            // Emptied per raise, so a round holds its own calls, even one cut short by an
            // exception.
            log.Clear();
            try
            {
                gameAction.Raise();
            }
            catch (InvalidOperationException)
            {
                // The exception reaches the raiser; what ran before it is in the log.
            }

            rounds.Add(string.Join(" ", log));
        }

        // Built with Assert.True so the failure message can name the case and show both logs.
        Assert.True(expected == string.Join(" | ", rounds), $"{@case}: expected \"{expected}\", got \"{string.Join(" | ", rounds)}\"");
    }

    [Fact]
    public void The_exception_of_a_throwing_handler_reaches_the_raiser()
    {
        var gameAction = new GameAction<int>();
        gameAction += static _ => throw new InvalidOperationException("boom");
        // Assert.Throws accepts the exact type alone, so an exception wrapped on its way out would
        // fail here.
        var e = Assert.Throws<InvalidOperationException>(() => gameAction.Raise(1));
        Assert.Equal("boom", e.Message);
    }

    [Fact]
    public void The_binary_operators_return_the_same_event_object()
    {
        var gameAction = new GameAction<string, int>();
        var calls = new List<string>();
        Action<string, int> handler = (s, n) => calls.Add(s + n);
        // The result is not assigned back to gameAction, yet the raise below reaches the handler:
        // + subscribes in place and does not build a new event. In the same way - has unsubscribed
        // by the time "y" is raised.
        var afterAdd = gameAction + handler;
        Assert.Same(gameAction, afterAdd);
        gameAction.Raise("x", 1);
        Assert.Same(gameAction, gameAction - handler);
        gameAction.Raise("y", 2);
        Assert.Equal(new[] { "x1" }, calls);
    }

    [Fact]
    public void Typed_events_pass_every_argument_in_order()
    {
        var seen = "";
        var five = new GameAction<int, string, bool, long, float>();
        five += (a, b, c, d, e) => seen = $"{a} {b} {c} {d} {e}";
        five.Raise(1, "two", true, 4L, 5.5f);
        Assert.Equal("1 two True 4 5.5", seen);
    }

    [Fact]
    public void DestroyEvent_empties_the_list()
    {
        var calls = 0;
        var gameAction = new GameAction<bool>();
        gameAction += _ => calls++;
        gameAction.DestroyEvent();
        // The event object stays usable after DestroyEvent; a raise simply finds no handler.
        gameAction.Raise(true);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Every_event_of_the_bus_exists_and_keeps_its_object()
    {
        using var game = new HostFixture();
        // Collects the public event properties of EventManager and its nested CustomZelvEvents by
        // reflection, so an event added later is checked without touching this test.
        var events = typeof(EventManager).GetProperties().Concat(typeof(EventManager.CustomZelvEvents).GetProperties()).ToList();
        // Assert.All passes on an empty list, so the count guards against a reflection query that
        // finds nothing.
        Assert.True(events.Count > 100, $"only {events.Count} events were found");
        Assert.All(events, e =>
        {
            var value = Assert.IsAssignableFrom<GameActionBase>(e.GetValue(null));
            // A getter that built a new event per read would lose subscribers; two reads must give
            // one object.
            Assert.Same(value, e.GetValue(null));
        });
    }

    [Fact]
    public void Each_game_has_its_own_events_and_an_event_cannot_be_replaced()
    {
        using var first = new HostFixture();
        var heardFirst = 0;
        EventManager.OnLevelSucceeded += () => heardFirst++;
        var firstEvent = EventManager.OnLevelSucceeded;
        // Creating the second host makes it current, so EventManager now resolves to its events
        // and the first game's subscription is out of reach until MakeCurrent below.
        using var second = new HostFixture();
        var heardSecond = 0;
        EventManager.OnLevelSucceeded += () => heardSecond++;

        EventManager.OnLevelSucceeded.Raise();
        first.Runtime.MakeCurrent();
        EventManager.OnLevelSucceeded.Raise();
        // Assigning a different object is refused with a logged error, not an exception. The +=
        // lines above pass the same setter because they hand back the object already there.
        EventManager.OnLevelSucceeded = new GameAction();

        // Two raises took place, one per current game, and neither counter heard the other's.
        Assert.Equal((1, 1), (heardFirst, heardSecond));
        Assert.Same(firstEvent, EventManager.OnLevelSucceeded);
        Assert.Contains(first.Logged, e => e.Level == LogLevel.Error && e.Message.Contains("cannot be replaced", StringComparison.Ordinal));
    }

    [Fact]
    public void The_burst_helper_raises_with_the_reverse_swirl_off_whatever_the_event()
    {
        using var game = new HostFixture();
        var burst = new GameAction<RectTransform, Sprite, ParticleTargetPos, int, bool>();
        var seen = "";
        // Five parameters arrive though the helper below is given four values besides the event;
        // it supplies false for the last.
        burst += (rect, sprite, target, rate, reverse) => seen = $"{rect.GameObject.Name} {sprite.Name} {target} {rate} {reverse}";
        var from = RectTransform.Create("From");
        var coin = new Sprite("Coin", new Texture2D(4, 4));

        EventManager.Raise(burst, from, coin, ParticleTargetPos.HeartPos, 30);

        Assert.Equal("From Coin HeartPos 30 False", seen);
    }

    [Fact]
    public void Bus_fields_keep_their_event_objects_across_subscriptions()
    {
        var before = EventManager.OnGameLoaded;
        var calls = 0;
        Action handler = () => calls++;
        // On a property, += reads the event, adds the handler and writes the same object back, so
        // the reference taken in before stays valid.
        EventManager.OnGameLoaded += handler;
        EventManager.OnGameLoaded.Raise();
        EventManager.OnGameLoaded -= handler;
        EventManager.OnGameLoaded.Raise();
        Assert.Same(before, EventManager.OnGameLoaded);
        Assert.Equal(1, calls);
    }
}
