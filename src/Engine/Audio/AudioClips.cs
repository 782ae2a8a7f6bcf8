namespace VoxelVolley.Engine;

/// <summary>
/// The clips of one runtime by name (<c>EngineRuntime.Current.GetService&lt;AudioClips&gt;()</c>): content loaders
/// register them, game code asks for them by name.
/// </summary>
public sealed class AudioClips
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    public int Count => _clips.Count;

    public IEnumerable<string> Names => _clips.Keys;

    /// <summary>Adds a clip under its name; a clip already under that name is replaced (with a warning).</summary>
    public void Register(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_clips.TryGetValue(clip.Name, out var existing) && !ReferenceEquals(existing, clip))
            Log.Warning($"Audio clip '{clip.Name}' registered again; the new one replaces the old.");
        _clips[clip.Name] = clip;
    }

    /// <summary>The clip of that name; null, with a logged error, when there is none.</summary>
    public AudioClip? Get(string name)
    {
        if (name is not null && _clips.TryGetValue(name, out var clip)) return clip;
        Log.Error($"No audio clip named '{name}' is registered.");
        return null;
    }

    public bool TryGet(string name, out AudioClip clip)
    {
        if (name is not null && _clips.TryGetValue(name, out var found))
        {
            clip = found;
            return true;
        }

        clip = null!;
        return false;
    }

    public bool Remove(string name) => _clips.Remove(name);
}
