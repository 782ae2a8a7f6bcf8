using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>The source that plays every one-shot of one pitch step, and how many of them still sound on it.</summary>
public sealed class OneShotData
{
    public AudioSource? Source;

    public int PlayingAudioCount;
}
