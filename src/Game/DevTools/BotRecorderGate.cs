using System.Collections;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.DevTools;

/// <summary>
/// Calls back once a condition has held for a settling time: a recording tool waits with it for a board that
/// has stayed clean (no bullet in flight, nothing animating) before it takes its picture. Its routines run on one
/// host object per game, made on first use and kept across scene loads.
/// </summary>
public sealed class BotRecorderGate : Behaviour
{
    public const string HostName = nameof(BotRecorderGate);

    private static readonly RuntimeValue<BotRecorderGate?> s_gate = new(null);

    /// <summary>
    /// Calls <paramref name="onReady"/> once <paramref name="isClean"/> has been true for
    /// <paramref name="settleSeconds"/> of unscaled time in a row (a false frame starts the count again); a settle
    /// time of 0 or less calls it on the first frame.
    /// </summary>
    public static void WhenStablyClean(Func<bool> isClean, float settleSeconds, Action onReady)
    {
        ArgumentNullException.ThrowIfNull(isClean);
        ArgumentNullException.ThrowIfNull(onReady);
        var gate = s_gate.Value;
        if (!gate.IsAlive())
        {
            var host = new GameObject(HostName);
            SceneManager.DontDestroyOnLoad(host);
            gate = host.AddComponent<BotRecorderGate>();
            s_gate.Value = gate;
        }

        gate.StartRoutine(Settle(isClean, settleSeconds, onReady));
    }

    private static IEnumerator Settle(Func<bool> isClean, float settleSeconds, Action onReady)
    {
        var held = 0f;
        while (true)
        {
            if (held >= settleSeconds)
            {
                onReady();
                yield break;
            }

            held = isClean() ? held + Time.UnscaledDeltaTime : 0f;
            yield return null;
        }
    }
}
