namespace VoxelVolley.Game.Foundation;

/// <summary>A saved 64-bit integer, stored as decimal text (the store has no 64-bit kind).</summary>
public sealed class SavedLong : SavedValue<long>
{
    public SavedLong(string key, long defaultValue = 0)
        : base(key, defaultValue)
    {
    }

    protected override long GetSavedValue() => SaveManager.GetLong(Key, DefaultValue);

    protected override void SetSavedValue(long value) => SaveManager.SetLong(Key, value);
}
