/*
 * Supplies the float-specific steps that the inherited GetValue chooses between: a live read, and
 * a read or write of the value fixed in the preference store.
 */
using System.Globalization;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Backend;

/// <summary>A remote number.</summary>
public sealed class RemoteFloatSO : RemoteVariableSO<float>
{
    private float _defaultValue;

    public RemoteFloatSO(string remoteKey, float defaultValue = 0f, bool needToCache = false)
        : base(remoteKey, needToCache)
    {
        _defaultValue = defaultValue;
    }

    public float DefaultValue => _defaultValue;

    public override string ToString() => FlagText.Format(GetValue());

    /// <summary>
    /// With no manager yet the default is returned, and with caching on GetValue then fixes that
    /// default on the device.
    /// </summary>
    protected override float ReadFromRemote() => Manager is { } manager ? manager.GetFloat(remoteKey, _defaultValue) : _defaultValue;

    protected override float ReadFromSave() => SaveManager.GetFloat(DefaultValuePrefKey, 0f);

    protected override void CacheIt(float value) => SaveManager.SetFloat(DefaultValuePrefKey, value);

    private protected override bool TryApplyDefault(string valueText, out string? error)
    {
        // The invariant culture makes "1.5" read alike on every device, while a comma counts as a
        // group separator, so "1,5" gives 15.
        if (!float.TryParse(valueText, NumberStyles.Any, CultureInfo.InvariantCulture, out var parsed))
        {
            error = "not a number";
            return false;
        }

        _defaultValue = parsed;
        error = null;
        return true;
    }
}
