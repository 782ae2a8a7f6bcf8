using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// Reused wait objects for per-frame routines, so the game's many timed loops wait without allocating: each wait
/// goes back to its pool on the first poll that finds it over, and the next <see cref="Wait"/> hands it out again.
/// A routine stopped mid-wait simply never returns its object; the pool makes another when it runs dry.
/// </summary>
public static class BetterWaitForSeconds
{
    private static readonly RuntimeLocal<Stack<WaitForSeconds>> s_waitForSecondsPool = new(static () => new(4));
    private static readonly RuntimeLocal<Stack<WaitForSecondsRealtime>> s_waitForSecondsRealtimePool = new(static () => new(4));

    /// <summary>Idle scaled-time waits.</summary>
    public static int IdleWaitCount => s_waitForSecondsPool.Value.Count;

    /// <summary>Idle real-time waits.</summary>
    public static int IdleRealtimeWaitCount => s_waitForSecondsRealtimePool.Value.Count;

    /// <summary>A wait of <paramref name="seconds"/> of scaled game time from now.</summary>
    public static WaitForSeconds Wait(float seconds)
    {
        var wait = s_waitForSecondsPool.Value.Count > 0 ? s_waitForSecondsPool.Value.Pop() : new WaitForSeconds();
        wait.Initialize(seconds);
        return wait;
    }

    /// <summary>A wait of <paramref name="seconds"/> of real time from now, whatever the time scale.</summary>
    public static WaitForSecondsRealtime WaitRealtime(float seconds)
    {
        var wait = s_waitForSecondsRealtimePool.Value.Count > 0 ? s_waitForSecondsRealtimePool.Value.Pop() : new WaitForSecondsRealtime();
        wait.Initialize(seconds);
        return wait;
    }

    /// <summary>Waits on the engine's scaled game time since start-up.</summary>
    public sealed class WaitForSeconds : CustomYieldInstruction
    {
        private float _waitUntil;
        private bool _lent;

        public void Initialize(float seconds)
        {
            _waitUntil = Time.TimeSinceStart + seconds;
            _lent = true;
        }

        public override bool KeepWaiting
        {
            get
            {
                if (Time.TimeSinceStart < _waitUntil) return true;
                // Guarded so a second poll after the end cannot put one object in the pool twice.
                if (_lent)
                {
                    _lent = false;
                    s_waitForSecondsPool.Value.Push(this);
                }

                return false;
            }
        }
    }

    /// <summary>Waits on real time since start-up, unaffected by the time scale.</summary>
    public sealed class WaitForSecondsRealtime : CustomYieldInstruction
    {
        private float _waitUntil;
        private bool _lent;

        public void Initialize(float seconds)
        {
            _waitUntil = (float)Time.RealtimeSinceStartup + seconds;
            _lent = true;
        }

        public override bool KeepWaiting
        {
            get
            {
                if (Time.RealtimeSinceStartup < _waitUntil) return true;
                if (_lent)
                {
                    _lent = false;
                    s_waitForSecondsRealtimePool.Value.Push(this);
                }

                return false;
            }
        }
    }
}
