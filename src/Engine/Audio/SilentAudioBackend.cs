using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// The backend when there is no sound device (tests, CI, a machine without audio): plays nothing and keeps the
/// books, so anyone can ask what is playing, since and until when, and how often a clip was started.
/// Records of long-finished voices are trimmed to the most recent <see cref="HistoryLimit"/>.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public const int HistoryLimit = 4096;

    private readonly List<AudioVoiceRecord> _records = new();
    private readonly Dictionary<long, AudioVoiceRecord> _byId = new();
    private readonly Dictionary<string, int> _startCounts = new(StringComparer.Ordinal);

    /// <summary>The audio clock at the last <see cref="Update"/>.</summary>
    public double Now { get; private set; }

    /// <summary>Every voice started (the oldest finished ones trimmed), in start order.</summary>
    public IReadOnlyList<AudioVoiceRecord> Records => _records;

    public void Update(double realTime)
    {
        Now = realTime;
        TrimHistory();
    }

    public void Start(AudioVoice voice)
    {
        ArgumentNullException.ThrowIfNull(voice);
        var record = new AudioVoiceRecord(voice);
        _records.Add(record);
        _byId[voice.Id] = record;
        _startCounts[voice.Clip.Name] = StartCount(voice.Clip.Name) + 1;
    }

    public void Stop(long voiceId)
    {
        if (_byId.Remove(voiceId, out var record)) record.Stop(Now);
    }

    public void Pause(long voiceId) => Find(voiceId)?.Pause(Now);

    public void Resume(long voiceId) => Find(voiceId)?.Resume(Now);

    public void SetVolume(long voiceId, float volume)
    {
        if (Find(voiceId) is { } record) record.Volume = volume;
    }

    public void SetPitch(long voiceId, float pitch) => Find(voiceId)?.SetPitch(pitch, Now);

    public void SetPan(long voiceId, float pan)
    {
        if (Find(voiceId) is { } record) record.Pan = pan;
    }

    public void SetPosition(long voiceId, Vector3 position)
    {
        if (Find(voiceId) is { } record) record.Position = position;
    }

    /// <summary>The record of a voice that has not been stopped yet.</summary>
    public AudioVoiceRecord? Find(long voiceId) => _byId.GetValueOrDefault(voiceId);

    /// <summary>How many voices of the clip have been started (one-shots included).</summary>
    public int StartCount(string clipName) => _startCounts.GetValueOrDefault(clipName);

    /// <summary>Whether some voice of the clip sounds at <paramref name="time"/>.</summary>
    public bool IsPlaying(string clipName, double time)
    {
        foreach (var record in _records)
            if (record.ClipName == clipName && record.IsPlayingAt(time)) return true;
        return false;
    }

    public bool IsPlaying(string clipName) => IsPlaying(clipName, Now);

    /// <summary>The voices sounding at <paramref name="time"/>, in start order.</summary>
    public List<AudioVoiceRecord> ActiveVoicesAt(double time)
    {
        var active = new List<AudioVoiceRecord>();
        foreach (var record in _records)
            if (record.IsPlayingAt(time)) active.Add(record);
        return active;
    }

    public List<AudioVoiceRecord> ActiveVoices => ActiveVoicesAt(Now);

    private void TrimHistory()
    {
        if (_records.Count <= HistoryLimit) return;
        var excess = _records.Count - HistoryLimit;
        var removed = 0;
        for (var i = 0; i < _records.Count && removed < excess; i++)
        {
            var record = _records[i];
            if (record.EndTime > Now) continue;
            _byId.Remove(record.Id);
            _records[i] = null!;
            removed++;
        }

        if (removed > 0) _records.RemoveAll(r => r is null);
    }
}
