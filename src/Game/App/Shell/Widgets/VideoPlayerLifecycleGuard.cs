using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Shell.Widgets;

/// <summary>
/// Stops a video while the app is paused and plays it again on return when it had been playing and the guard is
/// still active. The desktop plays no videos, so with no player on its object the guard has nothing to do.
/// </summary>
public sealed class VideoPlayerLifecycleGuard : Behaviour
{
    private IVideoPlayback? _player;
    private bool _wasPlaying;

    /// <summary>The video this guard looks after; none on the desktop.</summary>
    public IVideoPlayback? Player
    {
        get => _player;
        set => _player = value;
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (_player is null) return;
        if (pauseStatus)
        {
            _wasPlaying = _player.IsPlaying;
            if (_wasPlaying) _player.Stop();
            return;
        }

        if (_wasPlaying && IsActiveAndEnabled) _player.Play();
        _wasPlaying = false;
    }
}
