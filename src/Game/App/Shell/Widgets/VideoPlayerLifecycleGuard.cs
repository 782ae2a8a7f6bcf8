using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Shell.Widgets;

/// <summary>
/// Stops a video while the app is paused and plays it again on return when it had been playing and the guard is
/// still active. The desktop plays no videos, so with no player on its object the guard has nothing to do.
/// </summary>
public sealed class VideoPlayerLifecycleGuard : Behaviour
{
    private IVideoPlayback? player;
    private bool wasPlaying;

    /// <summary>The video this guard looks after; none on the desktop.</summary>
    public IVideoPlayback? Player
    {
        get => player;
        set => player = value;
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (player is null) return;
        if (pauseStatus)
        {
            wasPlaying = player.IsPlaying;
            if (wasPlaying) player.Stop();
            return;
        }

        if (wasPlaying && IsActiveAndEnabled) player.Play();
        wasPlaying = false;
    }
}
