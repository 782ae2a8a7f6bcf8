using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// A saved date-time, stored as <see cref="SaveManager.DateTimeFormat"/> text: whole seconds, no time zone.
/// A missing or unreadable key gives the default, or the local time of the read when asked to.
/// </summary>
public sealed class SavedDateTime : SavedValue<DateTime>
{
    private readonly bool _useDateTimeNowAsDefault;

    public SavedDateTime(string key, DateTime defaultValue = default, bool useDateTimeNowAsDefault = false)
        : base(key, defaultValue)
    {
        _useDateTimeNowAsDefault = useDateTimeNowAsDefault;
    }

    protected override DateTime GetSavedValue() => SaveManager.GetDateTime(Key, _useDateTimeNowAsDefault ? Time.Now : DefaultValue);

    protected override void SetSavedValue(DateTime value) => SaveManager.SetDateTime(Key, value);
}
