using Newtonsoft.Json;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// One feature flag of the live-ops service, read through <see cref="RemoteConfigManager"/>: its name in the flag
/// table and a default that stands whenever the table lacks the flag or holds a value that does not read.
/// </summary>
public abstract class SatoriFlag<T> : IShippedFlag
{
    /// <summary>The flag's name in the live-ops table.</summary>
    [JsonIgnore]
    protected string remoteKey;

    protected SatoriFlag(string remoteKey)
    {
        ArgumentException.ThrowIfNullOrEmpty(remoteKey);
        this.remoteKey = remoteKey;
    }

    /// <summary>The flag's name in the live-ops table.</summary>
    [JsonIgnore]
    public string RemoteKey => remoteKey;

    [JsonIgnore]
    public abstract T Value { get; }

    /// <summary>Whether the flag table holds this flag.</summary>
    [JsonIgnore]
    public bool HasRemoteValue => RemoteConfigManager.Instance?.HasSatoriFlag(remoteKey) == true;

    public static implicit operator T(SatoriFlag<T> flag)
    {
        ArgumentNullException.ThrowIfNull(flag);
        return flag.Value;
    }

    /// <summary>The value as text: "True"/"False", a number in the invariant culture, the string itself, or null.</summary>
    public abstract override string? ToString();

    /// <inheritdoc />
    bool IShippedFlag.TryApplyDefault(string valueText, out string? error) => TryApplyDefault(valueText, out error);

    /// <summary>Makes the shipped value text this flag's default; false with a reason when it does not read.</summary>
    internal abstract bool TryApplyDefault(string valueText, out string? error);
}
