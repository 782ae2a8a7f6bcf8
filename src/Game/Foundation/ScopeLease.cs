namespace VoxelVolley.Game.Foundation;

/// <summary>
/// One animation's hold on a pooled scope. A sequence can reach its release point and later be killed, and the
/// scope may by then be serving another animation; the lease lets go exactly once, whichever comes first.
/// </summary>
internal sealed class ScopeLease
{
    public static readonly Action<ScopeLease> Release = static lease => lease.ReleaseOnce();

    public IDisposable? Scope { get; set; }

    private void ReleaseOnce()
    {
        var scope = Scope;
        Scope = null;
        scope?.Dispose();
    }
}
