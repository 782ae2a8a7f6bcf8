/*
 * Gives the inherited GetValue its whole-number steps: reading live, and reading or writing the
 * fixed copy in the preference store.
 */
using System.Globalization;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Backend;

/// <summary>A remote whole number.</summary>
public sealed class RemoteIntegerSO : RemoteVariableSO<int>
{
    private int _defaultValue;

    public RemoteIntegerSO(string remoteKey, int defaultValue = 0, bool needToCache = false)
        : base(remoteKey, needToCache)
    {
        _defaultValue = defaultValue;
    }

    public int DefaultValue => _defaultValue;

    public override string ToString() => FlagText.Format(GetValue());

    protected override int ReadFromRemote() => Manager is { } manager ? manager.GetInt(remoteKey, _defaultValue) : _defaultValue;

    /// <summary>
    /// The 0 is not the flag's default: GetValue comes here only once the saved bool is set, which
    /// it does after CacheIt has stored a value.
    /// </summary>
    protected override int ReadFromSave() => SaveManager.GetInt(DefaultValuePrefKey, 0);

    protected override void CacheIt(int value) => SaveManager.SetInt(DefaultValuePrefKey, value);

    private protected override bool TryApplyDefault(string valueText, out string? error)
    {
        // Allows a sign and outer spaces, so " -3 " gives -3; "3.0" and 2147483648 are refused and
        // the previous default stays.
        if (!int.TryParse(valueText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed))
        {
            error = "not a whole number";
            return false;
        }

        _defaultValue = parsed;
        error = null;
        return true;
    }
}
