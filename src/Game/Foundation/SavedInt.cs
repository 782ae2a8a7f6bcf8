namespace VoxelVolley.Game.Foundation;

/// <summary>A saved 32-bit integer, stored as an integer.</summary>
public sealed class SavedInt : SavedValue<int>
{
    public SavedInt(string key, int defaultValue = 0)
        : base(key, defaultValue)
    {
    }

    protected override int GetSavedValue() => SaveManager.GetInt(Key, DefaultValue);

    protected override void SetSavedValue(int value) => SaveManager.SetInt(Key, value);
}
