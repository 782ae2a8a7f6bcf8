using System.Collections;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Platform.Metagame;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// The backend session, a scene manager: sign-in, sessions and the retry helper. For now it runs the lives
/// ticker, keeps the player save written locally after every level result and when the app pauses or quits, and
/// offers the network monitor that failure reports consult; sign-in and the server copy come with the backend.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class HiroController : SingletonBehaviour<HiroController>
{
    private bool _subscribed;

    /// <summary>The session's network monitor; absent until the session has made it.</summary>
    public INetworkMonitor? Monitor { get; set; }

    /// <summary>Writes the player save to the preference store now.</summary>
    public void SaveSystems() => CloudSaveManager.Instance?.SaveToLocal();

    /// <summary>Waits one frame, so every handler of the level result has changed the save, then writes it.</summary>
    public void SaveAndSyncSystemsDelayed()
    {
        if (this.IsAlive() && IsActiveAndEnabled) StartRoutine(SaveNextFrame());
        else SaveSystems();
    }

    protected override void Start()
    {
        StartRoutine(ObservableEnergy.UpdateTimersCoroutine());
        if (_subscribed) return;
        _subscribed = true;
        EventManager.OnLevelSucceeded += SaveAndSyncSystemsDelayed;
        EventManager.OnNextLevel += SaveAndSyncSystemsDelayed;
        EventManager.OnLevelFailed += SaveAndSyncSystemsDelayed;
        EventManager.OnQuitLevel += SaveAndSyncSystemsDelayed;
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus) SaveSystems();
    }

    protected override void OnApplicationQuit() => SaveSystems();

    /// <summary>The session lives for the whole run; this only lets go of the bus when the run itself ends.</summary>
    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnLevelSucceeded -= SaveAndSyncSystemsDelayed;
        EventManager.OnNextLevel -= SaveAndSyncSystemsDelayed;
        EventManager.OnLevelFailed -= SaveAndSyncSystemsDelayed;
        EventManager.OnQuitLevel -= SaveAndSyncSystemsDelayed;
    }

    private IEnumerator SaveNextFrame()
    {
        yield return null;
        SaveSystems();
    }
}
