using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// What actually makes the sound. The engine's <see cref="AudioSystem"/> keeps every voice's timing and mix and
/// calls this for each change; a backend only has to play what it is told. Calls come on the main thread, in
/// each frame after <see cref="Update"/>. Volume is the final gain (0..1) and pan the final stereo position.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Called once at the start of every frame with the audio clock (real seconds since start).</summary>
    void Update(double realTime);

    /// <summary>
    /// Starts a voice: <see cref="AudioVoice.Clip"/> from <see cref="AudioVoice.Offset"/> seconds at
    /// <see cref="AudioVoice.Pitch"/>, <see cref="AudioVoice.Volume"/> and <see cref="AudioVoice.Pan"/>, looping
    /// when <see cref="AudioVoice.Loop"/>. A delayed voice is started in the first frame at or after its
    /// <see cref="AudioVoice.StartTime"/>, which may lie slightly before the time of the call.
    /// </summary>
    void Start(AudioVoice voice);

    /// <summary>Stops a voice for good: by a call, or because it reached its end. Unknown ids are ignored.</summary>
    void Stop(long voiceId);

    void Pause(long voiceId);

    void Resume(long voiceId);

    void SetVolume(long voiceId, float volume);

    void SetPitch(long voiceId, float pitch);

    void SetPan(long voiceId, float pan);

    /// <summary>The voice's source moved (volume and pan already follow; this is for backends that place sounds themselves).</summary>
    void SetPosition(long voiceId, Vector3 position);
}
