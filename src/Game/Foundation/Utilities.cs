using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Platform.Analytics;
using VoxelVolley.Platform.LiveOps;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// Small services used across the game: the classifier that reports every caught failure of background work,
/// short number texts for counters, a string hash that is stable across runs and platforms, and
/// assign-if-different change detection.
/// </summary>
public static class Utilities
{
    /// <summary>
    /// Scratch buffer for building a text and copying it out at once; clear it first, finish before anything else
    /// runs. One per game runtime, so games stepped on different threads never write into one buffer.
    /// </summary>
    public static StringBuilder SharedStringBuilder => s_sharedStringBuilder.Value;

    private static readonly RuntimeLocal<StringBuilder> s_sharedStringBuilder = new(static () => new StringBuilder(4096));

    private static readonly string[] numberToStringDecimalPointsFormat = { "0", "0.#", "0.##", "0.###", "0.####" };

    /// <summary>
    /// Reports a caught failure: expected failures of networking and cancellation as a plain error entry, all
    /// others as an exception entry. Never throws for a non-null exception.
    /// </summary>
    public static void ProcessException(Exception e, CancellationToken cancellationToken = default) => ProcessException(e, cancellationToken, IsKnownOffline);

    /// <summary>
    /// <see cref="ProcessException(Exception, CancellationToken)"/> with the device's connectivity handed in:
    /// <paramref name="isKnownOffline"/> answers whether the device is known to be offline right now, and is asked
    /// only about failures whose weight depends on it.
    /// </summary>
    public static void ProcessException(Exception e, CancellationToken cancellationToken, Func<bool> isKnownOffline)
    {
        ArgumentNullException.ThrowIfNull(e);
        ArgumentNullException.ThrowIfNull(isKnownOffline);
        if (IsExceptionHarmless(e, cancellationToken, isKnownOffline)) Log.Error(e.ToString());
        else Log.Exception(e);
    }

    /// <summary>The number with at most <paramref name="decimals"/> (0 to 4) fraction digits, trailing zeros dropped, invariant culture.</summary>
    public static string FormatNumberWithDecimals(float number, int decimals = 2) =>
        number.ToString(numberToStringDecimalPointsFormat[decimals], CultureInfo.InvariantCulture);

    public static string FormatNumberWithDecimals(double number, int decimals = 2) =>
        number.ToString(numberToStringDecimalPointsFormat[decimals], CultureInfo.InvariantCulture);

    /// <summary>Counter text: up to 999 as it is, then thousands "K", millions "M", billions "B", trillions "T" and "Q" above.</summary>
    public static string AbbreviateNumber(long number, int decimals = 2)
    {
        if (number <= 999) return number.ToString(CultureInfo.InvariantCulture);
        double x = number;
        if (number <= 999_999) return FormatNumberWithDecimals(x / 1e3, decimals) + "K";
        if (number <= 999_999_999) return FormatNumberWithDecimals(x / 1e6, decimals) + "M";
        if (number <= 999_999_999_999) return FormatNumberWithDecimals(x / 1e9, decimals) + "B";
        if (number <= 999_999_999_999_999) return FormatNumberWithDecimals(x / 1e12, decimals) + "T";
        return FormatNumberWithDecimals(x / 1e15, decimals) + "Q";
    }

    /// <summary>
    /// The English ordinal suffix of the place at 0-based <paramref name="index"/>: 0 is "st" (1st), 1 "nd",
    /// 2 "rd", 10 to 12 "th" (11th to 13th), 20 "st" (21st) and so on; negative indices give "th".
    /// </summary>
    public static string Postfix(int index)
    {
        if (index < 0) return "th";
        var place = (long)index + 1;
        if (place % 100 is >= 11 and <= 13) return "th";
        return (place % 10) switch
        {
            1 => "st",
            2 => "nd",
            3 => "rd",
            _ => "th",
        };
    }

    /// <summary>
    /// False only while the selected UI element is a text field that accepts typing, so keys typed into it are
    /// not taken as shortcuts as well.
    /// </summary>
    public static bool CanProcessKeyboardShortcuts() => !EventSystem.Current.IsTyping;

