using Newtonsoft.Json;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// The destruction sound: besides the usual play, a delayed final hit for the last target of a level, and a
/// pitch that climbs steadily while the win sequence clears the board.
/// </summary>
public sealed class VoxelBreakAudioGroup : AudioGroup
{
    /// <summary>Seconds of game time before the final hit sounds.</summary>
    public float finalHitDelay;

    public float finalHitPitch = 1f;

    public float finalHitVolume = 0.5f;

    public AudioReverbPreset finalHitReverbPreset = AudioReverbPreset.Room;

    public bool winPitchEscalationEnabled;

    /// <summary>Pitch added per play while escalating.</summary>
    public float winPitchStepPerPlay = 0.004f;

    /// <summary>The escalation's ceiling.</summary>
    public float winPitchMax = 2f;

    /// <summary>The final-hit copies of <see cref="AudioGroup.audioClips"/>, same order, echo and room baked in.</summary>
    [JsonIgnore]
    public AudioClip[] finalHitClips = [];

    [JsonIgnore]
    public bool isEscalating;

    [JsonIgnore]
    public float escalatedPitch;

    /// <summary>While the win sequence escalates, the next climbing pitch; otherwise the usual pitch.</summary>
    public override float GetPitch()
    {
        if (!isEscalating || !winPitchEscalationEnabled) return base.GetPitch();
        var pitch = escalatedPitch;
        escalatedPitch = Math.Min(escalatedPitch + winPitchStepPerPlay, winPitchMax);
        return pitch;
    }

    /// <summary>Starts the climb at the middle of the pitch range.</summary>
    public void BeginPitchEscalation()
    {
        isEscalating = true;
        escalatedPitch = (pitchRange.X + pitchRange.Y) / 2f;
    }

    public void ResetPitchEscalation() => isEscalating = false;

    /// <summary>A clip picked as usual (its final-hit copy when there is one), the final-hit volume and pitch.</summary>
    public void GetFinalHitPlaybackData(out AudioClip clip, out float volume, out float pitch)
    {
        clip = PickClip();
        var index = Array.IndexOf(audioClips, clip);
        if (index >= 0 && index < finalHitClips.Length) clip = finalHitClips[index];
        volume = finalHitVolume;
        pitch = finalHitPitch;
    }
}
