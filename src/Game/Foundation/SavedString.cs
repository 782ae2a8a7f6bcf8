using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>A saved text. The default may be no text at all; setting no text removes the key.</summary>
public sealed class SavedString : SavedValue<string?>
{
    public SavedString(string key, string? defaultValue = null)
        : base(key, defaultValue)
    {
    }

    protected override string? GetSavedValue() => PlayerPrefs.HasKey(Key) ? SaveManager.GetString(Key, DefaultValue ?? string.Empty) : DefaultValue;

    protected override void SetSavedValue(string? value)
    {
        // The store cannot hold "no text"; a missing key is how it reads back as the default again.
        if (value is null) PlayerPrefs.DeleteKey(Key);
        else SaveManager.SetString(Key, value);
    }
}