    /// <summary>
    /// A 32-bit hash of the text that never depends on the process, the platform or a random seed, for checksums
    /// that are stored: two djb2 lanes over the even and odd UTF-16 units, combined.
    /// </summary>
    public static int CalculateStableStringHashCode(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        uint first = 5381;
        uint second = 5381;
        unchecked
        {
            for (var i = 0; i < str.Length; i += 2)
            {
                first = (first * 33) ^ str[i];
                if (i + 1 < str.Length) second = (second * 33) ^ str[i + 1];
            }

            return (int)(second * 1566083941u + first);
        }
    }

    /// <summary>Stores <paramref name="newValue"/> when it differs from <paramref name="currentValue"/>; true when it did.</summary>
    public static bool TryChangeValue<T>(ref T currentValue, T newValue)
    {
        if (EqualityComparer<T>.Default.Equals(currentValue, newValue)) return false;
        currentValue = newValue;
        return true;
    }

    /// <summary>
    /// Whether a failure is one the game expects now and then (a flaky network, a cancellation nobody asked for),
    /// tried rule by rule on the failure and then on its inner failures.
    /// </summary>
    private static bool IsExceptionHarmless(Exception e, CancellationToken cancellationToken, Func<bool> isKnownOffline)
    {
        for (var current = e; current is not null; current = current.InnerException)
        {
            if (IsHarmlessItself(current, cancellationToken, isKnownOffline)) return true;
        }

        return false;
    }

    private static bool IsHarmlessItself(Exception e, CancellationToken cancellationToken, Func<bool> isKnownOffline)
    {
        // A cancellation the caller asked for is a decision, not noise: it falls through to the other rules.
        if (e is OperationCanceledException && !cancellationToken.IsCancellationRequested) return true;
        // Only the exact response types: a subclass is some other kind of failure dressed up as one.
        if (e.GetType() == typeof(Nakama.ApiResponseException) && IsTransientStatus(((Nakama.ApiResponseException)e).StatusCode)) return true;
        if (e.GetType() == typeof(LiveOpsResponseException) && IsTransientStatus(((LiveOpsResponseException)e).StatusCode)) return true;
        if (IsConnectivityFailure(e)) return true;
        if (e is SocketException) return true;
        if (e is TimeoutException) return true;
        if ((IsWebFailure(e) || e.GetType() == typeof(AnalyticsServiceException)) && isKnownOffline()) return true;
        return false;
    }

    // No response at all, or the statuses the game-server client itself retries.
    private static bool IsTransientStatus(long statusCode) => statusCode is -1 or 500 or 502 or 503 or 504;

    private static bool IsWebFailure(Exception e) => e is WebException or HttpRequestException;

#pragma warning disable SYSLIB0014 // WebException is still thrown by older transports; its status tells what went wrong.
    /// <summary>
    /// The request never got through: the name did not resolve, no connection was made, sending or receiving broke
    /// off, or it timed out. <see cref="HttpRequestException"/> reports these as its request error.
    /// </summary>
    private static bool IsConnectivityFailure(Exception e) => e switch
    {
        WebException web => web.Status is WebExceptionStatus.NameResolutionFailure
            or WebExceptionStatus.ConnectFailure
            or WebExceptionStatus.ReceiveFailure
            or WebExceptionStatus.SendFailure
            or WebExceptionStatus.Timeout
            or WebExceptionStatus.ProxyNameResolutionFailure,
        HttpRequestException http => http.HttpRequestError is HttpRequestError.NameResolutionError
            or HttpRequestError.ConnectionError
            or HttpRequestError.ResponseEnded,
        _ => false,
    };
#pragma warning restore SYSLIB0014

    /// <summary>Whether the backend session's network monitor says the device is offline right now.</summary>
    private static bool IsKnownOffline()
    {
        // The session is a scene object: only the main thread may look at it, and only while a game runs.
        if (!EngineRuntime.HasCurrent || !EngineRuntime.Current.MainThread.IsMainThread) return false;
        var session = HiroController.Instance;
        return session.IsAlive() && session.Monitor is { Online: false };
    }
}
