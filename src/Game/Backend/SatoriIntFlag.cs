namespace VoxelVolley.Game.Backend;

/// <summary>A int feature flag, read afresh from the flag table at every use.</summary>
public sealed class SatoriIntFlag : SatoriFlag<int>
{
    private int _defaultValue;

    public SatoriIntFlag(string remoteKey, int defaultValue = default)
        : base(remoteKey)
    {
        this._defaultValue = defaultValue;
    }

    /// <summary>The table's value when it holds one that reads as a int, else the default.</summary>
    public override int Value => RemoteConfigManager.Instance is { } manager ? manager.GetSatoriFlag(remoteKey, _defaultValue) : _defaultValue;

    /// <summary>What a developer view shows: the live value while a manager exists, else the default.</summary>
    public int InspectorValue => Value;

    /// <summary>The value the flag falls back on.</summary>
    public int DefaultValue => _defaultValue;

    public override string? ToString() => FlagText.Format(Value);

    internal override bool TryApplyDefault(string valueText, out string? error)
    {
        if (!FlagText.TryParse<int>(valueText, out var parsed, out error)) return false;
        _defaultValue = parsed;
        return true;
    }
}
