using System.Collections;
using Newtonsoft.Json;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// The lives counter: refills by <see cref="RefillAmount"/> every <see cref="RefillSeconds"/> up to its maximum,
/// on a schedule of wall-clock Unix seconds, and can run in an infinite mode for a while, during which it reads
/// as full and cannot be lowered. Written to JSON as {"Value", "NextRefill", "InfiniteEnd"}.
/// </summary>
[JsonConverter(typeof(DefaultObservableValueConverter))]
[JsonObject(MemberSerialization.OptIn)]
public class ObservableEnergy : ObservableLong
{
    public ObservableEnergy()
    {
    }

    /// <summary>Starts holding <paramref name="value"/> lives, stored as given.</summary>
    public ObservableEnergy(long value)
        : base(value)
    {
    }

    /// <summary>Seconds per refill step; 0 or below turns refilling off.</summary>
    public long RefillSeconds { get; set; }

    /// <summary>Lives added per step; 0 or below turns refilling off.</summary>
    public long RefillAmount { get; set; }

    /// <summary>Unix time of the next refill step; 0 when none is scheduled.</summary>
    [JsonProperty("NextRefill", Order = 1)]
    public long NextRefillTimeInSeconds { get; set; }

    /// <summary>Unix time at which infinite lives end; 0 when never granted.</summary>
    [JsonProperty("InfiniteEnd", Order = 2)]
    public long InfiniteModifierEndTimeInSeconds { get; set; }

    /// <summary>Seconds from the last update to the next step; 0 when full or when refilling is off.</summary>
    public long RemainingSecondsToRefill { get; private set; }

    /// <summary>Infinite-lives seconds left at the last update.</summary>
    public long RemainingSecondsOfInfinity { get; private set; }

    /// <summary>Infinite lives run, as of the last update.</summary>
    public bool IsInfinite => RemainingSecondsOfInfinity > 0;

    /// <summary>The lives held, clamped to the bounds, whatever infinite mode shows.</summary>
    public long StoredValue => base.Value;

    /// <summary>Raised with the seconds left to the next refill step when they change.</summary>
    public event Action<long>? OnRefillTimerChanged;

    /// <summary>Raised with the infinite-lives seconds left when they change.</summary>
    public event Action<long>? OnInfinityTimerChanged;

    /// <summary>
    /// The maximum while infinite lives run, otherwise the lives held. A raise is stored as given; a lowering is
    /// ignored while infinite lives run, otherwise stored and followed by a timer update.
    /// </summary>
    public override long Value
    {
        get => IsInfinite ? MaxValue : base.Value;
        set
        {
            if (value >= base.Value)
            {
                base.Value = value;
                return;
            }

            if (IsInfinite) return;
            base.Value = value;
            UpdateTimers(UnixNow());
        }
    }

    /// <summary>Seconds until the lives are full; 0 when full, infinite, or refilling is off.</summary>
    public long SecondsToFull
    {
        get
        {
            var stored = base.Value;
            if (stored >= MaxValue || IsInfinite || RefillAmount <= 0) return 0;
            var steps = (MaxValue - stored + RefillAmount - 1) / RefillAmount;
            return RemainingSecondsToRefill + RefillSeconds * (steps - 1);
        }
    }

    /// <summary>
    /// The lives held as saved: the stored lives, not the full counter infinite mode shows. Reading a save stores
    /// them as they are, even into a counter whose infinite time runs; the saved times follow, and the next timer
    /// update reckons from them.
    /// </summary>
    [JsonProperty("Value", Order = 0)]
    private long JsonValue
    {
        get => base.Value;
        set => base.Value = value;
    }

    /// <summary>Adds to the lives held; while infinite lives run the addition still counts once they end.</summary>
    public override void Add(long amount) => Value = Saturate(base.Value, amount);

    /// <summary>Adds infinite-lives time: from the current end, or from now when it has passed. Below 1 s: ignored.</summary>
    public void GrantInfiniteEnergy(long durationInSeconds)
    {
        if (durationInSeconds < 1) return;
        var now = UnixNow();
        InfiniteModifierEndTimeInSeconds = Math.Max(InfiniteModifierEndTimeInSeconds, now) + durationInSeconds;
        UpdateTimers(now);
    }

    /// <summary>Adds the refill steps due by <paramref name="currentTimeInSeconds"/> and recomputes both timers.</summary>
    public void UpdateTimers(long currentTimeInSeconds)
    {
        var value = base.Value;
        if (value < MaxValue && NextRefillTimeInSeconds < 1) NextRefillTimeInSeconds = UnixNow() + RefillSeconds;

        if (value < MaxValue && RefillAmount >= 1 && RefillSeconds >= 1 && currentTimeInSeconds >= NextRefillTimeInSeconds)
        {
            var refilled = value;
            do
            {
                refilled += RefillAmount;
                if (refilled >= MaxValue)
                {
                    // The step that fills up does not advance the schedule: a full counter has none.
                    refilled = MaxValue;
                    break;
                }

                NextRefillTimeInSeconds += RefillSeconds;
            }
            while (currentTimeInSeconds >= NextRefillTimeInSeconds);

            if (refilled != value)
            {
                Value = refilled;
                OnRefillTimerChanged?.Invoke(RemainingSecondsToRefill);
                value = refilled;
            }
        }

        long remaining;
        if (value < MaxValue && RefillSeconds >= 1)
        {
            remaining = NextRefillTimeInSeconds - currentTimeInSeconds;
        }
        else
        {
            remaining = 0;
            NextRefillTimeInSeconds = 0;
        }

        if (remaining != RemainingSecondsToRefill)
        {
            RemainingSecondsToRefill = remaining;
            OnRefillTimerChanged?.Invoke(remaining);
        }

        var wasInfinite = IsInfinite;
        var infinity = Math.Max(0, InfiniteModifierEndTimeInSeconds - currentTimeInSeconds);
        if (infinity != RemainingSecondsOfInfinity)
        {
            RemainingSecondsOfInfinity = infinity;
            OnInfinityTimerChanged?.Invoke(infinity);
        }

        // Displays switch between the full counter and the lives held when infinite mode starts or ends.
        if (wasInfinite != IsInfinite) ForceInvokeOnValueChanged();
    }

    /// <summary>
    /// The lives ticker: once per whole second of real time, updates every live lives counter with one reading
    /// of the wall clock. Started once by the backend session; runs until the app ends.
    /// </summary>
    public static IEnumerator UpdateTimersCoroutine()
    {
        var nextTick = 0d;
        while (true)
        {
            var realTime = Time.RealtimeSinceStartup;
            if (realTime >= nextTick)
            {
                nextTick = Math.Floor(realTime) + 1;
                try
                {
                    var now = UnixNow();
                    foreach (var energy in IObservableValue.EnumerateInstances<ObservableEnergy>()) energy.UpdateTimers(now);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }

            yield return null;
        }
    }

    /// <summary>The wall clock of the running game (tests step it), or the system clock outside a game.</summary>
    internal static long UnixNow()
    {
        var utc = EngineRuntime.HasCurrent ? Time.UtcNow : DateTime.UtcNow;
        return new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).ToUnixTimeSeconds();
    }
}
