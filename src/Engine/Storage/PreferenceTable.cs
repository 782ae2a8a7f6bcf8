namespace VoxelVolley.Engine;

/// <summary>
/// The in-memory side shared by the preference stores: typed get/set with "wrong kind reads as default",
/// and a changed flag so saving can skip a write that would change nothing. Not synchronised; owners lock.
/// </summary>
internal sealed class PreferenceTable
{
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);

    public bool Changed { get; set; }

    public int Count => _values.Count;

    public IEnumerable<KeyValuePair<string, PreferenceValue>> Entries => _values;

    public int GetInt(string key, int defaultValue) =>
        TryGet(key, PreferenceKind.Int, out var stored) ? stored.IntValue : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        TryGet(key, PreferenceKind.Float, out var stored) ? stored.FloatValue : defaultValue;

    public string GetString(string key, string defaultValue) =>
        TryGet(key, PreferenceKind.String, out var stored) ? stored.StringValue! : defaultValue;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var existing) && existing.SameAs(value)) return;
        _values[key] = value;
        Changed = true;
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key)) Changed = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        Changed = true;
    }

    /// <summary>Fills the table from a file without counting as a change.</summary>
    public void Load(IEnumerable<KeyValuePair<string, PreferenceValue>> values)
    {
        _values.Clear();
        foreach (var (key, value) in values) _values[key] = value;
        Changed = false;
    }

    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue stored)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out stored) && stored.Kind == kind;
    }
}
