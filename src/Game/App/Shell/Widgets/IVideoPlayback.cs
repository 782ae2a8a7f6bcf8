namespace VoxelVolley.Game.App.Shell.Widgets;

/// <summary>A video that can be played and stopped, as the lifecycle guard sees it.</summary>
public interface IVideoPlayback
{
    bool IsPlaying { get; }

    void Play();

    void Stop();
}
