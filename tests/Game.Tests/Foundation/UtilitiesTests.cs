/*
 * Covers the static Utilities helpers: the scratch buffer, failure logging, number and ordinal
 * text, the stable hash, the shortcut gate and value changes. Failure logging is driven by a
 * table: Failures builds exceptions by name, Classifications crosses the names with token and
 * network states, ExpectHarmless supplies the answer, and the theory compares it with the one log
 * entry written. The inherited fixture provides the host, while the two connectivity tests boot a
 * full game of their own and read that game's log instead.
 */
using System.Net;
using System.Net.Http;
using System.Net.Sockets;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Platform.Analytics;
using VoxelVolley.Platform.LiveOps;
using VoxelVolley.Platform.Metagame;

namespace VoxelVolley.Game.Tests.Foundation;

public class UtilitiesTests : HostFixture
{
    [Fact]
    public void Each_game_has_its_own_scratch_text_buffer_so_games_stepped_on_other_threads_never_share_one()
    {
        // Read while this fixture's runtime is current; the buffer belongs to the current game, so
        // this is the reference for both comparisons below.
        var mine = Utilities.SharedStringBuilder;
        System.Text.StringBuilder? other = null;
        var thread = new Thread(() =>
        {
            // The second host is built, made current and disposed on the other thread, so nothing
            // of it is meant to reach this one.
            using var second = new HostFixture();
            second.Runtime.MakeCurrent();
            other = Utilities.SharedStringBuilder;
        });
        thread.Start();
        // Waiting for the thread to end guarantees that the captured variable is set before it is
        // checked.
        thread.Join();
        // Makes this fixture's game current again, so the last read must give back the first
        // buffer.
        Runtime.MakeCurrent();

        Assert.NotNull(other);
        Assert.NotSame(mine, other);
        Assert.Same(mine, Utilities.SharedStringBuilder);
    }

    private sealed class FakeMonitor : INetworkMonitor
    {
        public bool Online { get; set; } = true;
    }

    /// <summary>
    /// A subclass, to show that cancellation is recognised by inheritance and not by exact type.
    /// </summary>
    private sealed class DerivedCancellation : OperationCanceledException
    {
    }

    /// <summary>
    /// NoSession is kept apart from Offline because only a known offline state excuses a failure;
    /// having no session to ask does not.
    /// </summary>
    public enum Network
    {
        NoSession,
        Online,
        Offline,
    }

    /// <summary>
    /// Tells whether the caller's own token is already cancelled when the failure is processed.
    /// </summary>
    public enum Token
    {
        None,
        Cancelled,
    }

#pragma warning disable SYSLIB0014
    /// <summary>
    /// Holds factories, so each case gets a fresh exception. The keys double as theory data and
    /// must match the arms of ExpectHarmless, which throws on a name it doesn't know; a new entry
    /// therefore needs an arm there too.
    /// </summary>
    private static readonly Dictionary<string, Func<Exception>> Failures = new()
    {
        ["cancellation"] = () => new OperationCanceledException(),
        ["derived cancellation"] = () => new DerivedCancellation(),
        ["HTTP time-out (cancelled task, time-out inside)"] = () => new TaskCanceledException("timed out", new TimeoutException()),
        ["game server, no response"] = () => new Nakama.ApiResponseException(-1, "", 0),
        ["game server 503"] = () => new Nakama.ApiResponseException(503, "busy", 14),
        ["game server 501"] = () => new Nakama.ApiResponseException(501, "", 12),
        ["game server 429"] = () => new Nakama.ApiResponseException(429, "", 8),
        ["live-ops 500"] = () => new LiveOpsResponseException(500, "oops"),
        ["live-ops 404"] = () => new LiveOpsResponseException(404, "no such flag"),
        ["web: name resolution"] = () => new WebException("dns", WebExceptionStatus.NameResolutionFailure),
        ["web: protocol error"] = () => new WebException("500", WebExceptionStatus.ProtocolError),
        ["HTTP: connection refused"] = () => new HttpRequestException(HttpRequestError.ConnectionError, "refused"),
        ["HTTP: response ended"] = () => new HttpRequestException(HttpRequestError.ResponseEnded, "cut off"),
        ["HTTP: bad certificate"] = () => new HttpRequestException(HttpRequestError.SecureConnectionError, "tls"),
        ["HTTP: status 500"] = () => new HttpRequestException("500", null, HttpStatusCode.InternalServerError),
        ["HTTP: unknown with a socket error inside"] = () => new HttpRequestException("x", new SocketException((int)SocketError.HostUnreachable)),
        ["socket"] = () => new SocketException((int)SocketError.ConnectionReset),
        ["time-out"] = () => new TimeoutException(),
        ["analytics client"] = () => new AnalyticsServiceException(2, "fetch failed"),
        ["general with a socket error inside"] = () => new InvalidOperationException("wrapped", new SocketException()),
        ["aggregate of a time-out"] = () => new AggregateException(new TimeoutException()),
        ["plain bug"] = () => new NullReferenceException(),
    };
#pragma warning restore SYSLIB0014

