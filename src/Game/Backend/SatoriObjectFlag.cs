namespace VoxelVolley.Game.Backend;

/// <summary>
/// A feature flag whose value is a JSON record laid over the flag's own public fields at every load of the flag
/// table. The field names are the record's member names; members the value leaves out keep what they had.
/// </summary>
public abstract class SatoriObjectFlag : SatoriFlag<SatoriObjectFlag>
{
    protected SatoriObjectFlag(string remoteKey)
        : base(remoteKey)
    {
    }

    [Newtonsoft.Json.JsonIgnore]
    public override SatoriObjectFlag Value => this;

    /// <summary>Reads the flag's text from the table again and lays it over the fields; an absent or empty text changes nothing.</summary>
    public virtual void RefreshValue()
    {
        var manager = RemoteConfigManager.Instance;
        if (manager is null) return;
        var text = manager.GetSatoriFlag<string?>(remoteKey, null);
        if (string.IsNullOrEmpty(text)) return;
        if (!FlagJson.TryOverlay(this, text, out var error)) manager.ReportUnreadableFlag(remoteKey, text, GetType().Name, error);
    }

    /// <summary>The record's fields as compact JSON.</summary>
    public override string? ToString() => FlagJson.ToJson(this);

    internal override bool TryApplyDefault(string valueText, out string? error) => FlagJson.TryOverlay(this, valueText, out error);
}
