/*
 * Supplies the boolean steps of a remote variable: the remote read, the saved copy, and a default
 * that shipped text can replace after construction.
 */
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Backend;

/// <summary>A remote switch.</summary>
public sealed class RemoteBoolSO : RemoteVariableSO<bool>
{
    private bool _defaultValue;

    public RemoteBoolSO(string remoteKey, bool defaultValue = false, bool needToCache = false)
        : base(remoteKey, needToCache)
    {
        _defaultValue = defaultValue;
    }

    public bool DefaultValue => _defaultValue;

    public override string ToString() => FlagText.Format(GetValue());

    /// <summary>
    /// The current default answers when no manager exists, or when the manager's text is missing or
    /// not a boolean.
    /// </summary>
    protected override bool ReadFromRemote() => Manager is { } manager ? manager.GetBool(remoteKey, _defaultValue) : _defaultValue;

    protected override bool ReadFromSave() => SaveManager.GetBool(DefaultValuePrefKey, false);

    protected override void CacheIt(bool value) => SaveManager.SetBool(DefaultValuePrefKey, value);

    private protected override bool TryApplyDefault(string valueText, out string? error)
    {
        // Parsing ignores case and outer spaces, so " TRUE " passes but "1" is refused, leaving
        // the earlier default untouched.
        if (!bool.TryParse(valueText, out var parsed))
        {
            error = "not True or False";
            return false;
        }

        _defaultValue = parsed;
        error = null;
        return true;
    }
}
