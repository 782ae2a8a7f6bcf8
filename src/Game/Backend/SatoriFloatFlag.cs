namespace VoxelVolley.Game.Backend;

/// <summary>A float feature flag, read afresh from the flag table at every use.</summary>
public sealed class SatoriFloatFlag : SatoriFlag<float>
{
    private float _defaultValue;

    public SatoriFloatFlag(string remoteKey, float defaultValue = default)
        : base(remoteKey)
    {
        this._defaultValue = defaultValue;
    }

    /// <summary>The table's value when it holds one that reads as a float, else the default.</summary>
    public override float Value => RemoteConfigManager.Instance is { } manager ? manager.GetSatoriFlag(remoteKey, _defaultValue) : _defaultValue;

    /// <summary>What a developer view shows: the live value while a manager exists, else the default.</summary>
    public float InspectorValue => Value;

    /// <summary>The value the flag falls back on.</summary>
    public float DefaultValue => _defaultValue;

    public override string? ToString() => FlagText.Format(Value);

    internal override bool TryApplyDefault(string valueText, out string? error)
    {
        if (!FlagText.TryParse<float>(valueText, out var parsed, out error)) return false;
        _defaultValue = parsed;
        return true;
    }
}