    /// <summary>
    /// Builds the full cross product: 22 failures, 2 token states and 3 network states give 132
    /// cases. New enum values join in by themselves.
    /// </summary>
    public static TheoryData<string, Token, Network, bool> Classifications()
    {
        var data = new TheoryData<string, Token, Network, bool>();
        foreach (var failure in Failures.Keys)
        {
            foreach (var token in Enum.GetValues<Token>())
            {
                foreach (var network in Enum.GetValues<Network>()) data.Add(failure, token, network, ExpectHarmless(failure, token, network));
            }
        }

        return data;
    }

    // The rules, written out per failure kind: what the game may shrug off, and when.
    private static bool ExpectHarmless(string failure, Token token, Network network) => failure switch
    {
        "cancellation" or "derived cancellation" => token == Token.None,
        // The time-out inside still counts when the caller's own cancellation came too.
        "HTTP time-out (cancelled task, time-out inside)" => true,
        "game server, no response" or "game server 503" or "live-ops 500" => true,
        "game server 501" or "game server 429" or "live-ops 404" => false,
        "web: name resolution" or "HTTP: connection refused" or "HTTP: response ended" => true,
        "web: protocol error" or "HTTP: bad certificate" or "HTTP: status 500" or "analytics client" => network == Network.Offline,
        "HTTP: unknown with a socket error inside" or "socket" or "time-out" => true,
        "general with a socket error inside" or "aggregate of a time-out" => true,
        "plain bug" => false,
        _ => throw new ArgumentOutOfRangeException(nameof(failure), failure, null),
    };

    [Theory]
    [MemberData(nameof(Classifications))]
    public void ProcessException_logs_expected_failures_as_errors_and_faults_as_exceptions(string failure, Token token, Network network, bool harmless)
    {
        using var cancelled = new CancellationTokenSource();
        // Cancelled before the call, because the token's state at that moment decides a plain
        // cancellation: it is harmless when the caller didn't ask for it, and logged as an
        // exception when the caller did.
        if (token == Token.Cancelled) cancelled.Cancel();
        var e = Failures[failure]();
        // The delegate stands in for the game's own connectivity check, so NoSession and Online
        // both answer false here. For example, "web: protocol error" is logged as an error with
        // Offline and as an exception with the other two.
        Utilities.ProcessException(e, cancelled.Token, () => network == Network.Offline);

        var entry = Assert.Single(Logged);
        Assert.Equal(harmless ? LogLevel.Error : LogLevel.Exception, entry.Level);
        // A harmless failure only has to name its type in the message, while a fault must keep the
        // exception object itself in the entry.
        if (harmless) Assert.Contains(e.GetType().Name, entry.Message, StringComparison.Ordinal);
        else Assert.Same(e, entry.Exception);
    }

    [Theory]
    [InlineData(Network.NoSession)]
    [InlineData(Network.Online)]
    [InlineData(Network.Offline)]
    public void The_game_reads_the_connectivity_from_its_backend_session(Network network)
    {
        var options = new GameBootOptions();
        // Leaving the controller out gives a game with no session at all. In the other cases a
        // fake monitor reports the chosen state.
        if (network == Network.NoSession) options.LeaveOut<HiroController>();
        else options.Configure<HiroController>(session => session.Monitor = new FakeMonitor { Online = network == Network.Online });
        using var game = new GameFixture(options);
        // Drops what booting logged, so that Assert.Single sees only the entry made by the call
        // below. No delegate is passed there, which makes ProcessException look up the
        // connectivity itself.
        game.Logged.Clear();

        // An analytics failure is shrugged off only while the device is known to be offline.
        Utilities.ProcessException(new AnalyticsServiceException(2, "fetch failed"));

        Assert.Equal(network == Network.Offline ? LogLevel.Error : LogLevel.Exception, Assert.Single(game.Logged).Level);
    }

    [Fact]
    public void A_session_without_a_monitor_yet_does_not_count_as_offline()
    {
        // Default options set no monitor on the session, and the outcome must match the online
        // case.
        using var game = new GameFixture();
        game.Logged.Clear();
        Utilities.ProcessException(new AnalyticsServiceException(1, "x"));
        Assert.Equal(LogLevel.Exception, Assert.Single(game.Logged).Level);
    }

