namespace VoxelVolley.Game.Foundation;

/// <summary>A saved bool, stored as the integer 1 or 0 and read as true when the stored integer is above 0.</summary>
public sealed class SavedBool : SavedValue<bool>
{
    public SavedBool(string key, bool defaultValue = false)
        : base(key, defaultValue)
    {
    }

    protected override bool GetSavedValue() => SaveManager.GetBool(Key, DefaultValue);

    protected override void SetSavedValue(bool value) => SaveManager.SetBool(Key, value);
}
