/*
 * Lets a using block end an awake deferral even when its body throws.
 */
namespace VoxelVolley.Engine;

/// <summary>Ends a <see cref="Lifecycle.DeferAwake"/> scope.</summary>
public readonly struct DeferredAwakeScope : IDisposable
{
    private readonly Lifecycle _lifecycle;

    internal DeferredAwakeScope(Lifecycle lifecycle) => _lifecycle = lifecycle;

    /// <summary>
    /// Dispose once per scope: each call, even on a copy, reaches EndDefer.
    /// </summary>
    public void Dispose() => _lifecycle.EndDefer();
}
