using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// The clips of one sound kind and how a play of it varies: a random clip, a random volume, and a random pitch
/// or one that climbs while plays follow each other quickly.
/// </summary>
public class AudioGroup
{
    /// <summary>The group's name, used in logs.</summary>
    public string name = string.Empty;

    /// <summary>Log every clip pick.</summary>
    public bool logWhenPlayed;

    /// <summary>The clips; one is picked at random per play. Made at start-up, not read from settings.</summary>
    [JsonIgnore]
    public AudioClip[] audioClips = [];

    /// <summary>Volume drawn uniformly per play (min, max).</summary>
    public Vector2 volumeRange = new(1f, 1f);

    /// <summary>Pitch range (min, max).</summary>
    public Vector2 pitchRange = new(1f, 1f);

    /// <summary>2 or more: the pitch climbs over this many steps instead of being random.</summary>
    public int incrementalPitchSteps;

    /// <summary>A play within this many seconds of the previous one climbs one step.</summary>
    public float incrementalPitchCountdown;

    /// <summary>Above 0 delays the sound by that many seconds; below 0 starts that far into the clip.</summary>
    public float timingOffset;

    /// <summary>Game time of the last pitch computation.</summary>
    [JsonIgnore]
    public float lastPlaytime;

    /// <summary>The step the climbing pitch has reached.</summary>
    [JsonIgnore]
    public int playCount;

    /// <summary>A clip, a volume and a pitch for one play.</summary>
    /// <exception cref="InvalidOperationException">The group has no clip.</exception>
    public void GetPlaybackData(out AudioClip clip, out float volume, out float pitch)
    {
        clip = PickClip();
        volume = GameRandom.Range(volumeRange.X, volumeRange.Y);
        pitch = GetPitch();
    }

    /// <summary>
    /// With fewer than 2 steps, a random pitch in the range. Otherwise the pitch climbs one step per play that
    /// comes within the countdown of the previous one, stays at the top, and falls back to the bottom after a pause.
    /// </summary>
    public virtual float GetPitch()
    {
        if (incrementalPitchSteps < 2) return GameRandom.Range(pitchRange.X, pitchRange.Y);
        var now = Time.TimeSinceStart;
        playCount = now < lastPlaytime + incrementalPitchCountdown ? playCount + 1 : 0;
        lastPlaytime = now;
        return pitchRange.X + (pitchRange.Y - pitchRange.X) * Math.Clamp((float)playCount / incrementalPitchSteps, 0f, 1f);
    }

    protected AudioClip PickClip()
    {
        if (audioClips.Length == 0) throw new InvalidOperationException($"Audio group '{name}' has no clip.");
        var clip = audioClips[audioClips.Length == 1 ? 0 : GameRandom.Range(0, audioClips.Length)];
        if (logWhenPlayed)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[Audio] {0} → {1} (t={2:0.000})", name, clip.Name, Time.TimeSinceStart));
        return clip;
    }
}
