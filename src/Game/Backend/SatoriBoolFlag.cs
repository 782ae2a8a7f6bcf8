namespace VoxelVolley.Game.Backend;

/// <summary>A bool feature flag, read afresh from the flag table at every use.</summary>
public sealed class SatoriBoolFlag : SatoriFlag<bool>
{
    private bool _defaultValue;

    public SatoriBoolFlag(string remoteKey, bool defaultValue = default)
        : base(remoteKey)
    {
        this._defaultValue = defaultValue;
    }

    /// <summary>The table's value when it holds one that reads as a bool, else the default.</summary>
    public override bool Value => RemoteConfigManager.Instance is { } manager ? manager.GetSatoriFlag(remoteKey, _defaultValue) : _defaultValue;

    /// <summary>What a developer view shows: the live value while a manager exists, else the default.</summary>
    public bool InspectorValue => Value;

    /// <summary>The value the flag falls back on.</summary>
    public bool DefaultValue => _defaultValue;

    public override string? ToString() => FlagText.Format(Value);

    internal override bool TryApplyDefault(string valueText, out string? error)
    {
        if (!FlagText.TryParse<bool>(valueText, out var parsed, out error)) return false;
        _defaultValue = parsed;
        return true;
    }
}
