namespace VoxelVolley.Game.Backend;

/// <summary>A string feature flag, read afresh from the flag table at every use.</summary>
public sealed class SatoriStringFlag : SatoriFlag<string?>
{
    private string? _defaultValue;

    public SatoriStringFlag(string remoteKey, string? defaultValue = default)
        : base(remoteKey)
    {
        this._defaultValue = defaultValue;
    }

    /// <summary>The table's value when it holds one that reads as a string, else the default.</summary>
    public override string? Value => RemoteConfigManager.Instance is { } manager ? manager.GetSatoriFlag(remoteKey, _defaultValue) : _defaultValue;

    /// <summary>What a developer view shows: the live value while a manager exists, else the default.</summary>
    public string? InspectorValue => Value;

    /// <summary>The value the flag falls back on.</summary>
    public string? DefaultValue => _defaultValue;

    public override string? ToString() => Value;

    internal override bool TryApplyDefault(string valueText, out string? error)
    {
        if (!FlagText.TryParse<string>(valueText, out var parsed, out error)) return false;
        _defaultValue = parsed;
        return true;
    }
}
