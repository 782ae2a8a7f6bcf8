/*
 * Gives the inherited GetValue its text steps, keeping null out of both the default passed to the
 * constructor and the value written to the preference store.
 */
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Backend;

/// <summary>A remote text.</summary>
public sealed class RemoteStringSO : RemoteVariableSO<string>
{
    private string _defaultValue;

    public RemoteStringSO(string remoteKey, string defaultValue = "", bool needToCache = false)
        : base(remoteKey, needToCache)
    {
        _defaultValue = defaultValue ?? string.Empty;
    }

    public string DefaultValue => _defaultValue;

    public override string? ToString() => GetValue();

    /// <summary>
    /// The default also covers the time before a manager exists; a caching variable first read then
    /// keeps that text from then on.
    /// </summary>
    protected override string ReadFromRemote() => Manager is { } manager ? manager.GetString(remoteKey, _defaultValue) : _defaultValue;

    protected override string ReadFromSave() => SaveManager.GetString(DefaultValuePrefKey, string.Empty);

    protected override void CacheIt(string value) => SaveManager.SetString(DefaultValuePrefKey, value ?? string.Empty);

    private protected override bool TryApplyDefault(string valueText, out string? error)
    {
        // Any text is a valid default, so unlike a number's this step cannot fail.
        _defaultValue = valueText;
        error = null;
        return true;
    }
}