    /// <summary>
    /// The unit is picked before rounding: 999999 is 999.999 thousand, which rounds to 1000 and
    /// stays "1000K" instead of becoming "1M". Two decimals are kept at most, so 1234567 gives
    /// 1.23M. Negative numbers are not shortened, and past the largest unit the figure just grows,
    /// as long.MaxValue shows.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1K")]
    [InlineData(1500L, "1.5K")]
    [InlineData(1234567L, "1.23M")]
    [InlineData(-5000L, "-5000")]
    [InlineData(999999L, "1000K")]
    [InlineData(2_500_000_000L, "2.5B")]
    [InlineData(7_000_000_000_000L, "7T")]
    [InlineData(long.MaxValue, "9223.37Q")]
    public void AbbreviateNumber_shortens_counters(long number, string expected) =>
        Assert.Equal(expected, Utilities.AbbreviateNumber(number));

    /// <summary>
    /// Midpoints round away from zero: 2.5 with no decimals gives 3, where rounding to even would
    /// give 2. There is no digit grouping, and the float overload must produce the same text.
    /// </summary>
    [Theory]
    [InlineData(2.0, 2, "2")]
    [InlineData(2.5, 0, "3")]
    [InlineData(1.23456, 4, "1.2346")]
    [InlineData(-0.5, 1, "-0.5")]
    [InlineData(1234567.0, 2, "1234567")]
    public void FormatNumberWithDecimals_drops_trailing_zeros_and_uses_a_point(double number, int decimals, string expected)
    {
        Assert.Equal(expected, Utilities.FormatNumberWithDecimals(number, decimals));
        Assert.Equal(expected, Utilities.FormatNumberWithDecimals((float)number, decimals));
    }

    /// <summary>
    /// Valid counts are 0 to 4, so 5 and -1 fall just outside each end and must throw, not be
    /// clamped.
    /// </summary>
    [Fact]
    public void Decimals_outside_zero_to_four_fail_plainly()
    {
        Assert.Throws<IndexOutOfRangeException>(() => Utilities.FormatNumberWithDecimals(1.0, 5));
        Assert.Throws<IndexOutOfRangeException>(() => Utilities.AbbreviateNumber(5000, -1));
    }

    /// <summary>
    /// The index is zero-based, so the suffix belongs to index + 1: 0 is 1st and 20 is 21st. Places
    /// ending in 11, 12 or 13 take "th", hence 10 (11th) and 110 (111th). An index of -1 means
    /// place 0, also "th".
    /// </summary>
    [Theory]
    [InlineData(0, "st")]
    [InlineData(1, "nd")]
    [InlineData(2, "rd")]
    [InlineData(3, "th")]
    [InlineData(10, "th")]
    [InlineData(11, "th")]
    [InlineData(12, "th")]
    [InlineData(20, "st")]
    [InlineData(21, "nd")]
    [InlineData(22, "rd")]
    [InlineData(100, "st")]
    [InlineData(110, "th")]
    [InlineData(-1, "th")]
    public void Postfix_gives_the_ordinal_of_a_zero_based_place(int index, string expected) =>
        Assert.Equal(expected, Utilities.Postfix(index));

    /// <summary>
    /// Pins exact results, because this hash must stay the same between runs, which
    /// string.GetHashCode doesn't promise on .NET. Any change to the algorithm breaks these values.
    /// </summary>
    [Theory]
    [InlineData("", 371857150)]
    [InlineData("a", 372029373)]
    [InlineData("abc", 1099313834)]
    public void The_stable_hash_matches_its_stored_values(string text, int expected) =>
        Assert.Equal(expected, Utilities.CalculateStableStringHashCode(text));

    [Fact]
    public void Keyboard_shortcuts_pause_only_while_a_focused_text_field_takes_typing()
    {
        Assert.True(Utilities.CanProcessKeyboardShortcuts());
        var field = RectTransform.Create("name field").GameObject.AddComponent<InputField>();
        EventSystem.Current.SetSelectedGameObject(field.GameObject);
        field.ActivateInputField();
        Assert.False(Utilities.CanProcessKeyboardShortcuts());
        // The field is still selected and active here; being read-only is enough to let shortcuts
        // through again.
        field.ReadOnly = true;
        Assert.True(Utilities.CanProcessKeyboardShortcuts());
        EventSystem.Current.SetSelectedGameObject(new GameObject("button"));
        Assert.True(Utilities.CanProcessKeyboardShortcuts());
    }

    [Fact]
    public void TryChangeValue_assigns_only_a_different_value()
    {
        var flag = false;
        Assert.False(Utilities.TryChangeValue(ref flag, false));
        Assert.True(Utilities.TryChangeValue(ref flag, true));
        Assert.True(flag);
        var text = "a";
        // Equal text in a separate string object: a comparison by reference would wrongly report a
        // change.
        var same = new string('a', 1);
        Assert.False(Utilities.TryChangeValue(ref text, same));
        // Plain objects have no value equality, so two distinct ones count as different and the
        // new one is assigned.
        var owner = new object();
        object? current = owner;
        Assert.True(Utilities.TryChangeValue(ref current, new object()));
        Assert.NotSame(owner, current);
    }
}
