using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// Turns a callback with one to three arguments into a parameterless one without allocating after warm-up:
/// the arguments wait in a closure object taken from a per-type pool, and the callback handed out is that
/// object's own. Each handed-out callback is meant to be invoked exactly once. Main thread only.
/// </summary>
/// <remarks>
/// A repeated call of a handed-out callback is ignored and logged while its closure is idle. Once the closure has
/// been lent again, the old callback is the new borrower's: holders must drop it after the call.
/// </remarks>
public static class PooledClosure
{
    public static Action Action<P1>(P1 parameter1, Action<P1> callback) =>
        PooledAction<P1>.Get(parameter1, callback);

    public static Action Action<P1, P2>(P1 parameter1, P2 parameter2, Action<P1, P2> callback) =>
        PooledAction<P1, P2>.Get(parameter1, parameter2, callback);

    public static Action Action<P1, P2, P3>(P1 parameter1, P2 parameter2, P3 parameter3, Action<P1, P2, P3> callback) =>
        PooledAction<P1, P2, P3>.Get(parameter1, parameter2, parameter3, callback);

    // A closure goes back to its pool only from the bound state, so a callback invoked a second time cannot put
    // the same object in the pool twice (which would lend it to two borrowers at once); the repeat is ignored.
    private static void ReportRepeatedInvoke() =>
        Log.Error("A pooled callback was invoked more than once; the repeated call was ignored.");

    /// <summary>The closure of a one-argument callback.</summary>
    public sealed class PooledAction<P1>
    {
        private static readonly RuntimeLocal<Stack<PooledAction<P1>>> s_pool = new(static () => new(16));

        private readonly Action _action;
        private Action<P1>? _callback;
        private P1 _parameter1 = default!;

        private PooledAction() => _action = Invoke;

        internal static int IdleCount => s_pool.Value.Count;

        /// <summary>Binds the callback and argument to an idle closure and returns its parameterless callback.</summary>
        public static Action Get(P1 parameter1, Action<P1> callback)
        {
            ArgumentNullException.ThrowIfNull(callback);
            var closure = s_pool.Value.Count > 0 ? s_pool.Value.Pop() : new PooledAction<P1>();
            closure._callback = callback;
            closure._parameter1 = parameter1;
            return closure._action;
        }

        private void Invoke()
        {
            var callback = _callback;
            if (callback is null)
            {
                ReportRepeatedInvoke();
                return;
            }

            var parameter1 = _parameter1;
            _callback = null;
            _parameter1 = default!;
            s_pool.Value.Push(this);
            callback(parameter1);
        }
    }

    /// <summary>The closure of a two-argument callback.</summary>
    public sealed class PooledAction<P1, P2>
    {
        private static readonly RuntimeLocal<Stack<PooledAction<P1, P2>>> s_pool = new(static () => new(16));

        private readonly Action _action;
        private Action<P1, P2>? _callback;
        private P1 _parameter1 = default!;
        private P2 _parameter2 = default!;

        private PooledAction() => _action = Invoke;

        internal static int IdleCount => s_pool.Value.Count;

        /// <summary>Binds the callback and arguments to an idle closure and returns its parameterless callback.</summary>
        public static Action Get(P1 parameter1, P2 parameter2, Action<P1, P2> callback)
        {
            ArgumentNullException.ThrowIfNull(callback);
            var closure = s_pool.Value.Count > 0 ? s_pool.Value.Pop() : new PooledAction<P1, P2>();
            closure._callback = callback;
            closure._parameter1 = parameter1;
            closure._parameter2 = parameter2;
            return closure._action;
        }

        private void Invoke()
        {
            var callback = _callback;
            if (callback is null)
            {
                ReportRepeatedInvoke();
                return;
            }

            var parameter1 = _parameter1;
            var parameter2 = _parameter2;
            _callback = null;
            _parameter1 = default!;
            _parameter2 = default!;
            s_pool.Value.Push(this);
            callback(parameter1, parameter2);
        }
    }

    /// <summary>The closure of a three-argument callback.</summary>
    public sealed class PooledAction<P1, P2, P3>
    {
        private static readonly RuntimeLocal<Stack<PooledAction<P1, P2, P3>>> s_pool = new(static () => new(16));

        private readonly Action _action;
        private Action<P1, P2, P3>? _callback;
        private P1 _parameter1 = default!;
        private P2 _parameter2 = default!;
        private P3 _parameter3 = default!;

        private PooledAction() => _action = Invoke;

        internal static int IdleCount => s_pool.Value.Count;

        /// <summary>Binds the callback and arguments to an idle closure and returns its parameterless callback.</summary>
        public static Action Get(P1 parameter1, P2 parameter2, P3 parameter3, Action<P1, P2, P3> callback)
        {
            ArgumentNullException.ThrowIfNull(callback);
            var closure = s_pool.Value.Count > 0 ? s_pool.Value.Pop() : new PooledAction<P1, P2, P3>();
            closure._callback = callback;
            closure._parameter1 = parameter1;
            closure._parameter2 = parameter2;
            closure._parameter3 = parameter3;
            return closure._action;
        }

        private void Invoke()
        {
            var callback = _callback;
            if (callback is null)
            {
                ReportRepeatedInvoke();
                return;
            }

            var parameter1 = _parameter1;
            var parameter2 = _parameter2;
            var parameter3 = _parameter3;
            _callback = null;
            _parameter1 = default!;
            _parameter2 = default!;
            _parameter3 = default!;
            s_pool.Value.Push(this);
            callback(parameter1, parameter2, parameter3);
        }
    }
}
