using VoxelVolley.Engine;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Play.Blasters;

/// <summary>
/// The bullets, made ahead and reused, with the list of those in flight: the win sequence speeds all of them up
/// and the level's teardown takes all of them back.
/// </summary>
public sealed class BulletPool : ObjectPool<BulletController>
{
    private readonly List<BulletController> _aliveBullets = new(256);

    /// <summary>The bullets handed out and not yet back; the order means nothing.</summary>
    public IReadOnlyList<BulletController> AliveBullets => _aliveBullets;

    protected override void Awake()
    {
        Template ??= BulletArt.Template();
        base.Awake();
    }

    protected override void OnEnable() => EventManager.OnWinSequenceStarted += OnWinSequenceStartedHandler;

    protected override void OnDisable() => EventManager.OnWinSequenceStarted -= OnWinSequenceStartedHandler;

    protected override void OnInstanceCreated(BulletController instance)
    {
        base.OnInstanceCreated(instance);
        instance.SetPool(this);
    }

    protected override void OnInstanceFetched(BulletController instance)
    {
        base.OnInstanceFetched(instance);
        _aliveBullets.Add(instance);
    }

    protected override void OnInstanceRecycled(BulletController instance)
    {
        base.OnInstanceRecycled(instance);
        Forget(instance);
    }

    /// <summary>A bullet handed back to a full pool is destroyed; it is no longer in flight either.</summary>
    protected override void OnInstanceDiscarded(BulletController instance) => Forget(instance);

    /// <summary>
    /// Takes every bullet in flight back. It works from a copy of the list: a bullet the full pool destroys
    /// instead of keeping still leaves the list, and nothing is visited twice.
    /// </summary>
    public void ClearBulletsInScene()
    {
        if (_aliveBullets.Count == 0) return;
        using var _ = ListPool<BulletController>.Get(out var snapshot);
        snapshot.AddRange(_aliveBullets);
        foreach (var bullet in snapshot)
        {
            if (bullet.IsAlive()) bullet.Recycle();
            else Forget(bullet);
        }
    }

    private void OnWinSequenceStartedHandler()
    {
        if (!LevelStateManager.IsWinSequenceAnimationEnabled.Value) return;
        foreach (var bullet in _aliveBullets) bullet.SetWinSequenceActive(true);
    }

    private void Forget(BulletController instance)
    {
        var index = _aliveBullets.IndexOf(instance);
        if (index >= 0) _aliveBullets.RemoveAtFast(index);
    }
}
